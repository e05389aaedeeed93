/*
 * Checks RatePanel, which serves both as the rating request and as the exit question, with
 * SetIsExit choosing between them. Each test starts a host without loading a scene, opens the
 * panel through Open, and lets time pass before looking or clicking. The answer and the time of
 * the last request are kept in PlayerLocalData, so the tests about asking again move h.Clock by
 * hours or days and then query CanShowRate.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Game.Tests.FirstScreen;

public sealed class RatePanelTests
{
    private const string StorePage = "https://play.google.com/store/apps/details?id=com.zubrik.game";

    /// <summary>
    /// Shows the panel first and sets the mode on the instance that comes back. The type check
    /// stops a test at once if the manager returns anything else.
    /// </summary>
    private static RatePanel Open(bool exit)
    {
        var panel = Assert.IsType<RatePanel>(UIManager.Instance.ShowPanel(UIType.RATE, true));
        panel.SetIsExit(exit);
        return panel;
    }

    /// <summary>
    /// Looks at ActiveInHierarchy, so a node inside a hidden layout counts as hidden, as does a
    /// missing one.
    /// </summary>
    private static bool Shown(Node? node) => node is not null && node.ActiveInHierarchy;

    /// <summary>
    /// Gives one character per star in array order, so "***.." means the first three are lit.
    /// Sprites are compared by reference, which relies on Icons.Get handing out the same object for
    /// the same kind.
    /// </summary>
    private static string Stars(RatePanel panel) =>
        string.Concat(panel.starsBtn.Select(s => ReferenceEquals(s.Sprite, Icons.Get(IconKind.Star)) ? '*' : '.'));

    [Theory]
    // exit, rated before: title, close button, exit text, which layout, stars in use
    [InlineData(false, false, "Rate", false, false, "RateNode", true)]
    [InlineData(true, false, "Exit", true, true, "AdExitNode", true)]
    [InlineData(true, true, "Exit", true, true, "AdNode", false)]
    public void Each_mode_shows_its_own_layout(bool exit, bool rated, string title, bool close, bool exitText, string layout, bool stars)
    {
        using var h = new FirstScreenHost(loadScene: false);
        // Set before the panel opens, because an earlier rating decides which exit layout appears.
        PlayerLocalData.SetRate(rated ? 1 : 0);

        var panel = Open(exit);
        h.Seconds(0.5);

        Assert.Equal(title, panel.titleText!.Text);
        Assert.Equal(close, Shown(panel.closeBtn));
        Assert.Equal(exitText, Shown(panel.exitText));
        Assert.False(Shown(panel.notText));
        var layouts = new[] { panel.rateNode!, panel.adExitNode!, panel.adNode! };
        // Single with a predicate fails on none as well as on two, so exactly one of the three
        // layouts may be visible.
        Assert.Equal(layout, Assert.Single(layouts, Shown).Name);
        Assert.Equal(stars ? RatePanel.StarCount : 0, panel.starsBtn.Length);
    }

    [Fact]
    public void The_rating_request_offers_not_now_only_after_three_seconds_while_the_exit_never_does()
    {
        using var h = new FirstScreenHost(loadScene: false);
        var panel = Open(exit: false);
        // 2.9 s and then 3.1 s bracket the three-second mark.
        h.Seconds(2.9);
        Assert.False(Shown(panel.notText));
        h.Seconds(0.2);
        Assert.True(Shown(panel.notText));

        // Switches the open panel in place. The text must disappear, and four more seconds, longer
        // than the original wait, must not bring it back.
        panel.SetIsExit(true);
        h.Seconds(4);
        Assert.False(Shown(panel.notText));
    }

    [Fact]
    public void The_stars_light_up_one_by_one_and_go_out_together()
    {
        // stars:  0    1    2    3    4     all out
        // lit at: 0.5  0.6  0.7  0.8  0.9   1.38
        using var h = new FirstScreenHost(loadScene: false);
        var panel = Open(exit: false);
        Assert.Equal(".....", Stars(panel));
        // Each stop falls between two events of the table: 0.55 s after the first star, 0.75 s
        // after the third, 1.2 s with all lit, and 1.5 s after they have gone out.
        h.Seconds(0.55);
        Assert.Equal("*....", Stars(panel));
        h.Seconds(0.2);
        Assert.Equal("***..", Stars(panel));
        h.Seconds(0.45);
        Assert.Equal("*****", Stars(panel));
        // The stars are also enlarged while lit; the last check expects their scale back at 1.
        Assert.True(panel.starsBtn[0].Node.LocalScale.X > 1.1f);
        h.Seconds(0.3);
        Assert.Equal(".....", Stars(panel));
        Assert.All(panel.starsBtn, s => Assert.Equal(1f, s.Node.LocalScale.X, 3));
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(false, 4)]
    [InlineData(true, 5)]
    [InlineData(true, 1)]
    public void Five_stars_open_the_store_page_fewer_thank_the_player_and_either_way_it_never_asks_again(bool exit, int stars)
    {
        using var h = new FirstScreenHost(loadScene: false);
        var panel = Open(exit);
        h.Seconds(0.6);

        // Each layout has its own star buttons. Their names count from 1, so Button4 gives four
        // stars, while starsBtn is indexed from 0.
        h.Click(FirstScreenHost.At(panel, (exit ? "Dialog/Panel/Content/AdExitNode" : "Dialog/Panel/Content/RateNode") + "/Stars/Button" + stars));

        Assert.Equal(stars == 5 ? [StorePage] : [], h.Browser.Opened);
        Assert.Equal(stars < 5 ? RatePanel.ThanksTip : null, h.Tip);
        // The click replaces the running animation with the chosen number: four stars must read
        // "****.".
        Assert.Equal(new string('*', stars) + new string('.', 5 - stars), Stars(panel));
        Assert.True(PlayerLocalData.IsRate());
        h.Seconds(1);
        Assert.False(UIManager.Instance.IsActive(UIType.RATE));
        // Thirty days is far beyond the 48 hours after which a dismissed request may return, so
        // only the stored rating can be holding it back.
        h.Clock.Advance(TimeSpan.FromDays(30));
        Assert.False(PlayerLocalData.CanShowRate());
        Assert.False(h.Host.IsQuitting);
    }

    [Fact]
    public void A_dismissed_request_may_come_back_only_after_48_hours_of_the_clock()
    {
        using var h = new FirstScreenHost(loadScene: false);
        Assert.True(PlayerLocalData.CanShowRate());
        var panel = Open(exit: false);
        // Past the three seconds, so that the text to be clicked is on screen.
        h.Seconds(3.5);

        h.Click(panel.notText!);
        h.Seconds(1);

        Assert.False(UIManager.Instance.IsActive(UIType.RATE));
        // 47.9 hours and then 48.1 hours fall on either side of the limit.
        h.Clock.Advance(TimeSpan.FromHours(47.9));
        Assert.False(PlayerLocalData.CanShowRate());
        h.Clock.Advance(TimeSpan.FromHours(0.2));
        Assert.True(PlayerLocalData.CanShowRate());
    }

    [Fact]
    public void Closing_the_exit_question_keeps_the_rating_clock_and_its_exit_button_quits()
    {
        using var h = new FirstScreenHost(loadScene: false);
        // Three days back means a request is already due. If closing the exit question stored the
        // current time, CanShowRate would turn false below.
        PlayerLocalData.SetShowRateTime(h.Clock.Now - TimeSpan.FromDays(3));
        var panel = Open(exit: true);
        h.Seconds(0.5);
        h.Click(panel.closeBtn!);
        h.Seconds(1);
        Assert.False(UIManager.Instance.IsActive(UIType.RATE));
        Assert.True(PlayerLocalData.CanShowRate());
        Assert.False(h.Host.IsQuitting);

        panel = Open(exit: true);
        h.Seconds(0.5);
        h.Click(FirstScreenHost.At(panel, "Dialog/Panel/Content/AdExitNode/ExitBtn"));
        Assert.True(h.Host.IsQuitting);
    }
}
