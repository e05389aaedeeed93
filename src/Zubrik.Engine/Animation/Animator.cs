namespace Zubrik.Engine;

/// <summary>
/// An animation state machine on a node: named states each playing a clip at their own speed,
/// transitions taken when a trigger is set (from one state or from any), a state to go to when a
/// one-shot clip ends, an overall <see cref="Speed"/>, and completion callbacks.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed record Transition(string? From, string Trigger, string To);

    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private readonly List<Transition> transitions = new();
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private Action? pendingCallback;

    /// <summary>Multiplies every state's playback rate; 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The node the clips pose; the animator's own node when not set.</summary>
    public Node? Root { get; set; }

    /// <summary>The state playing, or null before the first <see cref="Play"/>.</summary>
    public AnimatorState? CurrentState { get; private set; }

    /// <summary>Seconds into the current state's clip (not wrapped).</summary>
    public float StateTime { get; private set; }

    /// <summary>Progress through the current clip: 0 at its start, 1 at its end, beyond 1 for later loops.</summary>
    public float NormalizedTime => CurrentState is null ? 0f : StateTime / CurrentState.Clip.LengthSeconds;

    /// <summary>Raised with the state's name each time its clip reaches its end (every loop for looping clips).</summary>
    public event Action<string>? StateCompleted;

    public IReadOnlyDictionary<string, AnimatorState> States => states;

    /// <summary>Adds a state; <paramref name="next"/> is where a one-shot clip goes when it ends.</summary>
    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f, string? next = null)
    {
        var s = new AnimatorState(name, clip, speed, next);
        states[name] = s;
        return s;
    }

    /// <summary>When <paramref name="trigger"/> is set in state <paramref name="from"/> (any state when null), go to <paramref name="to"/>.</summary>
    public void AddTransition(string? from, string trigger, string to) => transitions.Add(new Transition(from, trigger, to));

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>
    /// Plays a state from <paramref name="normalizedTime"/>; <paramref name="onComplete"/> runs once when
    /// its clip first reaches the end (it is dropped if another state is played first).
    /// </summary>
    public void Play(string state, float normalizedTime = 0f, Action? onComplete = null)
    {
        if (!states.TryGetValue(state, out var s))
            throw new KeyNotFoundException($"Animator on '{Node.Name}' has no state '{state}'.");
        CurrentState = s;
        StateTime = normalizedTime * s.Clip.LengthSeconds;
        pendingCallback = onComplete;
        s.Clip.Sample(Root ?? Node, StateTime);
    }

    public void SetTrigger(string trigger) => triggers.Add(trigger);
    public void ResetTrigger(string trigger) => triggers.Remove(trigger);
    public bool IsTriggerSet(string trigger) => triggers.Contains(trigger);

    protected override void Update() => Advance(Host.Time.DeltaTime);

    /// <summary>Takes pending transitions, then moves the current state on by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        TakeTransition();
        var s = CurrentState;
        if (s is null) return;
        var rate = Speed * s.Speed;
        if (rate <= 0 || dt <= 0) return;
        var length = s.Clip.LengthSeconds;
        var before = StateTime;
        StateTime += dt * rate;
        if (s.Clip.Loop)
        {
            var passes = (int)(StateTime / length) - (int)(before / length);
            for (var i = 0; i < passes && ReferenceEquals(CurrentState, s); i++) Complete(s);
            if (ReferenceEquals(CurrentState, s)) s.Clip.Sample(Root ?? Node, StateTime);
            return;
        }
        s.Clip.Sample(Root ?? Node, StateTime);
        if (before < length && StateTime >= length)
        {
            StateTime = length;
            Complete(s);
            if (ReferenceEquals(CurrentState, s) && s.Next is { } next && states.ContainsKey(next)) Play(next);
        }
    }

    private void Complete(AnimatorState s)
    {
        var cb = pendingCallback;
        pendingCallback = null;
        cb?.Invoke();
        StateCompleted?.Invoke(s.Name);
    }

    private void TakeTransition()
    {
        if (triggers.Count == 0) return;
        foreach (var t in transitions)
        {
            if (!triggers.Contains(t.Trigger)) continue;
            if (t.From is not null && CurrentState?.Name != t.From) continue;
            triggers.Remove(t.Trigger);
            Play(t.To);
            return;
        }
    }
}
