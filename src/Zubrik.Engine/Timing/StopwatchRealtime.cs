/*
 * Counts milliseconds from this object's own construction, so readings of two instances don't
 * share a zero.
 */
using System.Diagnostics;

namespace Zubrik.Engine;

/// <summary>The machine's monotonic clock.</summary>
public sealed class StopwatchRealtime : IRealtimeSource
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double ElapsedMs => watch.Elapsed.TotalMilliseconds;
}
