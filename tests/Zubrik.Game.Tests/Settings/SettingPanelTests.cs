/*
 * Works the controls of the settings screen, mostly through pointer input, and reads the stored
 * value, the label and the part of the game each one drives. Some tests open the screen as a menu;
 * others pause a run, because vibration and steering must also take effect once the run resumes.
 * PauseWorld supplies the run, the panel and the pointer helpers. Drag positions are fractions of
 * a bar's width, so a value above 1 lies past its right end, while the test pad is dragged in
 * canvas units.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Settings;

/// <summary>The settings screen's controls: each stores its value and applies it at once.</summary>
public sealed class SettingPanelTests
{
    /// <summary>
    /// The bar is 250 wide, so 50 gives 50 / 250 = 0.2, and touches outside it are held to 0 or 1.
    /// Touches very near an end snap to it: 0.2 would be 0.0008 and 249.8 would be 0.9992, yet
    /// exactly 0 and 1 are expected.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(250f, 1f)]
    [InlineData(-30f, 0f)]
    [InlineData(280f, 1f)]
    [InlineData(0.2f, 0f)]
    [InlineData(249.8f, 1f)]
    [InlineData(125f, 0.5f)]
    [InlineData(50f, 0.2f)]
    public void A_touch_on_a_bar_gives_its_share_of_the_width_and_the_ends_give_exactly_0_and_1(float localX, float expected) =>
        Assert.Equal(expected, SettingPanel.ToBarValue(localX, 250f), 5);

    [Fact]
    public void The_music_and_sound_bars_store_their_volume_and_set_the_players_already_playing()
    {
        using var w = new PauseWorld();
        var panel = w.OpenMenu();
        // The music and a sound are started before the drags, because the new volume has to reach
        // players that already exist, not only later ones.
        AudioManager.Instance.PlayBGM();
        AudioManager.Instance.PlaySound(MusicName.btn);
        var posted = 0;
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.BgmVolume, panel, _ => posted++);

        w.Drag(panel.bgmTouch!, 0.5f, 0.3f, 0f);
        w.Drag(panel.soundTouch!, 0.2f, 0.6f, 1f);

        Assert.Equal(0f, PlayerLocalData.BgmVolume);
        Assert.Equal(0f, AudioManager.Instance.BGM!.Volume);
        // The drag makes two moves, to 0.3 and to 0. The lower bound leaves room for the press to
        // post an event as well.
        Assert.True(posted >= 2);
        Assert.Equal(1f, PlayerLocalData.SoundsVolume);
        Assert.All(AudioManager.Instance.AudioDict.Values, p => Assert.Equal(1f, p.Volume));
        Assert.Equal("0%", panel.bgmValueText!.Text);
        Assert.Equal("100%", panel.soundValueText!.Text);
    }

    /// <summary>
    /// The value times 100 is rounded with halves going to the even number: 0.125 gives 12.5 and
    /// then 12, while 0.375 gives 37.5 and then 38. Rounding halves up would turn the first into
    /// 13.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.375f, 38)]
    [InlineData(0.2f, 20)]
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    public void A_vibration_value_is_stored_in_whole_milliseconds_rounded_halves_to_even_and_buzzes_that_long(float value, int ms)
    {
        using var w = new PauseWorld();
        var panel = w.OpenMenu();
        // Set without notifying, so that storing and buzzing come from the explicit SetShakeValue
        // call.
        panel.shakeSlider!.SetValueWithoutNotify(value);
        panel.SetShakeValue();
        Assert.Equal(ms, PlayerLocalData.Vibration);
        // PauseWorld uses the camera nudge as the run's vibration, so its last length is the
        // length of the buzz that was asked for.
        Assert.Equal(ms, w.Nudge.LastMilliseconds);
    }

    [Fact]
    public void Small_drags_on_the_vibration_bar_change_nothing_and_the_new_strength_reaches_the_runs_camera_nudge()
    {
        using var w = new PauseWorld();
        var panel = w.PauseAt(3);
        var start = w.At(panel.vibrTouch!, 0.5f);
        var buzzes = new List<int>();
        // Moves the finger without lifting it and notes the last buzz after one frame. The Drag
        // helper would lift the finger at the end, and these moves must belong to one press to be
        // checked in between.
        void Move(float fx)
        {
            var p = w.At(panel.vibrTouch!, fx);
            w.World.Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Move, p)));
            w.World.Step();
            buzzes.Add(w.Nudge.LastMilliseconds);
        }
        w.World.Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Down, start)));
        w.World.Step();
        // The press alone already sets the value: half of the bar is 50 ms.
        Assert.Equal(50, PlayerLocalData.Vibration);
        Assert.Equal(50, w.Nudge.LastMilliseconds);
        Assert.True(w.Nudge.IsNudging);

        // These moves would give 56 and 59 ms, but both are less than 0.1 away from the stored
        // 0.5, so they must neither be stored nor change the last buzz.
        Move(0.56f);
        Move(0.59f);
        Assert.Equal(50, PlayerLocalData.Vibration);
        Assert.Equal([50, 50], buzzes);
        Move(1f);
        w.World.Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Up, w.At(panel.vibrTouch!, 1f))));
        w.World.Step();
        Assert.Equal(100, PlayerLocalData.Vibration);
        Assert.Equal(100, w.Nudge.LastMilliseconds);

        // Back in the run, each landing asks for the stored strength.
        w.PressEscape();
        w.Settle();
        w.World.BeginDrag();
        // Counts from where the run was paused, so the condition below needs two more tiles after
        // the resume.
        var landed = w.Gm.jumpIndex;
        Assert.True(w.World.AutoPlay(() => w.Gm.jumpIndex > landed + 1));
        Assert.Equal(100, w.Nudge.LastMilliseconds);
    }

    [Fact]
    public void Sensitivity_is_stored_shown_and_doubles_the_steering_of_the_run_at_its_top()
    {
        using var w = new PauseWorld(notes: 40);
        var gm = w.Gm;
        w.World.BeginDrag();
        Assert.True(w.World.AutoPlay(() => gm.jumpIndex >= 3));
        var x0 = w.World.Ball.Node.LocalPosition.X;
        w.World.MoveBy(-30);
        // The shift of the ball for a pull of -30 at the starting sensitivity; the same pull is
        // repeated at the top sensitivity and measured against it.
        var plain = w.World.Ball.Node.LocalPosition.X - x0;
        w.World.Release();
        // If this were zero, the doubling check at the end would pass even with steering that does
        // nothing.
        Assert.NotEqual(0f, plain);

        w.Click(gm.pauseButton);
        w.Settle();
        var panel = w.Panel!;
        w.Drag(panel.sensiTouch!, 0.4f, 0.8f, 1f);
        Assert.Equal(1f, PlayerLocalData.Sensitivity);
        Assert.Equal("1.00", panel.sensitivityText!.Text);
        var knob = panel.sensitivityBtn!.GetComponent<RectLayout>()!.CanvasRect;
        var bar = panel.sensiTouch!.GetComponent<RectLayout>()!.CanvasRect;
        // The knob's centre, not its edge, sits on the right end of the bar, so half of the knob
        // reaches beyond it.
        Assert.Equal(bar.X + bar.Width, knob.X + knob.Width * 0.5f, 2);

        w.PressEscape();
        w.Settle();
        w.World.BeginDrag();
        var x1 = w.World.Ball.Node.LocalPosition.X;
        w.World.MoveBy(-30);
        Assert.Equal(2 * plain, w.World.Ball.Node.LocalPosition.X - x1, 4);
    }

    [Fact]
    public void The_test_pad_moves_its_puck_by_the_finger_times_the_gain_and_keeps_it_between_the_markers()
    {
        using var w = new PauseWorld();
        var panel = w.OpenMenu();
        var puck = panel.shoter!.GetComponent<RectLayout>()!;
        Assert.Equal(-SettingPanel.PadMarkerX, panel.minX);
        Assert.Equal(SettingPanel.PadMarkerX, panel.maxX);

        // At the starting sensitivity the gain is 1, so 40 units of finger move the puck by 40.
        w.DragBy(panel.shooterTouch!, 40);
        Assert.Equal(40f, puck.AnchoredPosition.X, 3);

        // 1.2 lies past the end of the bar and is held to 1, which gives a gain of 2.
        w.Drag(panel.sensiTouch!, 0.9f, 1.2f);
        Assert.Equal(1f, PlayerLocalData.Sensitivity);
        w.DragBy(panel.shooterTouch!, -40);
        // The puck was at 40 and moves by -40 * 2 = -80, so it ends at -40.
        Assert.Equal(-40f, puck.AnchoredPosition.X, 3);

        // This pull and the next overshoot the markers, and the puck has to stop exactly on them.
        w.DragBy(panel.shooterTouch!, 400);
        Assert.Equal(SettingPanel.PadMarkerX, puck.AnchoredPosition.X);
        w.DragBy(panel.shooterTouch!, -600);
        Assert.Equal(-SettingPanel.PadMarkerX, puck.AnchoredPosition.X);
    }

    [Fact]
    public void The_quality_switch_stores_and_applies_low_and_high_at_once()
    {
        using var w = new PauseWorld();
        var panel = w.OpenMenu();
        var knob = panel.qualityIcon!.GetComponent<RectLayout>()!;
        Assert.Equal(QualityLevel.High, GameQuality.Level);
        Assert.True(RenderSettings.Current.FogEnabled);

        w.Click(panel.qualityItem!.Find("Switch")!);
        Assert.Equal(QualityLevel.Low, GameQuality.Level);
        Assert.Equal((int)QualityLevel.Low, PlayerLocalData.GetQualityData());
        Assert.False(RenderSettings.Current.FogEnabled);
        Assert.Equal(0, GameQuality.EngineLevel);
        // The knob slides to its place, so its position is read only after a short wait, while
        // level and fog have already changed in the frame of the click.
        w.World.StepSeconds(0.1);
        Assert.Equal(-SettingPanel.QualityKnobX, knob.AnchoredPosition.X, 3);

        w.Click(panel.qualityItem!.Find("Switch")!);
        Assert.Equal((int)QualityLevel.High, PlayerLocalData.GetQualityData());
        Assert.True(RenderSettings.Current.FogEnabled);
        w.World.StepSeconds(0.1);
        Assert.Equal(SettingPanel.QualityKnobX, knob.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Menu_mode_shows_the_quality_row_and_pause_mode_the_run_buttons_with_the_rows_lifted()
    {
        using var w = new PauseWorld();
        var menu = w.OpenMenu();
        // Kept as a number, because the pause mode below moves this same row of the same panel.
        var padTop = menu.fixItems[1]!.GetComponent<RectLayout>()!.AnchoredPosition.Y;
        Assert.True(menu.qualityItem!.ActiveSelf);
        Assert.False(menu.restartBtn!.ActiveSelf);
        Assert.False(menu.homeBtn!.ActiveSelf);
        UIManager.Instance.HidePanel(UIType.SETTING, false);

        var paused = w.PauseAt(2);
        // The panel object is reused, so pause mode has to undo what menu mode showed and hid.
        Assert.Same(menu, paused);
        Assert.False(paused.qualityItem!.ActiveSelf);
        Assert.True(paused.restartBtn!.ActiveSelf);
        Assert.True(paused.homeBtn!.ActiveSelf);
        Assert.Equal(padTop - SettingPanel.PauseRowsLift, paused.fixItems[1]!.GetComponent<RectLayout>()!.AnchoredPosition.Y);
        Assert.Equal(SettingPanel.PauseTitle, paused.titleText!.Text);
    }
}
