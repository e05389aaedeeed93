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
    double DurationSeconds)
{
    public const double AlignWindowSeconds = 0.025;

    public static SongMetrics Measure(RenderedSong song)
    {
        var audio = song.Audio ?? throw new InvalidOperationException("Song was not rendered.");
        var retained = LevelLoaderModel.Retained(song.Notes, song.Spec.Bpm);
        var onsets = OnsetDetector.Detect(audio);
        var times = retained.Select(n => n.TimeMs / 1000.0).ToList();
        var errors = OnsetDetector.Errors(times, onsets);
        var aligned = errors.Count(e => e <= AlignWindowSeconds) / (double)Math.Max(1, errors.Length);
        var sorted = errors.OrderBy(e => e).ToArray();
        var median = sorted.Length == 0 ? 0 : sorted[sorted.Length / 2] * 1000;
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
            audio.DurationSeconds);
    }
}
