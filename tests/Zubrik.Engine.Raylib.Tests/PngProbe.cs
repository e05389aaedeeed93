using static Raylib_cs.Raylib;

namespace Zubrik.Engine.Raylib.Tests;

internal static unsafe class PngProbe
{
    /// <summary>Width, height and number of distinct colours of a picture (sampled on a grid).</summary>
    public static (int Width, int Height, int Colours) DistinctColours(string file)
    {
        var image = LoadImage(file);
        try
        {
            var colours = LoadImageColors(image);
            var set = new HashSet<int>();
            for (var y = 0; y < image.Height; y += 3)
                for (var x = 0; x < image.Width; x += 3)
                {
                    var c = colours[y * image.Width + x];
                    set.Add(c.R << 16 | c.G << 8 | c.B);
                }
            UnloadImageColors(colours);
            return (image.Width, image.Height, set.Count);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>The relative luminance of every pixel in the rows <paramref name="y0"/>..<paramref name="y1"/> and columns <paramref name="x0"/>..<paramref name="x1"/> (ends excluded).</summary>
    public static List<double> Luminances(string file, int x0, int y0, int x1, int y1)
    {
        var image = LoadImage(file);
        try
        {
            var result = new List<double>();
            for (var y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
                for (var x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
                {
                    var c = GetImageColor(image, x, y);
                    result.Add(Zubrik.Art.Contrast.Luminance(c.R, c.G, c.B));
                }
            return result;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>True when the pixel at (x, y) is close to white.</summary>
    public static bool IsLight(string file, int x, int y)
    {
        var image = LoadImage(file);
        try
        {
            var c = GetImageColor(image, x, y);
            return c.R > 200 && c.G > 200 && c.B > 200;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>The per-channel median colour of the square of <paramref name="radius"/> pixels round (x, y), so a stray spark or edge does not decide.</summary>
    public static Zubrik.Engine.Color MedianColour(string file, int x, int y, int radius)
    {
        var image = LoadImage(file);
        try
        {
            var r = new List<byte>();
            var g = new List<byte>();
            var b = new List<byte>();
            for (var py = Math.Max(0, y - radius); py <= Math.Min(image.Height - 1, y + radius); py++)
                for (var px = Math.Max(0, x - radius); px <= Math.Min(image.Width - 1, x + radius); px++)
                {
                    var c = GetImageColor(image, px, py);
                    r.Add(c.R);
                    g.Add(c.G);
                    b.Add(c.B);
                }
            if (r.Count == 0) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside the {image.Width}×{image.Height} picture");
            static float Median(List<byte> v) => v.Order().ElementAt(v.Count / 2) / 255f;
            return new Zubrik.Engine.Color(Median(r), Median(g), Median(b));
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
