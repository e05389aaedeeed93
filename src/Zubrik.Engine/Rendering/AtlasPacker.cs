namespace Zubrik.Engine;

/// <summary>
/// Places pictures on atlas pages in shelves, tallest first, at least two gutters apart. Every
/// picture's top left lies on a multiple of <see cref="Align"/> pixels and pages are a power of two
/// tall, so down to the sixth mip level a picture's texels are its own, where a texture of its
/// own would have them.
/// </summary>
public static class AtlasPacker
{
    public const int Align = 32;

    /// <summary>Where each size goes (page, left, top) and the pages' heights; pages are <paramref name="pageWidth"/> wide.</summary>
    /// <remarks>Between pictures lie at least two gutters; a picture on the page's edge has its gutter clipped there, where clamping reads its edge anyway.</remarks>
    public static (AtlasSpot[] Spots, List<int> PageHeights) Pack(IReadOnlyList<(int Width, int Height)> sizes, int pageWidth, int maxPageHeight, int gutter)
    {
        var spots = new AtlasSpot[sizes.Count];
        var heights = new List<int>();
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenBy(i => i).ToArray();
        int page = -1, x = 0, shelfTop = 0, shelfHeight = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            var cellW = Up(w + 2 * gutter);
            var cellH = Up(h + 2 * gutter);
            if (cellW > pageWidth || cellH > maxPageHeight)
                throw new ArgumentException($"A {w}x{h} picture does not fit a {pageWidth}x{maxPageHeight} atlas page.");
            if (page < 0 || x + cellW > pageWidth)
            {
                shelfTop += shelfHeight;
                x = 0;
                shelfHeight = 0;
            }
            if (page < 0 || shelfTop + cellH > maxPageHeight)
            {
                page++;
                heights.Add(0);
                shelfTop = 0;
                x = 0;
                shelfHeight = 0;
            }
            spots[i] = new AtlasSpot(page, x, shelfTop);
            x += cellW;
            shelfHeight = Math.Max(shelfHeight, cellH);
            heights[page] = Math.Max(heights[page], shelfTop + shelfHeight);
        }
        for (var p = 0; p < heights.Count; p++) heights[p] = Math.Min(maxPageHeight, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)heights[p]));
        return (spots, heights);
    }

    private static int Up(int v) => (v + Align - 1) / Align * Align;
}

/// <summary>Where one picture lies: its page and the top left of its pixels.</summary>
public readonly record struct AtlasSpot(int Page, int X, int Y);
