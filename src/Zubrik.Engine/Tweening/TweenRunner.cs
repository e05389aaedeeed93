namespace Zubrik.Engine;

/// <summary>
/// Plays every tween of one host: advanced once per frame at the tweens step, each tween with
/// the frame's scaled delta (or unscaled, for tweens that must run while the game is paused).
/// Tweens made while the runner is stepping (in callbacks) start on the next frame.
/// </summary>
public sealed class TweenRunner : IDisposable
{
    private readonly List<Tween> active = new();
    private readonly List<Tween> added = new();
    private readonly Action step;
    private bool updating;

    private TweenRunner(EngineHost host)
    {
        Host = host;
        step = Update;
        host.AddStageHandler(FrameStage.Tweens, step);
    }

    /// <summary>The runner of the current host, made on first use.</summary>
    public static TweenRunner Current => For(EngineHost.RequireCurrent());

    /// <summary>The runner of <paramref name="host"/>, made on first use.</summary>
    public static TweenRunner For(EngineHost host) => host.Services.GetOrCreate(() => new TweenRunner(host));

    internal EngineHost Host { get; }

    /// <summary>The ease value tweens get when none is set; sequences and waits are always linear unless set.</summary>
    public Ease DefaultEase { get; set; } = Ease.QuadOut;

    /// <summary>Top-level tweens still alive (nested ones count with their sequence).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in active) if (IsLiveTopLevel(t)) n++;
            foreach (var t in added) if (IsLiveTopLevel(t)) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        if (updating) added.Add(tween);
        else active.Add(tween);
    }

    /// <summary>Kills every top-level tween that animates <paramref name="target"/>, sequences included; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(t => ReferenceEquals(t.target, target) || t.Animates(target), complete);
    }

    /// <summary>Kills every tween.</summary>
    public int KillAll(bool complete = false) => KillWhere(static _ => true, complete);

    /// <summary>True when a live tween animates <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        foreach (var list in new[] { active, added })
            foreach (var t in list)
                if (IsLiveTopLevel(t) && (ReferenceEquals(t.target, target) || t.Animates(target))) return true;
        return false;
    }

    internal int KillWhere(Func<Tween, bool> match, bool complete)
    {
        // Callbacks run by a kill may add or kill tweens; work on a snapshot.
        var hits = new List<Tween>();
        foreach (var t in active) if (IsLiveTopLevel(t) && match(t)) hits.Add(t);
        foreach (var t in added) if (IsLiveTopLevel(t) && match(t)) hits.Add(t);
        foreach (var t in hits) t.Kill(complete);
        return hits.Count;
    }

    private static bool IsLiveTopLevel(Tween t) => !t.IsKilled && !t.IsNested;

    private void Update()
    {
        var time = Host.Time;
        Prune();
        updating = true;
        try
        {
            double scaled = time.DeltaTime, unscaled = time.UnscaledDeltaTime;
            var count = active.Count;
            for (var i = 0; i < count; i++)
            {
                var t = active[i];
                if (t.IsKilled || t.IsNested) continue;
                try { t.Advance(t.Unscaled ? unscaled : scaled); }
                catch (Exception e)
                {
                    t.DieSilently();
                    Host.ReportException(t, e);
                }
            }
        }
        finally
        {
            updating = false;
        }
        Prune();
    }

    private void Prune()
    {
        active.RemoveAll(static t => t.IsKilled || t.IsNested);
        if (added.Count == 0) return;
        active.AddRange(added);
        added.Clear();
    }

    public void Dispose()
    {
        Host.RemoveStageHandler(FrameStage.Tweens, step);
        active.Clear();
        added.Clear();
    }
}
