using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Services;

namespace Zubrik.Gameplay;

/// <summary>
/// A rewarded video toward a look: the network's video when one is loaded, else a house ad (with the
/// menu music paused around it). The reward is booked once, on the main thread, only while the asking
/// panel is still shown; a video closed early books nothing.
/// </summary>
public static class LookVideo
{
    /// <summary>Shows a video for <paramref name="entry"/>; <paramref name="book"/> applies the reward and says whether it unlocked the entry.</summary>
    public static void Show(Behaviour owner, LookEntry entry, Func<bool> book, Action<bool> afterBooked, Func<bool> stillWanted)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(book);
        ArgumentNullException.ThrowIfNull(afterBooked);
        AudioManager.Instance.PlaySound(MusicName.btn);
        var house = AdmobManager.GetInstance() is not { } admob || !admob.IsAdRewardReceive();
        if (house)
        {
            Analytics.Event(LookUnlock.ClickVideoFailEvent, "theme" + LookUnlock.Id(entry.id));
            EventManager<MainSceneEvent, bool>.PostNotification(MainSceneEvent.PayBgm, owner, false);
        }
        RewardedVideo.Show(owner, result =>
        {
            if (!result.FromNetwork) EventManager<MainSceneEvent, bool>.PostNotification(MainSceneEvent.PayBgm, owner, true);
            if (!result.Earned)
            {
                if (result.FromNetwork) Analytics.Event(RevivePanel.UncompleteVideoEvent);
                afterBooked(false);
                return;
            }
            if (!result.FromNetwork) Analytics.Event(RevivePanel.CompleteOurVideoEvent);
            var unlocked = book();
            if (unlocked) AudioManager.Instance.PlaySound(MusicName.pay);
            TaskManager.Instance.AddCompValueByType(TaskData.TaskType.VIDEO, 1);
            afterBooked(unlocked);
        }, stillWanted);
    }
}
