/*
 * Checks the ad manager and the rewarded-video front end against a simulated ad network, with one
 * fresh AdHost per test. The usual path is Start, which begins one load each for banner,
 * interstitial and rewarded ad, then Settle, then a show, some seconds of frames, a close and
 * Drain. LoadsStarted is a running total, so the expected counts build on those first three loads.
 * Ad callbacks arrive on a thread of their own, which is why results are read after Drain.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Services;

public sealed class AdmobManagerTests
{
    // fill:    HIGH  MID  LOW
    // load:     x  -> x -> ok      (two "loadad_fail", then loaded from the LOW unit)
    [Fact]
    public void A_failed_load_walks_high_mid_low_for_every_format()
    {
        using var ads = new AdHost(high: 0, mid: 0, low: 1);
        var admob = ads.Start();
        ads.Settle();
        // Three formats each try three tiers: 3 x 3 = 9 loads. The first two tiers fail for each
        // format, which gives the 6 failure events checked below.
        Assert.Equal(9, ads.Network.LoadsStarted);
        Assert.Equal(("b-low", "i-low", "r-low"), (admob.bannerView!.AdUnitId, admob.interstitial!.AdUnitId, admob.rewardedAd!.AdUnitId));
        Assert.Equal((BannerType.LOW, InterType.LOW, RewardType.LOW), (admob.curBannerType, admob.curInterType, admob.curRewardType));
        Assert.False(admob.isCachingBanner || admob.isCachingInter || admob.isCachingReward);
        Assert.True(admob.IsAdRewardReceive());
        Assert.True(admob.IsLoadInterstitial());
        var fails = ads.Events().Where(e => e.Name == AdmobManager.LoadFailEvent).Select(e => e.Value).ToList();
        Assert.Equal(6, fails.Count);
        Assert.Contains("No fill for r-mid", fails);
    }

    [Fact]
    public void When_every_tier_fails_the_waterfall_stops_until_the_next_request()
    {
        using var ads = new AdHost(high: 0, mid: 0, low: 0);
        var admob = ads.Start();
        ads.Settle();
        Assert.Equal(9, ads.Network.LoadsStarted);
        Assert.False(admob.isCachingReward);
        // 300 frames pass without a tenth load, so a waterfall that has run out does not retry on
        // a timer.
        ads.Seconds(5);
        Assert.Equal(9, ads.Network.LoadsStarted);

        // Index 0 is the top tier: the next load fills from the "r-hi" unit.
        ads.Network.FillRates[0] = 1;
        // The question itself starts the new load: it answers false now, and the count goes from 9
        // to 10 because the banner and interstitial stay idle.
        Assert.False(admob.IsAdRewardReceive());
        ads.Settle();
        Assert.Equal(10, ads.Network.LoadsStarted);
        Assert.Equal(("r-hi", RewardType.HIGH), (admob.rewardedAd!.AdUnitId, admob.curRewardType));
        Assert.True(admob.IsAdRewardReceive());
    }

    [Fact]
    public void Rewarded_requests_while_a_load_is_in_flight_start_no_second_load()
    {
        using var ads = new AdHost();
        var admob = ads.Start();
        // The three loads are already in flight before any frame has been stepped, so the calls
        // below all meet a pending rewarded load.
        Assert.Equal(3, ads.Network.LoadsStarted);
        Assert.False(admob.IsAdRewardReceive());
        Assert.False(admob.IsAdRewardReceive());
        admob.RequestRewardedAd();
        // Showing before the load has finished returns false and, like the requests above, leaves
        // the count at 3.
        Assert.False(admob.ShowRewardedAd(_ => { }));
        Assert.Equal(3, ads.Network.LoadsStarted);
        ads.Settle();
        Assert.True(admob.IsAdRewardReceive());
    }

    [Fact]
    public void A_rewarded_ad_closed_early_reports_false_off_the_main_thread_and_reloads()
    {
        using var ads = new AdHost();
        var admob = ads.Start();
        ads.Settle();
        bool? result = null;
        var onMain = true;
        Assert.True(admob.ShowRewardedAd(earned =>
        {
            result = earned;
            onMain = ads.Host.IsMainThread;
        }));
        // One second short of the full watch time: the overlay can already be closed, but the
        // reward is not yet earned.
        ads.Seconds(RewardedAd.WatchSeconds - 1);
        var overlay = ads.Network.Overlay!;
        Assert.True(overlay.CanClose);
        overlay.Close();
        // The callback runs on another thread, so without this wait the result could still be null
        // when it is checked.
        ads.Drain();
        Assert.False(result);
        Assert.False(onMain);
        Assert.Null(ads.Network.Overlay);
        Assert.True(admob.isCachingReward);
        // Closing used up the ad and started its replacement: 3 first loads + 1.
        Assert.Equal(4, ads.Network.LoadsStarted);
        ads.Settle();
        Assert.True(admob.IsAdRewardReceive());
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_reports_true_once_and_the_follow_up_needs_the_main_thread_queue()
    {
        using var ads = new AdHost();
        var admob = ads.Start();
        ads.Settle();
        var calls = 0;
        var granted = 0;
        admob.ShowRewardedAd(earned =>
        {
            // The callback runs off the main thread, hence the interlocked count; granted needs
            // none because its increment is queued to the main thread.
            Interlocked.Increment(ref calls);
            if (earned) Loom.QueueOnMainThread(ads.Host, () => granted++);
        });
        // The extra 0.1 s is six frames past the end, so the reward is certain before Escape
        // closes the overlay.
        ads.Seconds(RewardedAd.WatchSeconds + 0.1);
        Assert.Equal("Reward earned", ads.Network.Overlay!.CountdownText);
        ads.PressKey(Key.Escape);
        ads.Drain();
        Assert.Equal(1, calls);
        Assert.Equal(1, granted);
        ads.Settle();
        // Another 60 frames would expose a late second callback.
        ads.Seconds(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_interstitial_closes_only_after_five_seconds_and_is_replaced_by_a_new_one()
    {
        using var ads = new AdHost();
        var admob = ads.Start();
        ads.Settle();
        Assert.True(admob.IsLoadInterstitial());
        admob.ShowInterstitial();
        // At 4.5 s half a second remains, which the countdown rounds up to "1s", and Escape is
        // ignored.
        ads.Seconds(4.5);
        ads.PressKey(Key.Escape);
        Assert.NotNull(ads.Network.Overlay);
        Assert.Equal("Close in 1s", ads.Network.Overlay!.CountdownText);
        // 4.5 + 0.6 passes the five-second mark, so the same key now closes the overlay.
        ads.Seconds(0.6);
        ads.PressKey(Key.Escape);
        Assert.Null(ads.Network.Overlay);
        ads.Drain();
        Assert.True(admob.isCachingInter);
        ads.Settle();
        Assert.True(admob.IsLoadInterstitial());
        Assert.Equal(4, ads.Network.LoadsStarted);
    }

    [Fact]
    public void The_banner_is_drawn_at_the_bottom_only_while_shown()
    {
        using var ads = new AdHost();
        var admob = ads.Start();
        ads.Settle();
        ads.Host.Step();
        Assert.False(admob.bannerView!.IsVisible);
        admob.ShowBanner();
        ads.Host.Step();
        var strip = ads.Host.Scenes.FindNode("AdBanner");
        Assert.True(strip is { ActiveSelf: true });
        Assert.Equal(AdSize.GetPortraitAnchoredAdaptiveBannerAdSizeWithWidth(720), admob.bannerView.Size);
        // Hiding switches the strip's node off rather than removing it, so the reference found
        // earlier can still be checked.
        admob.HideBanner();
        ads.Host.Step();
        Assert.False(strip!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_banner_loaded_after_a_failed_tier_keeps_the_shown_or_hidden_choice(bool shown)
    {
        // The top tier never fills, so the banner that loads is the waterfall's replacement view.
        using var ads = new AdHost(high: 0);
        var admob = ads.Start();
        // The choice is made while the first tier's load is still pending, so it has to carry over
        // to the view that replaces it.
        if (shown) admob.ShowBanner();
        ads.Settle();
        ads.Host.Step();
        Assert.Equal(BannerType.MID, admob.curBannerType);
        Assert.True(admob.bannerView!.IsLoaded());
        Assert.Equal(shown, admob.bannerView.IsVisible);
        // The pattern is false both for a missing node and for an inactive one, so the hidden case
        // accepts either.
        Assert.Equal(shown, ads.Host.Scenes.FindNode("AdBanner") is { ActiveSelf: true });
    }

    [Fact]
    public void Every_load_asks_as_the_account_expects()
    {
        // No Start is needed: CreateAdRequest is static and takes the test device from the
        // settings configured on this host.
        using var ads = new AdHost(tune: s => s.Ads.TestDeviceId = "DESK-1");
        var request = AdmobManager.CreateAdRequest();
        Assert.Equal([AdRequest.SimulatorId, "DESK-1"], request.TestDevices);
        Assert.Equal(["game"], request.Keywords);
        Assert.Equal(new DateTime(1985, 1, 1), request.Birthday);
        Assert.False(request.TagForChildDirectedTreatment);
        Assert.Equal("9B30FF", request.Extras["color_bg"]);
    }
}

/// <summary>
/// RewardedVideo adds an owner to a rewarded ad: the result comes back on the main thread, and is
/// dropped if the owner is hidden or the optional alive check says no.
/// </summary>
public sealed class RewardedVideoTests
{
    /// <summary>
    /// An empty behaviour is enough here, as the owner matters for its node being active or not.
    /// </summary>
    private sealed class Panel : Behaviour { }

    [Fact]
    public void A_network_reward_reaches_the_owner_once_on_the_main_thread()
    {
        using var ads = new AdHost();
        var admob = ads.Start();
        ads.Settle();
        var owner = new Node("Revive").AddComponent<Panel>();
        var results = new List<(RewardedResult Result, bool OnMain)>();
        RewardedVideo.Show(owner, r => results.Add((r, ads.Host.IsMainThread)));
        ads.Seconds(RewardedAd.WatchSeconds + 0.1);
        ads.Network.Overlay!.Close();
        // Two steps are needed: the callback thread must finish, then a frame must run the work it
        // queued for the main thread.
        ads.Drain();
        // The second value is true for a network video; the house ad in the last test gives false
        // there.
        Assert.Equal([(new RewardedResult(true, true), true)], results);
    }

    [Fact]
    public void A_completion_after_the_owner_was_hidden_changes_nothing()
    {
        using var ads = new AdHost();
        var admob = ads.Start();
        ads.Settle();
        var owner = new Node("Revive").AddComponent<Panel>();
        var results = new List<RewardedResult>();
        RewardedVideo.Show(owner, results.Add);
        ads.Seconds(RewardedAd.WatchSeconds + 0.1);
        // The reward is already earned when the owner is hidden, so the empty list shows that the
        // owner's state at completion decides, not the state at the time of showing.
        owner.Node.SetActive(false);
        ads.Network.Overlay!.Close();
        ads.Drain();
        Assert.Empty(results);
    }

    [Fact]
    public void Without_a_loaded_network_video_a_house_ad_plays_and_a_torn_down_run_gets_nothing()
    {
        // The ad manager is never started and no tier fills, so Show has no network video to play
        // and opens the house-ad panel instead.
        using var ads = new AdHost(high: 0, mid: 0, low: 0);
        var owner = new Node("Revive").AddComponent<Panel>();
        var runAlive = true;
        var results = new List<RewardedResult>();
        RewardedVideo.Show(owner, results.Add, () => runAlive);
        var panel = OurAdsManager.Instance.panel!;
        // Seeking to 15 s and stepping one frame stands for watching the video, so the close below
        // counts as a completed view.
        panel.video!.Seek(15f);
        ads.Host.Step();
        // The check was true at Show and turns false before the close, so it must be asked again
        // on completion.
        runAlive = false;
        panel.CloseBtn();
        Assert.Empty(results);

        runAlive = true;
        RewardedVideo.Show(owner, results.Add, () => runAlive);
        panel.video.Seek(15f);
        ads.Host.Step();
        panel.CloseBtn();
        // One entry, not two: the first run's dropped result is not delivered later by the second.
        Assert.Equal([new RewardedResult(true, false)], results);
    }
}
