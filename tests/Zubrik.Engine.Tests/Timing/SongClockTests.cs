using Zubrik.Engine;

namespace Zubrik.Engine.Tests.Timing;

public sealed class SongClockTests
{
    /// <summary>An audio device that reports its position only once per period, as real ones do.</summary>
    private sealed class CoarseAudio : IAudioPositionSource
    {
        public double TrueMs;
        public double PeriodMs = 20;
        public bool IsPlaying { get; set; } = true;
        public double Rate { get; set; } = 1;
        public double PositionMs => Math.Floor(TrueMs / PeriodMs) * PeriodMs;
    }

    [Fact]
    public void Smooths_coarse_positions_into_a_monotonic_clock_close_to_the_audio()
    {
        var audio = new CoarseAudio();
        var real = new ManualRealtime();
        var clock = new SongClock(audio, real);
        clock.ProcessFrame();
        var worst = 0.0;
        var previous = clock.CurrentTimeMs;

        for (var frame = 0; frame < 600; frame++)
        {
            var dt = frame % 7 == 0 ? 25.0 : 16.7; // uneven frames
            real.Advance(dt);
            audio.TrueMs += dt;
            clock.ProcessFrame();
            Assert.True(clock.CurrentTimeMs >= previous);
            previous = clock.CurrentTimeMs;
            if (frame > 30) worst = Math.Max(worst, Math.Abs(clock.CurrentTimeMs - audio.TrueMs));
        }

        Assert.True(worst < 25, $"worst error {worst} ms");
    }

    [Theory]
    [InlineData(300.0)] // the device stalled and caught up: jump forward
    [InlineData(-300.0)] // the position went back without a seek: hold, never run backwards
    public void Far_errors_jump_forward_only(double shiftMs)
    {
        var audio = new CoarseAudio { PeriodMs = 1 };
        var real = new ManualRealtime();
        var clock = new SongClock(audio, real);
        clock.ProcessFrame();
        real.Advance(1000);
        audio.TrueMs = 1000;
        clock.ProcessFrame();

        audio.TrueMs += shiftMs + 16;
        real.Advance(16);
        clock.ProcessFrame();

        if (shiftMs > 0) Assert.Equal(audio.PositionMs, clock.CurrentTimeMs, 3);
        else Assert.True(clock.CurrentTimeMs >= 1000);
    }

    [Fact]
    public void A_paused_sound_holds_the_clock_and_seek_may_go_back()
    {
        var audio = new CoarseAudio { PeriodMs = 1 };
        var real = new ManualRealtime();
        var clock = new SongClock(audio, real);
        clock.ProcessFrame();
        audio.TrueMs = 500; real.Advance(500); clock.ProcessFrame();

        audio.IsPlaying = false;
        real.Advance(1000);
        clock.ProcessFrame();
        Assert.Equal(0, clock.ElapsedFrameTimeMs);

        clock.Seek(0);
        Assert.Equal(0, clock.CurrentTimeMs);
    }

    [Fact]
    public void Rate_scales_the_wall_clock_between_updates()
    {
        var audio = new CoarseAudio { PeriodMs = 1000, Rate = 1.5 };
        var real = new ManualRealtime();
        var clock = new SongClock(audio, real) { DriftHalfLifeMs = 0, JumpThresholdMs = 1e9 };
        clock.ProcessFrame();
        audio.TrueMs = 1000;
        clock.ProcessFrame(); // the first report past the start

        real.Advance(100);
        clock.ProcessFrame();

        Assert.Equal(1150, clock.CurrentTimeMs, 6);
    }

    /// <summary>A device that starts sounding <see cref="LatencyMs"/> after it is told to play and reports once per period.</summary>
    private sealed class LateDevice : IAudioPositionSource
    {
        public double LatencyMs, PeriodMs, PlayedForMs;
        public double SeekMs;
        public bool IsPlaying => true;
        public double Rate => 1;
        public double TrueMs => SeekMs + Math.Max(0, PlayedForMs - LatencyMs);
        public double PositionMs => SeekMs + Math.Floor(Math.Max(0, PlayedForMs - LatencyMs) / PeriodMs) * PeriodMs;
    }

    // real ms:   0 ........ latency ....... +period
    // sound:     silent     starts           moving
    // report:    0          0                period        (the first report past the start)
    // clock:     0 (holds)  0 (holds)        period, then smooth
    [Theory]
    [InlineData(0.0, 10.0)]
    [InlineData(67.0, 20.0)]
    [InlineData(150.0, 23.2)]
    [InlineData(40.0, 5.3)]
    public void A_late_coarse_device_starts_the_clock_at_its_first_report_and_the_first_second_is_as_tight_as_the_rest(double latencyMs, double periodMs)
    {
        var device = new LateDevice { LatencyMs = latencyMs, PeriodMs = periodMs };
        var real = new ManualRealtime();
        var clock = new SongClock(device, real);
        clock.Seek(0);
        double firstSecond = 0, rest = 0, previous = 0;
        for (var frame = 0; frame < 400; frame++)
        {
            var dt = frame % 5 == 0 ? 21.0 : 16.4;
            real.Advance(dt);
            device.PlayedForMs += dt;
            clock.ProcessFrame();

            Assert.True(clock.CurrentTimeMs >= previous, "the clock went back");
            previous = clock.CurrentTimeMs;
            // Never ahead of the sound, and never moving before the device reports it.
            Assert.True(clock.CurrentTimeMs <= device.TrueMs + 1, $"frame {frame}: clock {clock.CurrentTimeMs} ahead of the sound {device.TrueMs}");
            if (device.PositionMs == 0) Assert.Equal(0, clock.CurrentTimeMs);
            var error = Math.Abs(clock.CurrentTimeMs - device.TrueMs);
            if (device.TrueMs <= 1000) firstSecond = Math.Max(firstSecond, error);
            else rest = Math.Max(rest, error);
        }
        Assert.False(clock.AwaitingFirstReport);
        Assert.True(firstSecond <= rest + 0.5 * periodMs, $"first second {firstSecond:0.0} ms, rest {rest:0.0} ms");
        Assert.True(rest <= periodMs + 1, $"rest {rest:0.0} ms");
    }

    [Fact]
    public void A_seek_holds_the_clock_at_the_new_point_until_the_device_moves_past_it()
    {
        var device = new LateDevice { LatencyMs = 0, PeriodMs = 20 };
        var real = new ManualRealtime();
        var clock = new SongClock(device, real);
        clock.Seek(0);
        for (var i = 0; i < 60; i++) { real.Advance(16.7); device.PlayedForMs += 16.7; clock.ProcessFrame(); }
        Assert.True(clock.CurrentTimeMs > 900);

        // Back to 500 ms; the device is slow to restart, and a stale report below the point does not start it either.
        device.SeekMs = 500;
        device.PlayedForMs = 0;
        device.LatencyMs = 60;
        clock.Seek(500);
        for (var i = 0; i < 4; i++)
        {
            real.Advance(16.7); device.PlayedForMs += 16.7; clock.ProcessFrame();
            Assert.Equal(500, clock.CurrentTimeMs);
            Assert.Equal(0, clock.ElapsedFrameTimeMs);
        }
        real.Advance(16.7); device.PlayedForMs += 16.7; clock.ProcessFrame();
        Assert.Equal(520, clock.CurrentTimeMs);
        // The jump to the first report is the frame's advance, so whatever moves with the clock keeps up.
        Assert.Equal(20, clock.ElapsedFrameTimeMs);
    }
}
