/*
 * Checks how a Sequence lays out tweens, gaps and callbacks on one timeline and plays them on a
 * TweenHost. A sequence is built by chained calls, starts on the host's next step and can't be
 * extended after that. Most tests run at 8 frames per second, where the first step is time 0 and n
 * steps reach (n - 1) / 8 s. These times are exact in binary, so logged times can be compared
 * without a tolerance.
 */
using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Callbacks_and_completions_fire_at_their_places_on_the_timeline()
    {
        // time:   0     .25   .5   .625  .75   .875  1.0   1.125
        // A move: |===========|
        // B join: |=======|
        // c3:           ^ (0.3, first frame at .375)
        // c1:                 ^
        // gap:                |==========|
        // c2:                            ^
        // C:                             |===========|
        using var h = new TweenHost(framesPerSecond: 8);
        var log = new List<(string What, double At)>();
        // Logs the host's time along with the name, so both the order of the events and the frame
        // they fall on are checked.
        void Mark(string what) => log.Add((what, h.Now));
        var node = new Node("n");
        var seq = new Sequence()
            .Append(node.LocalMoveXTo(1f, 0.5f).OnComplete(() => Mark("A")))
            .AppendCallback(() => Mark("c1"))
            .Join(node.ScaleTo(2f, 0.375f).OnComplete(() => Mark("B")))
            .AppendInterval(0.25f)
            .AppendCallback(() => Mark("c2"))
            .Append(node.LocalMoveYTo(3f, 0.25f).OnComplete(() => Mark("C")))
            .InsertCallback(0.3, () => Mark("c3"));
        seq.OnComplete(() => Mark("done"));

        // A, the gap and C run end to end: 0.5 + 0.25 + 0.25. B lies beside A and adds nothing; it
        // starts at 0 although c1 was appended just before it, so a callback doesn't move the
        // point that Join uses.
        Assert.Equal(1.0, seq.TotalDuration, 6);
        h.Step(4); // t = 0.375
        Assert.Equal(0.75f, node.LocalPosition.X, 5);
        Assert.Equal(2f, node.LocalScale.X, 5);
        h.Step(10);

        // B and c3 fall on the same frame. B is logged first although c3's place, 0.3, comes
        // before B's end at 0.375, so events within a frame are not sorted by their exact times.
        Assert.Equal(new (string, double)[]
        {
            ("B", 0.375), ("c3", 0.375), ("A", 0.5), ("c1", 0.5), ("c2", 0.75), ("C", 1.0), ("done", 1.0),
        }, log);
        Assert.Equal(new Vector3(1f, 3f, 0f), node.LocalPosition);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Each_child_reads_its_start_value_when_the_timeline_reaches_it()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var node = new Node("n");
        new Sequence()
            .Append(node.LocalMoveXTo(4f, 0.5f))
            .Append(node.LocalMoveXTo(0f, 0.5f));
        // Had the second tween read its start while the sequence was being built, it would run
        // from 0 to 0 and X would be 0 here instead of 2.
        h.Step(7); // t = 0.75: halfway back from 4
        Assert.Equal(2f, node.LocalPosition.X, 5);
    }

    [Fact]
    public void Insert_and_prepend_place_children_in_time()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var order = new List<(string, double)>();
        var seq = new Sequence()
            .Append(Tween.Wait(0.5f).OnStart(() => order.Add(("A", h.Now))))
            .Prepend(Tween.Wait(0.25f).OnStart(() => order.Add(("P", h.Now))))
            .PrependInterval(0.25f)
            .Insert(0.125, Tween.Wait(0.125f).OnStart(() => order.Add(("I", h.Now))))
            .Join(Tween.Wait(0.125f).OnStart(() => order.Add(("J", h.Now))));
        Assert.Equal(1.0, seq.TotalDuration, 6);
        h.Step(10);
        // J shares I's start of 0.125 because Join lines up with the child placed last, here an
        // inserted one.
        Assert.Equal(new (string, double)[] { ("I", 0.125), ("J", 0.125), ("P", 0.25), ("A", 0.5) }, order);
    }

    [Fact]
    public void Children_with_delays_start_late_inside_the_sequence()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var value = 0f;
        var seq = new Sequence().Append(Tween.To(() => value, v => value = v, 1f, 0.5f).SetDelay(0.25f));
        // The child's delay counts toward the sequence's length: 0.25 + 0.5.
        Assert.Equal(0.75, seq.TotalDuration, 6);
        h.Step(4); // 0.375: 0.125 into the tween
        Assert.Equal(0.25f, value, 5);
    }

    [Fact]
    public void A_restarting_sequence_puts_children_back_and_replays_callbacks()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var node = new Node("n");
        var calls = 0;
        var done = 0;
        var seq = new Sequence()
            .Append(node.LocalMoveXTo(1f, 0.5f))
            .Append(node.ScaleTo(2f, 0.5f))
            .AppendCallback(() => calls++)
            .SetLoops(3, LoopType.Restart)
            .OnComplete(() => done++);

        h.Step(10); // t = 1.125: second pass, 0.125 in
        Assert.Equal(1, calls);
        Assert.Equal(0.25f, node.LocalPosition.X, 5);
        // The first pass left the scale at 2. Reading 1 here shows that the restart also puts back
        // a child the second pass hasn't reached yet.
        Assert.Equal(1f, node.LocalScale.X, 5);
        // Thirty steps in all reach 3.625 s, past the end of the third pass at 3.0. The callback
        // has run once per pass, but completion is reported once for the whole sequence.
        h.Step(20);
        Assert.Equal(3, calls);
        Assert.Equal(1, done);
        Assert.Equal(2f, node.LocalScale.X, 5);
    }

    [Fact]
    public void A_yoyo_sequence_plays_backward_on_every_other_pass()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var node = new Node("n");
        new Sequence()
            .Append(node.LocalMoveXTo(1f, 0.5f))
            .Append(node.LocalMoveYTo(1f, 0.5f))
            .SetLoops(2, LoopType.Yoyo);
        // The way back mirrors the timeline: 1.25 s reads it at 2 - 1.25 = 0.75, where X is
        // finished and Y is half done.
        h.Step(11); // t = 1.25: a quarter back, y going down first
        Assert.Equal(new Vector3(1f, 0.5f, 0f), node.LocalPosition);
        h.Step(4); // t = 1.75
        Assert.Equal(0.5f, node.LocalPosition.X, 5);
        Assert.Equal(0f, node.LocalPosition.Y, 5);
        h.Step(4);
        Assert.Equal(Vector3.Zero, node.LocalPosition);
    }

    [Fact]
    public void Nested_sequences_report_their_completions_in_time()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var log = new List<(string, double)>();
        var inner = new Sequence()
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add(("inner-call", h.Now)))
            .Append(Tween.Wait(0.25f).OnComplete(() => log.Add(("inner-wait", h.Now))));
        inner.OnComplete(() => log.Add(("inner", h.Now)));
        var outer = new Sequence()
            .AppendInterval(0.125f)
            .Append(inner)
            .AppendCallback(() => log.Add(("after", h.Now)))
            .OnComplete(() => log.Add(("outer", h.Now)));

        h.Step(10);
        // The inner sequence starts at 0.125, so its own 0.25 and 0.5 become 0.375 and 0.625. Four
        // events share the last frame, and they must run from the inside out: the child, its
        // sequence, the next step of the outer one, then the outer one.
        Assert.Equal(new (string, double)[]
        {
            ("inner-call", 0.375), ("inner-wait", 0.625), ("inner", 0.625), ("after", 0.625), ("outer", 0.625),
        }, log);
        Assert.False(outer.IsActive);
        // A nested sequence belongs to its parent and can't be killed on its own; here that still
        // holds after both have finished.
        Assert.Throws<InvalidOperationException>(() => inner.Kill());
    }

    [Fact]
    public void A_callback_that_kills_its_own_sequence_stops_the_rest()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var node = new Node("n");
        var later = false;
        var completed = false;
        var killed = 0;
        // Declared before it is built because the callback refers to it. The callback first runs
        // on a later host step, when the variable is already set.
        Sequence? seq = null;
        seq = new Sequence()
            .AppendCallback(() => seq!.Kill())
            .AppendCallback(() => later = true)
            .Append(node.LocalMoveXTo(5f, 0.5f));
        seq.OnComplete(() => completed = true).OnKill(() => killed++);
        h.Step(8);
        // Both callbacks sit at time 0 and are due on the same frame, so the kill has to take
        // effect in the middle of that frame. It counts as a kill and not as a completion.
        Assert.False(later);
        Assert.False(completed);
        Assert.Equal(1, killed);
        Assert.Equal(0f, node.LocalPosition.X);
    }

    [Fact]
    public void Completing_a_sequence_from_its_own_callback_finishes_it_once()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var node = new Node("n");
        var done = 0;
        var lastCall = 0;
        Sequence? seq = null;
        seq = new Sequence()
            .Append(node.LocalMoveXTo(1f, 0.25f))
            .AppendCallback(() => seq!.Complete())
            .Append(node.LocalMoveXTo(7f, 1f))
            .AppendCallback(() => lastCall++);
        seq.OnComplete(() => done++);
        // This reaches only 0.5 s of a 1.25 s timeline, so X = 7 can only come from the Complete
        // call at 0.25. That call still runs the last callback, and the update it interrupts must
        // not finish the sequence a second time.
        h.Step(5);
        Assert.Equal(7f, node.LocalPosition.X);
        Assert.Equal(1, lastCall);
        Assert.Equal(1, done);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_sequence_is_fixed_once_it_plays_and_refuses_bad_children()
    {
        using var h = new TweenHost();
        var seq = new Sequence().AppendInterval(1f);
        var playing = Tween.Wait(1f);
        var forever = Tween.Wait(1f).SetLoops(-1);
        // One step sets the sequence and the tweens going; AppendInterval was still accepted
        // before it.
        h.Step();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => new Sequence().Append(playing));
        Assert.Throws<InvalidOperationException>(() => new Sequence().Append(forever));
        var s2 = new Sequence();
        // A sequence holding itself would have no finite length.
        Assert.Throws<InvalidOperationException>(() => s2.Append(s2));
    }

    [Fact]
    public void A_zero_length_tween_in_a_sequence_snaps_when_reached()
    {
        using var h = new TweenHost(framesPerSecond: 8);
        var node = new Node("n");
        var done = false;
        new Sequence()
            .AppendInterval(0.25f)
            .Append(node.LocalMoveXTo(3f, 0f).OnComplete(() => done = true));
        // Two steps reach 0.125 s, before the tween's place at 0.25. The next step lands on it,
        // and the value and the completion must both arrive in that one frame.
        h.Step(2);
        Assert.Equal(0f, node.LocalPosition.X);
        h.Step();
        Assert.Equal(3f, node.LocalPosition.X);
        Assert.True(done);
    }
}
