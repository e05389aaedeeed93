/*
 * Follows the daily challenge from the main menu: whether its button shows, when its red dot
 * lights, and what a click opens. Each test builds its own MetaHost, shows the main view and steps
 * one frame before looking at it. The dot is redrawn when DailyRedRefresh is posted, so a change
 * of stars is followed by that event.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Game.Tests.Ranks;
using Zubrik.Gameplay;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Challenge;

/// <summary>The main view's daily challenge button and its red dot.</summary>
public sealed class DailyMenuTests
{
    private static readonly DateTime Dec17 = new(2026, 12, 17, 10, 0, 0);

    private static MainView Open(MetaHost h)
    {
        var view = Assert.IsType<MainView>(UIManager.Instance.ShowPanel(UIType.MAIN, false));
        h.Host.Step();
        return view;
    }

    [Fact]
    public void The_red_dot_lights_once_three_stars_wait_to_be_claimed_and_goes_out_after_the_claim()
    {
        using var h = new MetaHost(new ManualClock(Dec17));
        var view = Open(h);
        Assert.True(view.entryButtons[UIType.CHALLENGE].ActiveSelf);
        Assert.False(view.dailyRedSP!.ActiveSelf);
        ChallengeManager.Instance.GetTodaySong()!.SetLevelStar(3);
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.DailyRedRefresh, null);
        Assert.True(view.dailyRedSP.ActiveSelf);
        view.DailySongBtnClick();
        h.Host.Step(30);
        var panel = Assert.IsType<ChanllengePanel>(UIManager.Instance.GetPanel<ChanllengePanel>(UIType.CHALLENGE));
        panel.AchieveBtnClick();
        // No frame is stepped before the next assert: closing posts the refresh and listeners run
        // inside the posting, so the dot is out when CloseClick returns.
        panel.CloseClick();
        Assert.False(view.dailyRedSP.ActiveSelf);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("damaged")]
    public void Without_a_usable_daily_list_the_daily_button_is_gone_and_the_rest_of_the_bar_stays(string? packaged)
    {
        using var h = new MetaHost(new ManualClock(Dec17), packagedDaily: packaged);
        var view = Open(h);
        Assert.False(view.entryButtons[UIType.CHALLENGE].ActiveSelf);
        Assert.False(view.dailyRedSP!.ActiveSelf);
        Assert.True(view.entryButtons[UIType.TASK].ActiveSelf);
        // Calls the handler directly although the button is hidden, so the handler itself must
        // refuse to open a panel without a song.
        view.DailySongBtnClick();
        h.Host.Step();
        Assert.False(UIManager.Instance.IsActive(UIType.CHALLENGE));
    }
}
