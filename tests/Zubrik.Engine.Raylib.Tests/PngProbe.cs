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
}
