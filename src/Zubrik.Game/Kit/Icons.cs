/*
 * Draws the interface icons from signed distance shapes and packs them into one texture atlas per
 * engine host. The first use of Current builds the atlas: the constructor takes each picture that
 * PaintAhead has finished and calls Paint for the rest. After that, Get only looks a texture up by
 * name. TextureName ties the steps together, since paint jobs, atlas entries and lookups must use
 * the same string. Paint creates its own painter on each call, so jobs for different icons can run
 * at the same time.
 */
using System.Numerics;
using Zubrik.Engine;
using static Zubrik.Kit.IconPainter;

namespace Zubrik.Kit;

/// <summary>
/// Paints every icon once per host at <see cref="PixelSize"/> pixels onto one atlas page, whose
/// white corner also fills the interface's plain shapes, so panels, icons and their shapes share
/// draw calls.
/// </summary>
public sealed class Icons : IDisposable
{
    /// <summary>
    /// Paint jobs, the constructor's own painting and the declared atlas entries share this size,
    /// so pixels painted ahead fit their entry: 128 x 128 x 4 bytes is 65,536 per icon.
    /// </summary>
    public const int PixelSize = 128;

    private readonly TextureAtlas atlas;

    /// <param name="ahead">Icons already painted on worker threads, taken instead of painting them again.</param>
    private Icons(EngineHost host, PaintAhead? ahead)
    {
        // Take gives null for a picture that is unfinished, failed or was never started; that icon
        // is then painted here, so the atlas gets a picture for every kind either way.
        var pictures = Enum.GetValues<IconKind>()
            .Select(k => new AtlasPicture(TextureName(k), PixelSize, PixelSize, ahead?.Take(TextureName(k)) ?? Paint(k, PixelSize)))
            .ToList();
        atlas = TextureAtlas.Build(Textures.Factory, "Icons", pictures);
        // Only fills an empty slot, so a fill texture set earlier stays in use.
        UiSystem.For(host).SolidFill ??= atlas.White;
    }

    public static Icons Current
    {
        get
        {
            var host = EngineHost.RequireCurrent();
            return host.Services.GetOrCreate(() => new Icons(host, host.Services.TryGet<PaintAhead>()));
        }
    }

    /// <summary>The texture name of <paramref name="kind"/>'s icon, also its name among pictures painted ahead.</summary>
    public static string TextureName(IconKind kind) => "Icon/" + kind;

    /// <summary>A job that paints <paramref name="kind"/> for <see cref="PaintAhead"/>.</summary>
    public static (string Name, Func<byte[]> Paint) PaintJob(IconKind kind) => (TextureName(kind), () => Paint(kind, PixelSize));

    public static Texture Get(IconKind kind) => Current.Texture(kind);

    /// <summary>The atlas the icons live on.</summary>
    public TextureAtlas Atlas => atlas;

    public Texture Texture(IconKind kind) => atlas[TextureName(kind)];

    public void Dispose() => atlas.Dispose();

    /// <summary>The icon's straight-alpha RGBA pixels.</summary>
    public static byte[] Paint(IconKind kind, int size)
    {
        var p = new IconPainter(size);
        var white = Color.White;
        // The distances are negative inside a shape, and y grows downwards. Min joins shapes, Max
        // keeps their overlap, and subtracting a number grows a shape by that much. Later layers
        // cover earlier ones, so drop shadows come first. A kind without a case returns a picture
        // with nothing painted on it.
        switch (kind)
        {
            case IconKind.Coin:
                p.Badge(q => Circle(q, Vector2.Zero, 0.76f), Palette.Gold, Palette.GoldDeep, 0.1f);
                // Abs turns the disc into a ring along its edge: radius 0.54 with 0.045 to either
                // side, so from 0.495 to 0.585.
                p.Layer(q => MathF.Abs(Circle(q, Vector2.Zero, 0.54f)) - 0.045f, Palette.GoldDeep.WithAlpha(0.8f));
                p.Layer(q => Polygon(q, Star(5, 0.36f, 0.16f, new Vector2(0, 0.02f))) - 0.02f, Palette.GoldDeep);
                break;
            case IconKind.Energy:
                Vector2[] bolt = [new(0.18f, -0.86f), new(-0.5f, 0.12f), new(-0.04f, 0.12f), new(-0.2f, 0.86f), new(0.52f, -0.16f), new(0.06f, -0.16f)];
                p.Badge(q => Polygon(q, bolt) - 0.04f, Palette.Energy, Palette.EnergyDeep, 0.1f);
                break;
            case IconKind.Star:
                p.Badge(q => Polygon(q, Star(5, 0.86f, 0.4f, new Vector2(0, 0.06f))) - 0.06f, Palette.Gold, Palette.GoldDeep, 0.09f);
                break;
            case IconKind.StarEmpty:
                p.Layer(q => Polygon(q, Star(5, 0.86f, 0.4f, new Vector2(0, 0.06f))) - 0.12f, new Color(0.1f, 0.12f, 0.25f, 0.35f));
                p.Layer(q => Polygon(q, Star(5, 0.86f, 0.4f, new Vector2(0, 0.06f))) - 0.04f, new Color(0.55f, 0.58f, 0.72f));
                break;
            case IconKind.Gear:
                p.Badge(q => Gear(q, 8, 0.6f, 0.2f, 0.24f), new Color(0.86f, 0.89f, 0.96f), new Color(0.45f, 0.5f, 0.66f), 0.08f);
                break;
            case IconKind.Back:
                Vector2[] arrow = [new(-0.72f, 0f), new(-0.05f, -0.62f), new(-0.05f, -0.26f), new(0.7f, -0.26f), new(0.7f, 0.26f), new(-0.05f, 0.26f), new(-0.05f, 0.62f)];
                p.Layer(q => Polygon(q - new Vector2(0, 0.05f), arrow) - 0.1f, new Color(0, 0, 0, 0.25f));
                p.Layer(q => Polygon(q, arrow) - 0.1f, white);
                break;
            case IconKind.Play:
                Vector2[] tri = [new(-0.42f, -0.6f), new(0.62f, 0f), new(-0.42f, 0.6f)];
                p.Layer(q => Polygon(q - new Vector2(0, 0.05f), tri) - 0.12f, new Color(0, 0, 0, 0.25f));
                p.Layer(q => Polygon(q, tri) - 0.12f, white);
                break;
            case IconKind.Pause:
                p.Layer(q => MathF.Min(Box(q, new(-0.3f, 0.05f), new(0.17f, 0.62f), 0.1f), Box(q, new(0.3f, 0.05f), new(0.17f, 0.62f), 0.1f)), new Color(0, 0, 0, 0.25f));
                p.Layer(q => MathF.Min(Box(q, new(-0.3f, 0), new(0.17f, 0.62f), 0.1f), Box(q, new(0.3f, 0), new(0.17f, 0.62f), 0.1f)), white);
                break;
            case IconKind.Lock:
                // Max with q.Y + 0.22 keeps only the upper half of the ring. The two capsules on
                // the next layer carry its ends down to y 0.1, where the body, painted afterwards,
                // covers them.
                p.Layer(q => MathF.Max(MathF.Abs(Circle(q, new(0, -0.22f), 0.36f)) - 0.11f, q.Y + 0.22f), new Color(0.45f, 0.5f, 0.66f));
                p.Layer(q => MathF.Min(Capsule(q, new(-0.36f, -0.22f), new(-0.36f, 0.1f), 0.11f), Capsule(q, new(0.36f, -0.22f), new(0.36f, 0.1f), 0.11f)), new Color(0.45f, 0.5f, 0.66f));
                p.Badge(q => Box(q, new(0, 0.34f), new(0.62f, 0.46f), 0.16f), Palette.Gold, Palette.GoldDeep, 0.08f);
                p.Layer(q => MathF.Min(Circle(q, new(0, 0.26f), 0.12f), Box(q, new(0, 0.44f), new(0.05f, 0.16f), 0.04f)), Palette.GoldDeep);
                break;
            case IconKind.Heart:
                // Scaling q by 1.12 shrinks the heart to about 0.89 of its size; dividing the
                // result by 1.12 makes it a true distance again, so the rim width is not scaled
                // too.
                p.Badge(q => Heart(q * 1.12f) / 1.12f, Palette.Heart, Palette.RedLip, 0.08f);
                break;
            case IconKind.Close:
                p.Layer(q => MathF.Min(Capsule(q, new(-0.5f, -0.45f), new(0.5f, 0.55f), 0.16f), Capsule(q, new(0.5f, -0.45f), new(-0.5f, 0.55f), 0.16f)), new Color(0, 0, 0, 0.25f));
                p.Layer(q => MathF.Min(Capsule(q, new(-0.5f, -0.5f), new(0.5f, 0.5f), 0.16f), Capsule(q, new(0.5f, -0.5f), new(-0.5f, 0.5f), 0.16f)), white);
                break;
            case IconKind.Check:
                p.Layer(q => MathF.Min(Capsule(q, new(-0.6f, 0.05f), new(-0.18f, 0.5f), 0.15f), Capsule(q, new(-0.18f, 0.5f), new(0.62f, -0.45f), 0.15f)), white);
                break;
            case IconKind.Plus:
                p.Layer(q => MathF.Min(Capsule(q, new(-0.55f, 0), new(0.55f, 0), 0.16f), Capsule(q, new(0, -0.55f), new(0, 0.55f), 0.16f)), white);
                break;
            case IconKind.Person:
                // Head and shoulders: the picture of a player who has none of their own.
                p.Layer(q => Circle(q, new(0, -0.3f), 0.32f), white);
                // The shoulders are a circle whose top lies at 0.82 - 0.66 = 0.16, just under the
                // head's lowest point at 0.02, and Max cuts it off flat at y 0.72.
                p.Layer(q => MathF.Max(Circle(q, new(0, 0.82f), 0.66f), q.Y - 0.72f), white);
                break;
        }
        return p.ToBytes();
    }
}
