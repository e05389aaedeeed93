namespace Zubrik.Content.Audio;

/// <summary>The frequency band in which an onset rose most: kicks in Low, voices and snare bodies in Mid, hats and snare noise in High.</summary>
public enum OnsetBand { Low, Mid, High }

/// <summary>One detected onset: its time on the file's timeline, its strength (0–1, relative to the strongest onset of the file) and its band.</summary>
public readonly record struct Onset(double TimeMs, double Strength, OnsetBand Band);

/// <summary>The band edges of the detector in Hz.</summary>
public static class OnsetBands
{
    public const double LowMidHz = 200;
    public const double MidHighHz = 3000;
    public const double TopHz = 16000;

    public static string Name(OnsetBand band) => band switch
    {
        OnsetBand.Low => "low",
        OnsetBand.Mid => "mid",
        _ => "high",
    };
}
