/*
 * Times one RunFrame of an engine host on a headless backend. Setup fills the scene with as many
 * behaviours and tweens as the parameters ask for, and each benchmark call then advances that same
 * scene by a frame, so its state carries over from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Zubrik.Engine;

namespace Zubrik.Benchmarks;

/// <summary>One headless frame of a busy scene: 1,000 behaviours with a small step and 1,000 running tweens (and each alone).</summary>
[MemoryDiagnoser]
[Config(typeof(Percentiles))]
public class FrameBenchmarks
{
    private EngineHost host = null!;

    /// <summary>
    /// With Tweens this makes four scenes; the one with 0 and 0 shows the cost of an empty frame,
    /// to set against the others.
    /// </summary>
    [Params(0, 1000)]
    public int Behaviours { get; set; }

    [Params(0, 1000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new EngineHostOptions { Backend = new HeadlessBackend(60) });
        var root = new Node("root");
        for (var i = 0; i < Behaviours; i++) new Node("b" + i, root).AddComponent<Bobber>();

        var eases = Enum.GetValues<Ease>();
        for (var i = 0; i < Tweens; i++)
        {
            var node = new Node("t" + i, root);
            // Eases are dealt out in turn and start again after the last, so the load is spread
            // over all of them.
            var ease = eases[i % eases.Length];
            // Endless loops keep all of them running however long the benchmark goes.
            Tween tween = (i % 5) switch
            {
                0 => node.LocalMoveTo(new Vector3(i, 1, 0), 0.7f),
                1 => node.ScaleTo(1.5f, 0.4f),
                2 => node.LocalRotateTo(new Vector3(0, 180, 0), 2f),
                3 => node.AddComponent<Image>().FadeTo(0f, 0.5f),
                _ => node.PathTo([new Vector3(1, 2, 0), new Vector3(3, 0, 1), new Vector3(4, 1, 2)], 1.2f, 10),
            };
            tween.SetEase(ease).SetLoops(-1, i % 2 == 0 ? LoopType.Restart : LoopType.Yoyo);
        }
        // Runs frames before timing begins, so first-frame work stays out of the figures.
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.RunFrame();

    private sealed class Bobber : Behaviour
    {
        /// <summary>
        /// Each instance sums its own time, and the sine keeps the node between -1 and 1 however
        /// long the run lasts.
        /// </summary>
        private float phase;

        protected override void Update()
        {
            phase += Time.DeltaTime;
            Node.LocalPosition = new Vector3(0, MathF.Sin(phase), 0);
        }
    }

    private sealed class Percentiles : ManualConfig
    {
        public Percentiles()
        {
            AddColumn(StatisticColumn.Median, StatisticColumn.P95, new P99Column("99th percentile of the iteration means"));
        }
    }
}
