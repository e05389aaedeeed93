using System.Diagnostics;

namespace Zubrik.Engine;

/// <summary>A monotonic real-time source in milliseconds.</summary>
public interface IRealtimeSource
{
    double ElapsedMs { get; }
}
