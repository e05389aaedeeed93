namespace Zubrik.Content.Audio;

/// <summary>The analysis of one decoded file.</summary>
public sealed record AudioAnalysisResult(double DurationMs, TempoEstimate? Tempo, IReadOnlyList<Onset> Onsets);

/// <summary>Onsets, then tempo from them.</summary>
public static class AudioAnalyzer
{
    public static AudioAnalysisResult Analyze(DecodedAudio audio)
    {
        var onsets = OnsetDetector.Detect(audio);
        var tempo = TempoEstimator.Estimate(onsets);
        return new AudioAnalysisResult(audio.DurationSeconds * 1000, tempo, onsets.Onsets);
    }
}
