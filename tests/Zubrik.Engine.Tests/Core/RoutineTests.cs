/*
 * Checks routines and delayed calls: when they resume, what they can wait for and what ends them.
 * Make returns a host at 10 frames per second that has already run its zero-time first frame, so
 * each later step adds 0.1 s. Routines belong to a behaviour, and the tests step the host and look
 * at what the routine bodies logged or set. The bodies are iterators, whose code between two
 * yields runs as one step.
 */
using System.Collections;
using Zubrik.Engine;

namespace Zubrik.Engine.Tests.Core;

public sealed class RoutineTests
{
    /// <summary>
    /// An empty behaviour, there only to own routines and delayed calls.
    /// </summary>
    private sealed class Host : Behaviour { }

    private static (EngineHost Host, Behaviour Owner) Make(int fps = 10)
    {
        var host = new EngineHost(new EngineHostOptions { Backend = new HeadlessBackend(fps) });
        host.Step(); // frame 1 at t = 0
        return (host, new Node("owner").AddComponent<Host>());
    }

    [Fact]
    public void Wait_for_seconds_resumes_on_the_first_frame_at_or_after_the_delay()
    {
        // t:    0.0  0.1  0.2  0.3
        // call: start          fires (0.25 s elapsed by 0.3)
        var (host, owner) = Make();
        using var _ = host;
        double? firedAt = null;
        owner.Invoke(() => firedAt = host.Time.GameTime, 0.25f);

        host.Step(2);
        Assert.Null(firedAt);
        // Due at 0.25 s, the call misses the frame at 0.2 and runs in the next one, at 0.3.
        host.Step();
        Assert.Equal(0.3, firedAt!.Value, 5);
    }

    [Theory]
    [InlineData("destroy-owner")]
    [InlineData("destroy-node")]
    [InlineData("deactivate-node")]
    [InlineData("deactivate-parent")]
    [InlineData("disable-behaviour")]
    public void A_delayed_call_dies_with_its_owner(string how)
    {
        var (host, owner) = Make();
        using var _ = host;
        var parent = new Node("parent");
        owner.Node.SetParent(parent);
        var ran = false;
        owner.Invoke(() => ran = true, 0.2f);

        // One frame brings the time to 0.1 s, so the owner is lost while the 0.2 s call is still
        // pending.
        host.Step();
        switch (how)
        {
            case "destroy-owner": EngineObject.Destroy(owner); break;
            case "destroy-node": EngineObject.Destroy(owner.Node); break;
            case "deactivate-node": owner.Node.SetActive(false); break;
            case "deactivate-parent": parent.SetActive(false); break;
            case "disable-behaviour": owner.Enabled = false; break;
        }
        host.Step(5);
        // Switching everything back on and running past the delay again shows that the call was
        // cancelled and not merely paused. Destroyed owners cannot come back, so they skip this.
        if (how.StartsWith("deactivate") || how.StartsWith("disable"))
        {
            owner.Node.SetActive(true);
            parent.SetActive(true);
            owner.Enabled = true;
            host.Step(5);
        }

        Assert.False(ran);
    }

    private static IEnumerator Steps(List<string> log)
    {
        log.Add("a");
        yield return null;
        log.Add("b");
        yield return Inner(log);
        log.Add("d");
        yield return new WaitForFrames(2);
        log.Add("e");
    }

    private static IEnumerator Inner(List<string> log)
    {
        yield return null;
        log.Add("c");
    }

    [Fact]
    public void Routines_run_their_first_step_at_once_then_one_step_per_frame_with_nesting()
    {
        var (host, owner) = Make();
        using var _ = host;
        var log = new List<string>();

        var r = owner.StartRoutine(Steps(log));
        Assert.Equal(["a"], log);
        // After "b" the nested routine starts in the same frame and runs to its first yield.
        host.Step(); Assert.Equal(["a", "b"], log);
        // When Inner ends after "c", Steps goes on in the same frame, so "d" needs no frame of its
        // own.
        host.Step(); Assert.Equal(["a", "b", "c", "d"], log);
        // WaitForFrames(2) lets this frame pass and resumes in the next.
        host.Step(); Assert.Equal(["a", "b", "c", "d"], log);
        host.Step(); Assert.Equal(["a", "b", "c", "d", "e"], log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine_and_for_conditions()
    {
        var (host, owner) = Make();
        using var _ = host;
        var flag = false;
        var log = new List<string>();
        // The flag is a captured local, so WaitUntil sees the new value when the test sets it.
        // Parent holds the Routine that StartRoutine returned and goes on only after it has ended.
        IEnumerator Child() { yield return new WaitUntil(() => flag); log.Add("child"); }
        IEnumerator Parent(Routine child) { yield return child; log.Add("parent"); }

        var child = owner.StartRoutine(Child());
        owner.StartRoutine(Parent(child));
        host.Step(3);
        Assert.Empty(log);
        flag = true;
        host.Step(2);

        Assert.Equal(["child", "parent"], log);
    }

    [Fact]
    public void Scaled_waits_stop_with_time_scale_zero_and_realtime_waits_do_not()
    {
        var (host, owner) = Make();
        using var _ = host;
        var scaled = false;
        var realtime = false;
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.2f); realtime = true; }
        owner.Invoke(() => scaled = true, 0.2f);
        owner.StartRoutine(Real());

        // Set after both waits have begun but before a frame has run. The five steps then add 0.5
        // s of unscaled time, enough for the 0.2 s realtime wait, and no game time.
        host.Time.TimeScale = 0f;
        host.Step(5);

        Assert.True(realtime);
        Assert.False(scaled);
    }

    [Fact]
    public void Stopping_and_throwing_end_only_that_routine()
    {
        var (host, owner) = Make();
        using var _ = host;
        var ticks = 0;
        IEnumerator Ticker() { while (true) { ticks++; yield return null; } }
        IEnumerator Thrower() { yield return null; throw new InvalidOperationException("boom"); }

        var ticker = owner.StartRoutine(Ticker());
        var thrower = owner.StartRoutine(Thrower());
        // The first of these frames makes Thrower throw. The host must keep stepping, end that
        // routine and leave the ticker alone.
        host.Step(2);
        Assert.False(thrower.IsRunning);
        Assert.True(ticker.IsRunning);
        owner.StopRoutine(ticker);
        // Read after the stop, so a single further tick would make the comparison fail.
        var before = ticks;
        host.Step(2);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void A_routine_started_on_an_inactive_behaviour_never_runs()
    {
        var (host, owner) = Make();
        using var _ = host;
        owner.Node.SetActive(false);
        var ran = false;
        IEnumerator Body() { ran = true; yield break; }

        // The caller still gets a Routine object, but one that has already ended. Not even the
        // first step runs, which on an active behaviour would happen at once.
        var r = owner.StartRoutine(Body());

        Assert.False(ran);
        Assert.False(r.IsRunning);
    }
}
