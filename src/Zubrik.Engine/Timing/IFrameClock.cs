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
