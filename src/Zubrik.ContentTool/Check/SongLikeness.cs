namespace Zubrik.ContentTool.Check;

/// <summary>
/// How alike two stretches of music sound, as a distance between feature vectors: the octave
/// profile (tone colour) and the onset pattern folded onto one bar (rhythm). Songs are compared by
/// their drops, since that is where a style shows most.
/// </summary>
public static class SongLikeness
{
    public const int Steps = 16;
    private const double DbPerUnit = 6;
    private const double RhythmWeight = 0.5;

    public static double[] Features(StereoSong song, (double[] Flux, double FrameSeconds) flux, double bpm, SongSection section)
    {
        var from = (int)(section.StartMs / 1000 * song.SampleRate);
        var to = (int)(section.EndMs / 1000 * song.SampleRate);
        var spectrum = OctaveBalance.Of(song, from, to);
        // Bands 63 Hz to 8 kHz, relative to their own mean: the colour, not the loudness.
        var bands = spectrum.OctaveDb[1..9];
        var mean = bands.Average();
        var features = new List<double>(bands.Select(b => (b - mean) / DbPerUnit));
        var pattern = new double[Steps];
        var barSeconds = 4 * 60 / bpm;
        for (var f = 0; f < flux.Flux.Length; f++)
        {
            var t = f * flux.FrameSeconds * 1000;
            if (t < section.StartMs || t >= section.EndMs) continue;
            var step = (int)(((t - section.StartMs) / 1000 / barSeconds % 1) * Steps) % Steps;
            pattern[step] += Math.Max(0, flux.Flux[f]);
        }
        var total = pattern.Sum();
        features.AddRange(pattern.Select(p => total > 0 ? p / total * Steps * RhythmWeight : 0));
        return [.. features];
    }

    public static double Distance(double[] a, double[] b)
    {
        if (a.Length != b.Length) throw new ArgumentException("feature vectors differ in length");
        double sum = 0;
        for (var i = 0; i < a.Length; i++) sum += (a[i] - b[i]) * (a[i] - b[i]);
        return Math.Sqrt(sum);
    }

    public static double[] Mean(IReadOnlyList<double[]> vectors)
    {
        var mean = new double[vectors[0].Length];
        foreach (var v in vectors)
            for (var i = 0; i < mean.Length; i++) mean[i] += v[i] / vectors.Count;
        return mean;
    }
}
