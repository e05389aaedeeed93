namespace Zubrik.Engine;

/// <summary>
/// A procedural animation: a length, whether it loops, and a function that poses a node tree at a
/// time in seconds. Clips are shared data; the players own the time.
/// </summary>
public sealed class AnimationClip
{
    private readonly Action<Node, float> sample;

    public AnimationClip(string name, float lengthSeconds, bool loop, Action<Node, float> sample)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(lengthSeconds > 0) || !float.IsFinite(lengthSeconds))
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), "A clip lasts a positive, finite number of seconds.");
        Name = name;
        LengthSeconds = lengthSeconds;
        Loop = loop;
        this.sample = sample ?? throw new ArgumentNullException(nameof(sample));
    }

    public string Name { get; }
    public float LengthSeconds { get; }
    public bool Loop { get; }

    /// <summary>Poses <paramref name="root"/> at <paramref name="seconds"/> into the clip (wrapped when looping, held at the end otherwise).</summary>
    public void Sample(Node root, float seconds)
    {
        var t = Loop ? PositiveModulo(seconds, LengthSeconds) : Math.Clamp(seconds, 0f, LengthSeconds);
        sample(root, t);
    }

    private static float PositiveModulo(float a, float m)
    {
        var r = a % m;
        return r < 0 ? r + m : r;
    }
}
