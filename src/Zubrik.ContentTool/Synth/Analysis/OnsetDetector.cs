using Zubrik.ContentTool.Synth.Dsp;

namespace Zubrik.ContentTool.Synth.Analysis;

/// <summary>
/// Log-magnitude spectral flux with an adaptive median threshold. Frames are short (512 samples,
/// hop 64) so onsets come out within a few milliseconds.
/// </summary>
internal static class OnsetDetector
{
    private const int Window = 512;
    private const int Hop = 64;
    private const int Lag = 4;

    /// <summary>Onset times in seconds, ascending.</summary>
    public static List<double> Detect(StereoBuffer buffer, double sensitivity = 1.0)
    {
        var flux = Flux(buffer);
        var onsets = new List<double>();
        var mean = flux.Length == 0 ? 0 : flux.Average();
        var ranked = (double[])flux.Clone();
        Array.Sort(ranked);
        // Log compression makes decaying tails wobble; the floor scales with how loud the song's attacks are.
        var floor = 0.25 * mean + 0.02 * (ranked.Length == 0 ? 0 : ranked[(int)(ranked.Length * 0.99)]);
        // And an absolute floor, for quiet passages where the relative one has nothing to lean on.
        floor = Math.Max(floor, MinimumFlux);
        var half = 24; // about 35 ms of history for the local median; peaks are local maxima over ±15 ms
        var sorted = new double[2 * half + 1];
        var refractory = (int)(0.025 * StereoBuffer.SampleRate / Hop);
        var last = -refractory;
        for (var f = 1; f + 1 < flux.Length; f++)
        {
            if (flux[f] <= flux[f - 1] || flux[f] < flux[f + 1]) continue;
            // The median looks mostly backwards: a sound's own decay must not raise the bar for its attack.
            var a = Math.Max(0, f - half);
            var b = Math.Min(flux.Length - 1, f + 2);
            var count = b - a + 1;
            Array.Copy(flux, a, sorted, 0, count);
            Array.Sort(sorted, 0, count);
            var median = sorted[count / 2];
            if (flux[f] < (median * 1.25 + floor) / sensitivity) continue;
            var isMax = true;
            for (var j = Math.Max(0, f - 6); j <= Math.Min(flux.Length - 1, f + 6) && isMax; j++) isMax = flux[j] <= flux[f];
            if (!isMax) continue;
            if (f - last < refractory) continue;
            last = f;
            onsets.Add(OnsetTime(flux, f));
        }
        return onsets;
    }

    /// <summary>Walks back from a flux peak to where the rise began: the attack, not the point of fastest growth.</summary>
    private static double OnsetTime(double[] flux, int peak)
    {
        var threshold = flux[peak] * 0.35;
        var f = peak;
        while (f > 0 && flux[f - 1] > threshold && peak - f < 6) f--;
        return (f * Hop + Window * 0.5) / StereoBuffer.SampleRate + Calibration;
    }

    /// <summary>Constant found by running the detector on isolated clicks (see the tests).</summary>
    internal const double Calibration = 0.0045;

    /// <summary>Beating of a held chord stays under a few units; an attack of any audible note is tens.</summary>
    internal const double MinimumFlux = 8;

    internal static double[] Flux(StereoBuffer buffer)
    {
        var n = buffer.Length;
        var frames = Math.Max(0, (n - Window) / Hop + 1);
        var flux = new double[frames];
        var win = new double[Window];
        for (var i = 0; i < Window; i++) win[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Window);
        var re = new double[Window];
        var im = new double[Window];
        var bins = Window / 2;
        var history = new double[Lag + 1][];
        for (var h = 0; h <= Lag; h++) history[h] = new double[bins];
        for (var f = 0; f < frames; f++)
        {
            var s = f * Hop;
            for (var i = 0; i < Window; i++)
            {
                re[i] = 0.5 * (buffer.Left[s + i] + buffer.Right[s + i]) * win[i];
                im[i] = 0;
            }
            Fft.Forward(re, im);
            var cur = history[f % (Lag + 1)];
            for (var k = 0; k < bins; k++) cur[k] = Math.Log(1 + 100 * Math.Sqrt(re[k] * re[k] + im[k] * im[k]));
            if (f < Lag) continue;
            // Compared with a frame a few hops back, max-filtered across neighbouring bins: noise and
            // reverb wobble cancel out, while an attack stands several milliseconds clear.
            var old = history[(f - Lag) % (Lag + 1)];
            double sum = 0;
            // Below about 250 Hz a 12 ms window sees less than a period, and the magnitude wobbles with phase.
            for (var k = 3; k < bins - 1; k++)
            {
                var reference = Math.Max(old[k - 1], Math.Max(old[k], old[k + 1]));
                // Rises of under about 20 % in a bin are beating and wobble, not attacks.
                var d = cur[k] - reference - 0.2;
                if (d > 0) sum += d;
            }
            flux[f] = sum;
        }
        return flux;
    }

    /// <summary>Distance in seconds from each time to the nearest onset.</summary>
    public static double[] Errors(IReadOnlyList<double> times, List<double> onsets)
    {
        var result = new double[times.Count];
        for (var i = 0; i < times.Count; i++)
        {
            var idx = onsets.BinarySearch(times[i]);
            if (idx < 0) idx = ~idx;
            var best = double.MaxValue;
            if (idx < onsets.Count) best = Math.Abs(onsets[idx] - times[i]);
            if (idx > 0) best = Math.Min(best, Math.Abs(onsets[idx - 1] - times[i]));
            result[i] = best;
        }
        return result;
    }
}
