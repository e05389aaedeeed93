namespace Zubrik.Content.Audio;

/// <summary>An estimated tempo in BPM with the time of the first beat that carries an onset.</summary>
public readonly record struct TempoEstimate(double Bpm, double BeatOffsetMs);

/// <summary>
/// Tempo from the onset novelty: a comb over its autocorrelation between 60 and 200 BPM picks the
/// period, the octave is chosen by where kicks and snares recur (preferring 80–180 BPM), and a
/// beat grid fitted to the onsets refines it to a hundredth of a BPM.
/// </summary>
public static class TempoEstimator
{
    public const double MinBpm = 60;
    public const double MaxBpm = 200;
    public const double PreferredMinBpm = 80;
    public const double PreferredMaxBpm = 180;
    private const int CombTeeth = 4;
    // A faster octave is the beat when its onsets recur at least this share as well as the slower one's:
    // alternating kicks and snares keep about two thirds, eighth-note bass lines and hats about half.
    private const double PulseShare = 0.575;
    private const double AmbiguousShare = 0.9;
    private const double CommonBpm = 124;

    public static TempoEstimate? Estimate(OnsetAnalysis analysis)
    {
        if (analysis.Onsets.Count < 4) return null;
        var dt = analysis.FrameSeconds;
        var maxLag = (int)Math.Ceiling(CombTeeth * 60 / MinBpm / dt) + 2;
        var full = Autocorrelation(Detrend(analysis.Novelty, dt), maxLag);
        if (full[0] <= 0) return null;

        double Score(double bpm)
        {
            var period = 60 / bpm / dt;
            double s = 0;
            for (var m = 1; m <= CombTeeth; m++) s += Interpolate(full, m * period);
            return s / CombTeeth / full[0];
        }

        var best = PeakNear(Score, MinBpm, MaxBpm, 0.1);
        var bestScore = Score(best);
        if (bestScore <= 0) return null;

        var candidates = new List<(double Bpm, double Score, double Pulse)>();
        foreach (var factor in new[] { 0.5, 1.0, 2.0 })
        {
            var centre = best * factor;
            if (centre < MinBpm * 0.97 || centre > MaxBpm * 1.03) continue;
            var bpm = PeakNear(Score, Math.Max(MinBpm, centre * 0.97), Math.Min(MaxBpm, centre * 1.03), 0.05);
            var pulse = Pulse(analysis.Onsets, 60 / bpm);
            candidates.Add((bpm, Score(bpm) / bestScore, pulse));
        }
        var periodic = candidates.Where(c => c.Score >= 0.5).ToList();
        var preferred = periodic.Where(c => c.Bpm >= PreferredMinBpm && c.Bpm <= PreferredMaxBpm).OrderBy(c => c.Bpm).ToList();
        double chosen;
        if (preferred.Count == 0) chosen = periodic.MaxBy(c => c.Score).Bpm;
        else
        {
            // Going up an octave, the faster level is the beat when the strong hits still recur about as well there
            // (alternating kicks and snares); when they recur just as well, nothing in the onsets tells the octaves
            // apart and the one nearer the most common tempo is taken.
            var beat = preferred[0];
            foreach (var faster in preferred.Skip(1))
            {
                var share = beat.Pulse > 0 ? faster.Pulse / beat.Pulse : 1;
                if (share >= AmbiguousShare)
                {
                    if (Math.Abs(Math.Log2(faster.Bpm / CommonBpm)) < Math.Abs(Math.Log2(beat.Bpm / CommonBpm))) beat = faster;
                }
                else if (share >= PulseShare) beat = faster;
            }
            chosen = beat.Bpm;
        }
        return BeatGrid.Fit(analysis.Onsets, chosen);
    }

    /// <summary>
    /// How often onsets recur one period apart: pairs weighted by their strengths (so kicks and snares
    /// count most), relative to the onsets' own weight.
    /// </summary>
    internal static double Pulse(IReadOnlyList<Onset> onsets, double periodSeconds)
    {
        const double sigma = 0.012;
        double sum = 0, self = 0;
        for (var i = 0; i < onsets.Count; i++)
        {
            var wi = Weight(onsets[i]);
            self += wi * wi;
            var ti = onsets[i].TimeMs / 1000;
            for (var j = i + 1; j < onsets.Count; j++)
            {
                var d = onsets[j].TimeMs / 1000 - ti - periodSeconds;
                if (d > 4 * sigma) break;
                if (d < -4 * sigma) continue;
                sum += wi * Weight(onsets[j]) * Math.Exp(-d * d / (2 * sigma * sigma));
            }
        }
        return self > 0 ? sum / self : 0;
    }

    private static double Weight(Onset o)
    {
        return o.Band == OnsetBand.High ? 0.5 * o.Strength : o.Strength;
    }

    private static double PeakNear(Func<double, double> score, double from, double to, double step)
    {
        var best = from;
        var bestValue = double.NegativeInfinity;
        for (var bpm = from; bpm <= to + 1e-9; bpm += step)
        {
            var v = score(bpm);
            if (v > bestValue) { bestValue = v; best = bpm; }
        }
        return best;
    }

    /// <summary>The novelty minus its local mean over a quarter second either side, kept non-negative.</summary>
    private static double[] Detrend(float[] novelty, double dt)
    {
        var w = Math.Max(1, (int)(0.25 / dt));
        var prefix = new double[novelty.Length + 1];
        for (var i = 0; i < novelty.Length; i++) prefix[i + 1] = prefix[i] + novelty[i];
        var result = new double[novelty.Length];
        for (var i = 0; i < novelty.Length; i++)
        {
            var lo = Math.Max(0, i - w);
            var hi = Math.Min(novelty.Length, i + w + 1);
            var mean = (prefix[hi] - prefix[lo]) / (hi - lo);
            result[i] = Math.Max(0, novelty[i] - mean);
        }
        return result;
    }

    private static double[] Autocorrelation(double[] x, int maxLag)
    {
        var ac = new double[maxLag + 1];
        Parallel.For(0, maxLag + 1, lag =>
        {
            double s = 0;
            for (var i = lag; i < x.Length; i++) s += x[i] * x[i - lag];
            ac[lag] = s;
        });
        return ac;
    }

    private static double Interpolate(double[] a, double at)
    {
        var i = (int)Math.Floor(at);
        if (i < 0 || i + 1 >= a.Length) return 0;
        var f = at - i;
        return a[i] * (1 - f) + a[i + 1] * f;
    }
}
