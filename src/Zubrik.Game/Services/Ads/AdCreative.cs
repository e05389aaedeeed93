/*
 * Builds a decorative picture under a given node and moves it by elapsed time. Build creates the
 * nodes and keeps those that move; Animate then sets their positions and scales from the time
 * passed in, so no motion accumulates between calls. AdOverlay picks the variant, calls Build once
 * and then calls Animate on each refresh.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Services;

/// <summary>
/// The desktop network's two creatives, drawn and animated in code: a sunny kitchen of bouncing
/// fruit for a cooking game, and a starfield with a courier ship for a space game.
/// </summary>
internal sealed class AdCreative
{
    /// <summary>
    /// AdOverlay takes its hash modulo this number. Build and Animate treat every variant other
    /// than 0 as the space picture, so a higher count needs new branches there.
    /// </summary>
    public const int Count = 2;

    /// <summary>
    /// Home stays fixed and each frame's offset is computed from it; Amplitude is 0 for the stars,
    /// which only drift sideways.
    /// </summary>
    private readonly List<(Node Node, Vector2 Home, float Phase, float Amplitude)> movers = new();
    private Node? hero;
    private Button? cta;
    private int variant;

    public static AdCreative Build(Node root, int variant)
    {
        var c = new AdCreative { variant = variant };
        var bg = UiKit.Fill(root, "Creative");
        var img = bg.AddComponent<Image>();
        (img.Color, img.GradientBottom) = variant == 0
            ? (Color.FromHex("#FFB36B"), Color.FromHex("#FF5E7E"))
            : (Color.FromHex("#1B1F4B"), Color.FromHex("#4A2C8F"));

        // The seed depends only on the variant (17 for 0, 7936 for 1), so each picture has the
        // same layout every time. Adding or reordering draws below shifts everything after them.
        var rng = new Random(variant * 7919 + 17);
        for (var i = 0; i < 14; i++)
        {
            var size = variant == 0 ? rng.Next(40, 90) : rng.Next(6, 16);
            var home = new Vector2(rng.Next(40, 680), rng.Next(120, 760));
            var dot = UiKit.Rect(bg, "Bit" + i, Vector2.Zero, new Vector2(size), home);
            var d = dot.AddComponent<Image>();
            d.CornerRadius = size * 0.5f;
            d.RaycastTarget = false;
            d.Color = variant == 0 ? Palette.Tiles[i % Palette.Tiles.Length].WithAlpha(0.85f) : Color.White.WithAlpha(0.4f + 0.5f * (float)rng.NextDouble());
            c.movers.Add((dot, home, (float)rng.NextDouble() * MathF.Tau, variant == 0 ? rng.Next(20, 60) : 0));
        }

        c.hero = UiKit.Rect(bg, "Hero", new Vector2(0.5f, 0.5f), new Vector2(260, 260), new Vector2(0, -170));
        var heroImg = c.hero.AddComponent<Image>();
        // 130 is half the 260 side and makes a circle; 60 leaves a rounded square.
        heroImg.CornerRadius = variant == 0 ? 130 : 60;
        heroImg.Color = variant == 0 ? Palette.Paper : Palette.Energy;
        heroImg.GradientBottom = variant == 0 ? Palette.PaperShade : Palette.EnergyDeep;
        heroImg.ShadowColor = Palette.Shadow;
        heroImg.ShadowBlur = 30;
        heroImg.RaycastTarget = false;
        UiKit.Icon(c.hero, "Icon", variant == 0 ? IconKind.Heart : IconKind.Star, 150, new Vector2(0.5f, 0.5f));

        var title = UiKit.Text(bg, "Title", variant == 0 ? "Pixel Pantry" : "Comet Courier", TextStyle.Title with { FontSize = 64f });
        title.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(640, 90), new Vector2(0, 60));
        var line = UiKit.Text(bg, "Tagline", variant == 0 ? "Cook up a storm in bite-sized levels" : "Deliver parcels across the galaxy", TextStyle.Hud with { FontSize = 32f });
        line.Wrap = true;
        line.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(600, 100), new Vector2(0, 150));
        c.cta = UiKit.Button(bg, "Install", "Play free", ButtonStyle.Primary, new Vector2(360, 110), new Vector2(0.5f, 1f), new Vector2(0, -120), IconKind.Play);
        // The apps are made up: the call to action is part of the picture, not a link.
        c.cta.Disabled = c.cta.Normal;
        // The disabled look was set to the normal one first, so the button ignores presses without
        // looking greyed out.
        c.cta.Interactable = false;
        return c;
    }

    public void Animate(float t)
    {
        foreach (var (node, home, phase, amplitude) in movers)
        {
            var layout = node.GetComponent<RectLayout>()!;
            // Y grows downwards, so the negated absolute sine only lifts a bit above its home:
            // home 300 with amplitude 40 moves between 260 and 300. Stars drift left at 60 to 120
            // units a second, by the fraction of their phase: 2.5 gives 90.
            layout.AnchoredPosition = variant == 0
                ? home + new Vector2(0, -MathF.Abs(MathF.Sin(t * 2.2f + phase)) * amplitude)
                : new Vector2((home.X - t * 60f * (1 + phase % 1)) % 720 + (home.X - t * 60f < 0 ? 720 : 0), home.Y);
        }
        if (hero is not null)
        {
            var s = 1f + 0.05f * MathF.Sin(t * 3f);
            hero.LocalScale = new Vector3(s, s, 1);
            hero.LocalEulerAngles = new Vector3(0, 0, variant == 0 ? 6f * MathF.Sin(t * 1.5f) : 0);
        }
        // Clamping the sine at 0 makes the button swell to 1.04 for half of each cycle and rest at
        // normal size for the other half.
        if (cta is not null) cta.Node.LocalScale = new Vector3(1f + 0.04f * MathF.Max(0, MathF.Sin(t * 4f)));
    }
}
