namespace Zubrik.Content.Audio;

/// <summary>Fits an evenly spaced beat grid to onset times near a coarse tempo.</summary>
public static class BeatGrid
{
    private const double SearchFraction = 0.02;
    private const double StepBpm = 0.005;
    private const double HighBandWeight = 0.5;
    // Beats, eighths and sixteenths: syncopated parts sit on the finer levels, so all three vote for the period.
    private static readonly int[] Harmonics = [1, 2, 4];
    private const int Subdivisions = 4;

    /// <summary>
    /// Scans periods within 2 % of <paramref name="coarseBpm"/> for the one on which the onsets'
    /// phases agree most at the beat and its subdivisions, fits the sixteenth grid to the onsets on it
    /// by least squares, and puts the beat on the subdivision that carries the strongest hits.
    /// </summary>
    public static TempoEstimate Fit(IReadOnlyList<Onset> onsets, double coarseBpm)
    {
        var times = onsets.Select(o => o.TimeMs / 1000).ToArray();
        var weights = onsets.Select(o => o.Strength * (o.Band == OnsetBand.High ? HighBandWeight : 1)).ToArray();

        var bestBpm = coarseBpm;
        var bestScore = -1.0;
        for (var bpm = coarseBpm * (1 - SearchFraction); bpm <= coarseBpm * (1 + SearchFraction); bpm += StepBpm)
        {
            var score = 0.0;
            foreach (var h in Harmonics)
            {
                var (re, im) = Resultant(times, weights, h * bpm / 60);
                score += re * re + im * im;
            }
            if (score > bestScore) { bestScore = score; bestBpm = bpm; }
        }

        var sub = 60 / bestBpm / Subdivisions;
        var (r4, i4) = Resultant(times, weights, 1 / sub);
        var offset = Math.Atan2(i4, r4) / (2 * Math.PI) * sub;

        // Least squares over the onsets on the sixteenth grid: time = offset + index × sub.
        var tolerance = Math.Min(0.15 * sub, 0.02);
        double sw = 0, sk = 0, st = 0, skk = 0, skt = 0;
        var index = new long[times.Length];
        var onGrid = new bool[times.Length];
        for (var i = 0; i < times.Length; i++)
        {
            var k = Math.Round((times[i] - offset) / sub);
            if (Math.Abs(times[i] - (offset + k * sub)) > tolerance) continue;
            var w = weights[i];
            sw += w; sk += w * k; st += w * times[i]; skk += w * k * k; skt += w * k * times[i];
            index[i] = (long)k;
            onGrid[i] = true;
        }
        var det = sw * skk - sk * sk;
        if (sw > 0 && det > 1e-9 * sw * sw)
        {
            var fittedSub = (sw * skt - sk * st) / det;
            var fittedOffset = (st - fittedSub * sk) / sw;
            if (Math.Abs(fittedSub / sub - 1) < SearchFraction) (sub, offset) = (fittedSub, fittedOffset);
        }

        // The beat is the subdivision where the hits are strongest; the first beat is the first strong hit on it.
        var perPosition = new double[Subdivisions];
        for (var i = 0; i < times.Length; i++)
            if (onGrid[i]) perPosition[Mod(index[i], Subdivisions)] += weights[i];
        var beatPosition = Array.IndexOf(perPosition, perPosition.Max());
        var strongest = weights.Length > 0 ? weights.Max() : 0;
        var firstIndex = long.MaxValue;
        for (var i = 0; i < times.Length; i++)
            if (onGrid[i] && Mod(index[i], Subdivisions) == beatPosition && weights[i] >= 0.1 * strongest)
                firstIndex = Math.Min(firstIndex, index[i]);
        if (firstIndex == long.MaxValue) firstIndex = beatPosition;
        var first = offset + firstIndex * sub;
        var beat = sub * Subdivisions;
        if (first < -tolerance) first += Math.Ceiling(-first / beat) * beat;
        first = Math.Max(0, first);
        return new TempoEstimate(Math.Round(60 / beat, 2), Math.Round(first * 1000, 1));
    }

    private static (double Re, double Im) Resultant(double[] times, double[] weights, double hz)
    {
        var w = 2 * Math.PI * hz;
        double re = 0, im = 0;
        for (var i = 0; i < times.Length; i++)
        {
            var (s, c) = Math.SinCos(w * times[i]);
            re += weights[i] * c;
            im += weights[i] * s;
        }
        return (re, im);
    }

    private static int Mod(long k, int n) => (int)(((k % n) + n) % n);
}
