namespace Zubrik.Engine;

/// <summary>
/// The song's clock: runs on the wall clock between the audio position's coarse updates and is
/// pulled gently toward that position, so it is smooth, close to what is heard, and never goes
/// backwards. It jumps only when it is far off (a seek, a device stall), and only forward unless
/// <see cref="Seek"/> is called.
/// </summary>
public sealed class SongClock : IFrameClock
{
    private readonly IAudioPositionSource source;
    private readonly IRealtimeSource realtime;
    private double lastRealMs;
    private bool started;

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

    /// <summary>Puts the clock at <paramref name="positionMs"/> at once (a restart or a seek), backwards too.</summary>
    public void Seek(double positionMs)
    {
        CurrentTimeMs = positionMs;
        ElapsedFrameTimeMs = 0;
        lastRealMs = realtime.ElapsedMs;
        started = true;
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

        if (source.IsPlaying)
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
