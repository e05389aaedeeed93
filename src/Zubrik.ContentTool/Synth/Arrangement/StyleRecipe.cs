using Zubrik.ContentTool.Synth.Dsp;
using Zubrik.ContentTool.Synth.Voices;

namespace Zubrik.ContentTool.Synth.Arrangement;

/// <summary>
/// One drum groove as step strings (16 steps per bar; longer strings span bars).
/// 'x' full hit, 'o' softer, 'g' ghost, '.' rest.
/// </summary>
internal sealed record Groove(string Kick, string Snare, string Hat, string OpenHat = "", string Perc = "")
{
    public DrumPiece SnarePiece { get; init; } = DrumPiece.Snare;
    public DrumPiece PercPiece { get; init; } = DrumPiece.Shaker;
    public bool Layer { get; init; }

    public static float Velocity(string pattern, int step)
    {
        if (pattern.Length == 0) return 0;
        return pattern[step % pattern.Length] switch
        {
            'x' => 1f,
            'o' => 0.65f,
            'g' => 0.35f,
            _ => 0f,
        };
    }
}

/// <summary>The bar that hands a build over to its drop.</summary>
internal enum FillKind
{
    /// <summary>A snare roll that speeds up.</summary>
    SnareRoll,
    /// <summary>The groove, then a run down the toms on the last beat.</summary>
    Toms,
    /// <summary>The beat stops halfway and a lone kick picks up into the one.</summary>
    DropOut,
    /// <summary>Shaker sixteenths swelling over a soft kick.</summary>
    PercRoll,
}

/// <summary>Everything that makes a style: grooves, bass figure, voices, feel and space.</summary>
internal sealed record StyleRecipe
{
    public required Groove Drop { get; init; }
    public required Groove Build { get; init; }
    public required Groove Intro { get; init; }
    public string BreakdownPerc { get; init; } = "";
    /// <summary>Bass figure: 'x' root, 'o' octave, 'f' fifth, 'a' approach to the next chord, 'g' ghost, '_' hold, '.' rest.</summary>
    public required string Bass { get; init; }
    public int BassOctave { get; init; } = 1;
    public required IVoice BassVoice { get; init; }
    public required IVoice PadVoice { get; init; }
    public int PadCenter { get; init; } = 62;
    /// <summary>Rhythmic chords in the drop instead of held pads ('x' hit, '_' hold, '.' rest).</summary>
    public string Stabs { get; init; } = "";
    public IVoice? StabVoice { get; init; }
    public IVoice? ArpVoice { get; init; }
    public string Arp { get; init; } = "";
    /// <summary>The drop-only hook's sound; without one it borrows the stabs', the arp's or the breakdown's.</summary>
    public IVoice? HookVoice { get; init; }
    public required IVoice LeadVoice { get; init; }
    public int LeadOctave { get; init; } = 5;
    public required IVoice BreakVoice { get; init; }
    public required KitPatch Kit { get; init; }
    /// <summary>Where an off-beat sixteenth falls within its pair: 0.5 straight, 0.6 a heavy shuffle.</summary>
    public double SwingRatio { get; init; } = 0.5;
    /// <summary>Whether builds lift on a swept noise; the acoustic styles lift on their own instruments.</summary>
    public bool NoiseRiser { get; init; } = true;
    /// <summary>Builds open a low-pass over the music, from dull to full, as a DJ's filter does.</summary>
    public bool FilterSweep { get; init; }
    /// <summary>How the bar before a drop hands over.</summary>
    public FillKind BuildFill { get; init; } = FillKind.SnareRoll;
    /// <summary>The groove a switch-up drop turns to.</summary>
    public Groove? SwitchDrop { get; init; }
    public bool Sevenths { get; init; }
    public int ChordBars { get; init; } = 1;
    /// <summary>0 = long notes, 1 = busy eighths and sixteenths.</summary>
    public double LeadBusy { get; init; } = 0.5;
    public double ReverbSize { get; init; } = 0.6;
    public float ReverbReturn { get; init; } = 0.25f;
    public double DelayBeats { get; init; } = 0.75;
    public float DelayFeedback { get; init; } = 0.35f;
    public float DuckDepth { get; init; } = 0.5f;
    public bool Crackle { get; init; }
    /// <summary>Notes per second the level aims for in the drop.</summary>
    public double DropDensity { get; init; } = 2.8;
    public float LeadGainDb { get; init; } = -8;
    public float BassGainDb { get; init; } = -6;
    public float PadGainDb { get; init; } = -13;
    public float DrumGainDb { get; init; } = -3;
}
