/*
 * Computes the forward transform of a complex signal, overwriting both arrays with the unscaled
 * spectrum. Forward first puts the samples in bit-reversed order, then merges transforms of length
 * 2, 4, 8 and so on up to n. The length must be a power of two, which is not checked, and im needs
 * at least as many elements as re.
 */
namespace Zubrik.ContentTool.Synth.Analysis;

/// <summary>In-place iterative radix-2 complex FFT.</summary>
internal static class Fft
{
    public static void Forward(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            // Swapping only when i < j exchanges each pair once; with n = 8, index 1 trades with 4
            // and 3 with 6.
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (var i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (var k = 0; k < len / 2; k++)
                {
                    var a = i + k;
                    var b = a + len / 2;
                    var tr = re[b] * cr - im[b] * ci;
                    var ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    // The old cr is still needed for ci, hence the temporary.
                    var ncr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = ncr;
                }
            }
        }
    }
}
