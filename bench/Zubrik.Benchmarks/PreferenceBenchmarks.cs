using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Perfolizer.Mathematics.OutlierDetection;
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.Engine;

namespace Zubrik.Benchmarks;

/// <summary>
/// What one durable preference write costs. Each iteration times a single setter call, so the
/// percentiles are those of single writes; outliers are kept because the tail is the point.
/// </summary>
[Config(typeof(PerWriteConfig))]
public class PreferenceBenchmarks
{
    private static readonly string[] Texts = Enumerable.Range(0, 16).Select(i => $"Player {i} · 🎵 name with \"quotes\" {i * 7919}").ToArray();

    private string folder = "";
    private SqlitePreferenceStore store = null!;
    private int counter;

    /// <summary>False: the store as the game opens it (commit written to the WAL). True: every commit also synced to disk.</summary>
    [Params(false, true)]
    public bool SyncEachWrite { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "zubrik-bench-" + Guid.NewGuid().ToString("N"));
        store = SqlitePreferenceStore.Open(Path.Combine(folder, SqlitePreferenceStore.DefaultFileName), NullLogger.Instance, new SystemClock(), SyncEachWrite);
        if (!store.IsPersistent) throw new InvalidOperationException("the benchmark store did not open its file");
        // A profile-sized file: a few hundred keys already there.
        for (var i = 0; i < 300; i++) store.SetInt($"{i}LevelScore", i);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    // Every call stores a new value, so no write is skipped as unchanged.
    [Benchmark]
    public void SetInt() => store.SetInt("PlayerCoin", ++counter);

    [Benchmark]
    public void SetFloat() => store.SetFloat("PlayerBgmVolume", ++counter * 0.001f);

    [Benchmark]
    public void SetString() => store.SetString("FBName", Texts[++counter & 15]);

    private sealed class PerWriteConfig : ManualConfig
    {
        public PerWriteConfig()
        {
            AddJob(Job.Default
                .WithStrategy(RunStrategy.Monitoring)
                .WithLaunchCount(1)
                .WithWarmupCount(20)
                .WithIterationCount(400)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithOutlierMode(OutlierMode.DontRemove));
            AddColumn(StatisticColumn.Median, StatisticColumn.P95, new P99Column("99th percentile of all measurements (single writes)"), StatisticColumn.Max);
        }
    }
}
