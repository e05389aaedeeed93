/*
 * Draws a 15-second planet scene from plain UiKit nodes. Build lays out the stars, planet,
 * sprouts, moon and captions and keeps those that change; Render sets their colours, sizes and
 * positions from the clip time alone, so frames don't depend on one another. Stems and blooms are
 * children of the planet and turn with it, while the moon is placed on the stage. Dot and Caption
 * are shared with LanternDriftClip, so a change to either alters both clips.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Services;

/// <summary>
/// "Orbit Garden": a tiny planet turns under the stars while sprouts grow into flowers on it; a moon
/// circles; the title opens the clip and an end line closes it.
/// </summary>
public sealed class OrbitGardenClip : PromoClip
{
    /// <summary>
    /// Nine sprouts stand 40 degrees apart. The last starts at 3 + 8 * 0.8 = 9.4 s and is in full
    /// bloom at 11.4 s; beyond 13 sprouts the last would not finish within the clip.
    /// </summary>
    private const int Sprouts = 9;
    private readonly List<(Image Image, float Phase)> stars = new();
    /// <summary>
    /// Angle is in radians, clockwise from the planet's top; Start is the second at which the stem
    /// begins to grow.
    /// </summary>
    private readonly List<(Node Stem, Node Bloom, float Angle, float Start)> sprouts = new();
    private Node? planet;
    private Node? moon;
    private Label? title;
    private Label? subtitle;
    private Label? endLine;

    public override float Length => 15f;
    public override string Name => "Orbit Garden";

    public override void Build(Node stage)
    {
        // A clip can be built again after its stage was cleared for the other one.
        stars.Clear();
        sprouts.Clear();
        var sky = UiKit.Fill(stage, "Sky").AddComponent<Image>();
        sky.Color = Color.FromHex("#0E1238");
        sky.GradientBottom = Color.FromHex("#3B2A7A");
        sky.RaycastTarget = false;
        // A fixed seed, so the sky looks the same on every build.
        var rng = new Random(11);
        for (var i = 0; i < 40; i++)
        {
            var s = rng.Next(3, 9);
            var star = Dot(stage, "Star" + i, s, new Vector2(rng.Next(10, 710), rng.Next(10, 1270)), Color.White);
            stars.Add((star, (float)rng.NextDouble() * MathF.Tau));
        }
        // Render repeats this geometry: 190 is the planet's radius and 120 its offset below the
        // stage centre. Resize or move it in both places.
        planet = UiKit.Rect(stage, "Planet", new Vector2(0.5f, 0.5f), new Vector2(380, 380), new Vector2(0, 120));
        var body = planet.AddComponent<Image>();
        body.CornerRadius = 190;
        body.Color = Color.FromHex("#6FD37A");
        body.GradientBottom = Color.FromHex("#2E8F57");
        body.ShadowColor = Color.FromHex("#7CFFB040");
        body.ShadowBlur = 60;
        body.ShadowOffset = Vector2.Zero;
        body.RaycastTarget = false;
        for (var i = 0; i < Sprouts; i++)
        {
            var angle = i * MathF.Tau / Sprouts;
            var stem = UiKit.Rect(planet, "Stem" + i, new Vector2(0.5f, 0.5f), new Vector2(12, 70));
            var stemImg = stem.AddComponent<Image>();
            stemImg.Color = Color.FromHex("#2F7D3A");
            stemImg.CornerRadius = 6;
            stemImg.RaycastTarget = false;
            var bloom = Dot(planet, "Bloom" + i, 40, Vector2.Zero, Palette.Tiles[i % Palette.Tiles.Length]).Node;
            // Dot anchors to the parent's corner; Render places blooms from the planet's centre,
            // so the anchor is moved there.
            bloom.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(40));
            sprouts.Add((stem, bloom, angle, 3f + i * 0.8f));
        }
        moon = Dot(stage, "Moon", 70, Vector2.Zero, Color.FromHex("#FFE9A8")).Node;
        // Centred for the same reason: the orbit is measured from the middle of the stage.
        moon.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(70));
        title = Caption(stage, "Title", Name, 76f, -420);
        subtitle = Caption(stage, "Subtitle", "Grow a garden on your own tiny planet", 34f, -330);
        endLine = Caption(stage, "End", "Plant, water, watch it bloom", 40f, 450);
    }

    public override void Render(float t)
    {
        // Each star twinkles between 0.35 and 0.9 opacity, at its own phase.
        foreach (var (image, phase) in stars) image.Color = Color.White.WithAlpha(0.35f + 0.55f * (0.5f + 0.5f * MathF.Sin(t * 2.4f + phase)));
        // Degrees: 14 a second, or 210 over the whole clip.
        var spin = t * 14f;
        if (planet is not null) planet.LocalEulerAngles = new Vector3(0, 0, spin);
        foreach (var (stem, bloom, angle, start) in sprouts)
        {
            var grow = Ramp(t, start, start + 1.6f);
            // Unit vector outwards from the planet's centre, with y downwards: angle 0 gives (0,
            // -1), the top, and a quarter turn gives (1, 0), the right.
            var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var stemLength = 70f * grow;
            stem.GetComponent<RectLayout>()!.SizeDelta = new Vector2(12, MathF.Max(1f, stemLength));
            // The position is the stem's middle, hence half its length; the 4 sinks its foot into
            // the planet. Fully grown, it is centred at 221 and spans 186 to 256 from the planet's
            // centre.
            stem.GetComponent<RectLayout>()!.AnchoredPosition = dir * (190f + stemLength * 0.5f - 4f);
            // Angle runs clockwise in radians, while the rotation takes degrees of the opposite
            // sign: the second sprout, at 40 degrees, gets -40.
            stem.LocalEulerAngles = new Vector3(0, 0, -angle * 180f / MathF.PI);
            // The bloom opens during the stem's last 0.4 s of growth and is full at start + 2 s;
            // the sine then makes it pulse by 8 percent.
            var bloomScale = Ramp(t, start + 1.2f, start + 2f) * (1f + 0.08f * MathF.Sin(t * 3f + angle));
            bloom.LocalScale = new Vector3(bloomScale, bloomScale, 1);
            bloom.GetComponent<RectLayout>()!.AnchoredPosition = dir * (190f + stemLength + 14f);
        }
        if (moon is not null)
        {
            var a = t * 0.9f;
            // An ellipse around the planet's centre, one turn in about 7 s. The scale below
            // follows the same sine, from 0.6 at the top to 1 at the bottom, so the lower half
            // seems nearer.
            moon.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(MathF.Cos(a) * 290f, 120f + MathF.Sin(a) * 110f);
            moon.LocalScale = new Vector3(0.8f + 0.2f * MathF.Sin(a), 0.8f + 0.2f * MathF.Sin(a), 1);
        }
        if (title is not null) title.Color = Color.White.WithAlpha(Ramp(t, 0.2f, 1.4f));
        if (subtitle is not null) subtitle.Color = Color.White.WithAlpha(Ramp(t, 1f, 2.2f) * (1f - Ramp(t, 10f, 11f)));
        if (endLine is not null) endLine.Color = Palette.Gold.WithAlpha(Ramp(t, 11f, 12f));
    }

    internal static Image Dot(Node parent, string name, float size, Vector2 at, Color color)
    {
        // The zero anchor makes the position an offset from the parent's top left corner; callers
        // that need another origin must re-anchor the node.
        var node = UiKit.Rect(parent, name, Vector2.Zero, new Vector2(size), at);
        var image = node.AddComponent<Image>();
        // Half the size as corner radius turns the square into a circle.
        image.CornerRadius = size * 0.5f;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    internal static Label Caption(Node parent, string name, string text, float size, float y)
    {
        var label = UiKit.Text(parent, name, text, new TextStyle(size, true, Color.White, Color.FromHex("#00000080")));
        label.Wrap = true;
        // Y is measured from the parent's centre, negative being higher. The box grows with the
        // font, 76 giving a height of 182.4, to leave room for wrapped text.
        label.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(640, size * 2.4f), new Vector2(0, y));
        return label;
    }
}
