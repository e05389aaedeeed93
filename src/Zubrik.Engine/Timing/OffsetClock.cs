using System.Diagnostics;

namespace Zubrik.Engine;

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
