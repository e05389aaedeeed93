using Zubrik.ContentTool.Synth.Voices;

namespace Zubrik.ContentTool.Synth.Arrangement;

internal enum SectionKind
{
    Intro,
    Build,
    Drop,
    Breakdown,
    Outro,
}

/// <summary>What a section plays like within its kind: a style's verse is a build that carries the tune, its chorus a drop.</summary>
internal enum Passage
{
    Plain,
    /// <summary>The tune over the groove, no lift until its last bar.</summary>
    Verse,
    /// <summary>The lift into a chorus.</summary>
    PreChorus,
    Chorus,
    /// <summary>A turn away from the loop before the last chorus.</summary>
    Bridge,
    /// <summary>A drop with the groove switched for another.</summary>
    Switch,
    /// <summary>Groove first, for a DJ to mix in or out.</summary>
    Mix,
    /// <summary>Instruments join (or leave) one by one.</summary>
    Layering,
}

/// <summary>A span of whole bars with one role in the song's form.</summary>
internal sealed record Section(SectionKind Kind, int StartBar, int Bars, int Ordinal)
{
    public Passage Passage { get; init; }
    public int EndBar => StartBar + Bars;
}

/// <summary>What made a sound that a note may sit on.</summary>
internal enum HitRole
{
    Kick,
    Snare,
    Lead,
    Stab,
    Accent,
    Perc,
    Hat,
    Arp,
    Fill,
    /// <summary>The drop's own figure, heard nowhere else.</summary>
    Hook,
}

/// <summary>An audible event of the arrangement, in seconds on the render's timeline.</summary>
internal readonly record struct Hit(double Seconds, double Beat, HitRole Role, int Pitch, double LengthSeconds, int SectionIndex, float Velocity);

/// <summary>A mixer channel: its voice, its notes and how it sits in the mix.</summary>
internal sealed class Track(string name, IVoice voice)
{
    public string Name { get; } = name;
    public IVoice Voice { get; } = voice;
    public List<NoteEvent> Notes { get; } = [];
    public float GainDb { get; init; }
    public float Pan { get; init; }
    public float Reverb { get; init; }
    public float Delay { get; init; }
    /// <summary>0 = untouched by the kick, 1 = ducked fully.</summary>
    public float Duck { get; init; }
    public double HighPassHz { get; init; }
    /// <summary>How much decorrelated side the track gets above 300 Hz (0 leaves it as panned).</summary>
    public float Spread { get; init; }
    public double SpreadDelayMs { get; init; } = 11;
    /// <summary>Spans (seconds) over which a low-pass opens from dull to full.</summary>
    public List<(double From, double To)> Sweeps { get; } = [];
}

/// <summary>The arranged song: form, tracks with their notes, and the audible hits for the note map.</summary>
internal sealed class Arrangement
{
    public required SongPlan Plan { get; init; }
    public required List<Section> Sections { get; init; }
    public required List<Track> Tracks { get; init; }
    public required List<Hit> Hits { get; init; }
    public required List<double> KickSeconds { get; init; }
    public required double LengthSeconds { get; init; }
    public required StyleRecipe Recipe { get; init; }

    public double SecondsPerBeat => 60.0 / Plan.Bpm;
    public int TotalBars => Sections[^1].EndBar;
    public double BarSeconds(int bar) => bar * 4 * SecondsPerBeat;

    public Section? First(SectionKind kind, int ordinal = 0) =>
        Sections.Where(s => s.Kind == kind).Skip(ordinal).FirstOrDefault();
}
