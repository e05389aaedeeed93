/*
 * Checks how the UI manager creates, orders, stacks and closes panels, and how the back key acts
 * on them. Tests register probe templates on a UiHost, open panels through the manager and compare
 * the hook calls the probes recorded with the manager's dictionary and stack. Panels are built on
 * first show and reused afterwards. Dialog types also get a stack entry on each show, and the back
 * key or a hide removes the top one. Many expectations turn on the order of shows and hides, so
 * reordering the setup lines changes what is tested.
 */
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.UI;

namespace Zubrik.Game.Tests.UI;

public class UIManagerTests
{
    [Fact]
    public void Every_type_has_its_template_name_and_the_stacked_set_is_the_dialogs()
    {
        // The names are matched to the enum by count, so adding a panel type without a name fails
        // here.
        Assert.Equal(Enum.GetValues<UIType>().Length, UIManager.UInames.Length);
        Assert.Equal("UIPanel/SetPanel", UIManager.TemplatePath(UIType.SETTING));
        Assert.Equal("UIPanel/TipPanel", UIManager.TemplatePath(UIType.TIP));
        Assert.Equal("UIPanel/ChallengePanel", UIManager.TemplatePath(UIType.CHALLENGE));
        // The actual list is filtered from the enum's values and keeps their order, so the
        // expected one has to be written in enum order too.
        Assert.Equal(
            [UIType.SETTING, UIType.COINSHOP, UIType.LIFESHOP, UIType.THEME_MAIN, UIType.MOREGAME, UIType.RANK, UIType.TASK, UIType.BATTLEEND, UIType.CHALLENGE, UIType.CALIBRATION],
            Enum.GetValues<UIType>().Where(UIManager.IsCloseByBack));
    }

    [Fact]
    public void A_panel_is_made_once_as_a_child_of_the_manager_and_refreshed_on_every_show()
    {
        using var ui = new UiHost();
        ui.Register(UIType.SETTING);
        var first = ui.Show(UIType.SETTING, false);
        ui.Manager.HidePanel(UIType.SETTING, false);
        var second = ui.Show(UIType.SETTING, false);

        Assert.Same(first, second);
        // Two shows with a hide between give one build and two refreshes: the instance is kept,
        // but its content is brought up to date each time.
        Assert.Equal(1, ui.Builds[UIType.SETTING]);
        Assert.Same(ui.Manager.Node, first.Node.Parent);
        Assert.Equal(2, first.Count("refresh"));
        Assert.Same(first, ui.Manager.PanelDict[UIType.SETTING]);
    }

    [Fact]
    public void The_manager_and_its_panels_live_on_across_scene_loads()
    {
        using var ui = new UiHost();
        ui.Register(UIType.MAIN);
        var main = ui.Show(UIType.MAIN, false);
        // The step after the load lets the scene change take effect before the checks. The manager
        // survives because its node sits in the persistent scene.
        ui.Host.Scenes.LoadScene("Next");
        ui.Host.Step();

        Assert.Equal("UIManager", ui.Manager.Node.Name);
        Assert.Same(ui.Host.Scenes.PersistentScene, ui.Manager.Node.Scene);
        Assert.False(main.IsDestroyed);
        Assert.True(ui.Manager.IsActive(UIType.MAIN));
        Assert.NotNull(ui.Manager.Node.GetComponent<Canvas>());
    }

    [Fact]
    public void Panels_take_presses_before_a_scene_canvas_made_after_the_manager()
    {
        // The boot screen makes the manager first; the run's full-screen drag surface comes with the next scene.
        using var ui = new UiHost();
        ui.Register(UIType.SETTING);
        var panel = ui.Show(UIType.SETTING, false);
        // This canvas is made after the manager and its image covers the whole screen, as does the
        // button on the panel. Both lie under the screen centre, so the hit test has to choose by
        // canvas priority and not by creation order.
        var surface = new Node("gameCanvas");
        surface.AddComponent<Canvas>();
        var touch = new Node("Touch", surface);
        touch.AddComponent<RectLayout>().Stretch();
        touch.AddComponent<Image>();
        var button = new Node("Button", panel.Node);
        button.AddComponent<RectLayout>().Stretch();
        button.AddComponent<Image>();
        ui.Host.Step();

        var hit = UiSystem.For(ui.Host).Input.HitTest(ui.Host.Backend.ScreenSize / 2);
        Assert.Same(button, hit?.Node);
    }

    [Fact]
    public void A_panel_without_a_template_is_logged_once_and_the_game_goes_on()
    {
        using var ui = new UiHost();
        ui.Register(UIType.MAIN);
        // COINSHOP is a stacked type, but a show that yields no panel must not push an entry, or
        // the back press below would act on a missing dialog.
        Assert.Null(ui.Manager.ShowPanel(UIType.COINSHOP));
        Assert.Null(ui.Manager.ShowPanel(UIType.COINSHOP));
        ui.Manager.HidePanel(UIType.COINSHOP);
        ui.PressBack();

        Assert.Empty(ui.Manager.PanelStack);
        // Two shows, a hide and a back press leave a single warning, so the missing template is
        // remembered after the first try.
        var warning = Assert.Single(ui.Log.AtLeast(LogLevel.Warning));
        Assert.Contains("COINSHOP", warning.Message);
        Assert.Contains("UIPanel/CoinShopPanel", warning.Message);
        Assert.NotNull(ui.Manager.ShowPanel(UIType.MAIN));
    }

    [Fact]
    public void A_manager_placed_in_the_boot_scene_is_the_one_and_a_second_manages_nothing()
    {
        using var ui = new UiHost();
        ui.Register(UIType.MAIN);
        // Placed before anything reads UIManager.Instance: UiHost fetches the manager only on
        // demand, so the first component added here becomes the instance. The second one disables
        // itself and logs a warning.
        var placed = new Node("Canvas").AddComponent<UIManager>();
        var second = new Node("Canvas2").AddComponent<UIManager>();

        Assert.Same(placed, UIManager.Instance);
        Assert.Same(ui.Host.Scenes.PersistentScene, placed.Node.Scene);
        Assert.False(second.Enabled);
        Assert.Same(placed.Node, ui.Show(UIType.MAIN).Node.Parent);
        Assert.Single(ui.Log.AtLeast(LogLevel.Warning), e => e.Message.Contains("already running"));
    }

    [Fact]
    public void Shown_panels_come_to_the_front_and_hidden_ones_go_behind()
    {
        using var ui = new UiHost();
        ui.Register(UIType.MAIN);
        ui.Register(UIType.SETTING);
        var main = ui.Show(UIType.MAIN, false);
        var setting = ui.Show(UIType.SETTING, false);
        Assert.Equal(ui.Manager.Node.ChildCount - 1, setting.Node.GetSiblingIndex());

        ui.Manager.HidePanel(UIType.SETTING, false);
        Assert.Equal(0, setting.Node.GetSiblingIndex());
        Assert.False(setting.Node.ActiveSelf);
        // MAIN is already active here, so this shows that a repeated show still moves a panel to
        // the front.
        ui.Show(UIType.MAIN, false);
        Assert.Equal(ui.Manager.Node.ChildCount - 1, main.Node.GetSiblingIndex());
    }

    [Fact]
    public void Back_on_the_main_view_asks_whether_to_leave()
    {
        using var ui = new UiHost();
        ui.RegisterMenu();
        ui.Show(UIType.MAIN, false);
        ui.PressBack();

        // With MAIN showing and an empty stack, back opens the exit question and passes it the
        // exit flag. RATE is not a stacked type, so the stack stays empty.
        var rate = Assert.IsType<ProbeRatePanel>(ui.Manager.PanelDict[UIType.RATE]);
        Assert.True(rate.IsExit);
        Assert.True(ui.Manager.IsActive(UIType.RATE));
        Assert.Empty(ui.Manager.PanelStack);
    }

    /// <summary>
    /// In each case the stack is empty, so only the state of the main view and the download screen
    /// decides. Back may ask about leaving when MAIN is active and DOWNLOAD is not; none of these
    /// rows meets both conditions.
    /// </summary>
    [Theory]
    [InlineData("download screen over the main view", true, true)]
    [InlineData("during a run: main view hidden, no dialog", false, false)]
    [InlineData("loading screen alone", false, true)]
    public void Back_does_nothing_without_the_main_view_alone(string when, bool mainShown, bool downloadShown)
    {
        using var ui = new UiHost();
        ui.RegisterMenu();
        // MAIN is shown first even where the case wants it hidden, so the manager knows the panel
        // and has to look at whether it is active, not whether it exists.
        var main = ui.Show(UIType.MAIN, false);
        if (!mainShown) ui.Manager.HidePanel(UIType.MAIN, false);
        if (downloadShown) ui.Show(UIType.DOWNLOAD, false);
        var callsBefore = main.Calls.Count;
        ui.PressBack();

        Assert.False(ui.Manager.PanelDict.ContainsKey(UIType.RATE), when);
        Assert.Equal(callsBefore, main.Calls.Count);
        Assert.Equal(mainShown, ui.Manager.IsActive(UIType.MAIN));
    }

    [Fact]
    public void Back_closes_the_settings_with_animation_and_leaves_the_main_view_alone()
    {
        using var ui = new UiHost();
        ui.RegisterMenu();
        var main = ui.Show(UIType.MAIN, false);
        var setting = ui.Show(UIType.SETTING);
        ui.After(0.35);
        var mainCalls = main.Calls.ToList();
        ui.PressBack();

        Assert.Empty(ui.Manager.PanelStack);
        // Skipping past the last refresh drops the calls made by the show. What remains fixes the
        // order: the panel is hidden first, and its own back action runs after that.
        Assert.Equal(["hide", "back"], setting.Calls.Skip(setting.Calls.LastIndexOf("refresh") + 1));
        Assert.True(setting.IsHiding);
        // One frame after the press the node is still active, as the fade-out has only begun; the
        // stack entry is already gone.
        Assert.True(ui.Manager.IsActive(UIType.SETTING));
        ui.After(0.35);
        Assert.False(ui.Manager.IsActive(UIType.SETTING));
        Assert.Equal(mainCalls, main.Calls);
        Assert.True(ui.Manager.IsActive(UIType.MAIN));
    }

    [Fact]
    public void Back_resumes_the_dialog_under_the_one_it_closed()
    {
        using var ui = new UiHost();
        ui.RegisterMenu();
        var setting = ui.Show(UIType.SETTING, false);
        var task = ui.Show(UIType.TASK, false);
        // Paused by hand so that the resume has something to undo; otherwise the flags checked at
        // the end would be true from the start.
        ui.Manager.PausePanel(UIType.SETTING);
        Assert.False(setting.canvasGroup!.Interactable);

        ui.PressBack();

        Assert.True(task.IsHiding);
        Assert.Equal([setting], ui.Manager.PanelStack);
        Assert.Equal("resume", setting.Calls[^1]);
        Assert.True(setting.canvasGroup.Interactable);
        Assert.True(setting.canvasGroup.BlocksInput);
    }

    [Fact]
    public void A_stacked_panel_shown_twice_needs_two_back_presses_and_the_second_is_silent()
    {
        using var ui = new UiHost();
        ui.RegisterMenu();
        var setting = ui.Show(UIType.SETTING, false);
        ui.Show(UIType.SETTING, false);
        // Each show pushes an entry, even when the same panel is already on top.
        Assert.Equal(2, ui.Manager.PanelStack.Count());
        ui.Quiet();

        ui.PressBack();
        Assert.True(ui.Playing(MusicName.popOut));
        ui.After(0.35);
        Assert.False(setting.Node.ActiveSelf);
        // The first close sound lasts half a second and could still be heard after the 0.35 s
        // wait, so it has to end before silence can be checked.
        ui.Quiet();

        ui.PressBack();
        Assert.False(ui.Playing(MusicName.popOut));
        Assert.Empty(ui.Manager.PanelStack);
        // The second press finds the panel inactive, so there is no hide and no sound, but the
        // entry is popped and the back action still runs.
        Assert.Equal(2, setting.Count("back"));
        Assert.False(ui.Manager.PanelDict.ContainsKey(UIType.RATE));
    }

    [Fact]
    public void Closing_a_lower_dialog_by_its_button_pops_the_upper_entry_and_leaves_the_upper_on_screen()
    {
        using var ui = new UiHost();
        ui.RegisterMenu();
        var setting = ui.Show(UIType.SETTING, false);
        var task = ui.Show(UIType.TASK, false);

        // A hide pops the top entry, whichever panel it names. The stack goes from task over
        // setting to setting alone, and setting, now on top, gets a resume although it has just
        // been switched off.
        ui.Manager.HidePanel(UIType.SETTING, false);

        Assert.False(setting.Node.ActiveSelf);
        Assert.True(task.Node.ActiveSelf);
        Assert.Equal([setting], ui.Manager.PanelStack);
        Assert.Equal("resume", setting.Calls[^1]);
        Assert.Equal(0, task.Count("hide"));
    }

    [Fact]
    public void Hiding_a_stacked_type_with_an_empty_stack_or_a_never_made_panel_does_nothing()
    {
        using var ui = new UiHost();
        ui.RegisterMenu();
        var setting = ui.Show(UIType.SETTING, false);
        ui.PressBack();
        ui.Show(UIType.MAIN, false);
        var before = setting.Calls.Count;

        ui.Manager.HidePanel(UIType.SETTING);
        // RANK has a template but was never shown, so hiding or pausing it must neither build it
        // nor fail.
        ui.Manager.HidePanel(UIType.RANK);
        ui.Manager.PausePanel(UIType.RANK);

        Assert.Equal(before, setting.Calls.Count);
        Assert.Empty(ui.Manager.PanelStack);
        Assert.False(ui.Manager.IsActive(UIType.RANK));
    }

    [Fact]
    public void Hiding_an_already_hidden_stacked_panel_still_pops_its_entry_without_a_sound()
    {
        using var ui = new UiHost();
        ui.RegisterMenu();
        ui.Show(UIType.SETTING, false);
        ui.Show(UIType.SETTING, false);
        // The first hide switches the panel off and takes one of its two entries; the second finds
        // it inactive and takes the other.
        ui.Manager.HidePanel(UIType.SETTING, false);
        ui.Quiet();

        ui.Manager.HidePanel(UIType.SETTING, false);

        Assert.Empty(ui.Manager.PanelStack);
        Assert.False(ui.Playing(MusicName.popOut));
    }

    [Fact]
    public void Back_on_the_theme_panel_hides_it_and_brings_the_main_view_back_at_once()
    {
        using var ui = new UiHost();
        ui.RegisterMenu();
        // Replaces the plain THEME_MAIN probe from RegisterMenu, so it has to come after that
        // call. The back action reopens the main view without animation.
        ui.Register<ProbePanel>(UIType.THEME_MAIN, extra: (panel, _) => panel.OnBack = () => UIManager.Instance.ShowPanel(UIType.MAIN, false));
        var main = ui.Show(UIType.MAIN, false);
        ui.Show(UIType.THEME_MAIN);
        ui.Manager.HidePanel(UIType.MAIN, false);
        ui.After(0.35);

        ui.PressBack();

        // Only the one frame of the back press has run, so full alpha and scale prove an instant
        // show. The theme panel is still fading out and needs the wait below.
        Assert.True(main.Node.ActiveSelf);
        Assert.Equal(1f, main.canvasGroup!.Alpha);
        Assert.Equal(1f, main.bgform!.LocalScale.X);
        ui.After(0.35);
        Assert.False(ui.Manager.IsActive(UIType.THEME_MAIN));
        Assert.False(ui.Manager.PanelDict.ContainsKey(UIType.RATE));
    }

    [Fact]
    public void Hide_all_hides_every_panel_at_once_and_keeps_the_stack()
    {
        using var ui = new UiHost();
        ui.RegisterMenu();
        ui.Show(UIType.MAIN, false);
        var setting = ui.Show(UIType.SETTING);
        var task = ui.Show(UIType.TASK);

        ui.Manager.HideAllPanel(false);

        Assert.All(ui.Manager.PanelDict.Values, p => Assert.False(p.Node.ActiveSelf));
        // The stack enumerates from the top, so task, which was shown last, comes first. Unlike
        // HidePanel, hiding everything pops nothing.
        Assert.Equal([task, setting], ui.Manager.PanelStack);
    }

    [Fact]
    public void A_failing_panel_hook_is_logged_and_the_stack_stays_whole()
    {
        using var ui = new UiHost();
        ui.RegisterMenu();
        // The hook throws in the middle of closing. The entry must already be popped and the
        // dialog below still resumed, with the exception going to the log instead of out of the
        // frame step.
        ui.Register<ProbePanel>(UIType.RANK, extra: (panel, _) => panel.OnBack = () => throw new InvalidOperationException("broken"));
        var setting = ui.Show(UIType.SETTING, false);
        ui.Show(UIType.RANK, false);

        ui.PressBack();

        Assert.Equal([setting], ui.Manager.PanelStack);
        Assert.Equal("resume", setting.Calls[^1]);
        Assert.Contains(ui.Log.AtLeast(LogLevel.Error), e => e.Error?.Message == "broken");
    }

    [Fact]
    public void A_tip_shows_the_text_and_hides_after_its_time()
    {
        using var ui = new UiHost();
        ui.Manager.ShowTip("Lack of coins.", 1.5f);
        var tip = ui.Manager.GetPanel<TipPanel>(UIType.TIP)!;
        Assert.Equal("Lack of coins.", tip.tipText!.Text);

        // 1.4 s is 84 frames and a further 0.15 s makes 93, which brackets the 90 frames of a 1.5
        // s tip. isHide turns true when the hide starts; the node goes inactive only after the
        // fade.
        ui.Seconds(1.4);
        Assert.False(tip.isHide);
        ui.Seconds(0.15);
        Assert.True(tip.isHide);
        ui.After(0.35);
        Assert.False(ui.Manager.IsActive(UIType.TIP));
    }
}
