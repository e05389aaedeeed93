using SkiaSharp;

namespace Zubrik.ContentTool.Tests.Generate;

internal static class PictureChecks
{
    /// <summary>Decodes a picture and checks its size; returns the bitmap for further checks.</summary>
    public static SKBitmap Decode(byte[] bytes, int width, int height)
    {
        var bitmap = SKBitmap.Decode(bytes);
        Assert.NotNull(bitmap);
        Assert.Equal(width, bitmap.Width);
        Assert.Equal(height, bitmap.Height);
        return bitmap;
    }

    /// <summary>How many clearly different colours the picture has (colours quantised to 4 bits a channel).</summary>
    public static int ColourCount(SKBitmap bitmap)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < bitmap.Height; y += 2)
        for (var x = 0; x < bitmap.Width; x += 2)
        {
            var c = bitmap.GetPixel(x, y);
            seen.Add((c.Red >> 4) << 8 | (c.Green >> 4) << 4 | c.Blue >> 4);
        }
        return seen.Count;
    }

    /// <summary>Standard deviation of the brightness, 0–255.</summary>
    public static double Contrast(SKBitmap bitmap)
    {
        var values = new List<double>();
        for (var y = 0; y < bitmap.Height; y += 2)
        for (var x = 0; x < bitmap.Width; x += 2)
        {
            var c = bitmap.GetPixel(x, y);
            values.Add(0.299 * c.Red + 0.587 * c.Green + 0.114 * c.Blue);
        }
        var mean = values.Average();
        return Math.Sqrt(values.Average(v => (v - mean) * (v - mean)));
    }

    /// <summary>
    /// Two encodings show the same picture: same size, every channel within <paramref name="tolerance"/>.
    /// Committed pictures are compared this way because the rasteriser may round differently on
    /// another processor; within one machine the bytes are identical.
    /// </summary>
    public static void AssertSamePicture(byte[] expected, byte[] actual, int tolerance = 6)
    {
        using var a = SKBitmap.Decode(expected);
        using var b = SKBitmap.Decode(actual);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var worst = 0;
        for (var y = 0; y < a.Height; y++)
        for (var x = 0; x < a.Width; x++)
        {
            SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
            worst = Math.Max(worst, Math.Max(Math.Max(Math.Abs(p.Red - q.Red), Math.Abs(p.Green - q.Green)), Math.Max(Math.Abs(p.Blue - q.Blue), Math.Abs(p.Alpha - q.Alpha))));
        }
        Assert.True(worst <= tolerance, $"pictures differ by up to {worst} in a channel");
    }
}
