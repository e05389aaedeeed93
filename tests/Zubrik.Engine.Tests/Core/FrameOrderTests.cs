/*
 * Pins down the frame loop of the host: the order of its stages, how its clock advances, and what
 * starting and disposing a host does to the current host and its services. A HeadlessBackend
 * supplies a fixed frame time, so the tests can step frames and compare exact logs and times.
 * OrderProbe and the stage handlers write to one shared list, which makes their relative order
 * visible.
 */
using System.Collections;
using Zubrik.Engine;

namespace Zubrik.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    private sealed class OrderProbe : Behaviour
    {
        public List<string> Log { get; } = new();
        /// <summary>
        /// StartRoutine runs Loop at once up to its first yield, before anything is logged. The
        /// first "routine" entry therefore appears in frame 2.
        /// </summary>
        protected override void Start() => StartRoutine(Loop());
        protected override void Update() => Log.Add("update");
        protected override void LateUpdate() => Log.Add("late");

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                Log.Add("routine");
            }
        }
    }

    [Fact]
    public void Each_frame_runs_its_steps_in_the_fixed_order()
    {
        var backend = new HeadlessBackend();
        using var host = new EngineHost(new EngineHostOptions { Backend = backend });
        var probe = new Node("n").AddComponent<OrderProbe>();
        var log = probe.Log;
        host.AddStageHandler(FrameStage.Input, () => log.Add("input"));
        // This handler is logged after the routines themselves have run, as "routine" comes before
        // "routines-stage" in frame 2.
        host.AddStageHandler(FrameStage.Routines, () => log.Add("routines-stage"));
        host.AddStageHandler(FrameStage.Tweens, () => log.Add("tweens"));
        host.AddStageHandler(FrameStage.MainThreadQueue, () => log.Add("queue"));
        host.AddStageHandler(FrameStage.Draw, () => log.Add("draw"));
        backend.OnDraw = _ => log.Add("present");

        host.Step(2);

        Assert.Equal(
        [
            "input", "update", "late", "routines-stage", "tweens", "queue", "draw", "present",
            "input", "update", "late", "routine", "routines-stage", "tweens", "queue", "draw", "present",
        ], log);
    }

    [Fact]
    public void Time_advances_by_the_fixed_frame_time_and_honours_time_scale()
    {
        using var host = new EngineHost(new EngineHostOptions { Backend = new HeadlessBackend(50) });

        host.Step(); // the first frame has no elapsed time
        Assert.Equal(0f, host.Time.DeltaTime);
        host.Step(10);
        Assert.Equal(11, host.Time.FrameCount);
        // Eleven frames but only ten with elapsed time: 10 x 0.02 = 0.2.
        Assert.Equal(0.2, host.Time.GameTime, 5);

        host.Time.TimeScale = 0.5f;
        host.Step(10);
        // Half speed adds 10 x 0.01 to game time, 0.2 + 0.1 = 0.3, while unscaled time gains the
        // full 0.2 and reaches 0.4.
        Assert.Equal(0.3, host.Time.GameTime, 5);
        Assert.Equal(0.4, host.Time.UnscaledTime, 5);
        Assert.Equal(0.01f, host.Time.DeltaTime, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.TimeScale = -1f);
    }

    [Fact]
    public void A_long_hitch_is_clamped_to_the_maximum_frame_step()
    {
        var backend = new HeadlessBackend(60);
        using var host = new EngineHost(new EngineHostOptions { Backend = backend });
        host.Step();
        // The backend now reports a frame of five seconds, and the host must cut it down before
        // game code sees it. The first step is needed because that frame would show zero whatever
        // the backend said.
        backend.FrameSeconds = 5.0;
        host.Step();
        Assert.Equal(host.Time.MaximumDeltaTime, host.Time.DeltaTime, 5);
    }

    [Fact]
    public void Only_one_host_runs_at_a_time_and_disposal_clears_it()
    {
        var first = new EngineHost();
        // The failed constructor must leave the first host in place, and only its disposal makes
        // room for the second.
        Assert.Throws<InvalidOperationException>(() => new EngineHost());
        first.Dispose();
        Assert.Null(EngineHost.Current);
        using var second = new EngineHost();
        Assert.Same(second, EngineHost.Current);
    }

    private sealed class Disposable : IDisposable
    {
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void Host_globals_are_made_once_and_disposed_with_the_host()
    {
        Disposable made;
        using (var host = new EngineHost())
        {
            made = host.Services.GetOrCreate(() => new Disposable());
            // The second factory would give a different object, so getting the same one back shows
            // that the stored service wins.
            Assert.Same(made, host.Services.GetOrCreate(() => new Disposable()));
        }
        Assert.True(made.Disposed);
    }
}
