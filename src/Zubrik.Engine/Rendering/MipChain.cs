namespace Zubrik.Engine;

/// <summary>
/// A picture's mipmap levels worked out on the CPU, one after the other in one buffer: each level
/// half the one above (rounded down, never below 1), each pixel the rounded mean of the up to four
/// pixels it covers. A software rasteriser generates them far slower itself, and the first time it
/// does so it compiles its own shaders (a tenth of a second on the loading screen's first frame).
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a <paramref name="width"/> × <paramref name="height"/> picture has down to 1 × 1, itself included.</summary>
    public static int LevelCount(int width, int height)
    {
        Check(width, height);
        var count = 1;
        while (width > 1 || height > 1)
        {
            (width, height) = Half(width, height);
            count++;
        }
        return count;
    }

    /// <summary>The size of level <paramref name="level"/> (0: the picture itself).</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level)
    {
        Check(width, height);
        for (var i = 0; i < level; i++) (width, height) = Half(width, height);
        return (width, height);
    }

    /// <summary>Every level of the RGBA picture <paramref name="rgba"/>, the picture first, down to 1 × 1.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height)
    {
        Check(width, height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width}x{height} RGBA pixels, got {rgba.Length} bytes.", nameof(rgba));
        var total = width * height * 4;
        for (var (w, h) = (width, height); w > 1 || h > 1;)
        {
            (w, h) = Half(w, h);
            total += w * h * 4;
        }
        var chain = new byte[total];
        rgba.CopyTo(chain);
        var from = 0;
        var (sw, sh) = (width, height);
        while (sw > 1 || sh > 1)
        {
            var (dw, dh) = Half(sw, sh);
            var to = from + sw * sh * 4;
            Reduce(chain.AsSpan(from, sw * sh * 4), sw, sh, chain.AsSpan(to, dw * dh * 4), dw, dh);
            from = to;
            (sw, sh) = (dw, dh);
        }
        return chain;
    }

    private static void Reduce(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        for (var y = 0; y < dh; y++)
        {
            // A side of 1 repeats its one row or column.
            var row0 = Math.Min(2 * y, sh - 1) * sw * 4;
            var row1 = Math.Min(2 * y + 1, sh - 1) * sw * 4;
            var o = y * dw * 4;
            for (var x = 0; x < dw; x++)
            {
                var c0 = Math.Min(2 * x, sw - 1) * 4;
                var c1 = Math.Min(2 * x + 1, sw - 1) * 4;
                for (var k = 0; k < 4; k++)
                    dst[o + k] = (byte)((src[row0 + c0 + k] + src[row0 + c1 + k] + src[row1 + c0 + k] + src[row1 + c1 + k] + 2) >> 2);
                o += 4;
            }
        }
    }

    private static (int, int) Half(int width, int height) => (Math.Max(1, width / 2), Math.Max(1, height / 2));

    private static void Check(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture is at least 1x1, not {width}x{height}.");
    }
}
