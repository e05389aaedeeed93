namespace Zubrik.Engine;

/// <summary>
/// Pictures made in code packed onto one or a few pages, each uploaded once; every picture is a
/// region <see cref="Texture"/> of its page, so the UI draws many of them in one call. Each
/// picture's edge pixels are repeated into its gutter, so sampling at its border reads what a
/// picture of its own would read.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    public const int Gutter = 4;
    private const int WhiteSide = 8;

    private readonly Dictionary<string, Texture> regions = new();
    private readonly List<Texture> pages = new();

    private TextureAtlas() { }

    /// <summary>The pages, in order.</summary>
    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>An opaque white region, for plain shapes drawn in the same calls as the pictures.</summary>
    public Texture White { get; private set; } = null!;

    public Texture this[string name] => regions[name];

    /// <summary>Packs <paramref name="pictures"/> (straight RGBA8, rows top to bottom) and uploads the pages through <paramref name="factory"/>.</summary>
    public static TextureAtlas Build(ITextureFactory factory, string name, IReadOnlyList<AtlasPicture> pictures, int pageWidth = 1024, int maxPageHeight = 1024)
    {
        var all = pictures.Append(new AtlasPicture(name + "/white", WhiteSide, WhiteSide, Enumerable.Repeat((byte)255, WhiteSide * WhiteSide * 4).ToArray())).ToList();
        foreach (var p in all)
            if (p.Rgba.Length != p.Width * p.Height * 4) throw new ArgumentException($"Picture '{p.Name}' is not {p.Width}x{p.Height} RGBA pixels.");
        var (spots, heights) = AtlasPacker.Pack(all.Select(p => (p.Width, p.Height)).ToList(), pageWidth, maxPageHeight, Gutter);
        var atlas = new TextureAtlas();
        for (var page = 0; page < heights.Count; page++)
        {
            var pixels = new byte[pageWidth * heights[page] * 4];
            for (var i = 0; i < all.Count; i++)
                if (spots[i].Page == page) Blit(all[i], spots[i], pixels, pageWidth, heights[page]);
            atlas.pages.Add(factory.Create($"{name}/page{page}", pageWidth, heights[page], pixels));
        }
        for (var i = 0; i < all.Count; i++)
        {
            var p = all[i];
            atlas.regions[p.Name] = new Texture(p.Name, atlas.pages[spots[i].Page], new UiRect(spots[i].X, spots[i].Y, p.Width, p.Height));
        }
        atlas.White = atlas.regions[name + "/white"];
        return atlas;
    }

    /// <summary>Copies the picture in, then repeats its edge pixels outward across the gutter.</summary>
    private static void Blit(AtlasPicture p, AtlasSpot at, byte[] page, int pageWidth, int pageHeight)
    {
        for (var y = -Gutter; y < p.Height + Gutter; y++)
        {
            var ty = at.Y + y;
            if (ty < 0 || ty >= pageHeight) continue;
            var sy = Math.Clamp(y, 0, p.Height - 1);
            for (var x = -Gutter; x < p.Width + Gutter; x++)
            {
                var tx = at.X + x;
                if (tx < 0 || tx >= pageWidth) continue;
                var sx = Math.Clamp(x, 0, p.Width - 1);
                Buffer.BlockCopy(p.Rgba, (sy * p.Width + sx) * 4, page, (ty * pageWidth + tx) * 4, 4);
            }
        }
    }

    public void Dispose()
    {
        foreach (var page in pages) page.Dispose();
        pages.Clear();
        regions.Clear();
    }
}

/// <summary>One picture to pack: straight RGBA8 pixels, rows top to bottom.</summary>
public readonly record struct AtlasPicture(string Name, int Width, int Height, byte[] Rgba);
