/*
 * Measures how a stretch of stereo audio spreads its energy over frequency and between its middle
 * and its sides. Of slides a Hann window over both channels, sums the power of half-sum and
 * half-difference signals bin by bin, then folds those sums into octave bands, a sub-bass share
 * and a width figure. The level comes separately, straight from the samples. SongLikeness compares
 * stretches by these bands, and FluxOnsets borrows the window function.
 */
using Zubrik.Content.Audio;

namespace Zubrik.ContentTool.Check;

/// <summary>Octave balance, sub-bass share and stereo width of a stretch of a song, from an averaged power spectrum.</summary>
public sealed record OctaveBalance(double[] OctaveDb, double SubShare, double SideMidDb, double LevelDb)
{
    /// <summary>Octave centres in Hz; <see cref="OctaveDb"/> is indexed like them.</summary>
    public static readonly double[] Centres = [31.5, 63, 125, 250, 500, 1000, 2000, 4000, 8000, 16000];

    /// <summary>
    /// Index of 63 Hz in Centres, so the two must change together; SongLikeness also slices the
    /// bands by position.
    /// </summary>
    public const int Octave63 = 1;
    private const int FftSize = 8192;
    private const double SubHz = 60;
    private const double WidthFromHz = 300;

    public double Relative(int band) => OctaveDb[band] - OctaveDb[Octave63];

    /// <summary>Measures samples [<paramref name="from"/>, <paramref name="to"/>) of <paramref name="song"/>.</summary>
    public static OctaveBalance Of(StereoSong song, int from = 0, int to = int.MaxValue)
    {
        to = Math.Min(to, song.Length);
        var fft = new RealFft(FftSize);
        var window = Hann(FftSize);
        var mid = new float[FftSize];
        var side = new float[FftSize];
        var magnitude = new float[FftSize / 2 + 1];
        var midPower = new double[FftSize / 2 + 1];
        var sidePower = new double[FftSize / 2 + 1];
        double squares = 0;
        var frames = 0;
        // Half-overlapping whole windows only: 16384 samples give starts 0, 4096 and 8192, and
        // fewer than 8192 give no frame.
        for (var start = from; start + FftSize <= to; start += FftSize / 2, frames++)
        {
            for (var i = 0; i < FftSize; i++)
            {
                float l = song.Left[start + i], r = song.Right[start + i];
                mid[i] = 0.5f * (l + r) * window[i];
                side[i] = 0.5f * (l - r) * window[i];
            }
            fft.Magnitudes(mid, magnitude);
            // Summed, not divided by the frame count, so band values grow with length; differences
            // between bands cancel that.
            for (var k = 0; k < magnitude.Length; k++) midPower[k] += (double)magnitude[k] * magnitude[k];
            fft.Magnitudes(side, magnitude);
            for (var k = 0; k < magnitude.Length; k++) sidePower[k] += (double)magnitude[k] * magnitude[k];
        }
        for (var i = from; i < to; i++) squares += 0.5 * ((double)song.Left[i] * song.Left[i] + (double)song.Right[i] * song.Right[i]);
        var binHz = song.SampleRate / (double)FftSize;
        var octaves = new double[Centres.Length];
        for (var b = 0; b < Centres.Length; b++)
        {
            double sum = 0;
            var lo = Centres[b] / Math.Sqrt(2);
            var hi = Centres[b] * Math.Sqrt(2);
            for (var k = 1; k < midPower.Length; k++)
                if (k * binHz >= lo && k * binHz < hi) sum += midPower[k] + sidePower[k];
            octaves[b] = Db(sum);
        }
        double total = 0, sub = 0, midHigh = 0, sideHigh = 0;
        for (var k = 1; k < midPower.Length; k++)
        {
            var hz = k * binHz;
            if (hz < 20) continue;
            var p = midPower[k] + sidePower[k];
            total += p;
            if (hz < SubHz) sub += p;
            if (hz >= WidthFromHz)
            {
                midHigh += midPower[k];
                sideHigh += sidePower[k];
            }
        }
        var level = to > from ? Db(squares / (to - from)) : -200;
        // Silence gives share 0. Without a frame the width is set to -200, because subtracting two
        // floored values would give 0, meaning equal sides and middle.
        return new OctaveBalance(octaves, total > 0 ? sub / total : 0, frames == 0 ? -200 : Db(sideHigh) - Db(midHigh), level);
    }

    internal static float[] Hann(int n)
    {
        var w = new float[n];
        // Dividing by n, not n - 1, makes copies shifted by n/2 add up to 1.
        for (var i = 0; i < n; i++) w[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
        return w;
    }

    private static double Db(double power) => power <= 1e-20 ? -200 : 10 * Math.Log10(power);
}
