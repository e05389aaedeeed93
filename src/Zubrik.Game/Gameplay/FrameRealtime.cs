using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>Real time as the frame clock saw it at the start of the frame.</summary>
public sealed class FrameRealtime(EngineHost host) : IRealtimeSource
{
    public double ElapsedMs => host.Time.UnscaledTimeMs;
}
