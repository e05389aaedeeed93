namespace Zubrik.Engine;

/// <summary>
/// The song's clock: runs on the wall clock between the audio position's coarse updates and is
/// pulled gently toward that position, so it is smooth, close to what is heard, and never goes
/// backwards. It jumps only when it is far off (a seek, a device stall), and only forward unless
/// <see cref="Seek"/> is called. After a seek it holds until the audio reports a position past the
/// seek point, and starts from that report: a device takes a few periods to start, and running on
/// the wall clock meanwhile would put the clock ahead of the music for its first second.
/// </summary>
public sealed class SongClock : IFrameClock
{
    private readonly IAudioPositionSource source;
    private readonly IRealtimeSource realtime;
    private double lastRealMs;
    private bool started;
    private bool awaitingFirstReport;

    // A device reports a seek point back through single-precision seconds; that rounding is not a start.
    private const double StartToleranceMs = 0.05;

    public SongClock(IAudioPositionSource source, IRealtimeSource? realtime = null)
    {
        this.source = source;
        this.realtime = realtime ?? new StopwatchRealtime();
    }

    /// <summary>Beyond this distance from the audio position the clock jumps to it instead of drifting.</summary>
    public double JumpThresholdMs { get; set; } = 80;

    /// <summary>Time in which half of a small error toward the audio position is made up.</summary>
    public double DriftHalfLifeMs { get; set; } = 50;

    public double CurrentTimeMs { get; private set; }

    public double ElapsedFrameTimeMs { get; private set; }

    /// <summary>How far the clock stood from the audio position after the last frame (positive: the clock is ahead).</summary>
    public double LastErrorMs { get; private set; }

    /// <summary>True from a seek until the audio first reports a position past it; the clock holds meanwhile.</summary>
    public bool AwaitingFirstReport => awaitingFirstReport;

    /// <summary>
    /// Puts the clock at <paramref name="positionMs"/> at once (a restart or a seek), backwards too;
    /// it moves on from the audio's first report past that point.
    /// </summary>
    public void Seek(double positionMs)
    {
        CurrentTimeMs = positionMs;
        ElapsedFrameTimeMs = 0;
        lastRealMs = realtime.ElapsedMs;
        started = true;
        awaitingFirstReport = true;
    }

    public void ProcessFrame()
    {
        var nowReal = realtime.ElapsedMs;
        if (!started)
        {
            Seek(source.PositionMs);
            return;
        }
        var realDelta = Math.Max(0, nowReal - lastRealMs);
        lastRealMs = nowReal;
        var previous = CurrentTimeMs;

        if (awaitingFirstReport)
        {
            var reported = source.PositionMs;
            if (source.IsPlaying && reported > previous + StartToleranceMs)
            {
                awaitingFirstReport = false;
                CurrentTimeMs = reported;
            }
            // Until then the sound has not started moving: the clock waits with it.
        }
        else if (source.IsPlaying)
        {
            var predicted = previous + realDelta * source.Rate;
            var target = source.PositionMs;
            var error = target - predicted;
            if (Math.Abs(error) > JumpThresholdMs)
            {
                predicted = target;
            }
            else if (DriftHalfLifeMs > 0)
            {
                var pull = 1 - Math.Pow(0.5, realDelta / DriftHalfLifeMs);
                predicted += error * pull;
            }
            CurrentTimeMs = Math.Max(previous, predicted);
        }
        // A paused or stopped sound holds the clock where it stands.

        ElapsedFrameTimeMs = CurrentTimeMs - previous;
        LastErrorMs = CurrentTimeMs - source.PositionMs;
    }
}
