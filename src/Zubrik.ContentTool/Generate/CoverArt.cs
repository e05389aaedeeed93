using SkiaSharp;

namespace Zubrik.ContentTool.Generate;

/// <summary>One song to draw a cover for.</summary>
public sealed record CoverRequest(int SongId, string Title, string Artist, string Style, ulong? Seed = null, bool Packaged = false);

/// <summary>
/// Album covers: the scene of the song's style (<see cref="CoverMotifs.For"/>) in its colours, or for
/// a style with no scene a style palette and one of its abstract compositions; then a vignette and film grain. The picture is square and centre-weighted, since
/// song cards show it in a circle. The same title, artist, style, seed and size give the same bytes.
/// </summary>
public static partial class CoverArt
{
    public const int DefaultSize = 256;

    /// <summary>Covers for a handful of made-up songs, used where no song list is at hand.</summary>
    public static IReadOnlyList<CoverRequest> Fixtures { get; } =
    [
        new(1, "Night Drive", "Zubrik Sound Lab", "synthwave"),
        new(2, "Pulse Garden", "Zubrik Sound Lab", "electro house"),
        new(3, "Paper Boats", "Zubrik Sound Lab", "lofi chill"),
        new(4, "Static Heart", "Zubrik Sound Lab", "rock"),
        new(5, "Sugar Rush", "Zubrik Sound Lab", "pop"),
        new(6, "Low Orbit", "Zubrik Sound Lab", "drum and bass"),
        new(7, "Skyline Hymn", "Zubrik Sound Lab", "trance"),
        new(8, "Golden Hour Funk", "Zubrik Sound Lab", "funk"),
        new(9, "Concrete Verse", "Zubrik Sound Lab", "hip hop"),
        new(10, "Last Light", "Zubrik Sound Lab", "cinematic"),
        new(11, "Say Were Sorry", "Zubrik Sound Lab", "pop ballad"),
        new(12, "Unknown Signal", "Zubrik Sound Lab", "glitch"),
    ];

    /// <summary>Renders a cover as PNG bytes, <paramref name="size"/> pixels square.</summary>
    public static byte[] Render(string title, string artist, string style, ulong seed, int size = DefaultSize)
    {
        if (size < 16 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), "A cover is 16 to 4096 pixels square.");
        var rng = new SeededRandom(seed ^ SeededRandom.Hash("cover\n" + title + "\n" + artist + "\n" + style));
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Scale(size / 256f);
        if (CoverMotifs.For(style) is { } scene) DrawScene(c, scene.Motif, scene.Palette.Turned(rng.Range(-8, 8)), rng);
        else DrawAbstract(c, style, rng);
        Vignette(c);
        c.Flush();

        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        Grain(bitmap, rng);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void DrawScene(SKCanvas c, CoverMotif motif, CoverPalette palette, SeededRandom rng)
    {
        VerticalSky(c, palette);
        switch (motif)
        {
            case CoverMotif.Lanterns: Lanterns(c, palette, rng); break;
            case CoverMotif.NeonHeart: NeonHeart(c, palette, rng); break;
            case CoverMotif.ChromeSun: Horizon(c, palette, rng); break;
            case CoverMotif.Record: Record(c, palette, rng); break;
            case CoverMotif.RainyWindow: RainyWindow(c, palette, rng); break;
            case CoverMotif.DiscoBall: DiscoBall(c, palette, rng); break;
            case CoverMotif.PixelHarbour: PixelHarbour(c, palette, rng); break;
            case CoverMotif.GlassFlower: GlassFlower(c, palette, rng); break;
            case CoverMotif.Aurora: Aurora(c, palette, rng); break;
            case CoverMotif.ConcreteGarden: ConcreteGarden(c, palette, rng); break;
            case CoverMotif.Storm: Storm(c, palette, rng); break;
            case CoverMotif.SpeedShards: SpeedShards(c, palette, rng); break;
            case CoverMotif.HeatMango: HeatMango(c, palette, rng); break;
            case CoverMotif.DuskSkyline: DuskSkyline(c, palette, rng); break;
            case CoverMotif.Bounce: Bounce(c, palette, rng); break;
            case CoverMotif.Rooftops: Rooftops(c, palette, rng); break;
            case CoverMotif.ThunderBurst: ThunderBurst(c, palette, rng); break;
            case CoverMotif.OakRings: OakRings(c, palette, rng); break;
            default: Circuit(c, palette, rng); break;
        }
    }

    private static void DrawAbstract(SKCanvas c, string style, SeededRandom rng)
    {
        var basePalette = CoverPalette.For(style);
        var layout = basePalette.Layouts[rng.Next(basePalette.Layouts.Length)];
        // Songs of one style share a palette family; a small hue turn keeps them apart.
        var palette = basePalette.Turned(rng.Range(-20, 20));
        Sky(c, palette, rng);
        switch (layout)
        {
            case CoverLayout.Horizon: Horizon(c, palette, rng); break;
            case CoverLayout.Rings: Rings(c, palette, rng); break;
            case CoverLayout.Waves: Waves(c, palette, rng); break;
            case CoverLayout.Shards: Shards(c, palette, rng); break;
            case CoverLayout.Orbs: Orbs(c, palette, rng); break;
            case CoverLayout.Stripes: Stripes(c, palette, rng); break;
            case CoverLayout.Mountains: Mountains(c, palette, rng); break;
            default: Halftone(c, palette, rng); break;
        }
    }

    /// <summary>The abstract layout a cover will use when its style has no scene of its own, for tests and listings.</summary>
    public static CoverLayout LayoutOf(string title, string artist, string style, ulong seed)
    {
        var palette = CoverPalette.For(style);
        var rng = new SeededRandom(seed ^ SeededRandom.Hash("cover\n" + title + "\n" + artist + "\n" + style));
        return palette.Layouts[rng.Next(palette.Layouts.Length)];
    }

    private static void Sky(SKCanvas c, CoverPalette p, SeededRandom rng)
    {
        var angle = rng.Range(0, MathF.PI * 2);
        var dx = 180 * MathF.Cos(angle);
        var dy = 180 * MathF.Sin(angle);
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(128 - dx, 128 - dy), new SKPoint(128 + dx, 128 + dy), p.Sky, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, 256, 256, paint);
    }

    private static void Vignette(SKCanvas c)
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 190,
                [SKColors.Transparent, SKColors.Transparent, new SKColor(0, 0, 0, 120)], [0, 0.55f, 1], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, 256, 256, paint);
    }

    /// <summary>Monochrome film grain, drawn from the cover's own generator so it is repeatable.</summary>
    private static void Grain(SKBitmap bitmap, SeededRandom rng)
    {
        var pixels = bitmap.GetPixelSpan();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var n = (int)(rng.NextULong() % 17) - 8;
            for (var k = 0; k < 3; k++) pixels[i + k] = (byte)Math.Clamp(pixels[i + k] + n, 0, pixels[i + 3]);
        }
    }

    private static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true };

    private static SKPaint Glow(SKColor color, float blur) =>
        new() { Color = color, IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) };

    private static SKPaint Stroke(SKColor color, float width) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };
}
