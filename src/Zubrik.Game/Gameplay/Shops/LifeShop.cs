using System.Globalization;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The energy shop: 5 energy for a rewarded video or for 100 coins, with the countdown to the next
/// free energy while the energy is below full. Opened by every press that finds the player out of energy.
/// </summary>
public sealed partial class LifeShop : UIBase
{
    public const string VideoEnergyEvent = "video_get_energy";
    public const string CoinEnergyEvent = "coin_get_energy";
    public const int EnergyPerBuy = 5;
    public const int EnergyPrice = 100;
    public const float TipSeconds = 1.5f;

    public static string GotText => "Got " + EnergyPerBuy.ToString(CultureInfo.InvariantCulture) + " energy.";

    public Label? lifeText;
    public Label? coinText;
    public Label? timeText;
    /// <summary>What shows and hides with the countdown (its pill); the label itself when unset.</summary>
    public Node? timeGroup;

    private readonly VideoOffer video = new();

    /// <summary>A video of this shop is out; presses wait for it.</summary>
    public bool VideoPending => video.Pending;

    protected override void Awake() =>
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.RefreshCoinLife, this, _ => ShowCounters());

    protected override void OnDestroy()
    {
        EventManager<MainSceneEvent>.RemoveListener(this);
        base.OnDestroy();
    }

    public override void RefreshUI()
    {
        RefreshLife();
        RefreshCoin();
        UpdateCountdown();
    }

    public void RefreshLife()
    {
        if (lifeText is not null) lifeText.Text = EnergyText();
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, this);
    }

    public void RefreshCoin()
    {
        if (coinText is not null) coinText.Text = PlayerLocalData.Coin.ToString("N0", CultureInfo.InvariantCulture);
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, this);
    }

    /// <summary>Type 0: a video for energy; type 1: coins for energy; anything else only taps.</summary>
    public void BuyClick(int type)
    {
        var audio = AudioManager.Instance;
        audio.PlaySound(MusicName.btn);
        if (type is not (0 or 1)) return;
        if (PlayerLocalData.Power >= GameConfig.maxPower)
        {
            if (type == 0) audio.PlaySound(MusicName.btn);
            UIManager.Instance.ShowTip(GameStrings.energyFull, TipSeconds);
            return;
        }
        if (type == 0) BuyByVideo();
        else BuyByCoins();
    }

    public void CoinBtnClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        UIManager.Instance.ShowPanel(UIType.COINSHOP, true);
    }

    public void CloseClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        UIManager.Instance.HidePanel(UIType.LIFESHOP, true);
    }

    protected override void Update() => UpdateCountdown();

    private void BuyByVideo() =>
        // Energy from a video may go past full; it is booked even if the shop closed meanwhile.
        video.Offer(this, VideoEnergyEvent, _ =>
        {
            PlayerLocalData.Power += EnergyPerBuy;
            RefreshLife();
            UIManager.Instance.ShowTip(GotText, TipSeconds);
            Features.TaskManager.Instance.AddCompValueByType(Features.TaskData.TaskType.VIDEO, 1);
        });

    private void BuyByCoins()
    {
        if (PlayerLocalData.Coin < EnergyPrice)
        {
            AudioManager.Instance.PlaySound(MusicName.error);
            UIManager.Instance.ShowPanel(UIType.COINSHOP, true);
            return;
        }
        AudioManager.Instance.PlaySound(MusicName.pay);
        Analytics.Event(CoinEnergyEvent);
        PlayerLocalData.Power += EnergyPerBuy;
        PlayerLocalData.Coin -= EnergyPrice;
        RefreshLife();
        RefreshCoin();
        UIManager.Instance.ShowTip(GotText, TipSeconds);
    }

    // Reading the countdown also books the energy that came back, so the counter is checked after it.
    private void UpdateCountdown()
    {
        var refilling = PlayerLocalData.Power < GameConfig.maxPower;
        var time = refilling ? PlayerLocalData.GetEnergyTimeStr() : null;
        refilling = PlayerLocalData.Power < GameConfig.maxPower;
        if (timeText is not null)
        {
            (timeGroup ?? timeText.Node).SetActive(refilling);
            if (refilling && time is not null) timeText.Text = time;
        }
        if (lifeText is not null && !lifeText.Text.StartsWith(PlayerLocalData.Power.ToString(CultureInfo.InvariantCulture) + "/", StringComparison.Ordinal)) RefreshLife();
    }

    private void ShowCounters()
    {
        if (lifeText is not null) lifeText.Text = EnergyText();
        if (coinText is not null) coinText.Text = PlayerLocalData.Coin.ToString("N0", CultureInfo.InvariantCulture);
    }

    private static string EnergyText() =>
        PlayerLocalData.Power.ToString(CultureInfo.InvariantCulture) + "/" + GameConfig.maxPower.ToString(CultureInfo.InvariantCulture);
}
