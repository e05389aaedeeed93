namespace Zubrik.Engine;

/// <summary>
/// Plays named clips one at a time, looping or once, with a completion callback: the
/// "skeletal animation" of pop-ups, banners and characters, done procedurally.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private Action? onComplete;
    private bool loop;

    public float Speed { get; set; } = 1f;
    public Node? Root { get; set; }
    public string? Current { get; private set; }
    public float Time { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Raised with the clip's name when a one-shot ends or a looping clip completes a pass.</summary>
    public event Action<string>? Completed;

    public void Add(AnimationClip clip) => clips[clip.Name] = clip;
    public bool Has(string name) => clips.ContainsKey(name);
    public IEnumerable<string> Names => clips.Keys;

    /// <summary>Plays <paramref name="name"/> from its start; <paramref name="loop"/> null keeps the clip's own setting.</summary>
    public void Play(string name, bool? loop = null, Action? onComplete = null)
    {
        if (!clips.TryGetValue(name, out var clip)) throw new KeyNotFoundException($"No animation '{name}' on '{Node.Name}'.");
        Current = name;
        this.loop = loop ?? clip.Loop;
        this.onComplete = onComplete;
        Time = 0;
        IsPlaying = true;
        clip.Sample(Root ?? Node, 0);
    }

    /// <summary>Stops where it is; <paramref name="rewind"/> poses the start of the clip.</summary>
    public void Stop(bool rewind = false)
    {
        IsPlaying = false;
        if (rewind && Current is { } c)
        {
            Time = 0;
            clips[c].Sample(Root ?? Node, 0);
        }
    }

    protected override void Update() => Advance(Host.Time.DeltaTime);

    public void Advance(float dt)
    {
        if (!IsPlaying || Current is null || dt <= 0 || Speed <= 0) return;
        var clip = clips[Current];
        var name = Current;
        var before = Time;
        Time += dt * Speed;
        var length = clip.LengthSeconds;
        if (loop)
        {
            clip.Sample(Root ?? Node, Time % length);
            if ((int)(Time / length) > (int)(before / length)) Finish(name, keepPlaying: true);
            return;
        }
        if (Time >= length)
        {
            Time = length;
            clip.Sample(Root ?? Node, length);
            IsPlaying = false;
            Finish(name, keepPlaying: false);
            return;
        }
        clip.Sample(Root ?? Node, Time);
    }

    private void Finish(string name, bool keepPlaying)
    {
        var cb = onComplete;
        if (!keepPlaying) onComplete = null;
        cb?.Invoke();
        Completed?.Invoke(name);
    }
}
