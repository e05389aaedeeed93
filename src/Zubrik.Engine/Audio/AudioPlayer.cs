namespace Zubrik.Engine;

/// <summary>
/// Plays a clip on its node: play / pause / stop, position (setting it seeks), pitch, volume,
/// loop and one-shot sounds. The voice is released when the player is destroyed.
/// </summary>
public sealed class AudioPlayer : Behaviour
{
    private readonly List<IAudioVoice> oneShots = new();
    private IAudioVoice? voice;
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool mute;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            ReleaseVoice();
            clip = value;
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice is not null) voice.Volume = EffectiveVolume;
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = value;
            if (voice is not null) voice.Pitch = value;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice is not null) voice.Loop = value;
        }
    }

    /// <summary>Silences the player without changing its volume.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            if (voice is not null) voice.Volume = EffectiveVolume;
        }
    }

    /// <summary>Starts the clip when the player first becomes live.</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying => voice?.IsPlaying ?? false;

    /// <summary>Position in seconds; setting it seeks (the voice is made when needed).</summary>
    public double Time
    {
        get => voice?.Time ?? 0;
        set
        {
            if (EnsureVoice() is { } v) v.Time = value;
        }
    }

    private float EffectiveVolume => mute ? 0f : volume;

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Plays from the current position (from the start after a stop or the end).</summary>
    public void Play() => EnsureVoice()?.Play();

    public void Pause() => voice?.Pause();

    public void UnPause()
    {
        if (voice is { IsPlaying: false } v && v.Time > 0) v.Play();
    }

    public void Stop() => voice?.Stop();

    /// <summary>Plays <paramref name="oneShot"/> once on top of whatever plays, at this player's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        oneShots.RemoveAll(static v =>
        {
            if (v.IsPlaying) return false;
            v.Dispose();
            return true;
        });
        var v = Audio.DeviceOf(Host).CreateVoice(oneShot);
        v.Volume = Math.Clamp(EffectiveVolume * volumeScale, 0f, 1f);
        v.Pitch = pitch;
        v.Play();
        oneShots.Add(v);
    }

    protected override void OnDestroy()
    {
        ReleaseVoice();
        foreach (var v in oneShots) v.Dispose();
        oneShots.Clear();
    }

    private IAudioVoice? EnsureVoice()
    {
        if (clip is null) return null;
        if (voice is not null) return voice;
        voice = Audio.DeviceOf(Host).CreateVoice(clip);
        voice.Volume = EffectiveVolume;
        voice.Pitch = pitch;
        voice.Loop = loop;
        return voice;
    }

    private void ReleaseVoice()
    {
        voice?.Dispose();
        voice = null;
    }
}
