/*
 * Handles a rewarded-video offer with a delayed way out. RefreshUI clears the pending flag and
 * restarts the countdown, Update counts it down in unscaled time, and CancelClick does nothing
 * until noText's node is active. VideoBtnClic lets one video run at a time, and only an earned
 * result grants the trial and hides the panel.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The offer after the trial song's first run: watch a video to play the next three runs in the trial
/// theme. The way to decline fades in and only answers once it is fully shown, 3.5 s after opening.
/// </summary>
public sealed class TrialPanel : UIBase
{
    public const float DeclineFadeSeconds = 3.5f;
    public const string VideoTrialEvent = "video_trial_theme";

    /// <summary>The decline choice.</summary>
    public Label? noText;

    private bool videoPending;
    private float declineLeft;

    public override void RefreshUI()
    {
        videoPending = false;
        declineLeft = DeclineFadeSeconds;
        if (noText is null) return;
        noText.Node.KillTweens();
        noText.Node.SetActive(false);
        noText.Color = noText.Color.WithAlpha(0f);
    }

    protected override void Update()
    {
        if (noText is null || declineLeft <= 0f) return;
        declineLeft -= Host.Time.UnscaledDeltaTime;
        // With 1.75 s left the alpha is 1 - 1.75 / 3.5 = 0.5. The clamp catches the last step,
        // where declineLeft can drop below zero.
        noText.Color = noText.Color.WithAlpha(Math.Clamp(1f - declineLeft / DeclineFadeSeconds, 0f, 1f));
        if (declineLeft > 0f) return;
        noText.Color = noText.Color.WithAlpha(1f);
        noText.Node.SetActive(true);
    }

    /// <summary>True once the decline choice is shown.</summary>
    public bool CanDecline => noText is { } t && t.Node.ActiveSelf;

    public void VideoBtnClic()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (videoPending || IsHiding) return;
        videoPending = true;
        // True when there is no ad manager or it has no rewarded ad ready. PayBgm false is then
        // posted before the video, and the callback posts true for a result that is not from the
        // network.
        var house = AdmobManager.GetInstance() is not { } admob || !admob.IsAdRewardReceive();
        if (house) EventManager<MainSceneEvent, bool>.PostNotification(MainSceneEvent.PayBgm, this, false);
        RewardedVideo.Show(this, result =>
        {
            // Cleared before the result is checked, so the button works again after an unearned
            // video.
            videoPending = false;
            if (!result.FromNetwork) EventManager<MainSceneEvent, bool>.PostNotification(MainSceneEvent.PayBgm, this, true);
            if (!result.Earned)
            {
                if (result.FromNetwork) Analytics.Event(RevivePanel.UncompleteVideoEvent);
                return;
            }
            Analytics.Event(result.FromNetwork ? VideoTrialEvent : RevivePanel.CompleteOurVideoEvent);
            PlayerLocalData.TrialThemeNum = 1;
            UIManager.Instance.HidePanel(UIType.TRIAL, true);
            TaskManager.Instance.AddCompValueByType(TaskData.TaskType.VIDEO, 1);
        }, () => videoPending && !IsHiding);
    }

    public void CancelClick()
    {
        if (!CanDecline) return;
        AudioManager.Instance.PlaySound(MusicName.btn);
        UIManager.Instance.HidePanel(UIType.TRIAL, true);
    }
}
