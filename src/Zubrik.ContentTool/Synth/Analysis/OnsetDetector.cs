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

    /// <summary>Onset times in seconds, ascending.</summary>
    public static List<double> Detect(StereoBuffer buffer, double sensitivity = 1.0)
    {
        var flux = Flux(buffer);
        var onsets = new List<double>();
        var half = 24; // about 35 ms either side for the local statistics
        var sorted = new double[2 * half + 1];
        var refractory = (int)(0.03 * StereoBuffer.SampleRate / Hop);
        var last = -refractory;
        for (var f = 1; f + 1 < flux.Length; f++)
        {
            if (flux[f] <= flux[f - 1] || flux[f] < flux[f + 1]) continue;
            var a = Math.Max(0, f - half);
            var b = Math.Min(flux.Length - 1, f + half);
            var count = b - a + 1;
            Array.Copy(flux, a, sorted, 0, count);
            Array.Sort(sorted, 0, count);
            var median = sorted[count / 2];
            var localMax = sorted[count - 1];
            if (flux[f] < localMax) continue;
            if (flux[f] < median * 1.5 / sensitivity + 0.6 / sensitivity) continue;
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
    internal const double Calibration = -0.0045;

    internal static double[] Flux(StereoBuffer buffer)
    {
        var n = buffer.Length;
        var frames = Math.Max(0, (n - Window) / Hop + 1);
        var flux = new double[frames];
        var win = new double[Window];
        for (var i = 0; i < Window; i++) win[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Window);
        var re = new double[Window];
        var im = new double[Window];
        var prev = new double[Window / 2];
        var cur = new double[Window / 2];
        for (var f = 0; f < frames; f++)
        {
            var s = f * Hop;
            for (var i = 0; i < Window; i++)
            {
                re[i] = 0.5 * (buffer.Left[s + i] + buffer.Right[s + i]) * win[i];
                im[i] = 0;
            }
            Fft.Forward(re, im);
            double sum = 0;
            for (var k = 1; k < Window / 2; k++)
            {
                var mag = Math.Log(1 + 1000 * Math.Sqrt(re[k] * re[k] + im[k] * im[k]));
                cur[k] = mag;
                var d = mag - prev[k];
                if (d > 0) sum += d;
            }
            (prev, cur) = (cur, prev);
            flux[f] = f == 0 ? 0 : sum;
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
