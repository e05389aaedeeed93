/*
 * Draws the settings screen's icons in code from combined distance shapes and keeps one texture
 * per kind for the running host. Get looks in the host's own instance and, on a miss, has Paint
 * choose a badge and a glyph and turn them into pixels. Each glyph takes an offset and a colour,
 * so Raised can run it twice, as shadow and then in white. Inside a glyph a distance is negative
 * within the shape: MathF.Min joins shapes, MathF.Max keeps their overlap, and subtracting a
 * number grows one. Coordinates are centred on zero and Y grows downward.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;
using static Zubrik.Kit.IconPainter;

namespace Zubrik.Gameplay;

/// <summary>The settings screen's own row and button icons, painted once per host like the kit's.</summary>
public sealed class SettingIcons
{
    /// <summary>
    /// Names go into the texture names that Get builds. A new member needs its own case in Paint,
    /// which has no default branch: without one, Get would cache an icon with nothing painted on
    /// it.
    /// </summary>
    public enum Kind
    {
        Music,
        Sound,
        Vibration,
        Sensitivity,
        Quality,
        Restart,
        Home,
        Timing,
        Flash,
    }

    private readonly Dictionary<Kind, Texture> made = new();

    /// <summary>
    /// The cache hangs on the current host's services, not on a static field, so textures made
    /// under one host are not handed out under another.
    /// </summary>
    private static SettingIcons Current => EngineHost.RequireCurrent().Services.GetOrCreate(static () => new SettingIcons());

    /// <summary>
    /// Paints only on the first request for a kind; later calls return the same texture, so callers
    /// share it and must not change it for their own use.
    /// </summary>
    public static Texture Get(Kind kind)
    {
        var icons = Current;
        if (icons.made.TryGetValue(kind, out var t)) return t;
        t = Textures.Factory.Create("Icon/Setting" + kind, Icons.PixelSize, Icons.PixelSize, Paint(kind, Icons.PixelSize));
        icons.made[kind] = t;
        return t;
    }

    /// <summary>The icon's straight-alpha RGBA pixels.</summary>
    public static byte[] Paint(Kind kind, int size)
    {
        var p = new IconPainter(size);
        switch (kind)
        {
            case Kind.Music:
                Badge(p, Palette.Violet, Palette.VioletDeep);
                Raised(p, Note);
                break;
            case Kind.Sound:
                Badge(p, Palette.Blue, Palette.BlueDeep);
                Raised(p, Speaker);
                break;
            case Kind.Vibration:
                Badge(p, Palette.Orange, Palette.OrangeDeep);
                Raised(p, Phone);
                break;
            case Kind.Sensitivity:
                Badge(p, Palette.Green, Palette.GreenDeep);
                Raised(p, Arrows);
                break;
            case Kind.Quality:
                Badge(p, Palette.Heart, Palette.RedDeep);
                // The gem's outline: a flat top at Y -0.44, the widest points at Y -0.16 and the
                // tip at 0.48.
                Vector2[] gem = [new(-0.46f, -0.16f), new(-0.2f, -0.44f), new(0.2f, -0.44f), new(0.46f, -0.16f), new(0f, 0.48f)];
                p.Layer(q => Polygon(q - new Vector2(0, 0.05f), gem) - 0.04f, Shade);
                p.Layer(q => Polygon(q, gem) - 0.04f, Color.White);
                // The second term is negative only where Y is above -0.16, so the maximum keeps
                // just the part below the widest line and shades it. This layer is not grown by
                // 0.04 like the white one, which leaves a white rim around it.
                p.Layer(q => MathF.Max(Polygon(q, gem), -(q.Y + 0.16f)) + 0.0f, Palette.PaperShade);
                break;
            case Kind.Restart:
                // Restart and Home get no badge: they sit on buttons that already have a coloured
                // face.
                Raised(p, Restart);
                break;
            case Kind.Home:
                Raised(p, Home);
                break;
            case Kind.Timing:
                Badge(p, Palette.Violet, Palette.VioletDeep);
                Raised(p, MetronomeShape);
                break;
            case Kind.Flash:
                Badge(p, Palette.Blue, Palette.BlueDeep);
                Raised(p, Burst);
                break;
        }
        return p.ToBytes();
    }

    private static readonly Color Shade = new(0, 0, 0, 0.25f);

    // Every row's icon sits on the same round badge.
    private static void Badge(IconPainter p, Color top, Color deep) => p.Badge(q => Circle(q, Vector2.Zero, 0.86f), top, deep, 0.06f);

    // A white glyph over its own soft shadow, a little lower.
    private static void Raised(IconPainter p, Action<IconPainter, Vector2, Color> glyph)
    {
        // The shadow has to be painted first, so that the white glyph covers all of it but the
        // strip showing 0.05 below.
        glyph(p, new Vector2(0, 0.05f), Shade);
        glyph(p, Vector2.Zero, Color.White);
    }

    private static void Note(IconPainter p, Vector2 o, Color c) =>
        p.Layer(q =>
        {
            // Subtracting the offset from the sample point moves the whole shape by that offset;
            // every glyph starts this way so that Raised can place its shadow.
            q -= o;
            var heads = MathF.Min(Circle(q, new(-0.26f, 0.3f), 0.17f), Circle(q, new(0.3f, 0.2f), 0.17f));
            // Box takes a centre and half sizes: the left stem runs from Y -0.4 to 0.3, from the
            // beam's left end down to the middle of its note head.
            var stems = MathF.Min(Box(q, new(-0.13f, -0.05f), new(0.05f, 0.35f)), Box(q, new(0.43f, -0.15f), new(0.05f, 0.35f)));
            var beam = Polygon(q, [new(-0.18f, -0.4f), new(0.48f, -0.52f), new(0.48f, -0.36f), new(-0.18f, -0.24f)]);
            return MathF.Min(heads, MathF.Min(stems, beam));
        }, c);

    private static void Speaker(IconPainter p, Vector2 o, Color c) =>
        p.Layer(q =>
        {
            q -= o;
            var body = Polygon(q, [new(-0.5f, -0.16f), new(-0.28f, -0.16f), new(0.02f, -0.44f), new(0.02f, 0.44f), new(-0.28f, 0.16f), new(-0.5f, 0.16f)]) - 0.03f;
            // The absolute value of a circle's distance less 0.055 is a ring 0.11 thick around
            // that radius. The term 0.1 - q.X cuts away everything left of X 0.1, which leaves an
            // arc on the speaker's open side.
            var arc1 = MathF.Max(MathF.Abs(Circle(q, new(0.02f, 0), 0.26f)) - 0.055f, 0.1f - q.X);
            // The outer wave is also cut at 0.32 above and below the middle, or its wider radius
            // would sweep much further round than the inner one.
            var arc2 = MathF.Max(MathF.Abs(Circle(q, new(0.02f, 0), 0.46f)) - 0.055f, MathF.Max(0.1f - q.X, MathF.Abs(q.Y) - 0.32f));
            return MathF.Min(body, MathF.Min(arc1, arc2));
        }, c);

    private static void Phone(IconPainter p, Vector2 o, Color c) =>
        p.Layer(q =>
        {
            q -= o;
            // Taking the absolute value hollows the box into an outline 0.11 thick, which leaves
            // room for the button inside it.
            var body = MathF.Abs(Box(q, Vector2.Zero, new(0.2f, 0.38f), 0.08f)) - 0.055f;
            var button = Circle(q, new(0, 0.26f), 0.05f);
            var waves = MathF.Min(
                MathF.Min(Capsule(q, new(-0.4f, -0.2f), new(-0.4f, 0.2f), 0.05f), Capsule(q, new(0.4f, -0.2f), new(0.4f, 0.2f), 0.05f)),
                MathF.Min(Capsule(q, new(-0.56f, -0.1f), new(-0.56f, 0.1f), 0.05f), Capsule(q, new(0.56f, -0.1f), new(0.56f, 0.1f), 0.05f)));
            return MathF.Min(body, MathF.Min(button, waves));
        }, c);

    private static void Arrows(IconPainter p, Vector2 o, Color c) =>
        p.Layer(q =>
        {
            q -= o;
            var shaft = Capsule(q, new(-0.3f, 0), new(0.3f, 0), 0.07f);
            var left = Polygon(q, [new(-0.58f, 0), new(-0.26f, -0.26f), new(-0.26f, 0.26f)]) - 0.03f;
            var right = Polygon(q, [new(0.58f, 0), new(0.26f, 0.26f), new(0.26f, -0.26f)]) - 0.03f;
            // The dot's radius is twice the shaft's, so it stands out as a knob in the middle of
            // the double arrow.
            var dot = Circle(q, new(0, 0), 0.14f);
            return MathF.Min(MathF.Min(shaft, dot), MathF.Min(left, right));
        }, c);

    private static void Restart(IconPainter p, Vector2 o, Color c) =>
        p.Layer(q =>
        {
            q -= o;
            // A ring open at the top right, with its arrow head at the gap.
            var angle = MathF.Atan2(q.Y, q.X);
            var ring = MathF.Abs(Circle(q, Vector2.Zero, 0.46f)) - 0.11f;
            // With Y downward, negative angles lie in the upper half, so this range runs from just
            // right of straight up to about 20 degrees above the right-hand side. There the
            // maximum below becomes at least 0.2, which is outside the shape; elsewhere it is
            // -0.2, which never wins, as the ring's distance goes no lower than -0.11.
            var gap = angle is > -1.45f and < -0.35f ? 1f : -1f;
            var head = Polygon(q, [new(0.1f, -0.78f), new(0.48f, -0.46f), new(0.04f, -0.22f)]) - 0.02f;
            // The arrow head joins after the gap is cut, otherwise the cut would remove part of it
            // too.
            return MathF.Min(MathF.Max(ring, gap * 0.2f), head);
        }, c);

    // A metronome: a tapering case with its arm swung to one side.
    private static void MetronomeShape(IconPainter p, Vector2 o, Color c) =>
        p.Layer(q =>
        {
            q -= o;
            var body = MathF.Abs(Polygon(q, [new(-0.14f, -0.5f), new(0.14f, -0.5f), new(0.38f, 0.46f), new(-0.38f, 0.46f)]) - 0.02f) - 0.05f;
            var arm = Capsule(q, new(0f, 0.3f), new(0.3f, -0.42f), 0.055f);
            // The centre lies on the arm's line: a little over halfway from (0, 0.3) to (0.3,
            // -0.42).
            var weight = Circle(q, new(0.17f, -0.1f), 0.1f);
            var foot = Box(q, new(0, 0.32f), new(0.28f, 0.05f));
            return MathF.Min(MathF.Min(body, arm), MathF.Min(weight, foot));
        }, c);

    // A bright disc with short rays: the flash test's light.
    private static void Burst(IconPainter p, Vector2 o, Color c) =>
        p.Layer(q =>
        {
            q -= o;
            var d = Circle(q, Vector2.Zero, 0.24f);
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Eight rays, 45 degrees apart. With its round cap a ray starts at 0.38 - 0.055 =
                // 0.325, clear of the disc's 0.24, so a dark gap separates the two.
                d = MathF.Min(d, Capsule(q, dir * 0.38f, dir * 0.56f, 0.055f));
            }
            return d;
        }, c);

    private static void Home(IconPainter p, Vector2 o, Color c) =>
        p.Layer(q =>
        {
            q -= o;
            var roof = Polygon(q, [new(0f, -0.66f), new(0.66f, -0.02f), new(-0.66f, -0.02f)]) - 0.04f;
            var walls = Box(q, new(0, 0.3f), new(0.44f, 0.36f), 0.06f);
            var door = Box(q, new(0, 0.42f), new(0.13f, 0.26f), 0.05f);
            // The door is cut from the joined roof and walls. It reaches down to 0.68 and the
            // walls to 0.66, so no thin sill is left under it.
            return MathF.Max(MathF.Min(roof, walls), -door);
        }, c);
}
