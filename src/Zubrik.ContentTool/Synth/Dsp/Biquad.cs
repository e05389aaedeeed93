/*
 * Designs second-order filters and runs them over samples. Each factory works out raw coefficients
 * from frequency and gain or Q, and Normalised divides them by the leading feedback term so that
 * Process needs only five. Process advances the two state values sample by sample, while Apply
 * filters a whole array from silence.
 */
namespace Zubrik.ContentTool.Synth.Dsp;

/// <summary>Second-order filter section with the usual peaking, shelving and pass designs.</summary>
internal struct Biquad
{
    private double b0, b1, b2, a1, a2, z1, z2;

    public static Biquad Peaking(double hz, double q, double gainDb, int rate = StereoBuffer.SampleRate)
    {
        // Dividing by 40 gives the square root of the linear gain: it multiplies alpha above and
        // divides it below, so the centre gain is a squared. At 6 dB, a is about 1.41 and the gain
        // about 2.
        var a = Math.Pow(10, gainDb / 40);
        var w = 2 * Math.PI * hz / rate;
        var alpha = Math.Sin(w) / (2 * q);
        return Normalised(1 + alpha * a, -2 * Math.Cos(w), 1 - alpha * a, 1 + alpha / a, -2 * Math.Cos(w), 1 - alpha / a);
    }

    public static Biquad LowShelf(double hz, double gainDb, int rate = StereoBuffer.SampleRate)
    {
        var a = Math.Pow(10, gainDb / 40);
        var w = 2 * Math.PI * hz / rate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / 2 * Math.Sqrt(2); // shelf slope 1
        var s = 2 * Math.Sqrt(a) * alpha;
        return Normalised(
            a * ((a + 1) - (a - 1) * cos + s), 2 * a * ((a - 1) - (a + 1) * cos), a * ((a + 1) - (a - 1) * cos - s),
            (a + 1) + (a - 1) * cos + s, -2 * ((a - 1) + (a + 1) * cos), (a + 1) + (a - 1) * cos - s);
    }

    public static Biquad HighPass(double hz, double q = 0.7071, int rate = StereoBuffer.SampleRate)
    {
        var w = 2 * Math.PI * hz / rate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        return Normalised((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private static Biquad Normalised(double nb0, double nb1, double nb2, double na0, double na1, double na2) => new()
    {
        b0 = nb0 / na0, b1 = nb1 / na0, b2 = nb2 / na0, a1 = na1 / na0, a2 = na2 / na0,
    };

    public float Process(float x)
    {
        // The order matters: z1 must take the old z2 before z2 is overwritten.
        var y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return (float)y;
    }

    /// <summary>Runs a fresh copy of this design over a whole channel in place.</summary>
    public readonly void Apply(float[] data)
    {
        // Working on a copy with cleared state lets one design filter both channels, or one
        // channel twice, without carrying history over.
        var f = this;
        f.z1 = f.z2 = 0;
        for (var i = 0; i < data.Length; i++) data[i] = f.Process(data[i]);
    }
}
