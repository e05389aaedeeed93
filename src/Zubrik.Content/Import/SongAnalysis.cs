using Zubrik.Content.Audio;

namespace Zubrik.Content.Import;

/// <summary>A stretch of the song at one energy level: 0 quiet, 1 middle, 2 loud.</summary>
public readonly record struct EnergySection(double StartMs, double EndMs, int Level);

/// <summary>
/// Everything the level generator reads of a song: its onsets, its tempo and beat grid (with
/// whether the beat is clear), its energy over time and its sections, and its loudness.
/// </summary>
public sealed record SongAnalysis(
    double DurationMs,
    IReadOnlyList<Onset> Onsets,
    TempoEstimate? Tempo,
    bool ClearBeat,
    double BeatShare,
    double WeakestBeatShare,
    double BeatContrast,
    double[] Energy,
    double EnergyStepMs,
    IReadOnlyList<EnergySection> Sections,
    double LoudnessDb,
    double PeakDb)
{
    /// <summary>The energy from 0 (the song's quietest) to 1 (its loudest) at a time, smoothed over a few seconds.</summary>
    public double EnergyAt(double timeMs)
    {
        if (Energy.Length == 0) return 0.5;
        var i = (int)Math.Clamp(timeMs / EnergyStepMs, 0, Energy.Length - 1);
        return Energy[i];
    }

    public int SectionLevelAt(double timeMs)
    {
        foreach (var s in Sections)
            if (timeMs >= s.StartMs && timeMs < s.EndMs) return s.Level;
        return Sections.Count > 0 ? Sections[^1].Level : 1;
    }
}
