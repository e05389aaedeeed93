/*
 * Steps tweens through a headless host at a fixed frame time and checks the values they write, the
 * callbacks they run and what killing them leaves behind. Each test builds its own TweenHost,
 * which picks up the current TweenRunner and sets linear easing, then makes tweens and calls Step.
 * Frame 1 has a zero delta, so after Step(n) on a fresh host the clock stands at n - 1 frames; the
 * expected numbers rest on that. The callbacks change captured locals, which the asserts read
 * between steps. The host is disposed when the test ends.
 */
using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Engine.Tests.Tweening;

public class TweenRunnerTests
{
    [Fact]
    public void The_start_value_is_read_when_the_delay_ends()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        var node = new Node("n");
        var started = -1.0;
        // The delay runs from 0 to 0.5 s and the move from 0.5 to 1.5 s.
        node.LocalMoveXTo(10f, 1f).SetDelay(0.5f).OnStart(() => started = h.Now);
        h.Step(2); // t = 0.25, still waiting
        // Moves the node during the delay. A start value captured when the tween was made would
        // still be 0 and give 2.5 at t = 0.75.
        node.LocalPosition = new Vector3(4f, 0f, 0f);
        h.Step(); // t = 0.5: starts from 4
        Assert.Equal(0.5, started);
        Assert.Equal(4f, node.LocalPosition.X);
        h.Step(); // t = 0.75
        // A quarter of the way from 4 to 10: 4 + 6 × 0.25 = 5.5.
        Assert.Equal(5.5f, node.LocalPosition.X, 5);
    }

    [Fact]
    public void Tweens_made_in_a_callback_start_on_the_next_frame()
    {
        // A chain of waits shorter than a frame advances one step per frame.
        using var h = new TweenHost(framesPerSecond: 60);
        // Holds the frame number of each completion, so two completions in one frame would show up
        // as a repeated number.
        var frames = new List<long>();
        void Next()
        {
            frames.Add(h.Frame);
            // The limit of four ends the chain; without it the ten steps would record more frames
            // than the expected list holds.
            if (frames.Count < 4) Tween.Wait(0.01f).OnComplete(Next);
        }
        Tween.Wait(0.01f).OnComplete(Next);
        h.Step(10);
        // A wait of 0.01 s is shorter than the 0.0167 s frame, so each one ends on the frame after
        // it was made. Frame 1 has no delta, which puts the first completion on frame 2.
        Assert.Equal(new long[] { 2, 3, 4, 5 }, frames);
    }

    [Fact]
    public void A_zero_length_tween_completes_on_its_first_update()
    {
        using var h = new TweenHost();
        var value = 1f;
        var done = 0;
        Tween.To(() => value, v => value = v, 5f, 0f).OnComplete(() => done++);
        h.Step(); // the first frame has no delta at all
        Assert.Equal(5f, value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Completion_runs_once_however_the_tween_ends()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var value = 0f;
        var done = 0;
        var kills = 0;
        var t = Tween.To(() => value, v => value = v, 1f, 0.25f).OnComplete(() => done++).OnKill(() => kills++);
        // The tween ends on frame 3, at t = 0.25; the other frames show that nothing fires again
        // later.
        h.Step(10);
        // Complete and Kill on a finished tween must change nothing, or the counts below would
        // pass 1.
        t.Complete();
        t.Kill(complete: true);
        h.Step(3);
        // OnKill also runs when a tween ends by itself, so both counters stand at 1.
        Assert.Equal((1, 1), (done, kills));
        Assert.True(t.IsComplete);

        var early = Tween.To(() => value, v => value = v, 9f, 5f).OnComplete(() => done++);
        h.Step(2);
        // Only two frames into five seconds, so the value has to jump to its end inside this call,
        // with no further step.
        early.Kill(complete: true);
        Assert.Equal(9f, value);
        // The counter is shared with the first tween: one completion from there and one from here.
        Assert.Equal(2, done);
    }

    [Fact]
    public void Killing_stops_where_it_is_without_completion()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        var value = 0f;
        var done = false;
        var killed = false;
        var t = Tween.To(() => value, v => value = v, 1f, 1f).OnComplete(() => done = true).OnKill(() => killed = true);
        // Three frames reach t = 0.5, half of the one second tween.
        h.Step(3);
        t.Kill();
        // Four more frames would carry a live tween past its end, so a value still at 0.5 proves
        // it has stopped.
        h.Step(4);
        Assert.Equal(0.5f, value, 5);
        Assert.False(done);
        Assert.True(killed);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void Endless_restart_loops_carry_the_overshoot_and_never_drift()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var value = 0f;
        var done = false;
        // A loop count of -1 repeats without end. The 0.3 s pass is deliberately no multiple of
        // the 0.125 s frame, so every pass boundary falls inside a frame or has a remainder to
        // account for.
        var t = Tween.To(() => value, v => value = v, 1f, 0.3f).SetLoops(-1).OnComplete(() => done = true);
        h.Step(1001); // 1000 frames of 0.125 s: 125 s = 416 passes + 0.2 s
        // If each pass dropped its overshoot, it would last three whole frames. 1000 frames would
        // then leave one frame over and give 0.125 / 0.3 = 0.417 instead of 0.667.
        Assert.Equal(0.2f / 0.3f, value, 3);
        Assert.False(done);
        Assert.True(t.IsPlaying);

        t.Complete(); // an endless tween completes at the end of its current pass
        Assert.Equal(1f, value);
        Assert.True(done);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_end_where_the_count_says()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        var value = 0f;
        Tween.To(() => value, v => value = v, 8f, 1f).SetLoops(2, LoopType.Yoyo);
        h.Step(6); // t = 1.25
        // The second pass runs backwards and is a quarter done: 8 × (1 - 0.25) = 6.
        Assert.Equal(6f, value, 4);
        h.Step(3);
        // Now t = 2.0, the end of both passes. An even count finishes at the start value.
        Assert.Equal(0f, value, 4);

        var other = 0f;
        Tween.To(() => other, v => other = v, 8f, 0.5f).SetLoops(3, LoopType.Yoyo);
        h.Step(8);
        // Three passes of 0.5 s take 1.5 s and the eight frames cover 2 s. An odd count finishes
        // at the end value.
        Assert.Equal(8f, other, 4);
    }

    [Fact]
    public void Restart_loops_with_a_delay_wait_only_once()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        var value = 0f;
        var t = Tween.To(() => value, v => value = v, 1f, 0.5f).SetDelay(0.5f).SetLoops(2);
        // One delay and two passes: 0.5 + 2 × 0.5 = 1.5. A delay before each pass would make it 2.
        Assert.Equal(1.5, t.TotalDuration, 6);
        h.Step(5); // t = 1.0: second pass begins
        // Exactly on the boundary the value belongs to the new pass, so it reads 0 and not the 1
        // that ended the first.
        Assert.Equal(0f, value, 5);
        h.Step();
        Assert.Equal(0.5f, value, 5);
        h.Step();
        Assert.Equal(1f, value, 5);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_by_target_stops_everything_on_an_object()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var node = new Node("panel");
        var image = node.AddComponent<Image>();
        var other = new Node("other");
        var killedCount = 0;
        node.LocalMoveXTo(5f, 1f).OnKill(() => killedCount++);
        node.ScaleTo(2f, 1f).OnKill(() => killedCount++);
        image.FadeTo(0f, 1f).OnKill(() => killedCount++);
        // After two steps, t = 0.125, the sequence is still in its 0.25 s interval. Its rotation
        // has not begun, yet it must be found by its target.
        var seq = new Sequence().AppendInterval(0.25f).Append(node.LocalRotateTo(new Vector3(0, 90, 0), 1f));
        var survivor = other.LocalMoveXTo(5f, 1f);
        h.Step(2);

        Assert.Equal(0, h.Runner.Kill(new object()));
        Assert.Equal(1, h.Runner.Kill(other));
        Assert.False(survivor.IsActive);
        // The first tween on the other node was just killed, so a new one is needed to show that
        // killing the panel's tweens spares it.
        survivor = other.LocalMoveXTo(9f, 1f);

        // Move, scale, the fade on the node's Image component, and the sequence, which counts
        // once.
        Assert.Equal(4, node.KillTweens());
        // The sequence has no OnKill callback, so it adds nothing here.
        Assert.Equal(3, killedCount);
        Assert.False(seq.IsActive);
        Assert.False(h.Runner.IsTweening(node));
        Assert.True(h.Runner.IsTweening(other));
        var x = node.LocalPosition.X;
        h.Step(10);
        Assert.Equal(x, node.LocalPosition.X);
        Assert.Equal(9f, other.LocalPosition.X);
        Assert.True(survivor.IsComplete);
    }

    [Fact]
    public void Kill_by_component_leaves_the_node_tweens_alone()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var node = new Node("panel");
        var image = node.AddComponent<Image>();
        var fill = image.FillTo(0f, 1f);
        var move = node.LocalMoveXTo(1f, 1f);
        // The reach is one way: killing by node takes its components' tweens too, while killing by
        // component takes just its own. No frame has run yet, so tweens can be killed before their
        // first update.
        Assert.Equal(1, image.KillTweens());
        Assert.False(fill.IsActive);
        Assert.True(move.IsActive);
    }

    [Fact]
    public void A_destroyed_target_kills_the_tween_silently()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var node = new Node("coin");
        var image = new Node("icon").AddComponent<Image>();
        var calls = new List<string>();
        var move = node.LocalMoveXTo(5f, 1f).OnComplete(() => calls.Add("move"));
        var fade = image.FadeTo(0f, 1f).OnComplete(() => calls.Add("fade"));
        h.Step(2);
        EngineObject.Destroy(node);
        // Destroys just the component; its node stays. The fade must still end, since the
        // component is its target.
        EngineObject.Destroy(image);
        h.Step(10);
        Assert.Empty(calls);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        // Tells a killed tween from a finished one, as both are inactive.
        Assert.False(move.IsComplete);
        Assert.Equal(0, h.Runner.Count);
    }

    [Fact]
    public void A_sequence_dies_with_a_destroyed_target_and_with_its_link()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var coin = new Node("coin");
        var calls = new List<string>();
        new Sequence()
            .Append(coin.ScaleTo(2f, 0.25f))
            .AppendCallback(() => calls.Add("first"))
            .Append(coin.LocalMoveYTo(1f, 0.5f))
            .AppendCallback(() => calls.Add("second"))
            .OnComplete(() => calls.Add("done"));
        var owner = new Node("owner");
        Tween.Call(0.5f, () => calls.Add("linked")).SetLink(owner);
        // The scale ended at 0.25 and ran "first". The move to Y is under way until 0.75, and the
        // linked call is not due until 0.5.
        h.Step(4); // t = 0.375
        EngineObject.Destroy(coin);
        EngineObject.Destroy(owner);
        h.Step(10);
        // Losing the coin ends the whole sequence, so neither "second" nor "done" runs.
        Assert.Equal(new[] { "first" }, calls);
    }

    [Fact]
    public void A_sequence_may_destroy_its_target_in_a_final_callback()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var coin = new Node("coin");
        var calls = new List<string>();
        new Sequence()
            .Append(coin.ScaleTo(2f, 0.25f))
            .AppendCallback(() => { EngineObject.Destroy(coin); calls.Add("destroyed"); })
            .AppendCallback(() => calls.Add("sound"))
            .OnComplete(() => calls.Add("done"));
        // The scale ends at 0.25 and the five frames reach 0.5. The callbacks left after the coin
        // is destroyed animate nothing, so the sequence still runs to its end.
        h.Step(5);
        Assert.Equal(new[] { "destroyed", "sound", "done" }, calls);
    }

    [Fact]
    public void Unscaled_tweens_play_while_the_time_scale_is_zero()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        var panel = 0f;
        var world = 0f;
        Tween.To(() => panel, v => panel = v, 1f, 1f).SetUnscaled();
        Tween.To(() => world, v => world = v, 1f, 1f);
        h.Host.Time.TimeScale = 0f;
        h.Step(3);
        Assert.Equal(0.5f, panel, 5);
        Assert.Equal(0f, world);
        h.Host.Time.TimeScale = 2f;
        h.Step();
        Assert.Equal(0.75f, panel, 5);
        // World gained 0.25 × 2 = 0.5 in this one frame, while the unscaled panel moved by the
        // plain 0.25.
        Assert.Equal(0.5f, world, 5);
    }

    [Fact]
    public void Killing_and_starting_tweens_inside_callbacks_is_safe()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var a = 0f;
        var b = 0f;
        var c = 0f;
        Tween? tb = null;
        var bDone = false;
        Tween.To(() => a, v => a = v, 1f, 0.25f).OnComplete(() =>
        {
            tb!.Kill();
            h.Runner.KillAll(); // also reaches the completing tween itself
            // Made after KillAll, so it has to survive and finish.
            Tween.To(() => c, v => c = v, 1f, 0.25f);
        });
        tb = Tween.To(() => b, v => b = v, 1f, 1f).OnComplete(() => bDone = true);
        h.Step(3); // a ends at 0.25
        // Read here rather than written as a number, because it depends on whether b was updated
        // before or after a in that frame.
        var bAtKill = b;
        h.Step(4);
        Assert.Equal(1f, a);
        Assert.Equal(bAtKill, b);
        Assert.False(bDone);
        Assert.Equal(1f, c);
    }

    [Fact]
    public void An_exception_in_a_callback_is_reported_and_the_rest_play_on()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var value = 0f;
        Tween.Call(0.125f, () => throw new InvalidOperationException("boom"));
        var ok = Tween.To(() => value, v => value = v, 1f, 0.25f);
        // The throw comes on frame 2, one frame before the other tween ends. It must not escape
        // from Step, or the test would fail here.
        h.Step(4);
        Assert.Equal(1f, value);
        Assert.True(ok.IsComplete);
    }

    [Fact]
    public void Pause_holds_a_tween_until_play()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        var value = 0f;
        var t = Tween.To(() => value, v => value = v, 1f, 1f);
        h.Step(2);
        t.Pause();
        h.Step(3);
        Assert.Equal(0.25f, value, 5);
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive);
        t.Play();
        h.Step();
        // Play goes on from 0.25; the 0.75 s spent paused are not caught up.
        Assert.Equal(0.5f, value, 5);
    }

    [Fact]
    public void Relative_tweens_add_the_end_to_the_start()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        var node = new Node("n") { LocalPosition = new Vector3(1, 2, 3) };
        node.LocalMoveTo(new Vector3(10, 0, 0), 1f).SetRelative();
        h.Step(5);
        // (1, 2, 3) + (10, 0, 0). Taken as an absolute end it would be (10, 0, 0).
        Assert.Equal(new Vector3(11, 2, 3), node.LocalPosition);
    }

    [Fact]
    public void The_default_ease_applies_to_new_value_tweens()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        h.Runner.DefaultEase = Ease.QuadOut;
        var value = 0f;
        Tween.To(() => value, v => value = v, 1f, 1f);
        h.Step(3);
        // Halfway, quadratic ease-out gives 1 - (1 - 0.5)² = 0.75, where linear would give 0.5.
        Assert.Equal(0.75f, value, 5);
    }

    [Fact]
    public void Each_host_has_its_own_runner_on_the_tweens_step()
    {
        var order = new List<string>();
        // A block, so that this host is disposed before the next one is built below.
        using (var h = new TweenHost(framesPerSecond: 4))
        {
            var value = 0f;
            h.Host.AddStageHandler(FrameStage.Routines, () => order.Add($"routines {value}"));
            h.Host.AddStageHandler(FrameStage.MainThreadQueue, () => order.Add($"queue {value}"));
            Tween.To(() => value, v => value = v, 1f, 0.25f);
            h.Step(2);
            Assert.Same(h.Runner, TweenRunner.Current);
        }
        // Frame 1 has no delta and leaves 0 at both stages. In frame 2 the value is still 0 at
        // Routines and already 1 at MainThreadQueue, so tweens are updated between the two.
        Assert.Equal(new[] { "routines 0", "queue 0", "routines 0", "queue 1" }, order);
        using var next = new TweenHost();
        Assert.Equal(0, next.Runner.Count);
    }
}
