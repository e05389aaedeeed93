/*
 * Paints the leaderboard's small pictures in code and keeps them as textures shared across the
 * host. The first read of Current runs the private constructor, which paints all the pictures at
 * once; later reads get the same instance from the host's services. Each Paint method stacks
 * layers on an IconPainter, later ones over earlier ones, and returns the bytes for one square
 * texture. Shapes are distance functions, negative inside, in coordinates centred on the picture
 * with y growing downwards.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;
using static Zubrik.Kit.IconPainter;

namespace Zubrik.Features;

/// <summary>The leaderboard's pictures, painted once per host: three medals, a note and the tab arrows.</summary>
public sealed class RankArt
{
    public const int PixelSize = 128;

    /// <summary>Gold, silver and bronze: face, rim, ribbon.</summary>
    private static readonly (Color Face, Color Rim, Color Ribbon)[] MedalColours =
    [
        (Palette.Gold, Palette.GoldDeep, Palette.RedDeep),
        (Color.FromHex("#E4EAF5"), Color.FromHex("#9AA6C0"), Palette.BlueDeep),
        (Color.FromHex("#F2A86B"), Color.FromHex("#B4652E"), Palette.GreenDeep),
    ];

    /// <summary>The row backgrounds of ranks 1–3: top and bottom of a soft gradient.</summary>
    public static readonly (Color Top, Color Bottom)[] RowColours =
    [
        (Color.FromHex("#FFF6D6"), Color.FromHex("#FFE7A3")),
        (Color.FromHex("#F2F5FC"), Color.FromHex("#DEE5F3")),
        (Color.FromHex("#FFEDE0"), Color.FromHex("#FBD6BD")),
    ];

    private readonly Texture[] medals;

    private RankArt()
    {
        // Sized by the colour table, so a new colour entry gets its own medal texture. Names count
        // from 1: index 0 becomes "Rank/Medal1".
        medals = new Texture[MedalColours.Length];
        for (var i = 0; i < medals.Length; i++)
            medals[i] = Textures.Factory.Create("Rank/Medal" + (i + 1), PixelSize, PixelSize, PaintMedal(i));
        Note = Textures.Factory.Create("Rank/Note", PixelSize, PixelSize, PaintNote());
        ArrowLeft = Textures.Factory.Create("Rank/ArrowLeft", PixelSize, PixelSize, PaintArrow(-1f));
        ArrowRight = Textures.Factory.Create("Rank/ArrowRight", PixelSize, PixelSize, PaintArrow(1f));
    }

    /// <summary>
    /// Needs a current host, so it can't be read before one is running.
    /// </summary>
    public static RankArt Current => EngineHost.RequireCurrent().Services.GetOrCreate(() => new RankArt());

    /// <summary>The medal of rank <paramref name="index"/> + 1 (0–2).</summary>
    public Texture Medal(int index) => medals[index];

    /// <summary>
    /// A new array on each read: a caller may change its own copy without touching this one, but
    /// the textures in it are the shared ones.
    /// </summary>
    public Texture[] Medals => [.. medals];

    public Texture Note { get; }
    public Texture ArrowLeft { get; }
    public Texture ArrowRight { get; }

    /// <summary>A chevron pointing right (<paramref name="direction"/> 1) or left (-1).</summary>
    private static byte[] PaintArrow(float direction)
    {
        var p = new IconPainter(PixelSize);
        // The sign mirrors x only: the tip lies at x = 0.3 for 1 and at -0.3 for -1, with both
        // arms trailing behind it.
        Vector2 a = new(-0.22f * direction, -0.5f), tip = new(0.3f * direction, 0f), b = new(-0.22f * direction, 0.5f);
        var shade = new Vector2(0, 0.06f);
        // Min joins the two arms into one shape, so the translucent shadow doesn't darken twice
        // where they meet at the tip. Sampling at q - shade moves the shape down by 0.06.
        p.Layer(q => MathF.Min(Capsule(q - shade, a, tip, 0.15f), Capsule(q - shade, tip, b, 0.15f)), new Color(0, 0, 0, 0.25f));
        p.Layer(q => MathF.Min(Capsule(q, a, tip, 0.15f), Capsule(q, tip, b, 0.15f)), Color.White);
        return p.ToBytes();
    }

    private static byte[] PaintMedal(int index)
    {
        var (face, rim, ribbon) = MedalColours[index];
        var p = new IconPainter(PixelSize);
        // Two ribbon tails behind the disc.
        Vector2[] left = [new(-0.5f, -0.95f), new(-0.12f, -0.95f), new(0.08f, -0.2f), new(-0.3f, -0.2f)];
        Vector2[] right = [new(0.12f, -0.95f), new(0.5f, -0.95f), new(0.3f, -0.2f), new(-0.08f, -0.2f)];
        // Subtracting 0.02 from the distance grows the polygon by that much and rounds its
        // corners.
        p.Layer(q => Polygon(q, left) - 0.02f, ribbon);
        p.Layer(q => Polygon(q, right) - 0.02f, ribbon.WithAlpha(0.85f));
        p.Badge(q => Circle(q, new Vector2(0, 0.24f), 0.62f), face, rim, 0.1f);
        // Abs turns the disc into its outline, and 0.035 to either side makes a ring 0.07 wide
        // around radius 0.42.
        p.Layer(q => MathF.Abs(Circle(q, new Vector2(0, 0.24f), 0.42f)) - 0.035f, rim.WithAlpha(0.7f));
        p.Layer(q => Polygon(q, Star(5, 0.3f, 0.13f, new Vector2(0, 0.26f))) - 0.015f, rim);
        return p.ToBytes();
    }

    private static byte[] PaintNote()
    {
        var p = new IconPainter(PixelSize);
        var white = Color.White;
        p.Layer(q => Circle(q, new Vector2(-0.28f, 0.5f), 0.26f), white);
        // The stem spans x from -0.13 to 0.01, overlapping the note's head; the flag below starts
        // at the same -0.13, so the parts join without a gap.
        p.Layer(q => Box(q, new Vector2(-0.06f, -0.08f), new Vector2(0.07f, 0.56f)), white);
        Vector2[] flag = [new(-0.13f, -0.66f), new(0.55f, -0.44f), new(0.55f, -0.16f), new(-0.13f, -0.38f)];
        p.Layer(q => Polygon(q, flag) - 0.02f, white);
        return p.ToBytes();
    }
}
