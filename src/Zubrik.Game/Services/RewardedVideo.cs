using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// The callers' rewarded-video pattern in one call: the network's video when one is loaded, else
/// a house ad. The result reaches the caller on the main thread exactly once, and not at all when
/// the owner has meanwhile been destroyed or hidden or <c>stillWanted</c> says no (a panel closed,
/// a run torn down), so a late completion can never reward twice or into a dead state.
/// </summary>
public static class RewardedVideo
{
    public static void Show(Behaviour owner, Action<RewardedResult> onResult, Func<bool>? stillWanted = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(onResult);
        Loom.Initialize();
        // Captured here: the network reports on a thread that has no current host.
        var host = EngineHost.RequireCurrent();
        var delivered = 0;
        void Deliver(RewardedResult result)
        {
            if (Interlocked.Exchange(ref delivered, 1) != 0) return;
            if (!EngineObject.IsAlive(owner) || !owner.Enabled || !owner.Node.ActiveInHierarchy) return;
            if (stillWanted is not null && !stillWanted()) return;
            onResult(result);
        }

        var admob = AdmobManager.GetInstance();
        if (admob is not null && admob.IsAdRewardReceive())
        {
            // The network reports on its own thread; the caller hears on the main thread.
            if (admob.ShowRewardedAd(earned => Loom.QueueOnMainThread(host, () => Deliver(new RewardedResult(earned, true))))) return;
        }
        OurAdsManager.ShowRewardedAd(earned => Deliver(new RewardedResult(earned, false)));
    }
}
