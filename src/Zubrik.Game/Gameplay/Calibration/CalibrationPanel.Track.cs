using System.Globalization;
using Microsoft.Extensions.Logging;
using Zubrik.Engine;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

// The click track and its clock: each frame of a test reads the clock once, then the taps, the beat and the flash.
public sealed partial class CalibrationPanel
{
    protected override void Update()
    {
        if (clock is not { } c || player is not { } p) return;
        if (Stage is not (CalibrationStage.Tapping or CalibrationStage.Visual)) return;
        c.ProcessFrame();
        if (Stage == CalibrationStage.Tapping) TapStep(c, p);
        else VisualStep(c, p);
    }

    private void TapStep(SongClock c, AudioPlayer p)
    {
        var now = c.CurrentTimeMs;
        var input = Host.Input;
        foreach (var key in TapKeys)
            if (input.WasKeyPressed(key)) pendingTaps++;
        // Taps are read in the frame they arrived, as the run reads its input.
        for (; pendingTaps > 0; pendingTaps--)
        {
            taps.Add(now);
            MarkTap(now);
        }
        var beat = c.AwaitingFirstReport ? -1 : (int)Math.Floor((now - calibration.FirstBeatMs + 1e-6) / calibration.BeatMs);
        if (beat != lastBeat) ShowBeat(beat);
        var end = calibration.BeatTimeMs(calibration.Beats - 1) + calibration.BeatMs / 2;
        if (now >= end || !p.IsPlaying && !c.AwaitingFirstReport) FinishTapping();
    }

    private void VisualStep(SongClock c, AudioPlayer p)
    {
        var now = c.CurrentTimeMs;
        var input = Host.Input;
        var step = (input.WasKeyPressed(Key.Right) || input.WasKeyPressed(Key.D) ? 1 : 0) - (input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.A) ? 1 : 0);
        var held = (input.IsKeyDown(Key.Right) || input.IsKeyDown(Key.D) ? 1 : 0) - (input.IsKeyDown(Key.Left) || input.IsKeyDown(Key.A) ? 1 : 0);
        heldSeconds = held == 0 || step != 0 ? 0 : heldSeconds + Host.Time.UnscaledDeltaTime;
        if (step != 0) SetVisualOffset(Math.Round(visualOffsetMs) + step);
        // The page holds the keys, so Enter is its Apply.
        if (input.WasKeyPressed(Key.Enter))
        {
            ApplyClick();
            return;
        }
        else if (heldSeconds > KeyRepeatDelaySeconds) SetVisualOffset(visualOffsetMs + held * KeyRepeatMsPerSecond * Host.Time.UnscaledDeltaTime);

        // The flash is drawn where the run would put the beat: on the clock shifted by the offset.
        var shown = now + visualOffsetMs - calibration.FirstBeatMs;
        var sinceBeat = shown - Math.Floor(shown / calibration.BeatMs) * calibration.BeatMs;
        var lit = shown < 0 || c.AwaitingFirstReport ? 0 : Math.Exp(-sinceBeat / FlashFadeMs);
        FlashLevel = (float)lit;
        ShowFlash(FlashLevel);
        // The track loops for as long as the player lines up.
        if (!p.IsPlaying && !c.AwaitingFirstReport || now >= Metronome.LengthMs - 1) StartTrack();
    }

    private void FinishTapping()
    {
        StopTrack();
        var estimate = calibration.Estimate(taps);
        Host.LoggerFactory.CreateLogger(typeof(CalibrationPanel).FullName!).LogInformation(
            "Tap test: {Outcome}, taps {Lag:0.0} ms after the clicks, spread {Spread:0.0} ms, {Good} of {Counted} taps kept (first taps at {Taps} ms)",
            estimate.Measured ? "measured" : estimate.Refusal.ToString(), estimate.LagMs, estimate.SpreadMs, estimate.GoodTaps, estimate.CountedTaps,
            string.Join(" ", taps.Take(6).Select(t => t.ToString("0", CultureInfo.InvariantCulture))));
        ShowResultOf(estimate);
    }

    /// <summary>The result page for <paramref name="estimate"/>: the offset with Apply and Retry, or why there is none.</summary>
    public void ShowResultOf(TapEstimate estimate)
    {
        ArgumentNullException.ThrowIfNull(estimate);
        StopTrack();
        LastEstimate = estimate;
        Show(CalibrationStage.Result);
        ShowResult(estimate);
    }

    private void StartTrack()
    {
        var clip = MetronomeClip.Get(Host);
        if (clip is null)
        {
            UIManager.Instance.ShowTip(NoClickText);
            ShowIntro();
            return;
        }
        if (player is null)
        {
            player = Node.AddComponent<AudioPlayer>();
            // The run's own choice of real-time source: what the test measures is what a run will hear.
            var realtime = RealtimeSource ?? Host.Services.TryGet<IRealtimeSource>() ?? new FrameRealtime(Host);
            clock = new SongClock(new MusicPosition(() => player, realtime), realtime);
        }
        lastBeat = -1;
        // The menu tune would drown the clicks; it goes on where it was when the test ends.
        var audio = AudioManager.Instance;
        if (audio.BGM is { IsDestroyed: false, IsPlaying: true })
        {
            audio.PauseBGM();
            tunePaused = true;
        }
        player.Stop();
        player.Clip = clip;
        player.Loop = false;
        player.Volume = 1f;
        player.Time = 0;
        clock!.Seek(0);
        player.Play();
    }

    private bool tunePaused;

    private void StopTrack()
    {
        if (player is { IsDestroyed: false }) player.Stop();
        if (!tunePaused) return;
        tunePaused = false;
        AudioManager.Instance.PlayBGM();
    }
}
