namespace Zubrik.Engine;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Children are placed before the
/// sequence starts: <see cref="Append"/> after everything so far, <see cref="Join"/> beside the
/// last placed tween, <see cref="Insert"/> at a time, <see cref="Prepend"/> before everything.
/// Each child captures its start values when the timeline reaches it. Looping restarts put
/// every child back to its start values; yoyo passes play the timeline backward. Callbacks and
/// completions fire when the timeline passes them going forward.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> children = new();
    private double lastPlacedStart;
    private long loopIndex;
    private double contentTime = -1; // timeline position last rendered, -1 before the start

    /// <summary>Makes an empty sequence; it starts playing on the next tween step, like any tween.</summary>
    public Sequence() : base(0f, Ease.Linear) { }

    /// <summary>The children in timeline order.</summary>
    public int Count => children.Count;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(tween, duration, true);

    /// <summary>Adds <paramref name="tween"/> at the start time of the tween placed last (or at 0).</summary>
    public Sequence Join(Tween tween) => Place(tween, lastPlacedStart, true);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> on the timeline.</summary>
    public Sequence Insert(double atSeconds, Tween tween) => Place(tween, Math.Max(0, atSeconds), true);

    /// <summary>Moves everything later by the length of <paramref name="tween"/> and adds it at 0.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        Shift(tween.TotalDuration);
        return Place(tween, 0, false);
    }

    /// <summary>Lengthens the timeline by a wait.</summary>
    public Sequence AppendInterval(float seconds)
    {
        RequireUnstarted("change");
        duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Moves everything later by a wait at the start.</summary>
    public Sequence PrependInterval(float seconds)
    {
        RequireUnstarted("change");
        Shift(Math.Max(0f, seconds));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(double atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = new WaitTween(0f) { onComplete = callback };
        Adopt(call);
        AddChild(Math.Max(0, atSeconds), call);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at the start of the timeline, before everything.</summary>
    public Sequence PrependCallback(Action callback) => InsertCallback(0, callback);

    private Sequence Place(Tween tween, double at, bool adopt)
    {
        if (adopt) Adopt(tween);
        lastPlacedStart = at;
        AddChild(at, tween);
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        RequireUnstarted("change");
        if (tween.parent is not null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.IsKilled || tween.EverAdvanced) throw new InvalidOperationException("Only a tween that has not started playing can join a sequence.");
        for (Tween? t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, tween)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (double.IsInfinity(tween.TotalDuration)) throw new InvalidOperationException("A tween with endless loops cannot be placed in a sequence.");
        tween.parent = this;
    }

    private void AddChild(double at, Tween tween)
    {
        tween.startInParent = at;
        // Keep timeline order; equal start times keep the order they were added in.
        var i = children.Count;
        while (i > 0 && children[i - 1].startInParent > at) i--;
        children.Insert(i, tween);
        duration = (float)Math.Max(duration, at + tween.TotalDuration);
    }

    private void Shift(double by)
    {
        if (by <= 0) return;
        foreach (var c in children) c.startInParent += by;
        lastPlacedStart += by;
        duration = (float)(duration + by);
    }

    internal override void Goto(double t)
    {
        playhead = t;
        if (t < delay)
        {
            if (started) MoveTo(0, 0);
            return;
        }
        if (!started)
        {
            started = true;
            Invoke(onStart);
            if (Aborted) return;
        }
        var (k, time) = LoopPosition(t - delay);
        if (duration > 0f && (customEase is not null || ease != Ease.Linear))
            time = Math.Clamp(EaseAt((float)(time / duration)), 0f, 1f) * duration;
        MoveTo(k, duration <= 0f ? 0 : time);
    }

    private void MoveTo(long k, double time)
    {
        if (k - loopIndex > 1000) loopIndex = k - 1000; // a pathological loop count: skip passes rather than hang
        while (loopIndex < k)
        {
            Render(contentTime, IsReversedLoop(loopIndex) ? 0 : duration);
            if (Aborted) return;
            loopIndex++;
            if (IsReversedLoop(loopIndex)) contentTime = duration;
            else Rewind();
        }
        while (loopIndex > k)
        {
            Render(contentTime, IsReversedLoop(loopIndex) ? duration : 0);
            if (Aborted) return;
            loopIndex--;
            if (loopType == LoopType.Restart)
            {
                Rewind();
                Render(-1, duration);
            }
        }
        Render(contentTime, time);
    }

    // Moves every child from timeline position `from` to `to`; -1 means before the start.
    private void Render(double from, double to)
    {
        contentTime = to;
        if (to > from)
        {
            for (var i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (c.startInParent > to) break;
                var span = c.TotalDuration;
                var old = c.playhead;
                var local = Math.Min(to - c.startInParent, span);
                if (local < 0 || local == old) continue;
                c.Goto(local);
                if (Aborted) return;
                if (old < span && local >= span)
                {
                    c.FireComplete();
                    if (Aborted) return;
                }
            }
        }
        else if (to < from)
        {
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var c = children[i];
                if (c.playhead < 0) continue;
                var local = Math.Clamp(to - c.startInParent, 0, c.TotalDuration);
                if (local != c.playhead) c.Goto(local);
                if (Aborted) return;
                if (to < c.startInParent) c.MarkUnreached();
            }
        }
    }

    // Puts every reached child back to its start values, last first, and forgets it was reached.
    private void Rewind()
    {
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            if (c.playhead < 0) continue;
            if (c.playhead > 0) c.Goto(0);
            if (Aborted) return;
            c.MarkUnreached();
        }
        contentTime = -1;
    }

    internal override void MarkUnreached()
    {
        base.MarkUnreached();
        loopIndex = 0;
        contentTime = -1;
        foreach (var c in children) c.MarkUnreached();
    }

    internal override void FireKill()
    {
        foreach (var c in children) c.FireKill();
        base.FireKill();
    }

    internal override bool Animates(object obj)
    {
        if (base.Animates(obj)) return true;
        foreach (var c in children)
            if (c.Animates(obj)) return true;
        return false;
    }
}
