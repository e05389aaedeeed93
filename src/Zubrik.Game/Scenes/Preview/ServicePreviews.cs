/*
 * Stages ads and tasks by adjusting the live managers before their panels open. House ads use a
 * fixed pick and a seek into the video, network ads are made to load at once, and tasks get sample
 * progress.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>The previews of the ad and task panels, in the states worth looking at.</summary>
internal static class ServicePreviews
{
    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "ADS" => host => HouseAd(host, 0, AdType.VIDEO, 7f, skip: false),
        "ADS_SKIP" => host => HouseAd(host, 1, AdType.VIDEO, 6f, skip: true),
        "ADS_END" => host => HouseAd(host, 0, AdType.VIDEO, 14.95f, skip: false),
        "ADS_INTER" => host => HouseAd(host, 1, AdType.INTER, 5.5f, skip: false),
        "AD_REWARDED" => NetworkAd,
        "AD_BANNER" => Banner,
        "TASK" => host => Tasks(1),
        "TASK_ACHIEVEMENTS" => host => Tasks(0),
        _ => null,
    };

    private static Component? HouseAd(EngineHost host, int index, AdType type, float at, bool skip)
    {
        var manager = OurAdsManager.Instance;
        // Must be set before the ad is shown, so that the pick made while showing uses this index.
        manager.random = new FixedRandom(index);
        if (type == AdType.VIDEO) OurAdsManager.ShowRewardedAd(null);
        else OurAdsManager.ShowInterstitial(null);
        var panel = manager.panel!;
        if (at > 0)
        {
            // The step after the seek lets the panel catch up with the new position before a skip
            // is pressed.
            panel.video!.Seek(at);
            host.Step();
        }
        if (skip) panel.SkipBtn();
        return panel;
    }

    private static Component? NetworkAd(EngineHost host)
    {
        var network = DesktopAdNetwork.Instance;
        network.Initialize(null);
        network.LoadLatencySeconds = 0f;
        // A full fill rate and no latency make the request succeed quickly; the wait below is
        // still capped at 600.
        network.FillRates[0] = 1f;
        var ad = new RewardedAd(network, AdmobID.rewardId_hi.Length > 0 ? AdmobID.rewardId_hi : "preview");
        ad.LoadAd(AdmobManager.CreateAdRequest());
        host.StepUntil(ad.IsLoaded, 600);
        ad.Show();
        return network.Overlay;
    }

    /// <summary>
    /// Returns the network itself, not the view, as BannerView is not what the caller gets as a
    /// component.
    /// </summary>
    private static Component? Banner(EngineHost host)
    {
        var network = DesktopAdNetwork.Instance;
        network.Initialize(null);
        network.LoadLatencySeconds = 0f;
        network.FillRates[0] = 1f;
        var view = new BannerView(network, "preview", AdSize.GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(720), AdPosition.Bottom);
        view.LoadAd(AdmobManager.CreateAdRequest());
        host.StepUntil(view.IsLoaded, 600);
        view.Show();
        host.Step();
        return network;
    }

    private static Component? Tasks(int tab)
    {
        var manager = TaskManager.Instance;
        foreach (var task in manager.DailyTaskList.Take(3)) task.completeValue = task.taskNum;
        manager.DailyTaskList[1].completeCount = 1;
        // One short of twice the target: a target of 10 gives 19.
        foreach (var task in manager.AchiveTaskList.Take(2)) task.completeValue = task.taskNum * 2 - 1;
        manager.AchiveTaskList[2].completeValue = 1;
        var panel = UIManager.Instance.ShowPanel(UIType.TASK, false) as TaskPanel;
        // Only tab 0 needs a switch; for 1 the panel stays as it opened.
        if (tab == 0) panel?.ShowType(0);
        return panel;
    }

    private sealed class FixedRandom(int value) : Random
    {
        /// <summary>
        /// The upper bound is exclusive, so index 1 with range 0 to 1 gives 0. Other overloads stay
        /// random.
        /// </summary>
        public override int Next(int minValue, int maxValue) => Math.Clamp(value, minValue, maxValue - 1);
    }
}
