/*
 * Drives the calibration panel through both of its tests, tapping along to clicks and matching a
 * flash, and checks what reaches the stored audio offset. Most tests open the settings menu in a
 * PauseWorld, click through to the panel, feed keys or drags frame by frame, and then read the
 * panel, PlayerLocalData and the menu's timing text. Times are compared with a fresh Metronome
 * track on the panel's own clock. Input is queued before a step and read during it, so every
 * expected time allows for up to one frame of lateness.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Game.Tests.Settings;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Calibration;

/// <summary>The calibration screen over the settings menu, driven through the pointer and keys on the headless clock.</summary>
public sealed class CalibrationPanelTests
{
    /// <summary>
    /// Goes through the menu's button as a player would, and settles before looking the panel up.
    /// The settings panel is handed back because it stays underneath and its timing text is checked
    /// later.
    /// </summary>
    private static CalibrationPanel Open(PauseWorld w, out SettingPanel settings)
    {
        settings = w.OpenMenu();
        w.Click(settings.Node.FindDeep("calibrateBtn")!);
        w.Settle();
        return Assert.IsType<CalibrationPanel>(UIManager.Instance.GetPanel<CalibrationPanel>(UIType.CALIBRATION));
    }

    // Presses a key in the frame whose clock first reaches each beat + lagMs, for the beats given; steps until the result shows.
    private static void TapAlong(PauseWorld w, CalibrationPanel panel, double lagMs, Func<int, bool> tapsBeat)
    {
        var track = Metronome.NewCalibration();
        var beat = 0;
        // The frame limit, 30 s at 60 frames a second, ends the loop if the panel never leaves the
        // tapping stage; the caller's stage assert then fails instead of the test hanging.
        for (var frame = 0; frame < 60 * 30 && panel.Stage == CalibrationStage.Tapping; frame++)
        {
            // The key queued now is read in the next frame, which stands one frame further on the clock.
            if (beat < track.Beats && panel.ClockMs + w.World.FrameMs >= track.BeatTimeMs(beat) + lagMs)
            {
                if (tapsBeat(beat)) w.World.Backend.QueueInput(i => i.PressKey(Key.Space));
                // The beat advances even when it is not tapped; otherwise a skipped beat would be
                // offered again on the next frame.
                beat++;
            }
            w.World.Step();
        }
    }

    [Theory]
    [InlineData(55)]
    [InlineData(0)]
    [InlineData(-25)]
    public void Tapping_along_at_a_steady_lag_measures_it_on_the_click_track_s_clock_and_Apply_stores_the_offset_the_settings_show(double lagMs)
    {
        using var w = new PauseWorld();
        var panel = Open(w, out var settings);
        w.Click(panel.Node.FindDeep("tapTestBtn")!);
        Assert.Equal(CalibrationStage.Tapping, panel.Stage);

        TapAlong(w, panel, lagMs, _ => true);

        Assert.Equal(CalibrationStage.Result, panel.Stage);
        var e = Assert.IsType<TapEstimate>(panel.LastEstimate);
        Assert.True(e.Measured);
        // Taps land between the wanted lag and one frame later, so the measured lag must lie in
        // the same span. The tiny margin below it absorbs floating-point error.
        Assert.InRange(e.LagMs, lagMs - 1e-6, lagMs + w.World.FrameMs);
        // The count-in is tapped too but must not be counted, so the good taps are the beats that
        // remain after it.
        Assert.Equal(Metronome.Beats - Metronome.CountInBeats, e.GoodTaps);
        Assert.True(panel.applyBtn!.ActiveInHierarchy);

        w.Click(panel.applyBtn!);
        w.Settle();
        Assert.Equal(e.OffsetMs, PlayerLocalData.AudioOffsetMs);
        Assert.False(UIManager.Instance.IsActive(UIType.CALIBRATION));
        Assert.Equal(SettingPanel.TimingText(e.OffsetMs), settings.timingValueText!.Text);
    }

    [Fact]
    public void Too_few_taps_offer_only_a_retry_and_store_nothing()
    {
        using var w = new PauseWorld();
        // A value other than zero, so that wrongly storing a refused estimate's zero offset would
        // be noticed.
        PlayerLocalData.AudioOffsetMs = 17;
        var panel = Open(w, out _);
        w.Click(panel.Node.FindDeep("tapTestBtn")!);

        // Tapping every third beat keeps the lag perfectly steady, so the refusal can only come
        // from the number of taps.
        TapAlong(w, panel, 40, beat => beat % 3 == 0);

        Assert.Equal(CalibrationStage.Result, panel.Stage);
        Assert.Equal(TapRefusal.TooFewSteadyTaps, panel.LastEstimate!.Refusal);
        Assert.Equal(CalibrationPanel.NotEnoughText, panel.resultValueText!.Text);
        Assert.False(panel.applyBtn!.ActiveInHierarchy);
        // Called directly because the button is hidden: the handler itself must also refuse to
        // store anything.
        panel.ApplyClick();
        Assert.Equal(17, PlayerLocalData.AudioOffsetMs);

        w.Click(panel.retryBtn!);
        Assert.Equal(CalibrationStage.Tapping, panel.Stage);
        Assert.Empty(panel.Taps);
    }

    // clock:  beat−offset   beat
    // flash:  lit here      (the run would put the beat where the clock reads beat − offset)
    [Theory]
    [InlineData(0)]
    [InlineData(120)]
    [InlineData(-90)]
    public void The_flash_lights_where_the_offset_puts_each_click_and_the_keys_and_slider_move_it(int startMs)
    {
        using var w = new PauseWorld();
        PlayerLocalData.AudioOffsetMs = startMs;
        var panel = Open(w, out _);
        w.Click(panel.Node.FindDeep("flashTestBtn")!);
        Assert.Equal(startMs, panel.VisualOffsetMs);
        var track = Metronome.NewCalibration();

        var flashes = new List<double>();
        var previous = 0f;
        for (var frame = 0; frame < 60 * 6; frame++)
        {
            w.World.Step();
            // Counts only the rise through 0.8, so a flash that stays bright for several frames is
            // recorded once, at its first bright frame.
            if (panel.FlashLevel > 0.8f && previous <= 0.8f) flashes.Add(panel.ClockMs);
            previous = panel.FlashLevel;
        }
        // At least six flashes are required because the check of all flashes below would also pass
        // on an empty list.
        Assert.True(flashes.Count >= 6);
        // With an offset of 120 a flash belongs 120 ms before its click, so adding the offset to
        // the clock must land on a beat. The flash may show up to a frame late but never early.
        Assert.All(flashes, clock => Assert.InRange(track.FromNearestBeat(clock + startMs), 0, w.World.FrameMs));

        // Three steps right and one left, at 1 ms each, make +2. The keys go one per frame so that
        // each is a separate press.
        foreach (var key in new[] { Key.Right, Key.Right, Key.Right, Key.Left })
        {
            w.World.Backend.QueueInput(i => i.PressKey(key));
            w.World.Step();
        }
        Assert.Equal(startMs + 2, panel.VisualOffsetMs);
        // Dragging to the right end of the slider gives the largest offset, whatever the starting
        // value was.
        w.Drag(panel.visualTouch!, 0.5f, 1f);
        Assert.Equal(CalibrationPanel.VisualRangeMs, panel.VisualOffsetMs);
        w.Click(panel.Node.FindDeep("visualApplyBtn")!);
        // The visual offset is stored as it stands, with no change of sign.
        Assert.Equal(CalibrationPanel.VisualRangeMs, PlayerLocalData.AudioOffsetMs);
    }

    [Fact]
    public void Escape_in_the_middle_of_a_test_closes_the_screen_stops_the_clicks_and_keeps_the_stored_offset()
    {
        using var w = new PauseWorld();
        PlayerLocalData.AudioOffsetMs = -12;
        var panel = Open(w, out var settings);
        w.Click(panel.Node.FindDeep("tapTestBtn")!);
        w.World.StepSeconds(2);
        // The player is fetched while the panel is open, so the same object can be asked after
        // closing whether the clicks stopped.
        var clicks = panel.Node.GetComponent<AudioPlayer>()!;
        Assert.True(clicks.IsPlaying);

        w.PressEscape();
        w.Settle();

        Assert.False(UIManager.Instance.IsActive(UIType.CALIBRATION));
        // Escape must close only the top screen; the settings menu beneath it stays open.
        Assert.True(UIManager.Instance.IsActive(UIType.SETTING));
        Assert.False(clicks.IsPlaying);
        Assert.Equal(-12, PlayerLocalData.AudioOffsetMs);
        Assert.Equal(SettingPanel.TimingText(-12), settings.timingValueText!.Text);
    }

    [Fact]
    public void The_menu_tune_pauses_while_a_test_plays_its_clicks_and_goes_on_after_it()
    {
        using var host = new Revive.ReviveHost();
        var audio = AudioManager.Instance;
        audio.PlayBGM();
        Assert.True(audio.BGM!.IsPlaying);
        var panel = Assert.IsType<CalibrationPanel>(UIManager.Instance.ShowPanel(UIType.CALIBRATION, false));

        // The tune has to come back by both ways out: the panel's own back button here, and hiding
        // the panel through the manager after the tapping test below.
        panel.StartVisual();
        host.Host.Step(30);
        Assert.False(audio.BGM.IsPlaying);
        panel.BackClick();
        Assert.True(audio.BGM.IsPlaying);

        panel.StartTapping();
        host.Host.Step(30);
        Assert.False(audio.BGM.IsPlaying);
        UIManager.Instance.HidePanel(UIType.CALIBRATION, false);
        Assert.True(audio.BGM.IsPlaying);
    }

    [Fact]
    public void The_timing_row_shows_the_stored_offset_in_the_menu_and_is_not_in_a_run_s_pause_menu()
    {
        using var w = new PauseWorld();
        PlayerLocalData.AudioOffsetMs = 38;
        var menu = w.OpenMenu();
        Assert.True(menu.timingItem!.ActiveInHierarchy);
        Assert.Equal("Audio offset: +38 ms", menu.timingValueText!.Text);
        // The menu is closed before the run starts, so the second look is at the menu opened by
        // pausing.
        menu.CloseClick();
        w.Settle();

        // The offset is read at a run's start: calibrating mid-run would not change the run under way.
        var paused = w.PauseAt(3);
        Assert.False(paused.timingItem!.ActiveInHierarchy);
    }
}
