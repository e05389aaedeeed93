namespace Zubrik.ContentTool.Synth.Dsp;

/// <summary>
/// Offline look-ahead limiter on an inter-sample peak estimate: the gain reaches its target
/// before each peak (non-causal window), then recovers exponentially.
/// </summary>
internal static class Limiter
{
    public static void Apply(StereoBuffer buffer, double ceilingDb, double lookaheadSeconds = 0.0015, double releaseSeconds = 0.08)
    {
        var n = buffer.Length;
        var ceiling = (float)Math.Pow(10, ceilingDb / 20);
        var peaks = TruePeak.Envelope(buffer);
        var raw = new float[n];
        for (var i = 0; i < n; i++) raw[i] = peaks[i] > ceiling ? ceiling / peaks[i] : 1f;

        var w = Math.Max(1, StereoBuffer.ToSamples(lookaheadSeconds));
        var held = SlidingMin(raw, w);
        var rel = (float)(1 - Math.Exp(-1.0 / (releaseSeconds * StereoBuffer.SampleRate)));
        var g = 1f;
        for (var i = 0; i < n; i++)
        {
            g += (1 - g) * rel;
            if (held[i] < g) g = held[i];
            held[i] = g;
        }
        // Box smoothing over the same half-width keeps every sample at or below its required gain:
        // each value in the window around a peak is already at or below that peak's gain.
        var prefix = new double[n + 1];
        for (var i = 0; i < n; i++) prefix[i + 1] = prefix[i] + held[i];
        for (var i = 0; i < n; i++)
        {
            var a = Math.Max(0, i - w);
            var b = Math.Min(n - 1, i + w);
            var gi = (float)((prefix[b + 1] - prefix[a]) / (b - a + 1));
            buffer.Left[i] *= gi;
            buffer.Right[i] *= gi;
        }
    }

    /// <summary>Minimum over [i - w, i + w] for every i (monotonic deque).</summary>
    internal static float[] SlidingMin(float[] data, int w)
    {
        var n = data.Length;
        var result = new float[n];
        var deque = new int[n + 1];
        int head = 0, tail = 0;
        var next = 0;
        for (var i = 0; i < n; i++)
        {
            var right = Math.Min(n - 1, i + w);
            while (next <= right)
            {
                while (tail > head && data[deque[tail - 1]] >= data[next]) tail--;
                deque[tail++] = next++;
            }
            while (deque[head] < i - w) head++;
            result[i] = data[deque[head]];
        }
        return result;
    }
}
