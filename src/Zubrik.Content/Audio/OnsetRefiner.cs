namespace Zubrik.Content.Audio;

/// <summary>
/// Places a coarse onset on the sample where its band's energy starts to rise: the band is
/// filtered without phase shift around the search region, the steepest rise of the energy
/// envelope is found, and the attack is walked back from its peak to a fraction of the rise.
/// </summary>
public sealed class OnsetRefiner(float[] samples, int rate)
{
    // Below this peak level (about −60 dBFS in the band) an onset is dither, not music.
    private const double MinPeakEnergy = 1e-6;
    private const double RiseFraction = 0.25;
    // The attack's peak is looked for this long after the steepest rise: an encoder's pre-echo can rise first.
    private const double PeakSearchSeconds = 0.012;
    // The energy just after an attack must be this many times the energy just before it.
    private const double MinRiseRatio = 3;
    // A burst of a hit comes this far (of the rise above the background) towards the hit's loudest burst,
    // and lies closer than the gap to the next.
    private const double NearPeakFraction = 0.25;
    private const double BurstGapSeconds = 0.01;

    /// <summary>The onset's sample index within [from, to), or null when the band holds no real attack there.</summary>
    public double? Refine(OnsetBand band, int from, int to)
    {
        // The low band compares longer stretches (its few cycles per millisecond flicker) and bridges the gaps
        // between the half-cycles of a low tone when walking back over an attack.
        var (smoothSeconds, riseSeconds, dipSeconds) = band switch
        {
            OnsetBand.Low => (0.0005, 0.015, 0.008),
            OnsetBand.Mid => (0.0002, 0.004, 0.001),
            _ => (0.0001, 0.003, 0.0003),
        };
        var rise = Math.Max(2, (int)(riseSeconds * rate));
        var margin = (int)(0.03 * rate) + rise;
        var segStart = Math.Max(0, from - margin);
        var segEnd = Math.Min(samples.Length, to + margin);
        if (segEnd - segStart < 4 * rise) return null;
        var envelope = BandEnergy(band, segStart, segEnd, smoothSeconds);

        // Prefix sums give the energy just before and just after each sample.
        var prefix = new double[envelope.Length + 1];
        for (var i = 0; i < envelope.Length; i++) prefix[i + 1] = prefix[i] + envelope[i];
        var lo = Math.Max(rise, from - segStart);
        var hi = Math.Min(envelope.Length - rise, to - segStart);
        if (hi <= lo) return null;
        var floor = 1e-12 + 1e-6 * (prefix[envelope.Length] / envelope.Length);
        var best = -1;
        var bestRatio = double.NegativeInfinity;
        for (var n = lo; n < hi; n++)
        {
            var after = prefix[n + rise] - prefix[n];
            var before = prefix[n] - prefix[n - rise];
            var ratio = Math.Log((after + floor) / (before + floor));
            if (ratio > bestRatio) { bestRatio = ratio; best = n; }
        }
        if (best < 0 || bestRatio < Math.Log(MinRiseRatio)) return null;

        var peak = best;
        var searchEnd = Math.Min(envelope.Length, best + Math.Max(rise, (int)(PeakSearchSeconds * rate)));
        for (var n = best; n < searchEnd; n++)
            if (envelope[n] > envelope[peak]) peak = n;
        if (envelope[peak] < MinPeakEnergy) return null;
        var background = (prefix[best] - prefix[best - rise]) / rise;
        var threshold = background + RiseFraction * (envelope[peak] - background);
        // A hit of several quick bursts (a clap) peaks, and rises most steeply, on a later burst: the walk back
        // starts from the first burst that comes near the peak and carries on across short gaps to earlier ones.
        // Bursts are compared by their mean over a millisecond, as a noisy band's envelope is all spikes.
        var w = Math.Max(1, (int)(0.001 * rate));
        double Mean(int n) => (prefix[Math.Min(envelope.Length, n + w)] - prefix[n]) / w;
        var loudest = 0.0;
        for (var n = best; n < searchEnd; n++) loudest = Math.Max(loudest, Mean(n));
        var nearPeak = background + NearPeakFraction * (loudest - background);
        for (var n = best; n < peak; n++)
        {
            if (Mean(n) < nearPeak) continue;
            peak = Loudest(envelope, n, w);
            break;
        }
        var dip = Math.Max(1, (int)(dipSeconds * rate));
        var onset = WalkBack(envelope, peak, Math.Max(1, best - rise), threshold, dip);
        var gap = (int)(BurstGapSeconds * rate);
        var first = Math.Max(1, lo - rise);
        while (true)
        {
            var earlier = -1;
            for (var n = onset - w; n >= Math.Max(first, onset - gap) && earlier < 0; n--)
                if (Mean(n) >= nearPeak) earlier = Loudest(envelope, n, w);
            if (earlier < 0 || earlier >= onset) break;
            onset = WalkBack(envelope, earlier, first, threshold, dip);
        }
        return segStart + onset;
    }

    private static int Loudest(double[] envelope, int from, int length)
    {
        var at = from;
        for (var n = from; n < Math.Min(envelope.Length, from + length); n++)
            if (envelope[n] > envelope[at]) at = n;
        return at;
    }

    /// <summary>The earliest sample before <paramref name="from"/> reached without falling under the threshold for a whole dip.</summary>
    private static int WalkBack(double[] envelope, int from, int limit, double threshold, int dip)
    {
        var onset = from;
        var below = 0;
        for (var n = from; n > limit; n--)
        {
            if (envelope[n - 1] > threshold) { below = 0; onset = n - 1; }
            else if (++below >= dip) break;
        }
        return onset;
    }

    private double[] BandEnergy(OnsetBand band, int start, int end, double smoothSeconds)
    {
        var y = new double[end - start];
        for (var i = 0; i < y.Length; i++) y[i] = samples[start + i];
        // Zero-phase filtering spreads energy ahead of an attack by about one period of the cut-off, so the low
        // cut-offs are applied forward only and the others both ways.
        switch (band)
        {
            case OnsetBand.Low:
                Biquad.LowPass(5 * OnsetBands.LowMidHz, rate).ZeroPhase(y);
                break;
            case OnsetBand.Mid:
                Biquad.HighPass(OnsetBands.LowMidHz, rate).Run(y);
                Biquad.LowPass(OnsetBands.MidHighHz, rate).ZeroPhase(y);
                break;
            default:
                Biquad.HighPass(OnsetBands.MidHighHz, rate).ZeroPhase(y);
                break;
        }
        for (var i = 0; i < y.Length; i++) y[i] *= y[i];
        // Forward and backward one-pole smoothing: an envelope without delay.
        var a = Math.Exp(-1.0 / Math.Max(1, smoothSeconds * rate));
        double s = 0;
        for (var i = 0; i < y.Length; i++) y[i] = s = a * s + (1 - a) * y[i];
        s = 0;
        for (var i = y.Length - 1; i >= 0; i--) y[i] = s = a * s + (1 - a) * y[i];
        return y;
    }
}

/// <summary>A second-order Butterworth section (RBJ cookbook coefficients).</summary>
public readonly record struct Biquad(double B0, double B1, double B2, double A1, double A2)
{
    public static Biquad LowPass(double hz, int rate) => Make(hz, rate, low: true);

    public static Biquad HighPass(double hz, int rate) => Make(hz, rate, low: false);

    private static Biquad Make(double hz, int rate, bool low)
    {
        var w = 2 * Math.PI * Math.Min(hz, rate * 0.45) / rate;
        var alpha = Math.Sin(w) / (2 * Math.Sqrt(0.5));
        var cos = Math.Cos(w);
        var a0 = 1 + alpha;
        var b1 = low ? 1 - cos : -(1 + cos);
        var b0 = low ? (1 - cos) / 2 : (1 + cos) / 2;
        return new Biquad(b0 / a0, b1 / a0, b0 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    public void Run(Span<double> x)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            var x0 = x[i];
            var y0 = B0 * x0 + B1 * x1 + B2 * x2 - A1 * y1 - A2 * y2;
            (x2, x1, y2, y1) = (x1, x0, y1, y0);
            x[i] = y0;
        }
    }

    /// <summary>Filters forward then backward, cancelling the phase delay.</summary>
    public void ZeroPhase(double[] x)
    {
        Run(x);
        Array.Reverse(x);
        Run(x);
        Array.Reverse(x);
    }
}
