/*
 * Follows the theme button from the main view to the looks screen and back, by the close button
 * and by the back key. ResultsHost supplies the UI and a clock fixed at noon, and the constructor
 * records that day's box as taken before any view opens. OpenMain shows the view and steps one
 * frame, after which the tests look at which panel is active.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Game.Tests.Results;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Looks;

/// <summary>The main view's theme button with its red dot, now that the looks screen exists.</summary>
public sealed class ThemeButtonTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0);
    private readonly ResultsHost h = new(clock: new ManualClock(Noon));

    public ThemeButtonTests() =>
        // Today's treasure box was taken: it would cover the view these tests press on.
        PlayerLocalData.SetDailyTime(Noon);

    public void Dispose() => h.Dispose();

    private MainView OpenMain()
    {
        var view = Assert.IsType<MainView>(UIManager.Instance.ShowPanel(UIType.MAIN, false));
        h.Host.Step();
        return view;
    }

    [Fact]
    public void The_red_dot_shows_until_the_theme_button_is_first_pressed_which_opens_the_looks_screen()
    {
        var view = OpenMain();
        Assert.True(view.shopRedSP!.ActiveSelf);
        h.Click(view.Node.FindDeep("ShopBtn")!);
        h.Host.Step();

        Assert.True(UIManager.Instance.IsActive(UIType.THEME_MAIN));
        Assert.False(UIManager.Instance.IsActive(UIType.MAIN));
        // The press is stored in the profile, which is why the dot is still off when the main view
        // comes back.
        Assert.False(PlayerLocalData.ShowShopRed());

        UIManager.Instance.GetPanel<ThemePanel>(UIType.THEME_MAIN)!.CloseClick();
        h.Host.Step();
        Assert.True(UIManager.Instance.IsActive(UIType.MAIN));
        Assert.False(view.shopRedSP.ActiveSelf);
    }

    [Fact]
    public void The_back_key_on_the_looks_screen_returns_to_the_main_view()
    {
        var view = OpenMain();
        view.ShopBtnClick();
        h.Host.Step(30);
        UIManager.Instance.OnBackKey();
        h.Host.Step(30);
        Assert.False(UIManager.Instance.IsActive(UIType.THEME_MAIN));
        Assert.True(UIManager.Instance.IsActive(UIType.MAIN));
    }
}
