namespace Zubrik.Engine;

/// <summary>
/// Something that plays over time on the tween runner: a value tween, a wait or a
/// <see cref="Sequence"/>. A tween starts playing on the next tween step after it is made; its
/// settings (ease, delay, loops, callbacks) are chained with the extension methods of
/// <see cref="TweenSettings"/>.
/// </summary>
public abstract partial class Tween
{
    internal readonly TweenRunner runner;
    internal Sequence? parent;
    internal double startInParent;

    // Local time last rendered, -1 before the tween was reached (or after a rewind).
    internal double playhead = -1;
    internal bool started;

    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal Ease ease;
    internal float easeShape = float.NaN;
    internal float easePeriod = float.NaN;
    internal Func<float, float>? customEase;
    internal bool unscaled;
    internal bool relative;
    internal object? target;
    internal EngineObject? link;

    internal Action? onStart;
    internal Action? onComplete;
    internal Action? onKill;

    private double elapsed;
    private bool everAdvanced;
    private bool paused;
    private bool rendering;
    private bool completeRequested;
    private bool targetLost;
    private bool completing; // an exact pass boundary renders as the end of the pass before it

    private protected Tween(float durationSeconds, Ease defaultEase)
    {
        runner = TweenRunner.Current;
        duration = Math.Max(0f, durationSeconds);
        ease = defaultEase;
        runner.Add(this);
    }

    /// <summary>Length of one pass in seconds (without delay or loops).</summary>
    public float Duration => duration;

    /// <summary>Delay + every pass; infinite with endless loops.</summary>
    public double TotalDuration =>
        duration <= 0f ? delay : delay + (loops < 0 ? double.PositiveInfinity : (double)loops * duration);

    /// <summary>The object the tween animates (what kill-by-target matches), or null.</summary>
    public object? Target => target;

    /// <summary>Still alive: not completed nor killed (for a nested tween: its sequence is alive).</summary>
    public bool IsActive => parent is not null ? Root.IsActive : !IsKilled;

    /// <summary>Alive and not paused.</summary>
    public bool IsPlaying => parent is not null ? Root.IsPlaying : !IsKilled && !paused;

    /// <summary>True once the tween played to its end (or <see cref="Complete"/> was called).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the tween is gone, by completing, being killed, or losing its target.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>Seconds played so far, delay included (for a nested tween: its local time).</summary>
    public double Elapsed => parent is null ? elapsed : Math.Max(0, playhead);

    internal bool IsNested => parent is not null;
    internal bool EverAdvanced => everAdvanced;
    internal bool Unscaled => unscaled;

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    // Stops the rendering of a step: the tween (or its root) was killed or lost its target.
    internal bool Aborted
    {
        get
        {
            var r = Root;
            return r.IsKilled || r.targetLost;
        }
    }

    /// <summary>Stops the tween where it is. With <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        RequireTopLevel();
        if (IsKilled) return;
        if (complete)
        {
            Complete();
            return;
        }
        IsKilled = true;
        FireKill();
    }

    /// <summary>
    /// Jumps to the end (the end of the current pass for endless loops), runs the completion
    /// callback and kills the tween.
    /// </summary>
    public void Complete()
    {
        RequireTopLevel();
        if (IsKilled) return;
        if (rendering)
        {
            completeRequested = true;
            return;
        }
        double end;
        if (loops >= 0 || duration <= 0f) end = TotalDuration;
        else
        {
            var inner = Math.Max(0, elapsed - delay);
            end = delay + (Math.Floor(inner / duration) + 1) * duration;
        }
        elapsed = end;
        completing = true;
        try { Render(end); }
        finally { completing = false; }
        if (targetLost) { DieSilently(); return; }
        if (IsKilled) return;
        Finish();
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public void Pause()
    {
        RequireTopLevel();
        paused = true;
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        RequireTopLevel();
        paused = false;
    }

    internal bool IsTargetLost =>
        (target is EngineObject eo && eo.IsDestroyed) || (link is not null && link.IsDestroyed);

    internal void MarkTargetLost() => Root.targetLost = true;

    /// <summary>Called by the runner once per frame for a top-level tween.</summary>
    internal void Advance(double dt)
    {
        if (IsKilled || paused) return;
        if (IsTargetLost)
        {
            DieSilently();
            return;
        }
        everAdvanced = true;
        elapsed += dt;
        var total = TotalDuration;
        Render(elapsed >= total ? total : elapsed);
        if (targetLost) { DieSilently(); return; }
        if (IsKilled) return;
        if (completeRequested)
        {
            completeRequested = false;
            Complete();
            return;
        }
        if (elapsed >= total) Finish();
    }

    private void Render(double t)
    {
        rendering = true;
        try { Goto(t); }
        finally { rendering = false; }
    }

    private void Finish()
    {
        IsComplete = true;
        IsKilled = true;
        Invoke(onComplete);
        FireKill();
    }

    internal void DieSilently()
    {
        targetLost = true;
        IsKilled = true;
    }

    internal virtual void FireKill() => Invoke(onKill);

    internal void FireComplete() => Invoke(onComplete);

    internal void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { runner.Host.ReportException(this, e); }
    }

    private void RequireTopLevel()
    {
        if (parent is not null) throw new InvalidOperationException("This tween is part of a sequence; control the sequence instead.");
    }

    internal void RequireUnstarted(string what)
    {
        if (everAdvanced || parent is not null && parent.started)
            throw new InvalidOperationException($"Cannot {what} a tween that is already playing.");
    }

    /// <summary>Eased progress of one pass at <paramref name="t"/> in 0..1.</summary>
    internal float EaseAt(float t) => customEase is not null ? customEase(Math.Clamp(t, 0f, 1f)) : Easing.Evaluate(ease, t, easeShape, easePeriod);

    /// <summary>Pass index and the time inside that pass (already mirrored on yoyo's backward passes).</summary>
    internal (long Loop, double Time) LoopPosition(double inner)
    {
        if (duration <= 0f) return (0, 0);
        var k = (long)Math.Floor(inner / duration);
        double u;
        if (k > 0 && Root.completing && k * (double)duration >= inner)
        {
            k--;
            u = duration;
        }
        else if (loops >= 0 && k >= loops)
        {
            k = loops - 1;
            u = duration;
        }
        else
        {
            u = inner - k * (double)duration;
        }
        return (k, IsReversedLoop(k) ? duration - u : u);
    }

    internal bool IsReversedLoop(long k) => loopType == LoopType.Yoyo && (k & 1) == 1;

    /// <summary>Renders the tween's state at local time <paramref name="t"/> (0..TotalDuration).</summary>
    internal abstract void Goto(double t);

    /// <summary>Forgets that the tween was reached, so the next forward pass replays it from the start.</summary>
    internal virtual void MarkUnreached() => playhead = -1;

    /// <summary>True when this tween (or one inside it) animates <paramref name="obj"/>.</summary>
    internal virtual bool Animates(object obj) => ReferenceEquals(target, obj);

    public override string ToString() => $"{GetType().Name}({target?.ToString() ?? "no target"}, {duration:0.###} s)";
}
