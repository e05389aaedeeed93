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

/// <summary>
/// No sound device: every voice is a <see cref="ClockVoice"/> advanced by the host's unscaled frame
/// time at the start of each frame (the headless backend), or by whatever clock the owner drives.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<ClockVoice> voices = new();

    /// <summary>A device whose voices follow the frame time of <paramref name="host"/>.</summary>
    public static SilentAudioDevice FollowingFrameTime(EngineHost host)
    {
        var device = new SilentAudioDevice();
        host.AddStageHandler(FrameStage.Input, () => device.Advance(host.Time.UnscaledDeltaTime));
        return device;
    }

    public bool IsSilent => true;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var v = new ClockVoice(clip, v => voices.Remove(v));
        voices.Add(v);
        return v;
    }

    /// <summary>Advances every voice by <paramref name="seconds"/>.</summary>
    public void Advance(double seconds)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
            if (i < voices.Count) voices[i].Advance(seconds);
    }
}

/// <summary>Static access to the current host's sound device.</summary>
public static class Audio
{
    /// <summary>The backend's device; a silent one on the frame clock when none was set up.</summary>
    public static IAudioDevice Device => DeviceOf(EngineHost.RequireCurrent());

    public static IAudioDevice DeviceOf(EngineHost host) => host.Services.GetOrCreate<IAudioDevice>(() => SilentAudioDevice.FollowingFrameTime(host));
}
