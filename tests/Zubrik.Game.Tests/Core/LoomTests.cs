/*
 * Exercises Loom, which carries actions from any thread to the main thread's frame loop and runs
 * background work on a limited number of threads. Most tests make a host, queue actions that write
 * to a local list or counter, advance frames with RunFrame or Step, and compare what ran and on
 * which frame. Frames advance only when the test asks, so the expected frame numbers are exact.
 * Loom's state belongs to the current host, so each test disposes its host before the next one
 * makes its own.
 */
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Game.Tests.Core;

public class LoomTests
{
    [Fact]
    public void Initialize_makes_one_dispatcher_kept_across_loads()
    {
        using var host = Hosts.Make();
        Loom.Initialize();
        // The second call must change nothing; the Single check below would fail if it added
        // another Loom to the persistent scene.
        Loom.Initialize();
        var loom = Loom.Current!;

        Assert.Same(loom, Loom.Current);
        Assert.Single(host.Scenes.PersistentScene.Roots, n => n.GetComponent<Loom>() is not null);

        // The dispatcher's node sits in the persistent scene, so changing scenes must leave it
        // alive and still running its queue.
        host.Scenes.LoadScene("Next");
        var ran = false;
        Loom.QueueOnMainThread(() => ran = true);
        host.RunFrame();

        Assert.True(ran);
        Assert.Same(loom, Loom.Current);
    }

    [Fact]
    public void Queuing_on_the_main_thread_makes_the_dispatcher()
    {
        using var host = Hosts.Make();
        Assert.False(Loom.initialized);
        var runs = 0;

        Loom.QueueOnMainThread(() => runs++);
        // Three frames, not one, so an action that was left in the queue after running would be
        // counted again.
        host.Step(3);

        Assert.True(Loom.initialized);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Queued_actions_run_in_order_and_ones_queued_while_running_wait_a_frame()
    {
        using var host = Hosts.Make();
        var seen = new List<string>();
        Loom.QueueOnMainThread(() =>
        {
            seen.Add($"first {host.Time.FrameCount}");
            // Queued from inside a running action, so it belongs to the next batch. Running it in
            // the same step would let an action that requeues itself hold up the frame for ever.
            Loom.QueueOnMainThread(() => seen.Add($"queued while running {host.Time.FrameCount}"));
        });
        // A zero delay takes its place among the undelayed actions, so it still runs second on
        // frame 1.
        Loom.QueueOnMainThread(() => seen.Add($"second {host.Time.FrameCount}"), 0f);

        host.Step(2);

        Assert.Equal(["first 1", "second 1", "queued while running 2"], seen);
    }

    [Fact]
    public void Queue_step_runs_after_tweens_and_before_draw()
    {
        using var host = Hosts.Make();
        Loom.Initialize();
        var seen = new List<string>();
        var owner = Owner.Make();
        // The two handlers surround the queue step. An action queued in Tweens on frame 1 still
        // runs on frame 1, while one queued in Draw comes too late and runs on frame 2, before
        // that frame's draw.
        host.AddStageHandler(FrameStage.Tweens, () =>
        {
            seen.Add($"tweens {host.Time.FrameCount}");
            if (host.Time.FrameCount == 1) Loom.QueueOnMainThread(() => seen.Add($"from tweens {host.Time.FrameCount}"));
        });
        host.AddStageHandler(FrameStage.Draw, () =>
        {
            seen.Add($"draw {host.Time.FrameCount}");
            if (host.Time.FrameCount == 1) Loom.QueueOnMainThread(() => seen.Add($"from draw {host.Time.FrameCount}"));
        });

        host.Step(2);

        Assert.Equal(["tweens 1", "from tweens 1", "draw 1", "tweens 2", "from draw 2", "draw 2"], seen);
    }

    // 64 frames per second keeps every frame's game time exact in binary.
    //   frame:    q   q+1  ...  first frame with game time >= queued + delay
    //   runs:                   ^
    [Theory]
    [InlineData(0f, 1f, 1)]
    [InlineData(2f, 1f, 128)]
    [InlineData(0.5f, 1f, 32)]
    [InlineData(1f / 64f, 1f, 1)]
    [InlineData(0.01f, 1f, 1)]
    [InlineData(0.02f, 1f, 2)]
    [InlineData(2f, 0.5f, 256)]
    [InlineData(-1f, 1f, 1)]
    public void Delayed_item_runs_on_the_first_frame_its_game_time_has_come(float delay, float timeScale, int framesAfterQueuing)
    {
        using var host = Hosts.Make(framesPerSecond: 64);
        // Moves game time away from zero, so a delay measured from the start of the game instead
        // of from the moment of queuing would give the wrong frame.
        host.Step(10);
        host.Time.TimeScale = timeScale;
        var queuedAtFrame = host.Time.FrameCount;
        // No frame has this number, so it marks that the action has not run yet.
        long ranAtFrame = -1;

        // One frame is 1/64 = 0.015625 s at normal speed. A delay of 0.01 is therefore due after 1
        // frame and 0.02 after 2, while 2 s at half speed needs 2 * 64 / 0.5 = 256 frames. A
        // negative delay is due at once, which still means the next frame.
        Loom.QueueOnMainThread(() => ranAtFrame = host.Time.FrameCount, delay);
        // Stops one frame short to prove the action is not early; the single frame after it proves
        // it is not late. With framesAfterQueuing at 1 this steps zero frames.
        host.Step(framesAfterQueuing - 1);
        Assert.Equal(-1, ranAtFrame);
        host.RunFrame();

        Assert.Equal(queuedAtFrame + framesAfterQueuing, ranAtFrame);
    }

    [Fact]
    public void Delayed_items_wait_while_game_time_is_paused()
    {
        using var host = Hosts.Make(framesPerSecond: 64);
        host.Step(2);
        var runs = 0;
        Loom.QueueOnMainThread(() => runs++, 0.25f);

        host.Time.TimeScale = 0f;
        // Frames go on but game time stands still, so 100 of them bring the item no closer to its
        // 0.25 s.
        host.Step(100);
        Assert.Equal(0, runs);

        host.Time.TimeScale = 1f;
        // 16 frames of 1/64 s are exactly 0.25 s, the whole delay, so none of the paused frames
        // may have counted.
        host.Step(16);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Concurrent_producers_each_see_their_actions_run_once_in_order_on_the_main_thread()
    {
        const int producers = 8, perProducer = 4000;
        using var host = Hosts.Make();
        Loom.Initialize();
        var mainThread = Environment.CurrentManagedThreadId;
        // Needs no lock as long as every action runs on the main thread, which the thread check
        // below confirms. The capacity is set up front so that the list does not grow during the
        // run.
        var ran = new List<(int Producer, int Seq, int Thread)>(producers * perProducer);
        var failures = new List<Exception>();
        // Holds the producers until all eight are ready, so that they compete for the queue from
        // their first action.
        using var start = new Barrier(producers);
        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            try
            {
                start.SignalAndWait();
                for (var i = 0; i < perProducer; i++)
                {
                    // The loop variable is shared by all lambdas made in the loop, so each action
                    // needs its own copy; otherwise it would record whatever value i had when the
                    // action ran.
                    var seq = i;
                    Action action = () => ran.Add((p, seq, Environment.CurrentManagedThreadId));
                    // Even producers use the overload without a delay and odd ones pass a zero
                    // delay, so both ways into the queue are under load together. The host is
                    // named because these threads have none of their own.
                    if (p % 2 == 0) Loom.QueueOnMainThread(host, action);
                    else Loom.QueueOnMainThread(host, action, 0f);
                    if (i % 500 == 0) Thread.Yield();
                }
            }
            catch (Exception e)
            {
                lock (failures) failures.Add(e);
            }
        })).ToList();

        threads.ForEach(t => t.Start());
        while (threads.Any(t => t.IsAlive)) host.RunFrame();
        // A producer can queue its last action after the final frame's queue step and end before
        // the loop looks again, so one more frame is needed to empty the queue.
        host.RunFrame();

        Assert.Empty(failures);
        Assert.Equal(producers * perProducer, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        // Order is promised only within one producer; actions from different producers may mix
        // freely. Comparing with the full range also catches lost and repeated actions.
        for (var p = 0; p < producers; p++)
            Assert.Equal(Enumerable.Range(0, perProducer), ran.Where(r => r.Producer == p).Select(r => r.Seq));
    }

    [Fact]
    public void Worker_queuing_before_the_dispatcher_exists_is_dropped_and_makes_nothing_off_the_main_thread()
    {
        var log = new CapturedLog();
        using var host = Hosts.Make(log);
        var runs = 0;

        // Making the dispatcher means adding a node to the scene, which is left to the main
        // thread. A worker's action is therefore dropped with a warning instead of being kept for
        // later.
        RunOnWorker(() => Loom.QueueOnMainThread(host, () => runs++));
        host.Step(3);

        Assert.Equal(0, runs);
        Assert.False(Loom.initialized);
        Assert.DoesNotContain(host.Scenes.PersistentScene.Roots, n => n.GetComponent<Loom>() is not null);
        Assert.Contains(log.AtLeast(LogLevel.Warning), e => e.Message.Contains("before the main-thread dispatcher", StringComparison.Ordinal));

        Loom.Initialize();
        // The same call succeeds once the main thread has made the dispatcher. A final count of 1
        // also shows that the dropped action did not come back.
        RunOnWorker(() => Loom.QueueOnMainThread(host, () => runs++));
        host.RunFrame();
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Error_in_an_action_drops_the_rest_of_its_batch_only(bool delayed)
    {
        var log = new CapturedLog();
        using var host = Hosts.Make(log);
        host.RunFrame();
        var seen = new List<string>();
        // Records the name before running the action, so "boom" is listed although it throws. The
        // delay of 0.001 is short enough for the items to be due on the next frame, which gives
        // both cases the same expected result.
        void Queue(string name, Action action) => Loom.QueueOnMainThread(() => { seen.Add(name); action(); }, delayed ? 0.001f : 0f);
        Queue("a", () => { });
        Queue("boom", () => throw new InvalidOperationException("queued action failed"));
        Queue("c", () => { });

        host.RunFrame();
        Assert.Equal(["a", "boom"], seen);
        Assert.Contains(log.AtLeast(LogLevel.Error), e => e.Error?.Message == "queued action failed");

        Queue("d", () => { });
        // Several frames, so that "c" would show up if it had only been put off. It was taken out
        // of the queue with its batch and is lost, while "d" came later and runs.
        host.Step(3);
        Assert.Equal(["a", "boom", "d"], seen);
    }

    [Fact]
    public void Error_in_the_immediate_batch_leaves_due_delayed_items_for_the_next_frame()
    {
        using var host = Hosts.Make(framesPerSecond: 64);
        host.RunFrame();
        var seen = new List<string>();
        Loom.QueueOnMainThread(() => seen.Add($"delayed {host.Time.FrameCount}"), 0.001f);
        // Queued after the delayed item but run before it, because a step goes through the
        // immediate actions first.
        Loom.QueueOnMainThread(() => throw new InvalidOperationException());

        host.Step(2);

        // Due on frame 2, but frame 2's step ended at the error before reaching the delayed items.
        Assert.Equal(["delayed 3"], seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disabled_dispatcher_keeps_its_pending_actions_and_drops_new_ones(bool disableNode)
    {
        using var host = Hosts.Make();
        // Reading Current makes the dispatcher when a host is running, so no Initialize call is
        // needed. While the dispatcher is disabled the same property gives null.
        var loom = Loom.Current!;
        var seen = new List<string>();
        Loom.QueueOnMainThread(() => seen.Add("pending"));
        Loom.QueueOnMainThread(() => seen.Add("pending delayed"), 0.01f);

        // Both ways of switching off, through the node or through the component, must act alike:
        // what is already queued stays, and what is queued from now on is lost.
        SetLive(loom, disableNode, false);
        Loom.QueueOnMainThread(() => seen.Add("dropped"));
        Loom.QueueOnMainThread(() => seen.Add("dropped delayed"), 0.01f);
        host.Step(5);
        Assert.Empty(seen);
        Assert.Null(Loom.Current);

        SetLive(loom, disableNode, true);
        host.Step(2);
        Assert.Equal(["pending", "pending delayed"], seen);

        Loom.QueueOnMainThread(() => seen.Add("after re-enabling"));
        host.RunFrame();
        Assert.Equal("after re-enabling", seen[^1]);
    }

    [Fact]
    public void Run_async_keeps_at_most_max_threads_running_off_the_main_thread()
    {
        var log = new CapturedLog();
        using var host = Hosts.Make(log);
        Loom.maxThreads = 2;
        var mainThread = Environment.CurrentManagedThreadId;
        int running = 0, peak = 0, done = 0, onMain = 0;

        for (var i = 0; i < 12; i++)
        {
            // Worked out outside the lambda, so each item keeps its own value and only the sixth
            // one fails.
            var fail = i == 5;
            Loom.RunAsync(() =>
            {
                var now = Interlocked.Increment(ref running);
                // The highest count seen at any moment is kept, because running itself is back at
                // zero by the time the test looks.
                InterlockedMax(ref peak, now);
                if (Environment.CurrentManagedThreadId == mainThread) Interlocked.Increment(ref onMain);
                // Keeps each item busy long enough to overlap with others, so that a broken limit
                // would push the peak above 2.
                Thread.Sleep(2);
                Interlocked.Decrement(ref running);
                Interlocked.Increment(ref done);
                // Thrown after done is counted, so the wait below can still reach 12. Waiting for
                // numThreads to return to 0 then checks that a failed item gives its slot back.
                if (fail) throw new InvalidOperationException("work failed");
            });
        }

        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref done) == 12 && Loom.numThreads == 0, TimeSpan.FromSeconds(30)));
        Assert.InRange(peak, 1, 2);
        Assert.Equal(0, onMain);
        // Waited for separately, since the error may reach the log a little after the counters
        // have settled.
        Assert.True(SpinWait.SpinUntil(() => log.AtLeast(LogLevel.Error).Any(e => e.Error?.Message == "work failed"), TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void Max_threads_must_allow_one_item()
    {
        using var host = Hosts.Make();
        Assert.Throws<ArgumentOutOfRangeException>(() => Loom.maxThreads = 0);
        // The refused value must not be stored; the limit stays at its default of 8.
        Assert.Equal(8, Loom.maxThreads);
    }

    [Fact]
    public void A_new_host_starts_with_a_fresh_dispatcher()
    {
        Loom first;
        // The block disposes the first host before the second is made. Its changed limit and its
        // waiting action, which throws if it ever runs, must both go with it.
        using (var one = Hosts.Make())
        {
            Loom.maxThreads = 3;
            first = Loom.Current!;
            Loom.QueueOnMainThread(() => throw new InvalidOperationException("must never run on the next host"));
        }

        using var two = Hosts.Make();
        Assert.False(Loom.initialized);
        // Looks at the field because reading Current would make the dispatcher whose absence is
        // being checked.
        Assert.Null(Loom._current);
        Assert.Equal(8, Loom.maxThreads);
        Assert.Equal(0, Loom.numThreads);

        var runs = 0;
        Loom.QueueOnMainThread(() => runs++);
        two.Step(2);
        Assert.Equal(1, runs);
        Assert.NotSame(first, Loom.Current);
    }

    [Fact]
    public void Without_a_running_host_nothing_is_made_and_queuing_without_the_host_is_refused()
    {
        // Without a host this does nothing and does not throw. Queuing is stricter, because an
        // action that vanished silently would be hard to trace.
        Loom.Initialize();
        Assert.Null(Loom.Current);
        Assert.Equal(0, Loom.numThreads);
        // A thread without a host (a worker) must name the host it was given.
        Assert.Throws<InvalidOperationException>(() => Loom.QueueOnMainThread(() => { }));
    }

    /// <summary>
    /// Switches the dispatcher on or off either through its node or through its own Enabled flag.
    /// </summary>
    private static void SetLive(Loom loom, bool viaNode, bool live)
    {
        if (viaNode) loom.Node.SetActive(live);
        else loom.Enabled = live;
    }

    /// <summary>
    /// Runs action on a thread without a host and waits for it to end, so whatever it queued is in
    /// place before the caller's next frame. A failure is carried back and rethrown on the test
    /// thread.
    /// </summary>
    private static void RunOnWorker(Action action)
    {
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { failure = e; }
        });
        t.Start();
        t.Join();
        if (failure is not null) throw new InvalidOperationException("Worker failed", failure);
    }

    /// <summary>
    /// Raises target to value unless it is already as high.
    /// </summary>
    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        // A swap that fails means another thread changed target in between, so the loop reads it
        // again. For example, with value 2 and target going from 1 to 3 meanwhile, the swap fails,
        // the next read sees 3, and the loop ends without lowering it.
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }
}
