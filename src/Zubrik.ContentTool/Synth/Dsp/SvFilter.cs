/*
 * Filters samples with two integrator states and coefficients derived from cutoff and Q. Set must
 * run before Process, and may run again mid-signal because it replaces the coefficients and leaves
 * the states alone. Use one instance per channel, since Process carries history from sample to
 * sample.
 */
namespace Zubrik.ContentTool.Synth.Dsp;

internal enum FilterMode
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>Trapezoidal state-variable filter (stable under fast cutoff modulation).</summary>
internal struct SvFilter
{
    private double ic1, ic2, a1, a2, a3, k;

    public void Set(double cutoffHz, double q, int sampleRate = StereoBuffer.SampleRate)
    {
        // The tangent grows without bound towards half the sample rate, so the cutoff stops at 45%
        // of it, 19845 Hz at 44100.
        var fc = Math.Clamp(cutoffHz, 10, sampleRate * 0.45);
        var g = Math.Tan(Math.PI * fc / sampleRate);
        k = 1 / Math.Max(q, 0.3);
        a1 = 1 / (1 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float input, FilterMode mode)
    {
        var v3 = input - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        return mode switch
        {
            FilterMode.LowPass => (float)v2,
            FilterMode.BandPass => (float)v1,
            _ => (float)(input - k * v1 - v2),
        };
    }

    /// <summary>Filters a whole channel in place at a fixed cutoff.</summary>
    public static void Apply(float[] data, double cutoffHz, double q, FilterMode mode)
    {
        var f = default(SvFilter);
        f.Set(cutoffHz, q);
        for (var i = 0; i < data.Length; i++) data[i] = f.Process(data[i], mode);
    }
}
