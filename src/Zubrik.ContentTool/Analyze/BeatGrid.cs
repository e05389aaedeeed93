namespace Zubrik.ContentTool.Analyze;

/// <summary>Fits an evenly spaced beat grid to onset times near a coarse tempo.</summary>
public static class BeatGrid
{
    private const double SearchFraction = 0.02;
    private const double StepBpm = 0.005;
    private const double HighBandWeight = 0.5;

    /// <summary>
    /// Scans periods within 2 % of <paramref name="coarseBpm"/> for the one on which the onsets'
    /// phases agree most, then fits beat times to the onsets on that grid by least squares.
    /// </summary>
    public static TempoEstimate Fit(IReadOnlyList<Onset> onsets, double coarseBpm)
    {
        var times = onsets.Select(o => o.TimeMs / 1000).ToArray();
        var weights = onsets.Select(o => o.Strength * (o.Band == OnsetBand.High ? HighBandWeight : 1)).ToArray();

        var bestBpm = coarseBpm;
        var bestLength = -1.0;
        var bestPhase = 0.0;
        for (var bpm = coarseBpm * (1 - SearchFraction); bpm <= coarseBpm * (1 + SearchFraction); bpm += StepBpm)
        {
            var w = 2 * Math.PI * bpm / 60;
            double re = 0, im = 0;
            for (var i = 0; i < times.Length; i++)
            {
                var (s, c) = Math.SinCos(w * times[i]);
                re += weights[i] * c;
                im += weights[i] * s;
            }
            var length = re * re + im * im;
            if (length > bestLength) { bestLength = length; bestBpm = bpm; bestPhase = Math.Atan2(im, re); }
        }
        var period = 60 / bestBpm;
        var offset = bestPhase / (2 * Math.PI) * period;

        // Least squares over the onsets that sit on the grid: time = offset + beat × period.
        var tolerance = Math.Min(0.08 * period, 0.03);
        double sw = 0, sk = 0, st = 0, skk = 0, skt = 0;
        var firstBeat = long.MaxValue;
        var strongest = weights.Length > 0 ? weights.Max() : 0;
        for (var i = 0; i < times.Length; i++)
        {
            var beat = Math.Round((times[i] - offset) / period);
            if (Math.Abs(times[i] - (offset + beat * period)) > tolerance) continue;
            var wi = weights[i];
            sw += wi; sk += wi * beat; st += wi * times[i]; skk += wi * beat * beat; skt += wi * beat * times[i];
            if (wi >= 0.1 * strongest) firstBeat = Math.Min(firstBeat, (long)beat);
        }
        var det = sw * skk - sk * sk;
        if (sw > 0 && det > 1e-9 * sw * sw)
        {
            var fittedPeriod = (sw * skt - sk * st) / det;
            var fittedOffset = (st - fittedPeriod * sk) / sw;
            if (Math.Abs(fittedPeriod / period - 1) < SearchFraction) (period, offset) = (fittedPeriod, fittedOffset);
        }
        var first = firstBeat == long.MaxValue ? offset : offset + firstBeat * period;
        if (first < -tolerance) first += Math.Ceiling(-first / period) * period;
        first = Math.Max(0, first);
        return new TempoEstimate(Math.Round(60 / period, 2), Math.Round(first * 1000, 1));
    }
}
