/*
 * Estimates how high a signal rises between its samples, for limiting and for measuring.
 * BuildPhases prepares one set of interpolation weights for each quarter point between two
 * samples. Envelope runs Channel over left and right into one shared array that only ever rises,
 * so each entry ends as the louder channel's peak, and PeakDb reduces that array to one level.
 */
namespace Zubrik.ContentTool.Synth.Dsp;

/// <summary>Inter-sample peak estimate by 4x windowed-sinc oversampling.</summary>
internal static class TruePeak
{
    private const int Factor = 4;
    private const int HalfTaps = 8;
    private static readonly float[][] Phases = BuildPhases();

    private static float[][] BuildPhases()
    {
        var phases = new float[Factor - 1][];
        for (var p = 1; p < Factor; p++)
        {
            var frac = (double)p / Factor;
            var taps = new float[2 * HalfTaps];
            for (var k = 0; k < 2 * HalfTaps; k++)
            {
                // Distance from the wanted point to the tap's sample. For a quarter point, taps 7
                // and 8 lie at -0.25 and 0.75, the two neighbouring samples.
                var x = k - HalfTaps + 1 - frac;
                var sinc = Math.Abs(x) < 1e-9 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                var win = 0.5 + 0.5 * Math.Cos(Math.PI * x / HalfTaps);
                taps[k] = (float)(sinc * win);
            }
            phases[p - 1] = taps;
        }
        return phases;
    }

    /// <summary>Per sample, the largest absolute value on either channel between it and the next sample.</summary>
    public static float[] Envelope(StereoBuffer buffer)
    {
        var env = new float[buffer.Length];
        Channel(buffer.Left, env);
        Channel(buffer.Right, env);
        return env;
    }

    public static double PeakDb(StereoBuffer buffer)
    {
        var env = Envelope(buffer);
        var max = 0f;
        foreach (var v in env) max = Math.Max(max, v);
        // Silence and an empty buffer report -200, because the logarithm of zero is not finite.
        return max <= 0 ? -200 : 20 * Math.Log10(max);
    }

    private static void Channel(float[] x, float[] env)
    {
        var n = x.Length;
        for (var i = 0; i < n; i++)
        {
            var m = Math.Abs(x[i]);
            if (i + 1 < n) m = Math.Max(m, Math.Abs(x[i + 1]));
            // Only loud neighbourhoods can hide an overshoot worth limiting.
            if (m > 0.25f)
            {
                foreach (var taps in Phases)
                {
                    double acc = 0;
                    for (var k = 0; k < taps.Length; k++)
                    {
                        var idx = i + k - HalfTaps + 1;
                        // A negative index becomes a huge unsigned number, so one comparison
                        // covers both ends; samples outside the array count as zero.
                        if ((uint)idx < (uint)n) acc += x[idx] * taps[k];
                    }
                    m = Math.Max(m, (float)Math.Abs(acc));
                }
            }
            if (m > env[i]) env[i] = m;
        }
    }
}
