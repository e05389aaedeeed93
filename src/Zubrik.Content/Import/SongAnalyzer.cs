using Zubrik.Content.Audio;

namespace Zubrik.Content.Import;

/// <summary>
/// Analyses a decoded song for charting: onsets and tempo through the shared analysis, then how
/// clearly the onsets keep to the beat grid, the energy curve, sections by energy and loudness.
/// </summary>
public static class SongAnalyzer
{
    private const double EnergyStepMs = 250;
    // The energy curve is smoothed over this many seconds either side: sections, not single hits.
    private const double SmoothSeconds = 2;
    private const double MinSectionMs = 8000;
    // An onset keeps to the grid when it lies this close to an eighth; by chance about a quarter of them would,
    // so a clear beat needs well over that.
    private const double GridToleranceMs = 25;
    private const double ClearShare = 0.4;
    // Onsets at random times fit the best of many grids about as well as its detuned neighbours (within two or
    // three standard errors); a beat fits its own grid far better than one a few per cent off, which drifts off
    // it within a few bars.
    private const double ClearContrast = 3;
    private static readonly double[] Detunings = [-0.08, -0.06, -0.04, 0.04, 0.06, 0.08];

    public static SongAnalysis Analyze(DecodedAudio audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        var detected = OnsetDetector.Detect(audio);
        var tempo = TempoEstimator.Estimate(detected);
        var onsets = detected.Onsets;
        var durationMs = audio.DurationSeconds * 1000;
        var (share, weakestPart) = tempo is { } t ? GridShare(onsets, t, durationMs) : (0, 0);
        var contrast = tempo is { } g ? GridContrast(onsets, g.Bpm) : 0;
        var clear = tempo is not null && onsets.Count >= 16 && share >= ClearShare && contrast >= ClearContrast;
        var (energy, loudness, peak) = EnergyCurve(audio.Samples, audio.SampleRate);
        return new SongAnalysis(durationMs, onsets, tempo, clear, share, weakestPart, contrast, energy, EnergyStepMs, Sections(energy), loudness, peak);
    }

    /// <summary>
    /// The share of onset weight within the tolerance of the eighth-note grid, over the whole song
    /// and in its weakest third: a song that drifts off its grid part of the way has no clear beat.
    /// </summary>
    internal static (double Share, double WeakestPart) GridShare(IReadOnlyList<Onset> onsets, TempoEstimate tempo, double durationMs)
    {
        var eighth = 60000 / tempo.Bpm / 2;
        var tolerance = Math.Min(GridToleranceMs, eighth * 0.12);
        var on = new double[3];
        var all = new double[3];
        foreach (var o in onsets)
        {
            var w = o.Strength * (o.Band == OnsetBand.High ? 0.5 : 1);
            var k = Math.Round((o.TimeMs - tempo.BeatOffsetMs) / eighth);
            var part = (int)Math.Clamp(o.TimeMs / Math.Max(1, durationMs) * 3, 0, 2);
            all[part] += w;
            if (Math.Abs(o.TimeMs - (tempo.BeatOffsetMs + k * eighth)) <= tolerance) on[part] += w;
        }
        var total = all.Sum();
        if (total <= 0) return (0, 0);
        var weakest = Enumerable.Range(0, 3).Where(p => all[p] > 0.05 * total).Select(p => on[p] / all[p]).DefaultIfEmpty(0).Min();
        return (on.Sum() / total, weakest);
    }

    /// <summary>
    /// How much better the onsets fit the eighth-note grid of <paramref name="bpm"/> than the best
    /// grid a few per cent off it, each grid at the phase the onsets agree on most.
    /// </summary>
    internal static double GridContrast(IReadOnlyList<Onset> onsets, double bpm)
    {
        var own = PhasedShare(onsets, bpm);
        var detuned = Detunings.Max(d => PhasedShare(onsets, bpm * (1 + d)));
        // In standard errors of a share over this many (weighted) onsets: a few onsets fit some grid by luck.
        double sum = 0, squares = 0;
        foreach (var o in onsets)
        {
            var w = o.Strength * (o.Band == OnsetBand.High ? 0.5 : 1);
            sum += w;
            squares += w * w;
        }
        var count = squares > 0 ? sum * sum / squares : 0;
        var p = Math.Clamp(detuned, 0.05, 0.95);
        return count > 0 ? (own - detuned) / Math.Sqrt(p * (1 - p) / count) : 0;
    }

    private static double PhasedShare(IReadOnlyList<Onset> onsets, double bpm)
    {
        var eighth = 60000 / bpm / 2;
        var tolerance = Math.Min(GridToleranceMs, eighth * 0.12);
        double re = 0, im = 0, total = 0;
        foreach (var o in onsets)
        {
            var w = o.Strength * (o.Band == OnsetBand.High ? 0.5 : 1);
            var (s, c) = Math.SinCos(2 * Math.PI * o.TimeMs / eighth);
            re += w * c;
            im += w * s;
            total += w;
        }
        if (total <= 0) return 0;
        var phase = Math.Atan2(im, re) / (2 * Math.PI) * eighth;
        double on = 0;
        foreach (var o in onsets)
        {
            var k = Math.Round((o.TimeMs - phase) / eighth);
            if (Math.Abs(o.TimeMs - (phase + k * eighth)) <= tolerance) on += o.Strength * (o.Band == OnsetBand.High ? 0.5 : 1);
        }
        return on / total;
    }

    /// <summary>Mean-square level per step in dB, smoothed and mapped from the song's own quiet (10th percentile) to loud (95th).</summary>
    internal static (double[] Energy, double LoudnessDb, double PeakDb) EnergyCurve(float[] samples, int rate)
    {
        var step = Math.Max(1, (int)(rate * EnergyStepMs / 1000));
        var steps = (samples.Length + step - 1) / step;
        var db = new double[steps];
        double total = 0, peak = 0;
        for (var s = 0; s < steps; s++)
        {
            double sum = 0;
            var end = Math.Min(samples.Length, (s + 1) * step);
            for (var i = s * step; i < end; i++)
            {
                var v = samples[i];
                sum += v * v;
                if (Math.Abs(v) > peak) peak = Math.Abs(v);
            }
            total += sum;
            db[s] = 10 * Math.Log10(sum / Math.Max(1, end - s * step) + 1e-12);
        }
        var loudness = 10 * Math.Log10(total / Math.Max(1, samples.Length) + 1e-12);
        var peakDb = 20 * Math.Log10(peak + 1e-12);
        if (steps == 0) return ([], loudness, peakDb);

        var radius = (int)(SmoothSeconds * 1000 / EnergyStepMs);
        var prefix = new double[steps + 1];
        for (var i = 0; i < steps; i++) prefix[i + 1] = prefix[i] + db[i];
        var smooth = new double[steps];
        for (var i = 0; i < steps; i++)
        {
            var lo = Math.Max(0, i - radius);
            var hi = Math.Min(steps, i + radius + 1);
            smooth[i] = (prefix[hi] - prefix[lo]) / (hi - lo);
        }
        var sorted = smooth.Order().ToArray();
        var quiet = sorted[(int)(0.1 * (steps - 1))];
        var loud = sorted[(int)(0.95 * (steps - 1))];
        var span = Math.Max(3, loud - quiet);
        return (smooth.Select(v => Math.Clamp((v - quiet) / span, 0, 1)).ToArray(), loudness, peakDb);
    }

    /// <summary>Runs of one energy level (thirds of the range), each at least eight seconds: a shorter run joins the one before.</summary>
    internal static List<EnergySection> Sections(double[] energy)
    {
        var sections = new List<EnergySection>();
        for (var i = 0; i < energy.Length; i++)
        {
            var level = energy[i] >= 2 / 3.0 ? 2 : energy[i] >= 1 / 3.0 ? 1 : 0;
            var start = i * EnergyStepMs;
            if (sections.Count > 0 && sections[^1].Level == level) sections[^1] = sections[^1] with { EndMs = start + EnergyStepMs };
            else sections.Add(new EnergySection(start, start + EnergyStepMs, level));
        }
        var merged = new List<EnergySection>();
        foreach (var s in sections)
        {
            if (merged.Count > 0 && (s.EndMs - s.StartMs < MinSectionMs || merged[^1].EndMs - merged[^1].StartMs < MinSectionMs))
            {
                var last = merged[^1];
                // The longer of the two sets the level.
                var level = last.EndMs - last.StartMs >= s.EndMs - s.StartMs ? last.Level : s.Level;
                merged[^1] = new EnergySection(last.StartMs, s.EndMs, level);
            }
            else merged.Add(s);
        }
        return merged;
    }
}
