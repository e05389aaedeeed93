using System.Diagnostics;

namespace Zubrik.Engine;

/// <summary>A real-time source that moves only when told to; for tests.</summary>
public sealed class ManualRealtime : IRealtimeSource
{
    public double ElapsedMs { get; set; }

    public void Advance(double ms) => ElapsedMs += ms;
}
