/*
 * Checks that the settings screen and pause menu can be worked by keys, with the same results as a
 * drag or tap. The tests put the focus on a node or let the menu choose it, press keys one frame
 * at a time, and read the stored value or the focused node. The focus is looked up through the UI
 * system of the PauseWorld's own host, so it belongs to the world under test.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Settings;

/// <summary>The settings screen and the pause menu worked with the keyboard alone.</summary>
public sealed class SettingKeysTests
{
    private static UiFocus Focus(PauseWorld w) => UiSystem.For(w.World.Host).Focus;

    /// <summary>
    /// Steps a frame after each press, so repeated presses arrive as separate strokes. In
    /// expressions the name Key means this method, which is why callers write Engine.Key for the
    /// enum.
    /// </summary>
    private static void Key(PauseWorld w, Key key, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            w.World.Backend.QueueInput(input => input.PressKey(key));
            w.World.Step();
        }
    }

    [Fact]
    public void Right_and_left_on_a_bar_step_its_value_by_five_percent_and_store_it_as_a_drag_would()
    {
        using var w = new PauseWorld();
        var panel = w.OpenMenu();
        // A press and a move to the same spot give the bar a known start of 0.4.
        w.Drag(panel.bgmTouch!, 0.4f, 0.4f);
        Assert.Equal(0.4f, PlayerLocalData.BgmVolume, 3);
        Assert.True(Focus(w).Focus(panel.bgmTouch!));

        // Three steps of 0.05 take 0.4 to 0.55.
        Key(w, Engine.Key.Right, 3);
        Assert.Equal(0.55f, PlayerLocalData.BgmVolume, 3);
        Assert.Equal("55%", panel.bgmValueText!.Text);
        // Eleven steps already bring 0.55 to zero. The other nine must leave the value at exactly
        // 0, without moving the focus off the bar.
        Key(w, Engine.Key.Left, 20);
        Assert.Equal(0f, PlayerLocalData.BgmVolume);
        Assert.Same(panel.bgmTouch, Focus(w).Focused);
    }

    [Fact]
    public void Right_sets_the_quality_switch_to_high_and_left_to_low_and_a_second_press_changes_nothing()
    {
        using var w = new PauseWorld();
        var panel = w.OpenMenu();
        // Starts at low so that the first Right has something to change.
        GameQuality.Level = QualityLevel.Low;
        var control = panel.qualityItem!.Find("Switch")!;
        Assert.True(Focus(w).Focus(control));

        Key(w, Engine.Key.Right);
        Assert.Equal(QualityLevel.High, GameQuality.Level);
        Key(w, Engine.Key.Right);
        Assert.Equal(QualityLevel.High, GameQuality.Level);
        Key(w, Engine.Key.Left);
        Assert.Equal(QualityLevel.Low, GameQuality.Level);
        // Enter works like a click on the switch: from low it goes to high.
        Key(w, Engine.Key.Enter);
        Assert.Equal(QualityLevel.High, GameQuality.Level);
    }

    [Fact]
    public void Escape_pauses_the_run_the_focus_starts_on_resume_and_enter_resumes_as_its_tap_does()
    {
        using var w = new PauseWorld();
        w.World.BeginDrag();
        Assert.True(w.World.AutoPlay(() => w.Gm.jumpIndex >= 4));
        w.World.Release();

        w.PressEscape();
        w.Settle();
        Key(w, Engine.Key.Down); // the first key shows where the focus is
        Assert.Same(w.Panel!.resumeBtn, Focus(w).Focused);
        Key(w, Engine.Key.Enter);
        w.Settle();

        Assert.False(w.MenuShown);
        Assert.True(w.Gm.IsCanTouch);
    }

    [Fact]
    public void Escape_closes_the_settings_opened_with_enter_and_the_focus_comes_back_to_the_button_that_opened_it()
    {
        using var w = new PauseWorld();
        // The button sits outside the settings panel, so the focus has a place to return to once
        // the panel closes.
        var opener = new Node("opener", UIManager.Instance.Node);
        var layout = opener.AddComponent<RectLayout>();
        layout.Anchor(new Vector2(0.5f, 0f), new Vector2(200, 100), new Vector2(0, 40));
        opener.AddComponent<Image>();
        opener.AddComponent<Button>().OnClick.AddListener(() =>
            (UIManager.Instance.ShowPanel(UIType.SETTING, true) as SettingPanel)?.SetIsGameing(false));
        w.World.Step();
        Assert.True(Focus(w).Focus(opener));

        Key(w, Engine.Key.Enter);
        w.Settle();
        Assert.True(w.MenuShown);
        Assert.NotNull(Focus(w).Focused);
        Assert.NotSame(opener, Focus(w).Focused);
        // While the panel is open the opener is not even among the focus targets, so moving the
        // focus by keys cannot land on the button behind the panel.
        Assert.DoesNotContain(opener, Focus(w).Targets());

        w.PressEscape();
        w.Settle();
        Assert.False(w.MenuShown);
        Assert.Same(opener, Focus(w).Focused);
    }
}
