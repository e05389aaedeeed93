using System.Globalization;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The offer after a miss: continue from the missed tile for coins or a rewarded video, or decline.
/// A countdown ring hurries the choice (each tap on the panel takes a second off); once it runs out
/// the decline control shows, but the offer stays open until the player chooses. The outcome goes
/// to the run as <see cref="GameSceneEvent.Resurrect"/>; each showing ends in at most one outcome.
/// </summary>
public sealed partial class RevivePanel : UIBase
{
    public const string CoinReviveEvent = "coin_revive";
    public const string VideoReviveEvent = "video_revive";
    public const string UncompleteVideoEvent = "uncomplete_video";
    public const string CompleteOurVideoEvent = "complete_ourvideo";

    /// <summary>The decline control, shown only once the countdown has run out.</summary>
    public Node? cancelText;
    /// <summary>The countdown ring (fill 0 to 1).</summary>
    public Image? fillImage;
    public Label? timeText;
    public Label? coinText;
    public Label? revivecoinText;
    public bool isTimeEnd;
    public float reviveTime;

    // Each showing is one offer: a video that comes back from an older showing, or after this one
    // was answered, must not revive (or charge) again.
    private int showing;
    private bool answered;
    private GameManager? run;
    private Ball? runBall;

    /// <summary>The price as the panel shows it.</summary>
    public static string PriceText => "-" + GameConfig.reviveCoin.ToString(CultureInfo.InvariantCulture);

    /// <summary>True once this showing was answered (revive or decline) or dropped with its run.</summary>
    public bool IsAnswered => answered;

    protected override void Awake() =>
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.RefreshCoinLife, this, _ => RefreshCoin());

    public override void RefreshUI()
    {
        showing++;
        answered = false;
        run = GameManager.Instance;
        runBall = run?.BallObj;
        cancelText?.SetActive(false);
        isTimeEnd = false;
        reviveTime = GameConfig.reviveTime;
        if (revivecoinText is not null) revivecoinText.Text = PriceText;
        ShowTime();
        if (fillImage is not null) fillImage.FillAmount = 1f;
        RefreshCoin();
    }

    public void RefreshCoin()
    {
        if (coinText is not null) coinText.Text = PlayerLocalData.Coin.ToString("N0", CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (answered) return;
        if (RunGone())
        {
            // The run this offer was for is gone: nothing is left to revive or to fail.
            answered = true;
            UIManager.Instance.HidePanel(UIType.REVIVE, false);
            return;
        }
        if (isTimeEnd) return;
        if (reviveTime <= 0f)
        {
            cancelText?.SetActive(true);
            reviveTime = 0f;
            isTimeEnd = true;
            ShowTime();
            if (fillImage is not null) fillImage.FillAmount = 0f;
            return;
        }
        reviveTime -= Host.Time.DeltaTime;
        ShowTime();
        if (fillImage is not null) fillImage.FillAmount = Math.Clamp(reviveTime / GameConfig.reviveTime, 0f, 1f);
    }

    /// <summary>A tap anywhere on the panel but its buttons: one second less to decide.</summary>
    public void TouchClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (reviveTime <= 0f)
        {
            reviveTime = 0f;
            if (fillImage is not null) fillImage.FillAmount = 0f;
        }
        else reviveTime -= 1f;
    }

    public void CoinBtnClick()
    {
        if (!IsOpen) return;
        if (PlayerLocalData.Coin < GameConfig.reviveCoin)
        {
            var manager = UIManager.Instance;
            // Until the shop exists the press must still say why nothing happened.
            AudioManager.Instance.PlaySound(MusicName.error);
            if (manager.ShowPanel(UIType.COINSHOP, true) is null) manager.ShowTip(GameStrings.lackofCoin, TipPanel.DefaultSeconds);
            return;
        }
        Analytics.Event(CoinReviveEvent);
        AudioManager.Instance.PlaySound(MusicName.pay);
        PlayerLocalData.Coin -= GameConfig.reviveCoin;
        RefreshCoin();
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, this);
        GameRevive();
    }

    public void VideoBtnClic()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (!IsOpen) return;
        var offer = showing;
        RewardedVideo.Show(this, OnVideoResult, () => offer == showing && !answered && !RunGone());
    }

    public void CancelClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        GameOver();
    }

    public void GameRevive()
    {
        if (!Answer()) return;
        TaskManager.Instance.AddCompValueByType(TaskData.TaskType.REVIVE, 1);
        UIManager.Instance.HidePanel(UIType.REVIVE, false);
        EventManager<GameSceneEvent, bool>.PostNotification(GameSceneEvent.Resurrect, this, true);
    }

    public void GameOver()
    {
        if (!Answer()) return;
        UIManager.Instance.HidePanel(UIType.REVIVE, true);
        EventManager<GameSceneEvent, bool>.PostNotification(GameSceneEvent.Resurrect, this, false);
    }

    // RewardedVideo delivers on the main thread, once, and only while this showing still wants it.
    private void OnVideoResult(RewardedResult result)
    {
        if (result.FromNetwork)
        {
            if (!result.Earned)
            {
                Analytics.Event(UncompleteVideoEvent);
                return;
            }
            Analytics.Event(VideoReviveEvent);
        }
        else
        {
            if (!result.Earned) return;
            Analytics.Event(CompleteOurVideoEvent);
        }
        TaskManager.Instance.AddCompValueByType(TaskData.TaskType.VIDEO, 1);
        GameRevive();
    }

    /// <summary>Shown, not hiding, not answered yet, and its run (if any) still there.</summary>
    public bool IsOpen => !answered && Node.ActiveSelf && !IsHiding && !RunGone();

    private bool Answer()
    {
        if (answered || !Node.ActiveSelf || IsHiding) return false;
        answered = true;
        if (!RunGone()) return true;
        UIManager.Instance.HidePanel(UIType.REVIVE, false);
        return false;
    }

    private bool RunGone() =>
        run is not null && (run.IsDestroyed || !ReferenceEquals(run.BallObj, runBall) || runBall is null || runBall.IsDestroyed);

    private void ShowTime()
    {
        if (timeText is null) return;
        var text = MathF.Max(0f, reviveTime).ToString("F0", CultureInfo.InvariantCulture);
        if (text != timeText.Text && timeText.Text.Length > 0) Pulse(timeText.Node);
        timeText.Text = text;
    }
}
