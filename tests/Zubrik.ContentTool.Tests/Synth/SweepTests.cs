/*
 * Tests Effects.OpeningSweep on steady sine tones, where any change in level comes from the sweep.
 * Each case makes the same tone twice, sweeps one copy from 1 s to 3 s, and compares RMS levels in
 * short windows before, during and after against the dry copy.
 */
using Zubrik.ContentTool.Synth.Dsp;

namespace Zubrik.ContentTool.Tests.Synth;

public class SweepTests
{
    private const int Rate = StereoBuffer.SampleRate;

    private static StereoBuffer Tone(double hz, double seconds)
    {
        var b = new StereoBuffer((int)(seconds * Rate));
        for (var i = 0; i < b.Length; i++) b.Left[i] = b.Right[i] = (float)(0.5 * Math.Sin(2 * Math.PI * hz * i / Rate));
        return b;
    }

    /// <summary>
    /// Mean-square level in dB between two times. A sine of amplitude 0.5 reads about -9 dB; the
    /// 1e-20 keeps the logarithm finite, at -200 dB, for silence.
    /// </summary>
    private static double RmsDb(float[] x, double from, double to)
    {
        var a = (int)(from * Rate);
        var n = (int)(to * Rate) - a;
        var sum = 0.0;
        for (var i = a; i < a + n; i++) sum += x[i] * (double)x[i];
        return 10 * Math.Log10(sum / n + 1e-20);
    }

    [Theory]
    [InlineData(3000.0)]
    [InlineData(6000.0)]
    public void A_build_s_sweep_starts_dull_ends_open_and_leaves_the_rest_untouched(double hz)
    {
        var dry = Tone(hz, 4);
        // A second buffer, because the sweep changes the one it is given in place.
        var swept = Tone(hz, 4);

        Effects.OpeningSweep(swept, 1.0, 3.0);

        var full = RmsDb(dry.Left, 0.5, 1.0);
        Assert.Equal(full, RmsDb(swept.Left, 0.5, 1.0), 6);                      // before: untouched
        // The window opens at 1.05 s to skip the 20 ms in which the sweep closes.
        Assert.True(RmsDb(swept.Left, 1.05, 1.3) < full - 18, "dull at the start");
        Assert.InRange(RmsDb(swept.Left, 2.9, 3.0), full - 1.5, full + 1.5);   // open by the end
        Assert.InRange(RmsDb(swept.Left, 3.1, 3.9), full - 0.1, full + 0.1);   // after: the tone as it was
        Assert.True(RmsDb(swept.Left, 1.0, 1.02) > RmsDb(swept.Left, 1.05, 1.1), "it closes over the first 20 ms, not in a step");
    }
}
