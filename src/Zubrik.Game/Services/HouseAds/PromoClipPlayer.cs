using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// Plays a <see cref="PromoClip"/> on unscaled time: load a clip, play, pause, stop, seek. The
/// time stops at the clip's length and playing ends there.
/// </summary>
public sealed class PromoClipPlayer : Behaviour
{
    private PromoClip? clip;
    private Node? stage;

    public PromoClip? Clip => clip;

    /// <summary>Seconds into the clip.</summary>
    public float time { get; private set; }

    public float length => clip?.Length ?? 0f;

    public bool isPlaying { get; private set; }

    /// <summary>Loads <paramref name="next"/> onto <paramref name="onto"/>, replacing the scene that was there.</summary>
    public void Load(PromoClip next, Node onto)
    {
        ArgumentNullException.ThrowIfNull(next);
        stage ??= onto;
        if (!ReferenceEquals(clip, next))
        {
            stage.DestroyChildren();
            clip = next;
            clip.Build(stage);
        }
        Stop();
    }

    public void Play()
    {
        if (clip is null) return;
        if (time >= clip.Length) time = 0f;
        isPlaying = true;
    }

    public void Pause() => isPlaying = false;

    /// <summary>Stops and rewinds to 0.</summary>
    public void Stop()
    {
        isPlaying = false;
        Seek(0f);
    }

    public void Seek(float seconds)
    {
        time = Math.Clamp(seconds, 0f, length);
        clip?.Render(time);
    }

    protected override void Update()
    {
        if (!isPlaying || clip is null) return;
        var next = time + Host.Time.UnscaledDeltaTime;
        if (next >= clip.Length)
        {
            next = clip.Length;
            isPlaying = false;
        }
        Seek(next);
    }
}
