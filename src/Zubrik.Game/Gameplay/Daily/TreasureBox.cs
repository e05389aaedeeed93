/*
 * Builds the chest as a tree of tinted images and animates it purely by code. Build creates the
 * nodes back to front, wraps the moving ones in a Parts record and registers three clips that call
 * its PoseEnter, PoseIdle and PoseOpen with the clip time. Each of these turns the time into a few
 * numbers and passes them to Pose, the one place that writes to the nodes. DailyPanel plays the
 * returned clips by name: Enter once, then Idle in a loop, then Open. The light textures are
 * painted pixel by pixel and shared through the current host's services.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

/// <summary>
/// The daily treasure chest, drawn from rounded shapes: a wooden body with gold bands and a lock,
/// a lid on its hinge, and the light behind it. Its animations: "box" (it drops in and lands),
/// "box2" (it waits, shaking now and then) and "box_open" (a hard shake, the lid flies open, a burst of light).
/// </summary>
public static class TreasureBox
{
    public const string Enter = "box";
    public const string Idle = "box2";
    public const string Open = "box_open";
    public const float EnterSeconds = 0.8f;
    /// <summary>
    /// The wiggle in PoseIdle takes a fixed 0.6 seconds, so a change here alters only the rest
    /// after it and the pace of the light.
    /// </summary>
    public const float IdleSeconds = 1.6f;
    /// <summary>
    /// PoseOpen works in fixed seconds and finishes at 1.0, so the clip must last at least that
    /// long; the panel closes 2 seconds after opening, well after its end.
    /// </summary>
    public const float OpenSeconds = 1.1f;
    public const int RayPixels = 256;

    private static readonly Color Wood = Color.FromHex("#C0702A");
    private static readonly Color WoodDeep = Color.FromHex("#7A3B12");
    private static readonly Color Band = Color.FromHex("#FFD54A");
    private static readonly Color BandDeep = Color.FromHex("#D98E14");
    private static readonly Color Hollow = Color.FromHex("#3B1A07");

    /// <summary>Builds the chest under <paramref name="parent"/>, centred at its anchor, and returns its animation player.</summary>
    public static AnimationPlayer Build(Node parent, Vector2 size)
    {
        var root = UiKit.Rect(parent, "Box", new Vector2(0.5f, 0.5f), size);
        // Every measure of the art derives from the width; the height of the size sets only the
        // root's rectangle.
        var w = size.X;

        var rays = UiKit.Rect(root, "Rays", new Vector2(0.5f, 0.5f), new Vector2(w * 1.7f), new Vector2(0, -w * 0.06f)).AddComponent<Image>();
        rays.Sprite = RayTexture();
        rays.RaycastTarget = false;

        var glow = UiKit.Rect(root, "Glow", new Vector2(0.5f, 0.5f), new Vector2(w * 1.2f), new Vector2(0, -w * 0.04f)).AddComponent<Image>();
        glow.Sprite = GlowTexture();
        glow.RaycastTarget = false;

        var shadow = Disc(root, "Shadow", w * 0.82f, new Vector2(0, w * 0.36f), Color.FromHex("#00000055"), Color.FromHex("#00000000"));
        // Disc makes a circle, so the height is cut afterwards to turn it into a flat patch under
        // the chest.
        shadow.Node.GetComponent<RectLayout>()!.SizeDelta = new Vector2(w * 0.82f, w * 0.16f);

        // The chest itself turns and squashes about its foot.
        var chest = UiKit.Rect(root, "Chest", new Vector2(0.5f, 0.5f), new Vector2(w * 0.7f, w * 0.62f), new Vector2(0, w * 0.08f));
        chest.GetComponent<RectLayout>()!.Pivot = new Vector2(0.5f, 1f);
        // With the pivot at the foot, the position has to go down by half the chest's height (0.31
        // of 0.62 w) to keep the chest where it was. At w = 420 that is 33.6 + 130.2 = 163.8.
        chest.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(0, w * 0.08f + w * 0.31f);

        // Spans 0.20 w to 0.36 w below the chest's top. The body starts at 0.26 w and the closed
        // lid reaches down to 0.28 w, so the hollow shows only once the lid lifts.
        var inside = Box(chest, "Inside", new Vector2(0.5f, 0f), new Vector2(w * 0.62f, w * 0.16f), new Vector2(0, w * 0.2f), Hollow, Color.FromHex("#1E0C02"), 14f);
        var treasure = Box(inside.Node, "Treasure", new Vector2(0.5f, 0.5f), new Vector2(w * 0.54f, w * 0.1f), Vector2.Zero, Band, Color.FromHex("#FFF3B0"), 20f);
        // Five coins centred on the middle one, at -0.18 w to 0.18 w in steps of 0.09 w; the odd
        // ones sit 0.02 w higher for an uneven heap.
        for (var i = 0; i < 5; i++)
            UiKit.Icon(treasure.Node, "Coin" + i, IconKind.Coin, w * 0.11f, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * w * 0.09f, -w * 0.02f * (i % 2)));

        var body = Box(chest, "Body", new Vector2(0.5f, 1f), new Vector2(w * 0.7f, w * 0.36f), Vector2.Zero, Wood, WoodDeep, 22f);
        body.OutlineColor = Color.FromHex("#4A2208");
        body.OutlineWidth = 4f;
        Planks(body.Node, w);
        Box(body.Node, "BandLeft", new Vector2(0.18f, 0.5f), new Vector2(w * 0.08f, w * 0.36f), Vector2.Zero, Band, BandDeep, 6f);
        Box(body.Node, "BandRight", new Vector2(0.82f, 0.5f), new Vector2(w * 0.08f, w * 0.36f), Vector2.Zero, Band, BandDeep, 6f);
        Box(body.Node, "Rim", new Vector2(0.5f, 0f), new Vector2(w * 0.72f, w * 0.05f), Vector2.Zero, Band, BandDeep, 8f);
        var plate = Box(body.Node, "Lock", new Vector2(0.5f, 0f), new Vector2(w * 0.14f, w * 0.16f), new Vector2(0, w * 0.015f), Band, BandDeep, 12f);
        plate.OutlineColor = Color.FromHex("#A86A0C");
        plate.OutlineWidth = 3f;
        Disc(plate.Node, "Keyhole", w * 0.045f, new Vector2(0, -w * 0.015f), Hollow, Hollow);
        Box(plate.Node, "Slot", new Vector2(0.5f, 0.5f), new Vector2(w * 0.02f, w * 0.05f), new Vector2(0, w * 0.02f), Hollow, Hollow, 4f);

        // The lid hinges at its back edge (its bottom on screen) and tips away when opened.
        var lid = UiKit.Rect(chest, "Lid", new Vector2(0.5f, 0f), new Vector2(w * 0.74f, w * 0.28f), new Vector2(0, 0));
        var lidLayout = lid.GetComponent<RectLayout>()!;
        // Turning and folding happen about the pivot, so the lower edge stays put while Pose
        // shrinks the lid's height.
        lidLayout.Pivot = new Vector2(0.5f, 1f);
        lidLayout.AnchoredPosition = new Vector2(0, w * 0.28f);
        var lidFace = Box(lid, "Face", new Vector2(0.5f, 0.5f), new Vector2(w * 0.74f, w * 0.28f), Vector2.Zero, Color.FromHex("#D9863A"), Wood, 40f);
        lidFace.OutlineColor = Color.FromHex("#4A2208");
        lidFace.OutlineWidth = 4f;
        Box(lid, "BandLeft", new Vector2(0.18f, 0.5f), new Vector2(w * 0.08f, w * 0.28f), Vector2.Zero, Band, BandDeep, 8f);
        Box(lid, "BandRight", new Vector2(0.82f, 0.5f), new Vector2(w * 0.08f, w * 0.28f), Vector2.Zero, Band, BandDeep, 8f);
        Box(lid, "Rim", new Vector2(0.5f, 1f), new Vector2(w * 0.76f, w * 0.05f), Vector2.Zero, Band, BandDeep, 8f);
        Box(lid, "Shine", new Vector2(0.5f, 0f), new Vector2(w * 0.5f, w * 0.05f), new Vector2(0, w * 0.03f), Color.White.WithAlpha(0.35f), Color.White.WithAlpha(0.05f), 12f);

        var burst = Disc(root, "Burst", w * 0.5f, new Vector2(0, -w * 0.05f), Color.White, Color.White);
        // Disc serves only for placing here. Its gradient and rounding are removed because the
        // glow texture brings its own round, fading shape.
        burst.GradientBottom = null;
        burst.CornerRadius = 0f;
        burst.Sprite = GlowTexture();
        var sparkles = new Node("Sparkles", root);
        sparkles.AddComponent<RectLayout>().Stretch();
        for (var i = 0; i < 8; i++)
        {
            // Stars start transparent and stacked at the centre; Pose spreads them and sets their
            // alpha.
            var star = UiKit.Icon(sparkles, "Star" + i, IconKind.Star, w * 0.1f, new Vector2(0.5f, 0.5f));
            star.Color = Color.White.WithAlpha(0f);
        }

        var player = root.AddComponent<AnimationPlayer>();
        // The clips ignore the node they are given and move these captured parts instead, so one
        // Parts record serves all three.
        var parts = new Parts(root, chest, lid, inside.Node, rays, glow, burst, sparkles, w);
        player.Add(new AnimationClip(Enter, EnterSeconds, false, (_, t) => parts.PoseEnter(t / EnterSeconds)));
        player.Add(new AnimationClip(Idle, IdleSeconds, true, (_, t) => parts.PoseIdle(t)));
        player.Add(new AnimationClip(Open, OpenSeconds, false, (_, t) => parts.PoseOpen(t)));
        // Puts the chest in its first entrance pose at once, raised and with its light at zero, so
        // it does not stand at rest before a clip plays.
        parts.PoseEnter(0f);
        return player;
    }

    /// <summary>The glow behind the open chest: soft rays fading outwards, painted once per host.</summary>
    public static Texture RayTexture() => EngineHost.RequireCurrent().Services.GetOrCreate(() => new LightCache()).Rays;

    /// <summary>A soft round glow fading to nothing at the rim, painted once per host.</summary>
    public static Texture GlowTexture() => EngineHost.RequireCurrent().Services.GetOrCreate(() => new LightCache()).Glow;

    /// <summary>Straight-alpha RGBA pixels of light fading to nothing at the rim: twelve soft spokes at <paramref name="spokes"/> 1, a plain glow at 0.</summary>
    public static byte[] PaintRays(int size, float spokes = 1f)
    {
        // Four bytes per pixel, row by row: red, green, blue, alpha.
        var pixels = new byte[size * size * 4];
        var half = size * 0.5f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Measures from the pixel's centre and scales to -1..1, which keeps the picture
            // symmetric: at size 256 the first column gives -0.996 and the last 0.996.
            var dx = (x + 0.5f - half) / half;
            var dy = (y + 0.5f - half) / half;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            // The cosine of six times the angle is positive in six lobes per turn, one every 60
            // degrees. Cubing narrows them: 10 degrees off a spoke's axis the value is 0.5 cubed,
            // or 0.125, and from 15 degrees it is 0.
            var spoke = MathF.Pow(MathF.Max(0f, MathF.Cos(MathF.Atan2(dy, dx) * 6f)), 3f);
            // Corners lie further than 1 from the centre, so the clamp keeps them fully
            // transparent.
            var fade = MathF.Max(0f, 1f - r);
            // Halfway to the rim (fade 0.5) a spoke's axis gets 1.05 * 0.25 * 1.4 = 0.37 and the
            // gap between spokes 0.09, while the plain glow gets 0.21 all round. Near the centre a
            // spoke would reach 1.47, hence the clamp before the cast to a byte.
            var a = Math.Clamp((spoke * 0.8f * spokes + 0.25f + 0.35f * (1f - spokes)) * fade * fade * 1.4f, 0f, 1f);
            var i = (y * size + x) * 4;
            pixels[i] = 255;
            // Goes from amber at the rim to pale yellow at the centre; with fade within 0..1 green
            // peaks at exactly 255 and cannot wrap.
            pixels[i + 1] = (byte)(225 + 30 * fade);
            pixels[i + 2] = (byte)(120 + 120 * fade);
            pixels[i + 3] = (byte)(a * 255f);
        }
        return pixels;
    }

    private static void Planks(Node body, float w)
    {
        // Seams at one third and two thirds of the height part the body into three planks. Build
        // calls this before adding the bands, so those lie over the seams.
        for (var i = 1; i < 3; i++)
        {
            var seam = UiKit.Rect(body, "Seam" + i, new Vector2(0.5f, i / 3f), new Vector2(w * 0.66f, 3f)).AddComponent<Image>();
            seam.Color = Color.FromHex("#5A2A0A90");
            seam.RaycastTarget = false;
        }
    }

    private static Image Box(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color top, Color bottom, float radius)
    {
        var image = UiKit.Rect(parent, name, anchor, size, position).AddComponent<Image>();
        image.Color = top;
        image.GradientBottom = bottom;
        image.CornerRadius = radius;
        // Decoration must not catch presses.
        image.RaycastTarget = false;
        return image;
    }

    private static Image Disc(Node parent, string name, float diameter, Vector2 position, Color top, Color bottom) =>
        Box(parent, name, new Vector2(0.5f, 0.5f), new Vector2(diameter), position, top, bottom, diameter * 0.5f);

    /// <summary>
    /// Both textures are painted when the cache is created, so the first request for either pays
    /// for the two. The cache lives in the host's services, and a new host paints its own.
    /// </summary>
    private sealed class LightCache
    {
        public readonly Texture Rays = Textures.Factory.Create("Daily/Rays", RayPixels, RayPixels, PaintRays(RayPixels));
        public readonly Texture Glow = Textures.Factory.Create("Daily/Glow", RayPixels, RayPixels, PaintRays(RayPixels, 0f));
    }

    // Every pose sets every moving part, so any clip can start from any other.
    private sealed record Parts(Node Root, Node Chest, Node Lid, Node Inside, Image Rays, Image Glow, Image Burst, Node Sparkles, float W)
    {
        public void PoseEnter(float k)
        {
            // Falls in from above, lands with a squash, settles.
            var fall = Math.Clamp(k / 0.55f, 0f, 1f);
            // Negative y is up: the chest starts 0.6 W above its place and arrives at k = 0.55,
            // which is 0.44 seconds in.
            var drop = (1f - Easing.Evaluate(Ease.SineIn, fall)) * -W * 0.6f;
            // After landing, half a sine wave presses the chest down and lets it rise again. At k
            // = 0.775 the height is 1 - 0.18 * 0.85 = 0.847, and at k = 1 it is back to 1.
            var squash = k < 0.55f ? 1f : 1f - 0.18f * MathF.Sin((k - 0.55f) / 0.45f * MathF.PI) * (1f - (k - 0.55f) / 0.45f * 0.3f);
            // Width is 2 minus height, so a flatter chest grows wider. The lights end at 0.6 and
            // 0.3, close to the 0.625 and 0.35 at which PoseIdle begins, so the change of clip
            // hardly shows.
            Pose(drop, 0f, new Vector2(2f - squash, squash), lidLift: 0f, lidTurn: 0f, lidFold: 1f, glow: 0.6f * k, rays: 0.3f * k, rayTurn: 0f, burst: 0f, open: 0f, alpha: Math.Clamp(k * 3f, 0f, 1f));
        }

        public void PoseIdle(float t)
        {
            // Two quick wiggles in the first half of each pass, then rest; the light breathes.
            var wiggle = t < 0.6f ? MathF.Sin(t / 0.6f * MathF.PI * 4f) * 7f * (1f - t / 0.6f) : 0f;
            // Two equal hops, highest at 0.15 and 0.45 seconds, each 0.025 W or 10.5 units for a
            // chest 420 wide.
            var hop = t < 0.6f ? MathF.Abs(MathF.Sin(t / 0.6f * MathF.PI * 2f)) * W * 0.025f : 0f;
            // One whole sine wave per pass, kept within 0..1, so the brightness is the same at
            // both ends of the loop.
            var breathe = 0.5f + 0.5f * MathF.Sin(t / IdleSeconds * MathF.Tau);
            Pose(-hop, wiggle, Vector2.One, lidLift: hop * 0.8f, lidTurn: wiggle * 0.4f, lidFold: 1f, glow: 0.5f + 0.25f * breathe, rays: 0.3f + 0.1f * breathe, rayTurn: t / IdleSeconds * 15f, burst: 0f, open: 0f, alpha: 1f);
        }

        public void PoseOpen(float t)
        {
            // Three full swings of 10 degrees; the sine is back at zero at 0.3 seconds, so the
            // chest stands straight when the lid starts to move.
            var shake = t < 0.3f ? MathF.Sin(t / 0.3f * MathF.PI * 6f) * 10f : 0f;
            // Crouches to 0.9 by 0.3 seconds, springs to 1.1 by 0.45 and settles at 1 by 0.7. Each
            // piece starts at the value where the last one ends; keep that when changing a number,
            // or the chest jumps.
            var squash = t < 0.3f ? 1f - 0.1f * (t / 0.3f) : t < 0.45f ? 0.9f + 0.2f * ((t - 0.3f) / 0.15f) : 1.1f - 0.1f * Math.Clamp((t - 0.45f) / 0.25f, 0f, 1f);
            // Stays at 0 until 0.3 seconds and ends at 1 at 0.65. BackOut passes 1 on the way, so
            // the lid swings a little beyond its final 22 degrees and falls back.
            var lid = Easing.Evaluate(Ease.BackOut, Math.Clamp((t - 0.3f) / 0.35f, 0f, 1f));
            // Runs from 0 at 0.3 seconds to 1 at 1.0. At both ends Pose leaves the burst and stars
            // invisible, so nothing is left glowing when the clip stops.
            var flash = Math.Clamp((t - 0.3f) / 0.7f, 0f, 1f);
            Pose(0f, shake, new Vector2(2f - squash, squash), lidLift: lid * W * 0.2f, lidTurn: -lid * 22f, lidFold: 1f - 0.45f * lid, glow: 0.75f + 0.25f * lid,
                rays: 0.4f + 0.6f * lid, rayTurn: t * 40f, burst: flash, open: lid, alpha: 1f);
        }

        /// <summary>
        /// Angles are in degrees and lengths in layout units. The alpha fades only the glow and the
        /// rays; the chest itself is never transparent.
        /// </summary>
        private void Pose(float dropY, float turn, Vector2 squash, float lidLift, float lidTurn, float lidFold, float glow, float rays, float rayTurn, float burst, float open, float alpha)
        {
            Chest.LocalPosition = new Vector3(0, dropY, 0);
            Chest.LocalEulerAngles = new Vector3(0, 0, turn);
            Chest.LocalScale = new Vector3(squash.X, squash.Y, 1f);
            Lid.LocalPosition = new Vector3(0, -lidLift, 0);
            Lid.LocalEulerAngles = new Vector3(0, 0, lidTurn);
            Lid.LocalScale = new Vector3(1f, lidFold, 1f);
            Inside.SetActive(open > 0f);
            Glow.Color = Color.White.WithAlpha(glow * alpha);
            Rays.Color = Color.White.WithAlpha(rays * alpha);
            var rayScale = 0.8f + 0.4f * open;
            Rays.Node.LocalScale = new Vector3(rayScale, rayScale, 1f);
            Rays.Node.LocalEulerAngles = new Vector3(0, 0, rayTurn);
            // Zero means no burst and needs its own case, since the fading formula is at its
            // brightest, 0.9, right there.
            Burst.Color = Color.White.WithAlpha(burst <= 0f ? 0f : (1f - burst) * 0.9f);
            // Grows from 0.3 to 3.5 times its 0.5 W size, so it ends at 1.75 W, wider than the
            // chest.
            var burstScale = 0.3f + 3.2f * burst;
            Burst.Node.LocalScale = new Vector3(burstScale, burstScale, 1f);
            var stars = Sparkles.Children;
            for (var i = 0; i < stars.Count; i++)
            {
                // Spreads the stars evenly, 45 degrees apart for eight, with a small turn so that
                // none lies exactly on an axis. The cast prevents integer division.
                var angle = i / (float)stars.Count * MathF.Tau + 0.3f;
                var reach = W * (0.25f + 0.45f * burst);
                // The stars fly out from 0.25 W to 0.7 W, or 105 to 294 units at W = 420, on an
                // oval flattened to 0.8 and centred 0.1 W above the middle.
                stars[i].LocalPosition = new Vector3(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach * 0.8f - W * 0.1f, 0);
                // Brightest halfway through the burst. Each child of Sparkles needs an Image, so
                // add no other kind of node there.
                stars[i].GetComponent<Image>()!.Color = Color.White.WithAlpha(burst <= 0f ? 0f : MathF.Sin(burst * MathF.PI));
                var s = 0.6f + 0.8f * burst;
                stars[i].LocalScale = new Vector3(s, s, 1f);
            }
        }
    }
}
