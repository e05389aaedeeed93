namespace Zubrik.Engine;

/// <summary>
/// A sound or a piece of music: its name and length on the shared timeline (for MP3s, time 0 is
/// the first authored sample). <see cref="Native"/> is what the backend decoded.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, double lengthSeconds, int sampleRate = 44100, int channels = 2, object? native = null, bool streamed = true)
    {
        Name = name;
        LengthSeconds = Math.Max(0, lengthSeconds);
        SampleRate = sampleRate;
        Channels = channels;
        Native = native;
        Streamed = streamed;
    }

    public string Name { get; }

    /// <summary>Length in seconds, encoder delay and padding excluded.</summary>
    public double LengthSeconds { get; }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Read from the file while playing (music) rather than held in memory (short sounds).</summary>
    public bool Streamed { get; }

    public object? Native { get; }

    public override string ToString() => $"AudioClip({Name}, {LengthSeconds:0.###}s)";
}
