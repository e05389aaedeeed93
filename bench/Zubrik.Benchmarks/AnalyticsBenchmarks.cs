/*
 * Times single Record calls on one AnalyticsService that lives for the whole run: a bare name as
 * the baseline, then a name with a value and a name with an attribute dictionary. The dictionary
 * is built once, so its allocation is not charged to the call.
 */
using BenchmarkDotNet.Attributes;
using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.Benchmarks;

/// <summary>What recording one analytics event costs the calling (frame) thread: format one line and queue it.</summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private static readonly Dictionary<string, string> Attributes = new() { ["17"] = "3.25" };
    private AnalyticsService service = null!;

    [GlobalSetup]
    public void Setup() => service = new AnalyticsService(new AnalyticsOptions
    {
        AppKey = "fc8f64888f35ab12d679eb89",
        Channel = "bench",
        Clock = new SystemClock(),
        QueueCapacity = 1 << 16,
    });

    [GlobalCleanup]
    public void Cleanup() => service.Dispose();

    /// <summary>
    /// Returning the result keeps the call from being optimised away.
    /// </summary>
    [Benchmark(Baseline = true)]
    public bool NameOnly() => service.Record("startScene");

    [Benchmark]
    public bool WithValue() => service.Record("loadad_fail", "No fill for zubrik-desktop-rewarded-mid");

    [Benchmark]
    public bool WithAttributes() => service.Record("down_mp3_success", attributes: Attributes);
}
