/*
 * Turns a real frame of size samples into size/2 + 1 magnitudes with one complex FFT of half that
 * length. The constructor builds the tables for its one size; Magnitudes packs sample pairs into
 * re and im, has Transform run the butterflies in place, then separates the mixed spectrum. Since
 * re and im are overwritten by every call, one instance must not serve two threads at once.
 */
namespace Zubrik.Content.Audio;

/// <summary>
/// Magnitude spectrum of real frames of one power-of-two size: a radix-2 complex FFT of half the
/// size on the even/odd samples, then the split step that recovers the real transform.
/// </summary>
public sealed class RealFft
{
    private readonly int size;
    private readonly int half;
    private readonly int[] bitReverse;
    private readonly double[] cos;
    private readonly double[] sin;
    private readonly double[] splitCos;
    private readonly double[] splitSin;
    private readonly double[] re;
    private readonly double[] im;

    public RealFft(int size)
    {
        if (size < 4 || (size & (size - 1)) != 0) throw new ArgumentException("FFT size must be a power of two of at least 4.", nameof(size));
        this.size = size;
        half = size / 2;
        re = new double[half];
        im = new double[half];
        bitReverse = new int[half];
        var bits = System.Numerics.BitOperations.Log2((uint)half);
        for (var i = 0; i < half; i++)
        {
            // Mirrors the low bits of i: for size 8, half is 4 and bits is 2, so 1 (01) maps to 2
            // (10) while 3 stays 3.
            var r = 0;
            for (var b = 0; b < bits; b++) r |= ((i >> b) & 1) << (bits - 1 - b);
            bitReverse[i] = r;
        }
        cos = new double[half / 2 + 1];
        sin = new double[half / 2 + 1];
        for (var i = 0; i < cos.Length; i++)
        {
            cos[i] = Math.Cos(2 * Math.PI * i / half);
            sin[i] = -Math.Sin(2 * Math.PI * i / half);
        }
        // One entry more than half, because the split step also runs at k = half, where the factor
        // is -1.
        splitCos = new double[half + 1];
        splitSin = new double[half + 1];
        for (var k = 0; k <= half; k++)
        {
            splitCos[k] = Math.Cos(2 * Math.PI * k / size);
            splitSin[k] = -Math.Sin(2 * Math.PI * k / size);
        }
    }

    public int Size => size;

    /// <summary>Writes |X[k]| for k = 0 … size/2 of the real frame <paramref name="frame"/>.</summary>
    public void Magnitudes(ReadOnlySpan<float> frame, Span<float> magnitudes)
    {
        if (frame.Length != size) throw new ArgumentException("frame length must equal the FFT size", nameof(frame));
        if (magnitudes.Length < half + 1) throw new ArgumentException("magnitude buffer too small", nameof(magnitudes));
        for (var n = 0; n < half; n++)
        {
            // Loading in bit-reversed order lets Transform work in place and leave its bins in
            // natural order.
            var j = bitReverse[n];
            re[j] = frame[2 * n];
            im[j] = frame[2 * n + 1];
        }
        Transform();
        for (var k = 0; k <= half; k++)
        {
            // Z repeats after half bins, so k = 0 and k = half both read bin 0 and yield |re[0] +
            // im[0]| and |re[0] - im[0]|.
            var a = k % half;
            var b = (half - k) % half;
            // E = (Z[k] + conj Z[M-k]) / 2, O = (Z[k] - conj Z[M-k]) / 2i
            var er = 0.5 * (re[a] + re[b]);
            var ei = 0.5 * (im[a] - im[b]);
            var or = 0.5 * (im[a] + im[b]);
            var oi = -0.5 * (re[a] - re[b]);
            var wr = splitCos[k];
            var wi = splitSin[k];
            var xr = er + wr * or - wi * oi;
            var xi = ei + wr * oi + wi * or;
            magnitudes[k] = (float)Math.Sqrt(xr * xr + xi * xi);
        }
    }

    private void Transform()
    {
        for (var len = 2; len <= half; len <<= 1)
        {
            var step = half / len;
            var h = len / 2;
            for (var start = 0; start < half; start += len)
            {
                for (var j = 0; j < h; j++)
                {
                    // Shorter blocks stride through the same table: with half 8 and len 4, step is
                    // 2, so j = 1 reads entry 2, a quarter turn.
                    var t = j * step;
                    var wr = cos[t];
                    var wi = sin[t];
                    var p = start + j;
                    var q = p + h;
                    var tr = re[q] * wr - im[q] * wi;
                    var ti = re[q] * wi + im[q] * wr;
                    // The q half is written first because it needs the old values at p.
                    re[q] = re[p] - tr;
                    im[q] = im[p] - ti;
                    re[p] += tr;
                    im[p] += ti;
                }
            }
        }
    }
}
