/*
 * Feeds a MusicPosition hand-set device reports and a manual clock, then checks what each poll
 * returns. The estimate should run on from the latest fresh report at the playback rate, and drop
 * that carry on a backward step or a pause. Each expected value depends on the polls before it, so
 * their order matters.
 */
using Zubrik.Engine;

namespace Zubrik.Engine.Tests.Timing;

public class MusicPositionTests
{
    private sealed class Reports : IAudioPositionSource
    {
        public double PositionMs { get; set; }
        public bool IsPlaying { get; set; } = true;
        public double Rate { get; set; } = 1;
    }

    // real ms:   0    7    14   21   28
    // reported:  0    0    0    20   20    (20 ms periods; the sound moved at 20)
    // estimate:  0    0    0    21   28
    [Fact]
    public void AFreshReportIsCarriedForwardAtThePlaybackRate()
    {
        var device = new Reports();
        var clock = new ManualRealtime();
        var position = new MusicPosition(device, clock);
        double At(double ms, double reported)
        {
            clock.ElapsedMs = ms;
            device.PositionMs = reported;
            return position.PositionMs;
        }
        Assert.Equal(0, At(0, 0));
        Assert.Equal(0, At(7, 0));
        Assert.Equal(0, At(14, 0));
        Assert.Equal(20, At(21, 20));
        // 20 + 7 ms at rate 1, counted from 21 ms, when the report of 20 was first seen.
        Assert.Equal(27, At(28, 20));
        Assert.Equal(40, At(35, 40));
        // A new pitch waits for a fresh report before carrying at the new rate.
        device.Rate = 1.5;
        Assert.Equal(40, At(42, 40));
        Assert.Equal(40, At(49, 40));
        Assert.Equal(50, At(56, 50));
        Assert.Equal(50 + 1.5 * 4, At(60, 50));
    }

    [Fact]
    public void ASeekBackOrAPauseDropsTheCarriedReports()
    {
        var device = new Reports();
        var clock = new ManualRealtime();
        var position = new MusicPosition(device, clock);
        // The value is thrown away but the read is needed: without it no poll would have seen
        // 1000, and 200 would not be a step back.
        clock.ElapsedMs = 0; device.PositionMs = 1000; _ = position.PositionMs;
        clock.ElapsedMs = 10; device.PositionMs = 200;
        Assert.Equal(200, position.PositionMs);
        clock.ElapsedMs = 20; device.IsPlaying = false;
        Assert.Equal(200, position.PositionMs);
        device.IsPlaying = true;
        clock.ElapsedMs = 5000;
        Assert.Equal(200, position.PositionMs);
    }
}
