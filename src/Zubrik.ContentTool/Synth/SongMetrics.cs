/*
 * Measures one rendered song for loudness, peaks, spectrum and how well its notes sit on audible
 * onsets. Measure first asks the loader model which notes survive loading, then detects onsets in
 * the mono mix and takes each surviving note's distance to them. The figures carry no verdict;
 * SynthCheck compares them with its limits and prints them.
 */
using Zubrik.Content.Audio;
using Zubrik.ContentTool.Analyze;
using Zubrik.ContentTool.Synth.Analysis;
using Zubrik.ContentTool.Synth.Dsp;
using Zubrik.ContentTool.Synth.Levels;

namespace Zubrik.ContentTool.Synth;

/// <summary>What the check measures on a rendered song.</summary>
internal sealed record SongMetrics(
    double Lufs,
    double RmsDb,
    double TruePeakDb,
    BandShares Bands,
    int Notes,
    int RetainedNotes,
    int RetainedStars,
    double NotesPerSecond,
    double AlignedFraction,
    double MedianErrorMs,
    double DurationSeconds,
    string MissedRoles,
    double ShiftedAlignedFraction)
{
    /// <summary>
    /// Needs a song composed with render: true, since a song without audio throws here.
    /// </summary>
    public static SongMetrics Measure(RenderedSong song)
    {
        var audio = song.Audio ?? throw new InvalidOperationException("Song was not rendered.");
        var retained = LevelLoaderModel.Retained(song.Notes, song.Plan.Bpm);
        var onsets = OnsetDetector.Detect(audio.ToMono("render")).Onsets;
        var times = retained.Select(n => (double)n.TimeMs).ToList();
        var errors = LevelAlignment.Offsets(times, onsets);
        // Dividing by at least 1 makes a song without notes score 0 instead of NaN, so it fails
        // the alignment limit.
        var aligned = errors.Count(e => e <= LevelAlignment.ToleranceMs) / (double)Math.Max(1, errors.Length);
        // Control: the same notes 60 ms late. If these align too, onsets are everywhere and the figure above means little.
        var shifted = LevelAlignment.Offsets([.. times.Select(t => t + 60)], onsets);
        var shiftedAligned = shifted.Count(e => e <= LevelAlignment.ToleranceMs) / (double)Math.Max(1, shifted.Length);
        var sorted = errors.Order().ToArray();
        // With an even count this takes the upper of the two middle values: of 4 errors, the third
        // smallest.
        var median = sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
        var playable = song.Playable.ToList();
        // Pairs errors with playable notes by index, which names the right notes as long as
        // Playable and the retained list agree in order. The result lists role/section groups with
        // their counts, largest first.
        var missed = string.Join(", ", playable.Where((n, i) => i < errors.Length && errors[i] > LevelAlignment.ToleranceMs)
            .GroupBy(n => $"{n.Role}/{song.Arrangement.Sections[n.SectionIndex].Kind}").OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count()}"));
        // Seconds from first to last retained note. The fallback of 1 avoids a zero span for a
        // single note.
        var span = retained.Count > 1 ? (retained[^1].TimeMs - retained[0].TimeMs) / 1000.0 : 1;
        return new SongMetrics(
            Loudness.IntegratedLufs(audio),
            Loudness.RmsDb(audio),
            TruePeak.PeakDb(audio),
            BandShares.Measure(audio),
            song.Notes.Count,
            retained.Count,
            retained.Count(n => n.Type == LevelNoteType.Star),
            retained.Count / span,
            aligned,
            median,
            audio.DurationSeconds,
            missed,
            shiftedAligned);
    }
}
