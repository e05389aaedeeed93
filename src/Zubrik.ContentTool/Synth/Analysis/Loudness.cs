/*
 * Measures how loud a stereo buffer is, either as gated, K-weighted loudness or as plain RMS.
 * IntegratedLufs filters each channel through two Biquad stages, turns the squares into prefix
 * sums, and averages the power of the overlapping blocks that pass both gates. RmsDb uses neither
 * the filters nor the gates.
 */
using Zubrik.ContentTool.Synth.Dsp;

namespace Zubrik.ContentTool.Synth.Analysis;

/// <summary>Integrated loudness in LUFS: K-weighting, 400 ms blocks at 75 % overlap, absolute and relative gates.</summary>
internal static class Loudness
{
    public static double IntegratedLufs(StereoBuffer buffer)
    {
        var l = KWeight(buffer.Left);
        var r = KWeight(buffer.Right);
        var block = StereoBuffer.ToSamples(0.4);
        var step = block / 4;
        // Less than one block cannot be measured, so it gets the same -70 as a buffer whose blocks
        // all fail the absolute gate.
        if (buffer.Length < block) return -70;
        var prefixL = SquarePrefix(l);
        var prefixR = SquarePrefix(r);
        var blocks = new List<double>();
        for (var s = 0; s + block <= buffer.Length; s += step)
        {
            // The channels' mean squares are added, not averaged: the same signal on both sides
            // reads about 3 dB above one side alone.
            var z = (prefixL[s + block] - prefixL[s] + prefixR[s + block] - prefixR[s]) / block;
            blocks.Add(z);
        }
        static double Lk(double z) => z <= 0 ? -200 : -0.691 + 10 * Math.Log10(z);
        var absolute = blocks.Where(z => Lk(z) > -70).ToList();
        if (absolute.Count == 0) return -70;
        // The mean is taken over power, not decibels. If it comes to -14, blocks at or below -24
        // drop out; the loudest block is never below the mean, so gated cannot be empty.
        var relativeGate = Lk(absolute.Average()) - 10;
        var gated = absolute.Where(z => Lk(z) > relativeGate).ToList();
        return Lk(gated.Average());
    }

    /// <summary>Plain RMS over both channels, dBFS.</summary>
    public static double RmsDb(StereoBuffer buffer)
    {
        double sum = 0;
        for (var i = 0; i < buffer.Length; i++) sum += buffer.Left[i] * buffer.Left[i] + buffer.Right[i] * buffer.Right[i];
        // Math.Max keeps an empty buffer from dividing by zero; it then yields -200.
        var ms = sum / Math.Max(1, 2 * buffer.Length);
        return ms <= 0 ? -200 : 10 * Math.Log10(ms);
    }

    private static double[] SquarePrefix(float[] x)
    {
        // p[i] holds the sum of the first i squares, so the energy from s up to s + block is p[s +
        // block] - p[s], without adding the samples again.
        var p = new double[x.Length + 1];
        for (var i = 0; i < x.Length; i++) p[i + 1] = p[i] + (double)x[i] * x[i];
        return p;
    }

    private static float[] KWeight(float[] x)
    {
        const double fs = StereoBuffer.SampleRate;
        // Pre-filter: high shelf of about +4 dB above 1.7 kHz.
        var a = Math.Pow(10, 3.999843853973347 / 40);
        var w0 = 2 * Math.PI * 1681.974450955533 / fs;
        var alpha = Math.Sin(w0) / (2 * 0.7071752369554196);
        var cos = Math.Cos(w0);
        var sa = 2 * Math.Sqrt(a) * alpha;
        // New filters are built on each call because a Biquad remembers earlier samples; sharing
        // one would carry the left channel's tail into the right.
        var shelf = new Biquad(
            a * ((a + 1) + (a - 1) * cos + sa), -2 * a * ((a - 1) + (a + 1) * cos), a * ((a + 1) + (a - 1) * cos - sa),
            (a + 1) - (a - 1) * cos + sa, 2 * ((a - 1) - (a + 1) * cos), (a + 1) - (a - 1) * cos - sa);
        // RLB: high pass near 38 Hz.
        w0 = 2 * Math.PI * 38.13547087602444 / fs;
        alpha = Math.Sin(w0) / (2 * 0.5003270373238773);
        cos = Math.Cos(w0);
        var hp = new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        var y = new float[x.Length];
        for (var i = 0; i < x.Length; i++) y[i] = (float)hp.Process(shelf.Process(x[i]));
        return y;
    }

    private sealed class Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        private readonly double nb0 = b0 / a0, nb1 = b1 / a0, nb2 = b2 / a0, na1 = a1 / a0, na2 = a2 / a0;
        private double x1, x2, y1, y2;

        public double Process(double x)
        {
            var y = nb0 * x + nb1 * x1 + nb2 * x2 - na1 * y1 - na2 * y2;
            // The older sample must move first, or x1 would be overwritten before x2 receives it.
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
