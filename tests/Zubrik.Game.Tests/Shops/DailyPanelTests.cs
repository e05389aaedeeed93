/*
 * Drives the daily treasure box in a headless game, first as a panel opened by hand in a ShopHost
 * and then as the box the main view brings up by itself in a ResultsHost. The tests put coins and
 * the last collect time into PlayerLocalData, step frames, act through clicks or the panel's own
 * handlers, and read back coins, box animation, events and whether the panel is still active.
 * Whether a box is due hangs on the calendar date of the manual clock, while animations and
 * delayed closes run on stepped frames. The waits are therefore picked to fall on either side of a
 * panel timer, not exactly on it.
 */
using System.Globalization;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Shops;

public sealed class DailyPanelTests
{
    /// <summary>
    /// Coins and collect time are stored before the panel opens, so its first frame already works
    /// with them. A null collected writes nothing and leaves the state of a player who has not
    /// taken a box yet.
    /// </summary>
    private static DailyPanel Open(ShopHost h, int coins = 0, string? collected = null)
    {
        PlayerLocalData.Coin = coins;
        if (collected is not null) PlayerLocalData.SetDailyTime(DateTime.Parse(collected, CultureInfo.InvariantCulture));
        return h.Open<DailyPanel>(UIType.DAILY);
    }

    /// <summary>
    /// All four nodes must be active. Its negation would prove only that one of them is hidden, so
    /// tests of absence check the nodes one by one.
    /// </summary>
    private static bool ChoicesShown(DailyPanel p) =>
        p.videoBtn!.ActiveSelf && p.cancelText!.ActiveSelf && p.coinIcon!.ActiveSelf && p.coinText!.Node.ActiveSelf;

    [Fact]
    public void The_choices_appear_one_second_after_the_box_lands()
    {
        using var h = new ShopHost();
        var panel = Open(h);
        Assert.Equal(TreasureBox.Enter, panel.box!.Current);
        // At 60 frames a second this is 54 frames and the next wait 9 more, so the two checks
        // stand on either side of the one-second mark.
        h.Seconds(0.9);
        Assert.False(panel.videoBtn!.ActiveSelf || panel.cancelText!.ActiveSelf || panel.coinText!.Node.ActiveSelf);
        h.Seconds(0.15);
        Assert.True(ChoicesShown(panel));
        Assert.Equal("+200", panel.coinText!.Text);
        Assert.Equal(TreasureBox.Idle, panel.box.Current);
        Assert.True(panel.box.IsPlaying);
    }

    [Fact]
    public void Collecting_twice_pays_two_hundred_once_opens_the_box_and_closes_after_two_seconds()
    {
        using var h = new ShopHost();
        var panel = Open(h, coins: 30);
        h.Seconds(1.1);
        // Two taps in one frame and then a direct call make three attempts to collect, of which
        // one may pay: 30 + 200 = 230.
        h.Click(panel.cancelText!, panel.cancelText!);
        panel.CancelClick();
        Assert.Equal(230, PlayerLocalData.Coin);
        Assert.Equal(h.Clock.Now, PlayerLocalData.GetDailyTime());
        Assert.Equal(TreasureBox.Open, panel.box!.Current);
        Assert.False(panel.videoBtn!.ActiveSelf || panel.cancelText!.ActiveSelf);
        // The waits add up to 1.05, 1.9 and 2.5 s after the collect: the tip is up with the
        // counter still at 30, then the counter shows 230 with the panel still open, then the
        // panel is gone.
        h.Seconds(1.05);
        Assert.Equal("Got 200 coins.", h.Tip);
        // The counter follows when the last flying coin lands, before the panel closes.
        Assert.Equal("30", panel.coinCountText!.Text);
        h.Seconds(0.85);
        Assert.Equal("230", panel.coinCountText.Text);
        Assert.True(UIManager.Instance.IsActive(UIType.DAILY));
        h.Seconds(0.6);
        Assert.False(UIManager.Instance.IsActive(UIType.DAILY));
        Assert.Equal(230, PlayerLocalData.Coin);
    }

    /// <summary>
    /// The rows tell a calendar day from elapsed time: 22:00 to 00:05 is little more than two
    /// hours, yet it pays because midnight lies between. The last row has the same day and month a
    /// year apart, so the year has to count too.
    /// </summary>
    [Theory]
    // collected (null: never), now → does the plain collect pay?
    [InlineData(null, "2026-3-14 12:00:00", true)]
    [InlineData("2026-3-14 08:00:00", "2026-3-14 12:00:00", false)]
    [InlineData("2025-12-31 22:00:00", "2026-1-1 00:05:00", true)]
    [InlineData("2025-3-14 12:00:00", "2026-3-14 12:00:00", true)]
    public void The_box_pays_once_a_calendar_day(string? collected, string now, bool pays)
    {
        using var h = new ShopHost(now: DateTime.Parse(now, CultureInfo.InvariantCulture));
        var panel = Open(h, coins: 0, collected);
        h.Seconds(1.1);
        panel.CancelClick();
        Assert.Equal(pays ? 200 : 0, PlayerLocalData.Coin);
        Assert.Equal(pays ? TreasureBox.Open : TreasureBox.Idle, panel.box!.Current);
        // Not due, the panel (which has no close button) goes at once; due, after its box opened.
        h.Seconds(pays ? 1.5 : 0.5);
        // A paying panel is still up 1.5 s after the collect, and the further second takes it past
        // its close; one that was not due has gone within half a second.
        Assert.Equal(pays, UIManager.Instance.IsActive(UIType.DAILY));
        h.Seconds(1);
        Assert.False(UIManager.Instance.IsActive(UIType.DAILY));
    }

    /// <summary>
    /// Watched to its end at 15 s the ad turns 5 coins into 405. Closed at 3 s it pays nothing, and
    /// the plain collect afterwards still gives 200, making 205.
    /// </summary>
    [Theory]
    // closed at (s into the house ad), paid?
    [InlineData(15f, true)]
    [InlineData(3f, false)]
    public void A_house_video_pays_four_hundred_when_watched_to_the_end_and_otherwise_lets_the_player_choose_again(float closedAt, bool paid)
    {
        // With the default fill rate of 0 and no ad service started, the video button leads to the
        // house ad.
        using var h = new ShopHost();
        var panel = Open(h, coins: 5);
        h.Seconds(1.1);
        h.Click(panel.videoBtn!, panel.videoBtn!);
        Assert.Equal("Ad is loading...", h.Tip);
        h.CloseHouseAd(closedAt);
        Assert.Equal(paid ? 405 : 5, PlayerLocalData.Coin);
        Assert.Equal(paid ? 1 : 0, h.Videos);
        Assert.Equal(paid, h.Events().Contains("complete_ourvideo"));
        // The energy shop does log this event when a house ad steps in; the daily box does not.
        Assert.DoesNotContain("click_video_fail", h.Events());
        // The flag stays set after a payment and is cleared by an early close, after which the
        // choices work again.
        Assert.Equal(paid, panel.collectReward);
        if (paid) return;
        panel.CancelClick();
        Assert.Equal(205, PlayerLocalData.Coin);
    }

    [Fact]
    public void A_house_video_pays_even_if_the_box_was_collected_meanwhile()
    {
        using var h = new ShopHost();
        var panel = Open(h, coins: 0);
        h.Seconds(1.1);
        panel.VideoBtnClic();
        // Marks the day as taken while the ad is on screen. The house ad pays its 400 all the
        // same, whereas a network video in the same position pays nothing.
        PlayerLocalData.SetDailyTime(h.Clock.Now);
        h.CloseHouseAd();
        Assert.Equal(400, PlayerLocalData.Coin);
    }

    [Theory]
    // collected elsewhere while the video played?
    [InlineData(false, 400)]
    [InlineData(true, 0)]
    public void A_network_video_pays_only_while_the_days_box_is_still_due(bool collectedMeanwhile, int coins)
    {
        // A fill rate of 1 together with StartAds has a network video loaded before the button is
        // clicked.
        using var h = new ShopHost(fillRate: 1f);
        h.StartAds();
        var panel = Open(h, coins: 0);
        h.Seconds(1.1);
        h.Click(panel.videoBtn!);
        if (collectedMeanwhile) PlayerLocalData.SetDailyTime(h.Clock.Now);
        // The extra 0.1 s puts the close past the required watch time, so only the due date
        // decides between 400 and 0.
        h.CloseNetworkAd(RewardedAd.WatchSeconds + 0.1);
        Assert.Equal(coins, PlayerLocalData.Coin);
        Assert.Equal(coins > 0 ? TreasureBox.Open : TreasureBox.Idle, panel.box!.Current);
        // Paid or not, the panel does not stay stuck on a box it cannot give.
        h.Seconds(2.5);
        Assert.False(UIManager.Instance.IsActive(UIType.DAILY));
    }

    [Fact]
    public void A_network_video_closed_early_pays_nothing_and_frees_the_choices()
    {
        using var h = new ShopHost(fillRate: 1f);
        h.StartAds();
        var panel = Open(h, coins: 0);
        h.Seconds(1.1);
        h.Click(panel.videoBtn!);
        // The flag is already set while the video plays, before anything is earned, so the early
        // close has to take it back.
        Assert.True(panel.collectReward);
        h.CloseNetworkAd(1);
        Assert.False(panel.collectReward);
        Assert.Contains("uncomplete_video", h.Events());
        Assert.Equal(0, PlayerLocalData.Coin);
    }

    [Fact]
    public void Shown_again_during_its_hide_the_panel_starts_a_fresh_offer()
    {
        using var h = new ShopHost();
        var panel = Open(h, coins: 0);
        h.Seconds(1.1);
        panel.CancelClick();
        // Falls after the delayed close has begun and before the hide animation is over, the short
        // span in which showing the panel again could mix up two showings.
        h.Seconds(2.1);
        Assert.True(panel.IsHiding);
        // Makes the box due again. The same panel object is then reused, so the flag and hidden
        // choices of the first showing must be reset.
        h.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Same(panel, h.Open<DailyPanel>(UIType.DAILY));
        // The older showing's delayed close must not hide the new one.
        h.Seconds(3);
        Assert.True(UIManager.Instance.IsActive(UIType.DAILY));
        Assert.False(panel.collectReward);
        Assert.True(ChoicesShown(panel));
    }
}

/// <summary>
/// Covers the menu's side of the box: the tests show MAIN only, and the DAILY panel has to come up
/// without being asked for.
/// </summary>
public sealed class DailyBoxOnTheMenuTests
{
    [Theory]
    // collected (null: never), the menu opens at → box shown?
    [InlineData(null, "2026-3-14 12:00:00", true)]
    [InlineData("2026-3-14 08:00:00", "2026-3-14 23:59:00", false)]
    [InlineData("2025-12-31 22:00:00", "2026-1-1 00:05:00", true)]
    [InlineData("2025-3-14 12:00:00", "2026-3-14 12:00:00", true)]
    public void The_main_view_opens_the_box_on_its_start_when_the_day_is_due(string? collected, string now, bool shown)
    {
        var clock = new ManualClock(DateTime.Parse(now, CultureInfo.InvariantCulture));
        using var h = new Zubrik.Game.Tests.Results.ResultsHost(clock: clock);
        // Has to be stored before MAIN is shown, because the view looks at it when it starts.
        if (collected is not null) PlayerLocalData.SetDailyTime(DateTime.Parse(collected, CultureInfo.InvariantCulture));
        UIManager.Instance.ShowPanel(UIType.MAIN, false);
        h.Host.Step();
        Assert.Equal(shown, UIManager.Instance.IsActive(UIType.DAILY));
    }

    [Fact]
    public void After_taking_the_box_it_is_due_again_only_from_midnight()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 14, 9, 0, 0));
        using var h = new Zubrik.Game.Tests.Results.ResultsHost(clock: clock);
        UIManager.Instance.ShowPanel(UIType.MAIN, false);
        h.Host.Step();
        var box = Assert.IsType<DailyPanel>(UIManager.Instance.GetPanel<UIBase>(UIType.DAILY));
        h.Seconds(1.1);
        box.CancelClick();
        h.Seconds(3);
        Assert.False(UIManager.Instance.IsActive(UIType.DAILY));
        // From 9:00 this reaches 23:00, still the day of the collect; one more hour reaches
        // midnight and the box is due, only 15 hours after it was taken.
        clock.Advance(TimeSpan.FromHours(14));
        Assert.False(PlayerLocalData.CanShowDaily());
        clock.Advance(TimeSpan.FromHours(1));
        Assert.True(PlayerLocalData.CanShowDaily());
    }
}
