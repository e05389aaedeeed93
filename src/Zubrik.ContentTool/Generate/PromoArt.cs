/*
 * Draws the pictures of a promoted app in memory and returns them as PNG or GIF bytes. Icon,
 * Banner and Gif all go through Scene, which paints back to front: gradient, dots, glow, motif
 * and, for a banner, a shade. They differ in size, in the banner flag and in phase, the position
 * within the animation loop, which stays 0 for still pictures. Png and Pixels supply the canvas
 * and run the drawing callback on it.
 */
using SkiaSharp;

namespace Zubrik.ContentTool.Generate;

/// <summary>
/// The promoted apps' pictures: a square icon, an animated icon (the same motif in motion) and a
/// wide banner, each a gradient under the app's motif with a soft glow. Texts are never drawn in:
/// the game's labels carry them. The same app gives the same bytes.
/// </summary>
public static class PromoArt
{
    public const int IconSize = 192;
    public const int GifSize = 128;
    public const int GifFrames = 16;
    public const int GifFrameMs = 80;
    public const int BannerWidth = 640, BannerHeight = 200;

    public static byte[] Icon(PromoApp app) => Png(IconSize, IconSize, c => Scene(c, app, IconSize, IconSize, 0f, banner: false));

    public static byte[] Banner(PromoApp app) => Png(BannerWidth, BannerHeight, c => Scene(c, app, BannerWidth, BannerHeight, 0f, banner: true));

    public static byte[] Gif(PromoApp app)
    {
        var frames = new List<byte[]>(GifFrames);
        for (var i = 0; i < GifFrames; i++)
        {
            // Runs from 0 to 15/16 and never reaches 1, which would repeat the first frame.
            // Sixteen frames of 80 ms make a loop of 1.28 seconds.
            var phase = i / (float)GifFrames;
            frames.Add(Pixels(GifSize, GifSize, c => Scene(c, app, GifSize, GifSize, phase, banner: false)));
        }
        return GifWriter.Encode(frames, GifSize, GifSize, GifFrameMs);
    }

    private static byte[] Png(int w, int h, Action<SKCanvas> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        draw(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static byte[] Pixels(int w, int h, Action<SKCanvas> draw)
    {
        // Unpremultiplied, because GifWriter expects straight RGBA; the PNG path uses
        // premultiplied pixels instead.
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // The canvas is disposed before the pixels are read, so the drawing is finished by then.
        using (var canvas = new SKCanvas(bitmap)) draw(canvas);
        return bitmap.Bytes;
    }

    private static void Scene(SKCanvas c, PromoApp app, int w, int h, float phase, bool banner)
    {
        var top = new SKColor(app.Top);
        var bottom = new SKColor(app.Bottom);
        var accent = new SKColor(app.Accent);
        using (var sky = new SKPaint { IsAntialias = true })
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w * 0.3f, h), [top, bottom], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, sky);
        }
        // Seeded afresh from the package id on every call, so all frames of a GIF place the dots
        // alike and only their brightness moves. A further draw inside the loop would shift every
        // later dot.
        var rng = new SeededRandom(SeededRandom.Hash("promo\n" + app.Package));
        using (var dot = new SKPaint { IsAntialias = true })
        {
            for (var i = 0; i < (banner ? 40 : 14); i++)
            {
                var twinkle = 0.5f + 0.5f * MathF.Sin((phase + rng.Range(0, 1)) * MathF.Tau);
                // Twinkle lies between 0 and 1, so alpha runs from 60 to 180 and stays within a
                // byte.
                dot.Color = SKColors.White.WithAlpha((byte)(60 + 120 * twinkle));
                c.DrawCircle(rng.Range(0, w), rng.Range(0, h), rng.Range(0.6f, 1.8f) * w / (banner ? 320f : 96f), dot);
            }
        }
        // On a 640 × 200 banner the motif is centred at about (499, 100) with radius 72. Its left
        // edge near 427 lies beyond the shade, which fades out at about 397.
        var (cx, cy, r) = banner ? (w * 0.78f, h * 0.5f, h * 0.36f) : (w * 0.5f, h * 0.52f, w * 0.3f);
        using (var glow = new SKPaint { IsAntialias = true })
        {
            // The glow reaches zero alpha exactly at the edge of the circle drawn below, so no rim
            // shows.
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r * 1.8f, [accent.WithAlpha(110), accent.WithAlpha(0)], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r * 1.8f, glow);
        }
        PromoMotifs.Draw(c, app.Motif, cx, cy, r, phase, accent);
        if (banner)
        {
            // A dark band on the left keeps the card's title and line readable over the picture.
            using var shade = new SKPaint();
            shade.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w * 0.62f, 0), [new SKColor(0, 0, 0, 150), new SKColor(0, 0, 0, 0)], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, shade);
        }
    }
}
