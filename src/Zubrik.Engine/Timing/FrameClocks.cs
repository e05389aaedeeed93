using System.Diagnostics;

namespace Zubrik.Engine;

/// <summary>
/// A clock in milliseconds that only changes when <see cref="ProcessFrame"/> is called, so every
/// reader within one frame sees the same time.
/// </summary>
public interface IFrameClock
{
    /// <summary>The time as of the last processed frame, in milliseconds.</summary>
    double CurrentTimeMs { get; }

    /// <summary>How far <see cref="CurrentTimeMs"/> moved in the last processed frame.</summary>
    double ElapsedFrameTimeMs { get; }

    /// <summary>Takes the time for the next frame.</summary>
    void ProcessFrame();
}

/// <summary>A monotonic real-time source in milliseconds.</summary>
public interface IRealtimeSource
{
    double ElapsedMs { get; }
}

/// <summary>The machine's monotonic clock.</summary>
public sealed class StopwatchRealtime : IRealtimeSource
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double ElapsedMs => watch.Elapsed.TotalMilliseconds;
}

/// <summary>A real-time source that moves only when told to; for tests.</summary>
public sealed class ManualRealtime : IRealtimeSource
{
    public double ElapsedMs { get; set; }

    public void Advance(double ms) => ElapsedMs += ms;
}

/// <summary>Where a playing sound is: its position (which may update only every audio period), whether it plays, and its rate.</summary>
public interface IAudioPositionSource
{
    /// <summary>Playback position in milliseconds on the clip's own timeline.</summary>
    double PositionMs { get; }

    /// <summary>True while the sound advances.</summary>
    bool IsPlaying { get; }

    /// <summary>Playback rate (pitch); 1 is normal speed.</summary>
    double Rate { get; }
}

/// <summary>
/// A clock that adds a fixed offset to another one (device latency, a player's calibration). The
/// offset may change at any time; it moves the time read, not the advance of a frame.
/// </summary>
public sealed class OffsetClock(IFrameClock source, double offsetMs = 0) : IFrameClock
{
    public double OffsetMs { get; set; } = offsetMs;

    public double CurrentTimeMs => source.CurrentTimeMs + OffsetMs;

    public double ElapsedFrameTimeMs => source.ElapsedFrameTimeMs;

    public void ProcessFrame() => source.ProcessFrame();
}
