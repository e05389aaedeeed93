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

        real.Advance(100);
        clock.ProcessFrame();

        Assert.Equal(150, clock.CurrentTimeMs, 6);
    }
}
