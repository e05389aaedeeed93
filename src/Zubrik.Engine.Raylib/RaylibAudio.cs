using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zubrik.Engine.Raylib;

/// <summary>Where a clip's audio lives and where its authored timeline starts in the decoder's output.</summary>
internal sealed class ClipSource
{
    public ClipSource(string path, double leadInSeconds)
    {
        Path = path;
        LeadInSeconds = leadInSeconds;
    }

    public string Path { get; }

    /// <summary>Decoder output before the first authored sample (MP3 info frame, encoder and decoder delay).</summary>
    public double LeadInSeconds { get; }

    /// <summary>Short sounds are decoded once, cut to the authored samples, and shared by their voices.</summary>
    public Sound? Sound { get; set; }
}

/// <summary>
/// The sound device through raylib: streamed music voices and in-memory sound voices, both on the
/// clips' shared timeline. When no device opens, every voice is silent on the wall clock, logged once.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    /// <summary>Clips shorter than this are decoded into memory; longer ones stream.</summary>
    public const double StreamThresholdSeconds = 8;

    private readonly List<IAudioVoice> voices = new();
    private readonly List<ClipSource> sources = new();
    private readonly Stopwatch wallClock = Stopwatch.StartNew();
    private readonly SilentAudioDevice silent = new();
    private readonly ILogger log;
    private double lastWall;
    private bool disposed;

    public RaylibAudio(bool open, ILogger log)
    {
        this.log = log;
        if (open)
        {
            InitAudioDevice();
            IsSilent = !IsAudioDeviceReady();
        }
        else IsSilent = true;
        if (IsSilent) log.LogWarning("No sound device could be opened; the game runs silent on the wall clock.");
    }

    public bool IsSilent { get; }

    /// <summary>Reads a file's timeline: MP3s start at their first authored sample.</summary>
    public AudioClip Decode(string file, string name)
    {
        double length, leadIn = 0;
        int rate, channels;
        if (Path.GetExtension(file).Equals(".mp3", StringComparison.OrdinalIgnoreCase))
        {
            var info = Mp3Info.Read(file) ?? throw new InvalidDataException("no MPEG audio frames");
            // raylib's decoder outputs the info frame as a silent frame and has the usual filter delay.
            leadIn = info.LeadInSamples(decoderPlaysInfoFrame: true) / (double)info.SampleRate;
            (length, rate, channels) = (info.PlayableSeconds, info.SampleRate, info.Channels);
        }
        else
        {
            var info = AudioFileInfo.Read(file) ?? throw new InvalidDataException("not a WAV or OGG Vorbis file");
            (length, rate, channels) = info;
        }
        var source = new ClipSource(file, leadIn);
        sources.Add(source);
        return new AudioClip(name, length, rate, channels, source, streamed: length >= StreamThresholdSeconds);
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        IAudioVoice voice;
        if (IsSilent || clip.Native is not ClipSource source) return silent.CreateVoice(clip);
        if (clip.Streamed) voice = new MusicVoice(clip, source, v => voices.Remove(v));
        else voice = new SoundVoice(clip, EnsureSound(clip, source), v => voices.Remove(v));
        voices.Add(voice);
        return voice;
    }

    /// <summary>Feeds the music streams and moves silent voices on by the wall clock; once per frame.</summary>
    public void Update()
    {
        var now = wallClock.Elapsed.TotalSeconds;
        silent.Advance(now - lastWall);
        lastWall = now;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count) continue;
            switch (voices[i])
            {
                case MusicVoice m: m.Update(); break;
                case SoundVoice s: s.Update(); break;
            }
        }
    }

    private static Sound EnsureSound(AudioClip clip, ClipSource source)
    {
        if (source.Sound is { } s) return s;
        var wave = LoadTimelineWave(clip, source);
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        source.Sound = sound;
        return sound;
    }

    /// <summary>Decodes a clip as raylib plays it, cut to the clip's timeline (time 0 is the first authored sample).</summary>
    private static Wave LoadTimelineWave(AudioClip clip, ClipSource source)
    {
        var wave = LoadWave(source.Path);
        if (wave.Data == null) throw new InvalidDataException($"'{source.Path}' could not be decoded");
        var start = (int)Math.Round(source.LeadInSeconds * wave.SampleRate);
        var end = (int)Math.Min(wave.SampleCount, start + Math.Round(clip.LengthSeconds * wave.SampleRate));
        if ((start > 0 || end < wave.SampleCount) && end > start) WaveCrop(ref wave, start, end);
        return wave;
    }

    /// <summary>The clip's samples on its timeline, channels mixed to mono: what playback hears from time 0.</summary>
    public static float[] ReadTimeline(AudioClip clip)
    {
        if (clip.Native is not ClipSource source) throw new ArgumentException("The clip was not decoded by the raylib backend.", nameof(clip));
        var wave = LoadTimelineWave(clip, source);
        try
        {
            var samples = LoadWaveSamples(wave);
            var channels = (int)wave.Channels;
            var mono = new float[wave.SampleCount];
            for (var i = 0; i < mono.Length; i++)
            {
                var sum = 0f;
                for (var c = 0; c < channels; c++) sum += samples[i * channels + c];
                mono[i] = sum / channels;
            }
            UnloadWaveSamples(samples);
            return mono;
        }
        finally
        {
            UnloadWave(wave);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in voices.ToArray()) v.Dispose();
        voices.Clear();
        foreach (var s in sources)
            if (s.Sound is { } sound) UnloadSound(sound);
        if (!IsSilent) CloseAudioDevice();
    }
}

/// <summary>A streamed clip; position, length and seeking are on the clip's timeline (the lead-in skipped).</summary>
internal sealed class MusicVoice : IAudioVoice
{
    private readonly ClipSource source;
    private readonly Action<IAudioVoice> onDispose;
    private Music music;
    private bool playing;
    private bool started;
    private float pitch = 1f;
    private float volume = 1f;
    private bool disposed;

    public MusicVoice(AudioClip clip, ClipSource source, Action<IAudioVoice> onDispose)
    {
        Clip = clip;
        this.source = source;
        this.onDispose = onDispose;
        music = LoadMusicStream(source.Path);
        music.Looping = false;
        if (music.FrameCount == 0) throw new InvalidDataException($"'{source.Path}' could not be streamed");
    }

    public AudioClip Clip { get; }
    public bool Loop { get; set; }
    public bool IsPlaying => playing;

    public float Pitch { get => pitch; set { pitch = Math.Max(0.01f, value); SetMusicPitch(music, pitch); } }
    public float Volume { get => volume; set { volume = Math.Clamp(value, 0f, 1f); SetMusicVolume(music, volume); } }

    public double Time
    {
        get => started ? Math.Clamp(GetMusicTimePlayed(music) - source.LeadInSeconds, 0, Clip.LengthSeconds) : pendingSeek;
        set
        {
            var t = Math.Clamp(double.IsFinite(value) ? value : 0, 0, Clip.LengthSeconds);
            if (started) SeekMusicStream(music, (float)(t + source.LeadInSeconds));
            else pendingSeek = t;
        }
    }

    private double pendingSeek;

    public void Play()
    {
        if (playing) return;
        if (!started || Time >= Clip.LengthSeconds)
        {
            var from = started || pendingSeek >= Clip.LengthSeconds ? 0 : pendingSeek;
            PlayMusicStream(music);
            SeekMusicStream(music, (float)(from + source.LeadInSeconds));
            started = true;
        }
        else ResumeMusicStream(music);
        playing = true;
    }

    public void Pause()
    {
        if (!playing) return;
        PauseMusicStream(music);
        playing = false;
    }

    public void Stop()
    {
        StopMusicStream(music);
        playing = false;
        started = false;
        pendingSeek = 0;
    }

    public void Update()
    {
        if (!playing) return;
        UpdateMusicStream(music);
        // The stream ends at the encoder's padding, which is not part of the clip.
        if (GetMusicTimePlayed(music) - source.LeadInSeconds < Clip.LengthSeconds && IsMusicStreamPlaying(music)) return;
        if (Loop)
        {
            SeekMusicStream(music, (float)source.LeadInSeconds);
            if (!IsMusicStreamPlaying(music)) PlayMusicStream(music);
            return;
        }
        StopMusicStream(music);
        playing = false;
        started = false;
        pendingSeek = Clip.LengthSeconds;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        UnloadMusicStream(music);
        onDispose(this);
    }
}

/// <summary>An in-memory clip played through its own alias of the shared sound; its position runs on the wall clock.</summary>
internal sealed class SoundVoice : IAudioVoice
{
    private readonly Action<IAudioVoice> onDispose;
    private readonly Sound sound;
    private readonly Stopwatch clock = new();
    private double offset;
    private float pitch = 1f;
    private float volume = 1f;
    private bool disposed;

    public SoundVoice(AudioClip clip, Sound shared, Action<IAudioVoice> onDispose)
    {
        Clip = clip;
        this.onDispose = onDispose;
        sound = LoadSoundAlias(shared);
    }

    public AudioClip Clip { get; }
    public bool Loop { get; set; }
    public bool IsPlaying => clock.IsRunning;

    public float Pitch { get => pitch; set { pitch = Math.Max(0.01f, value); SetSoundPitch(sound, pitch); } }
    public float Volume { get => volume; set { volume = Math.Clamp(value, 0f, 1f); SetSoundVolume(sound, volume); } }

    public double Time
    {
        get => Math.Min(Clip.LengthSeconds, offset + clock.Elapsed.TotalSeconds * pitch);
        // In-memory sounds cannot start mid-way; a seek moves the reported position only.
        set => offset = Math.Clamp(value, 0, Clip.LengthSeconds) - clock.Elapsed.TotalSeconds * pitch;
    }

    public void Play()
    {
        if (clock.IsRunning) return;
        if (Time >= Clip.LengthSeconds || offset <= 0 && clock.Elapsed == TimeSpan.Zero)
        {
            offset = 0;
            clock.Reset();
            PlaySound(sound);
        }
        else ResumeSound(sound);
        clock.Start();
    }

    public void Pause()
    {
        if (!clock.IsRunning) return;
        PauseSound(sound);
        clock.Stop();
    }

    public void Stop()
    {
        StopSound(sound);
        clock.Reset();
        offset = 0;
    }

    public void Update()
    {
        if (!clock.IsRunning || (IsSoundPlaying(sound) && Time < Clip.LengthSeconds)) return;
        clock.Reset();
        offset = 0;
        if (Loop) Play();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        StopSound(sound);
        UnloadSoundAlias(sound);
        onDispose(this);
    }
}
