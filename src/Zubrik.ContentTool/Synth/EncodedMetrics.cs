/*
 * Compares decoded audio with the song it came from, in loudness, peak, length and note timing.
 * Only notes that the loader model retains are matched, against onsets detected in the mono mix.
 */
using Zubrik.Content.Audio;
using Zubrik.ContentTool.Analyze;
using Zubrik.ContentTool.Synth.Analysis;
using Zubrik.ContentTool.Synth.Dsp;
using Zubrik.ContentTool.Synth.Levels;

namespace Zubrik.ContentTool.Synth;

/// <summary>The committed MP3 as a player hears it: decoded, then measured against the level.</summary>
internal sealed record EncodedMetrics(double Lufs, double TruePeakDb, int LengthDifferenceSamples, double AlignedFraction, double MedianErrorMs)
{
    public static EncodedMetrics Measure(RenderedSong song, StereoBuffer decoded)
    {
        var retained = LevelLoaderModel.Retained(song.Notes, song.Plan.Bpm);
        var onsets = OnsetDetector.Detect(decoded.ToMono("mp3")).Onsets;
        var errors = LevelAlignment.Offsets([.. retained.Select(n => (double)n.TimeMs)], onsets);
        var sorted = errors.Order().ToArray();
        return new EncodedMetrics(
            Loudness.IntegratedLufs(decoded),
            TruePeak.PeakDb(decoded),
            decoded.Length - (song.Audio?.Length ?? decoded.Length),
            errors.Count(e => e <= LevelAlignment.ToleranceMs) / (double)Math.Max(1, errors.Length),
            sorted.Length == 0 ? 0 : sorted[sorted.Length / 2]);
    }
}
