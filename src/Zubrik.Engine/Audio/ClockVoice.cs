namespace Zubrik.Engine;

/// <summary>
/// A voice without sound: its position advances by the time its device is told has passed,
/// times its pitch, stops at the end of the clip or wraps when looping.
/// </summary>
public sealed class ClockVoice : IAudioVoice
{
    private readonly Action<ClockVoice>? onDispose;
    private double time;
    private float pitch = 1f;
    private float volume = 1f;

    public ClockVoice(AudioClip clip, Action<ClockVoice>? onDispose = null)
    {
        Clip = clip;
        this.onDispose = onDispose;
    }

    public AudioClip Clip { get; }
    public bool IsPlaying { get; private set; }
    public bool Loop { get; set; }
    public bool IsDisposed { get; private set; }

    public float Pitch { get => pitch; set => pitch = float.IsFinite(value) ? Math.Max(0f, value) : 1f; }
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }

    public double Time
    {
        get => time;
        set => time = Math.Clamp(double.IsFinite(value) ? value : 0, 0, Clip.LengthSeconds);
    }

    public void Play()
    {
        if (time >= Clip.LengthSeconds) time = 0;
        IsPlaying = Clip.LengthSeconds > 0;
    }

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        time = 0;
    }

    /// <summary>Moves the position on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(double seconds)
    {
        if (!IsPlaying || seconds <= 0) return;
        var length = Clip.LengthSeconds;
        time += seconds * pitch;
        if (time < length) return;
        if (Loop && length > 0) time %= length;
        else
        {
            time = length;
            IsPlaying = false;
        }
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        IsPlaying = false;
        onDispose?.Invoke(this);
    }
}
