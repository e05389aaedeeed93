using System.Globalization;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The daily treasure box: once a day the menu opens it; the player takes 200 coins at once or 400
/// for a rewarded video. Either opens the box, flies the coins to the counter and closes the panel.
/// One collection per showing: further presses are ignored while one is under way.
/// </summary>
public sealed partial class DailyPanel : UIBase
{
    public const int Coins = 200;
    public const int VideoCoins = 400;
    public const float ButtonsAfterSeconds = 1f;
    public const float FlightAfterSeconds = 0.5f;
    public const float TipAfterSeconds = 1f;
    public const float CloseAfterSeconds = 2f;
    public const float TipSeconds = 1.5f;

    public AnimationPlayer? box;
    public Node? coinIcon;
    public Node? cancelText;
    public Node? videoBtn;
    public Label? coinText;
    /// <summary>The coin counter's icon, where the coins land.</summary>
    public Node? coinObj;
    public Label? coinCountText;
    /// <summary>A reward is being collected (or its video is out); presses are ignored.</summary>
    public bool collectReward;

    private readonly VideoOffer video = new();

    /// <summary>The coins the last opening paid, 0 before one.</summary>
    public int OpenedWith { get; private set; }

    public static string GotText(int coin) => "Got " + coin.ToString(CultureInfo.InvariantCulture) + " coins.";

    public override void RefreshUI()
    {
        // A show during the hide animation must not inherit the older showing's delayed steps.
        StopAllRoutines();
        collectReward = video.Pending;
        OpenedWith = 0;
        if (coinText is not null)
        {
            coinText.Text = "+" + Coins.ToString(CultureInfo.InvariantCulture);
            coinText.Node.SetActive(false);
        }
        cancelText?.SetActive(false);
        videoBtn?.SetActive(false);
        coinIcon?.SetActive(false);
        ShowCoinCount();
        if (box is not null)
        {
            box.Stop();
            box.Play(TreasureBox.Enter, false, () => box.Play(TreasureBox.Idle, true));
        }
        Invoke(ObjVisible, ButtonsAfterSeconds);
    }

    public void ObjVisible()
    {
        coinText?.Node.SetActive(true);
        videoBtn?.SetActive(true);
        cancelText?.SetActive(true);
        coinIcon?.SetActive(true);
    }

    /// <summary>The plain collect: 200 coins, once a day.</summary>
    public void CancelClick()
    {
        if (collectReward) return;
        AudioManager.Instance.PlaySound(MusicName.btn);
        collectReward = true;
        // Taken already today (on another screen or device): the panel has no close button, so it goes.
        if (!PlayerLocalData.CanShowDaily())
        {
            CloseClick();
            return;
        }
        PlayerLocalData.SetDailyTime(Host.Clock.Now);
        PlayerLocalData.Coin += Coins;
        Openbox(Coins);
    }

    /// <summary>The video collect: 400 coins once the video was watched to the end.</summary>
    public void VideoBtnClic()
    {
        if (collectReward) return;
        AudioManager.Instance.PlaySound(MusicName.btn);
        collectReward = true;
        video.Offer(this, null, result =>
        {
            // A network video pays only while the day's box is still due; a house ad watched to the end always pays.
            if (result.FromNetwork && !PlayerLocalData.CanShowDaily())
            {
                if (EngineObject.IsAlive(this) && Node.ActiveSelf && !IsHiding) CloseClick();
                return;
            }
            AudioManager.Instance.PlaySound(MusicName.getgold);
            PlayerLocalData.Coin += VideoCoins;
            PlayerLocalData.SetDailyTime(EngineHost.RequireCurrent().Clock.Now);
            TaskManager.Instance.AddCompValueByType(TaskData.TaskType.VIDEO, 1);
            if (EngineObject.IsAlive(this) && Node.ActiveSelf && !IsHiding) Openbox(VideoCoins);
            else
            {
                // Closed meanwhile: the coins are booked, the player is told, the counters follow.
                EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, null);
                UIManager.Instance.ShowTip(GotText(VideoCoins), TipSeconds);
            }
        }, () => collectReward = false, GameStrings.adLoading);
    }

    public void Openbox(int coin)
    {
        OpenedWith = coin;
        cancelText?.SetActive(false);
        videoBtn?.SetActive(false);
        if (coinText is not null) coinText.Text = "+" + coin.ToString(CultureInfo.InvariantCulture);
        box?.Play(TreasureBox.Open, false);
        // The coins are booked already; the counter climbs to the balance as they land.
        var before = PlayerLocalData.Coin - coin;
        Invoke(() =>
        {
            if (coinObj is null || box is null) return;
            CoinFlight.Fly(Node, CoinFlight.CentreOf(box.Node), coinObj, ShowCoinCount, coin,
                landedCount => ShowCoinCount(before + coin * landedCount / CoinFlight.Count));
        }, FlightAfterSeconds);
        Invoke(() => UIManager.Instance.ShowTip(GotText(coin), TipSeconds), TipAfterSeconds);
        Invoke(CloseClick, CloseAfterSeconds);
    }

    public void CloseClick()
    {
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, this);
        UIManager.Instance.HidePanel(UIType.DAILY, true);
    }

    private void ShowCoinCount() => ShowCoinCount(PlayerLocalData.Coin);

    private void ShowCoinCount(int coins)
    {
        if (coinCountText is not null) coinCountText.Text = Math.Max(0, coins).ToString("N0", CultureInfo.InvariantCulture);
    }
}
