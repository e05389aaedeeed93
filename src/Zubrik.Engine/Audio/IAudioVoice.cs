namespace Zubrik.Engine;

/// <summary>One playing instance of a clip on the sound device.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }
    void Play();
    void Pause();
    void Stop();

    /// <summary>Playback position in seconds on the clip's timeline; setting it seeks.</summary>
    double Time { get; set; }

    float Pitch { get; set; }
    float Volume { get; set; }
    bool Loop { get; set; }

    /// <summary>True while playing (false when paused, stopped or finished).</summary>
    bool IsPlaying { get; }
}
