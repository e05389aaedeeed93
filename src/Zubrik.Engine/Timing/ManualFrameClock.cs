using System.Diagnostics;

namespace Zubrik.Engine;

/// <summary>A clock that is set by hand; for tests.</summary>
public sealed class ManualFrameClock : IFrameClock
{
    private double next;

    public double CurrentTimeMs { get; private set; }

    public double ElapsedFrameTimeMs { get; private set; }

    /// <summary>The time the next <see cref="ProcessFrame"/> will take.</summary>
    public double NextTimeMs { get => next; set => next = value; }

    public void ProcessFrame()
    {
        ElapsedFrameTimeMs = next - CurrentTimeMs;
        CurrentTimeMs = next;
    }
}
