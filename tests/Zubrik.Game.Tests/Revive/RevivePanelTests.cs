/*
 * Drives the revive offer through its countdown, its coin price of 120 and its rewarded videos,
 * and checks that one showing gives at most one answer. Answers are read from the host's
 * Resurrects list, where true is a revival and false a decline. Time moves only when the host
 * steps, at 60 frames per second. A network video reports from another thread and takes effect in
 * a later frame, so the video tests choose when to wait and when to step, while a house video
 * answers directly when it is closed.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Game.Tests.UI;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Revive;

/// <summary>
/// Covers the five seconds of the offer: the shown number, the ring, taps that shorten the wait,
/// and the decline control that appears at zero. Reaching zero is no answer in itself; the offer
/// stays until the player chooses.
/// </summary>
public sealed class RevivePanelCountdownTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the countdown
    /// or answers of another.
    /// </summary>
    private readonly ReviveHost h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Taps on the ribbon land on the body of the offer and not on one of its buttons.
    /// </summary>
    private static Node Body(RevivePanel panel) => panel.bgform!.Find("Ribbon")!;

    /// <summary>
    /// The last case runs 294 frames, 4.9 s, and leaves 0.1 s, which shows as 0 while the decline
    /// control is still hidden. The ring is the time left over 5, so 4.4 s gives 0.88.
    /// </summary>
    [Theory]
    // frames at 60 per second: 24 frames leave 4.6 s, 36 leave 4.4 s
    [InlineData(0, 5f, "5")]
    [InlineData(24, 4.6f, "5")]
    [InlineData(36, 4.4f, "4")]
    [InlineData(294, 0.1f, "0")]
    public void The_seconds_are_shown_rounded_and_the_ring_follows(int frames, float left, string text)
    {
        var panel = h.Open();
        h.Host.Step(frames);
        Assert.Equal(left, panel.reviveTime, 3);
        Assert.Equal(text, panel.timeText!.Text);
        Assert.Equal(left / 5f, panel.fillImage!.FillAmount, 3);
        Assert.Equal("-120", panel.revivecoinText!.Text);
        Assert.False(panel.cancelText!.ActiveSelf);
    }

    [Fact]
    public void Running_out_shows_the_decline_control_but_decides_nothing()
    {
        var panel = h.Open();
        // Exactly 300 frames still leave the control hidden; it has to appear within the next two.
        h.Seconds(5);
        Assert.False(panel.cancelText!.ActiveSelf);
        h.Host.Step(2);
        Assert.True(panel.isTimeEnd && panel.cancelText.ActiveSelf);
        Assert.Equal(("0", 0f, 0f), (panel.timeText!.Text, panel.reviveTime, panel.fillImage!.FillAmount));
        // A long idle wait shows that no delayed decline follows the end of the countdown.
        h.Seconds(30);
        Assert.True(h.Shown);
        Assert.Empty(h.Resurrects);
    }

    [Fact]
    public void Five_quick_taps_take_the_countdown_to_zero_and_show_the_decline_control()
    {
        var panel = h.Open();
        h.Host.Step();
        for (var i = 0; i < 4; i++) h.Click(Body(panel));
        Assert.False(panel.cancelText!.ActiveSelf);
        // Four taps take one second each, and five frames have passed: the first step and one
        // inside each click. That leaves about 0.917 s, shown as 1.
        Assert.Equal(5f - 4f - 5f / 60f, panel.reviveTime, 4);
        Assert.Equal("1", panel.timeText!.Text);
        // Another full second would go below zero, so the time must stop at exactly 0.
        h.Click(Body(panel));
        Assert.True(panel.isTimeEnd && panel.cancelText.ActiveSelf);
        Assert.Equal(0f, panel.reviveTime);
        // More taps keep it at 0 with the ring empty; they are no choice.
        h.Click(Body(panel));
        Assert.Equal((0f, 0f), (panel.reviveTime, panel.fillImage!.FillAmount));
        Assert.Empty(h.Resurrects);
        Assert.True(h.Shown);
    }

    [Fact]
    public void Declining_posts_false_and_a_second_showing_counts_from_five_again()
    {
        var panel = h.Open();
        // 306 frames, enough for the decline control to be visible and clickable.
        h.Seconds(5.1);
        h.Click(panel.cancelText!);
        Assert.Equal([false], h.Resurrects);
        // The answer is posted at the click, while the panel is still playing its closing
        // animation.
        Assert.True(panel.IsHiding);
        h.Seconds(0.5);
        Assert.False(h.Shown);
        Assert.Equal(0, h.Revives);

        // The same panel object is shown again, so the time, the end flag, the decline control and
        // the ring must all be reset on opening.
        Assert.Same(panel, h.Open());
        Assert.Equal((5f, false, false, "5", 1f), (panel.reviveTime, panel.isTimeEnd, panel.cancelText!.ActiveSelf, panel.timeText!.Text, panel.fillImage!.FillAmount));
        h.Host.Step();
        Assert.Equal(5f - 1f / 60f, panel.reviveTime, 4);
        // The second showing is an offer of its own, answered on its own.
        panel.GameOver();
        Assert.Equal([false, false], h.Resurrects);
    }
}

/// <summary>
/// Covers paying with coins: the exact price, a balance one coin short with different shop
/// outcomes, and repeated presses.
/// </summary>
public sealed class RevivePanelCoinTests
{
    /// <summary>
    /// 120 is the smallest balance that pays and leaves 0; 1000 leaves 880 and also checks the
    /// thousands separator in the balance label.
    /// </summary>
    [Theory]
    [InlineData(120, 0)]
    [InlineData(1000, 880)]
    public void Paying_revives_at_once_and_charges_the_price(int coins, int left)
    {
        using var h = new ReviveHost(coins: coins);
        var panel = h.Open();
        h.Host.Step();
        Assert.Equal(coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), panel.coinText!.Text);
        // The price label sits three levels below the node that is clicked as the coin button.
        h.Click(panel.revivecoinText!.Node.Parent!.Parent!.Parent!);
        Assert.Equal([true], h.Resurrects);
        Assert.Equal(left, PlayerLocalData.Coin);
        Assert.False(h.Shown);
        Assert.Equal((1, 0), (h.Revives, h.Videos));
        Assert.Equal(1, h.Events().Count(e => e == RevivePanel.CoinReviveEvent));
    }

    [Fact]
    public void Too_few_coins_open_the_shop_and_the_balance_earned_there_pays_on_a_second_press()
    {
        using var h = new ReviveHost(coins: 119);
        var shops = 0;
        // Replaces the shop with a probe panel and counts how often it is built, so one press must
        // make exactly one shop.
        h.Host.Resources.RegisterTemplate(UIManager.TemplatePath(UIType.COINSHOP), parent =>
        {
            shops++;
            var root = new Node("CoinShop", parent);
            root.AddComponent<ProbePanel>();
            return root;
        });
        var panel = h.Open();
        panel.CoinBtnClick();
        Assert.True(UIManager.Instance.IsActive(UIType.COINSHOP));
        Assert.True(h.Shown);
        Assert.Equal((119, 1), (PlayerLocalData.Coin, shops));
        Assert.Empty(h.Resurrects);

        // 119 + 80 = 199, and the label must show it once RefreshCoinLife is posted. The second
        // press then takes 120 and leaves 79.
        PlayerLocalData.Coin += 80;
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, null);
        Assert.Equal("199", panel.coinText!.Text);
        panel.CoinBtnClick();
        Assert.Equal([true], h.Resurrects);
        Assert.Equal(79, PlayerLocalData.Coin);
        Assert.Null(h.Tip);
    }

    [Fact]
    public void The_games_coin_shop_opens_over_the_offer_and_nothing_is_charged()
    {
        using var h = new ReviveHost(coins: 119);
        var panel = h.Open();
        panel.CoinBtnClick();
        Assert.IsType<CoinShop>(UIManager.Instance.GetPanel<UIBase>(UIType.COINSHOP));
        Assert.True(UIManager.Instance.IsActive(UIType.COINSHOP));
        Assert.True(h.Shown && panel.IsOpen);
        Assert.Equal(119, PlayerLocalData.Coin);
        Assert.Null(h.Tip);
    }

    [Fact]
    public void Without_a_coin_shop_the_press_says_lack_of_coins()
    {
        using var h = new ReviveHost(coins: 119);
        // A shop layout that cannot make its panel: the manager shows nothing.
        h.Host.Resources.RegisterTemplate(UIManager.TemplatePath(UIType.COINSHOP), parent => new Node("Broken", parent));
        var panel = h.Open();
        panel.CoinBtnClick();
        Assert.Equal(GameStrings.lackofCoin, h.Tip);
        Assert.True(h.Shown && panel.IsOpen);
        Assert.Equal(119, PlayerLocalData.Coin);
    }

    [Fact]
    public void Two_presses_in_one_frame_revive_once_and_charge_once()
    {
        using var h = new ReviveHost(coins: 500);
        var panel = h.Open();
        h.Host.Step();
        var coin = panel.revivecoinText!.Node.Parent!.Parent!.Parent!;
        // Both presses arrive in the input of a single frame, before any hiding could finish. The
        // direct calls after it try the same answer again, yet 500 - 120 = 380 is charged once.
        h.Click([coin, coin]);
        panel.CoinBtnClick();
        panel.GameRevive();
        Assert.Equal([true], h.Resurrects);
        Assert.Equal(380, PlayerLocalData.Coin);
        Assert.Equal(1, h.Revives);
    }
}

/// <summary>
/// Covers revival by video, from the ad network or from a house ad, and the races between a
/// finished video and another answer.
/// </summary>
public sealed class RevivePanelVideoTests
{
    /// <summary>
    /// Clicks the video button and closes the network overlay after the given time. It needs
    /// StartAds first and an offer that is already laid out. On return the outcome has not reached
    /// the panel yet; Drain or a later frame delivers it.
    /// </summary>
    private static void Watch(ReviveHost h, RevivePanel panel, double seconds)
    {
        h.Click(panel.bgform!.Find("Content/VideoBtn")!);
        Assert.NotNull(h.Network.Overlay);
        h.Seconds(seconds);
        h.Network.Overlay!.Close();
    }

    [Fact]
    public void A_network_video_watched_to_the_end_revives_and_counts_a_video()
    {
        using var h = new ReviveHost(fillRate: 1f);
        h.StartAds();
        var panel = h.Open();
        h.Host.Step();
        Watch(h, panel, RewardedAd.WatchSeconds + 0.1);
        // Closing the overlay alone gives nothing; the revival comes with the frame that Drain
        // runs.
        Assert.Empty(h.Resurrects);
        h.Drain();
        Assert.Equal([true], h.Resurrects);
        Assert.Equal((1, 1), (h.Videos, h.Revives));
        Assert.False(h.Shown);
        Assert.Contains("video_revive", h.Events());
    }

    [Fact]
    public void A_network_video_closed_early_leaves_the_offer_open_to_pay_or_decline()
    {
        using var h = new ReviveHost(fillRate: 1f, coins: 150);
        h.StartAds();
        var panel = h.Open();
        h.Host.Step();
        // One second is too short to earn the reward, so the offer must remain usable and the coin
        // press below still pays: 150 - 120 = 30.
        Watch(h, panel, 1);
        h.Drain();
        Assert.Empty(h.Resurrects);
        Assert.True(h.Shown && panel.IsOpen);
        Assert.Equal(0, h.Videos);
        Assert.Contains("uncomplete_video", h.Events());
        Assert.DoesNotContain("video_revive", h.Events());
        panel.CoinBtnClick();
        Assert.Equal([true], h.Resurrects);
        Assert.Equal(30, PlayerLocalData.Coin);
    }

    [Fact]
    public void A_completion_after_the_offer_was_answered_or_shown_again_changes_nothing()
    {
        using var h = new ReviveHost(fillRate: 1f);
        h.StartAds();
        var panel = h.Open();
        h.Host.Step();
        Watch(h, panel, RewardedAd.WatchSeconds + 0.1);
        // The offer is declined before the video's completion is delivered. That completion may
        // run while the panel hides or after it is shown again, and it must not answer the new
        // showing.
        panel.GameOver();
        h.Seconds(0.5);
        Assert.Same(panel, h.Open());
        h.Drain();
        h.Seconds(1);
        Assert.Equal([false], h.Resurrects);
        Assert.Equal((0, 0), (h.Videos, h.Revives));
        Assert.True(h.Shown && panel.IsOpen);
        Assert.DoesNotContain("video_revive", h.Events());
    }

    [Fact]
    public void A_coin_revive_in_the_frame_the_video_comes_back_revives_once()
    {
        using var h = new ReviveHost(fillRate: 1f, coins: 300);
        h.StartAds();
        var panel = h.Open();
        h.Host.Step();
        Watch(h, panel, RewardedAd.WatchSeconds + 0.1);
        // Waits for the network thread without stepping a frame, so the completion is queued but
        // has not run when the coin is pressed.
        Assert.True(h.Network.Events.WaitIdle(TimeSpan.FromSeconds(5)));
        // The press is routed in the input stage, before the queued completion of the same frame.
        var coin = panel.revivecoinText!.Node.Parent!.Parent!.Parent!;
        h.Click(coin);
        h.Host.Step();
        Assert.Equal([true], h.Resurrects);
        Assert.Equal(180, PlayerLocalData.Coin);
        Assert.Equal((1, 0), (h.Revives, h.Videos));
    }

    /// <summary>
    /// With a fill rate of 0 the network has no video, so the button falls back to a house video.
    /// Seeking to 15 counts as watched to the end, seeking to 3 does not.
    /// </summary>
    [Theory]
    [InlineData(15f, true)]
    [InlineData(3f, false)]
    public void Without_a_network_video_a_house_video_revives_only_when_watched_to_the_end(float seekTo, bool revives)
    {
        using var h = new ReviveHost(fillRate: 0f);
        var panel = h.Open();
        panel.VideoBtnClic();
        var ad = OurAdsManager.Instance.panel!;
        ad.video!.Seek(seekTo);
        h.Host.Step();
        ad.CloseBtn();
        Assert.Equal(revives ? [true] : [], h.Resurrects);
        Assert.Equal(revives ? 1 : 0, h.Videos);
        Assert.Equal(revives, !h.Shown);
        Assert.Equal(revives, h.Events().Contains("complete_ourvideo"));
        Assert.DoesNotContain("uncomplete_video", h.Events());
    }

    [Fact]
    public void A_house_video_that_ends_after_a_coin_revive_in_the_same_frame_gives_nothing_more()
    {
        using var h = new ReviveHost(fillRate: 0f, coins: 120);
        var panel = h.Open();
        panel.VideoBtnClic();
        var ad = OurAdsManager.Instance.panel!;
        ad.video!.Seek(15f);
        h.Host.Step();
        // The video has ended but is not yet closed, so the coin press answers first. The close
        // must then add neither a second revival nor a counted video.
        panel.CoinBtnClick();
        ad.CloseBtn();
        Assert.Equal([true], h.Resurrects);
        Assert.Equal((0, 1, 0), (PlayerLocalData.Coin, h.Revives, h.Videos));
    }
}
