using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// One button's rewarded video for a reward: the network's video or a house ad, with the menu
/// music paused around a house ad and the flow's analytics. While one video is out, further presses
/// start nothing, so a double tap cannot pay twice. The reward is booked against the panel manager,
/// not the panel: a video watched to the end pays once even if its panel was closed meanwhile.
/// </summary>
public sealed class VideoOffer
{
    public const string ClickVideoFailEvent = "click_video_fail";
    public const string UncompleteVideoEvent = "uncomplete_video";
    public const string CompleteOurVideoEvent = "complete_ourvideo";

    /// <summary>A video of this offer is showing and has not reported back yet.</summary>
    public bool Pending { get; private set; }

    /// <summary>
    /// Shows a video; <paramref name="onEarned"/> runs once on the main thread when it was watched to
    /// the end. <paramref name="rewardEvent"/> names the flow in analytics (null: the flow records no
    /// per-feature event); <paramref name="houseTip"/>, when set, is shown before a house ad.
    /// False when a video of this offer is already out.
    /// </summary>
    public bool Offer(EngineObject? sender, string? rewardEvent, Action<RewardedResult> onEarned, Action? onNotEarned = null, string? houseTip = null)
    {
        ArgumentNullException.ThrowIfNull(onEarned);
        if (Pending) return false;
        var network = AdmobManager.GetInstance() is { } admob && admob.IsAdRewardReceive();
        var manager = UIManager.Instance;
        if (!network)
        {
            if (houseTip is not null) manager.ShowTip(houseTip, 1.5f);
            if (rewardEvent is not null) Analytics.Event(ClickVideoFailEvent, rewardEvent);
            EventManager<MainSceneEvent, bool>.PostNotification(MainSceneEvent.PayBgm, sender, false);
        }
        Pending = true;
        RewardedVideo.Show(manager, result =>
        {
            Pending = false;
            if (!result.FromNetwork) EventManager<MainSceneEvent, bool>.PostNotification(MainSceneEvent.PayBgm, sender, true);
            if (!result.Earned)
            {
                if (result.FromNetwork) Analytics.Event(UncompleteVideoEvent);
                onNotEarned?.Invoke();
                return;
            }
            if (!result.FromNetwork) Analytics.Event(CompleteOurVideoEvent);
            else if (rewardEvent is not null) Analytics.Event(rewardEvent);
            onEarned(result);
        });
        return true;
    }
}
