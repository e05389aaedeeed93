using SkiaSharp;

namespace Zubrik.ContentTool.Generate;

/// <summary>
/// How alike two covers look at a glance, 0 (the same picture) to 1: half the distance between
/// their colour histograms (what a shelf of thumbnails shows first), half the distance between
/// their 8 × 8 block averages (where the light and the shapes sit). Film grain and small hue
/// turns barely move it; a different motif or palette moves it a lot.
/// </summary>
public static class CoverLikeness
{
    private const int Blocks = 8;
    private const int LevelsPerChannel = 4;

    /// <summary>The measured look of one cover.</summary>
    public sealed record Signature(double[] Histogram, double[] BlockMeans);

    public static Signature Measure(byte[] png)
    {
        using var decoded = SKBitmap.Decode(png) ?? throw new InvalidDataException("The cover is not a picture.");
        using var bitmap = decoded.ColorType == SKColorType.Rgba8888 ? decoded.Copy() : decoded.Copy(SKColorType.Rgba8888);
        var width = bitmap.Width;
        var height = bitmap.Height;
        var pixels = bitmap.GetPixelSpan();
        var histogram = new double[LevelsPerChannel * LevelsPerChannel * LevelsPerChannel];
        var blocks = new double[Blocks * Blocks * 3];
        var counts = new int[Blocks * Blocks];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var i = (y * width + x) * 4;
            int r = pixels[i], g = pixels[i + 1], b = pixels[i + 2];
            histogram[Bin(r) * LevelsPerChannel * LevelsPerChannel + Bin(g) * LevelsPerChannel + Bin(b)]++;
            var block = y * Blocks / height * Blocks + x * Blocks / width;
            blocks[block * 3] += r;
            blocks[block * 3 + 1] += g;
            blocks[block * 3 + 2] += b;
            counts[block]++;
        }
        var total = (double)width * height;
        for (var k = 0; k < histogram.Length; k++) histogram[k] /= total;
        for (var k = 0; k < blocks.Length; k++) blocks[k] /= counts[k / 3] * 255.0;
        return new Signature(histogram, blocks);
    }

    public static double Distance(Signature a, Signature b)
    {
        var histogram = 0.0;
        for (var k = 0; k < a.Histogram.Length; k++) histogram += Math.Abs(a.Histogram[k] - b.Histogram[k]);
        var structure = 0.0;
        for (var k = 0; k < a.BlockMeans.Length; k++) structure += Math.Abs(a.BlockMeans[k] - b.BlockMeans[k]);
        // Histograms differ by at most 2 in total; block means by at most 1 each.
        return 0.5 * (histogram / 2) + 0.5 * (structure / a.BlockMeans.Length);
    }

    /// <summary>The two covers most alike, by index, and their distance; at least two covers are needed.</summary>
    public static (int First, int Second, double Distance) ClosestPair(IReadOnlyList<byte[]> covers)
    {
        if (covers.Count < 2) throw new ArgumentException("A closest pair needs two covers.", nameof(covers));
        var signatures = covers.Select(Measure).ToArray();
        var best = (First: 0, Second: 1, Distance: double.MaxValue);
        for (var i = 0; i < signatures.Length; i++)
        for (var j = i + 1; j < signatures.Length; j++)
        {
            var d = Distance(signatures[i], signatures[j]);
            if (d < best.Distance) best = (i, j, d);
        }
        return best;
    }

    private static int Bin(int channel) => channel * LevelsPerChannel / 256;
}
