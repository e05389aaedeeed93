/*
 * Draws a 15-second lantern scene from plain UiKit nodes. Build creates the scenery and stores the
 * nodes that move, along with each lantern's column, start time and sway phase; Render then places
 * them from the clip time alone. No motion is accumulated between frames, so a time gives the same
 * picture after a pause or a restart. Build has to run first, and the base positions it uses are
 * repeated in Render, so the two must be changed together.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Services;

/// <summary>
/// "Lantern Drift": paper lanterns lift off a dusk lake one after another, sway as they rise and
/// glow in the water; the title opens the clip and an end line closes it.
/// </summary>
public sealed class LanternDriftClip : PromoClip
{
    /// <summary>
    /// X is the resting column, Start the lift-off time in seconds and Sway a phase in radians from
    /// 0 to a full turn.
    /// </summary>
    private readonly List<(Node Lantern, Image Glow, Node Reflection, float X, float Start, float Sway)> lanterns = new();
    private readonly List<Node> ripples = new();
    private Node? sun;
    private Label? title;
    private Label? subtitle;
    private Label? endLine;

    public override float Length => 15f;
    public override string Name => "Lantern Drift";

    public override void Build(Node stage)
    {
        // A clip can be built again after its stage was cleared for the other one.
        lanterns.Clear();
        ripples.Clear();
        var sky = UiKit.Fill(stage, "Sky").AddComponent<Image>();
        sky.Color = Color.FromHex("#2B1D52");
        sky.GradientBottom = Color.FromHex("#F28C6B");
        sky.RaycastTarget = false;
        // Created before the lake, so the sun goes down behind the water.
        sun = OrbitGardenClip.Dot(stage, "Sun", 220, new Vector2(250, 640), Color.FromHex("#FFD27A")).Node;
        var lake = UiKit.Rect(stage, "Lake", new Vector2(0.5f, 1f), new Vector2(720, 420));
        var water = lake.AddComponent<Image>();
        water.Color = Color.FromHex("#3A3F86");
        water.GradientBottom = Color.FromHex("#151A3D");
        water.RaycastTarget = false;
        for (var i = 0; i < 6; i++)
        {
            var r = UiKit.Rect(lake, "Ripple" + i, Vector2.Zero, new Vector2(160, 6), new Vector2(60 + i * 110, 60 + i * 55));
            var img = r.AddComponent<Image>();
            img.Color = Color.White.WithAlpha(0.18f);
            img.CornerRadius = 3;
            img.RaycastTarget = false;
            ripples.Add(r);
        }
        // The fixed seed gives the same scene on every build; adding or reordering draws from it
        // shifts all later columns and phases.
        var rng = new Random(23);
        for (var i = 0; i < 8; i++)
        {
            // Next excludes its upper bound, so the shift is -20 to 19: the first column falls in
            // 70 to 109, the last in 616 to 655.
            var x = 90f + i * 78f + rng.Next(-20, 20);
            var lantern = UiKit.Rect(stage, "Lantern" + i, Vector2.Zero, new Vector2(60, 80), new Vector2(x, 880));
            var glow = lantern.AddComponent<Image>();
            glow.Color = Color.FromHex("#FFB347");
            glow.GradientBottom = Color.FromHex("#FF6A3D");
            glow.CornerRadius = 18;
            glow.ShadowColor = Color.FromHex("#FFC46BAA");
            glow.ShadowBlur = 40;
            glow.ShadowOffset = Vector2.Zero;
            glow.RaycastTarget = false;
            var band = UiKit.Rect(lantern, "Band", new Vector2(0.5f, 0.5f), new Vector2(60, 8));
            var bandImg = band.AddComponent<Image>();
            bandImg.Color = Color.FromHex("#C2461E");
            bandImg.RaycastTarget = false;
            // The reflection belongs to the lake, not the lantern, so it stays on the water while
            // the lantern climbs.
            var reflection = UiKit.Rect(lake, "Glow" + i, Vector2.Zero, new Vector2(40, 12), new Vector2(x, 30));
            var reflImg = reflection.AddComponent<Image>();
            reflImg.Color = Color.FromHex("#FFB34766");
            reflImg.CornerRadius = 6;
            reflImg.RaycastTarget = false;
            // Lift-offs are 1.1 s apart, from 1.5 s for the first lantern to 9.2 s for the eighth.
            lanterns.Add((lantern, glow, reflection, x, 1.5f + i * 1.1f, (float)rng.NextDouble() * MathF.Tau));
        }
        title = OrbitGardenClip.Caption(stage, "Title", Name, 76f, -420);
        subtitle = OrbitGardenClip.Caption(stage, "Subtitle", "Light a lantern, make a wish", 34f, -330);
        endLine = OrbitGardenClip.Caption(stage, "End", "A calm game for quiet evenings", 40f, 330);
    }

    public override void Render(float t)
    {
        // Y grows downwards, so the sun sinks from 640 to 760 over the 15 s.
        if (sun is not null) sun.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(250, 640 + t * 8f);
        for (var i = 0; i < ripples.Count; i++)
        {
            var layout = ripples[i].GetComponent<RectLayout>()!;
            // Each ripple swings 20 units either way, one radian ahead of the one before, so they
            // don't move as a block.
            layout.AnchoredPosition = new Vector2(60 + i * 110 + 20f * MathF.Sin(t * 0.8f + i), layout.AnchoredPosition.Y);
        }
        foreach (var (lantern, glow, reflection, x, start, sway) in lanterns)
        {
            // Seconds since lift-off, held at 0 before it so that the lantern waits on the water.
            var rise = MathF.Max(0f, t - start);
            // The squared term speeds the climb up: after 5 s the lantern is at 880 - 350 - 50 =
            // 480.
            var y = 880f - rise * 70f - rise * rise * 2f;
            var layout = lantern.GetComponent<RectLayout>()!;
            // Sway runs on rise, not t, so a waiting lantern holds still at its phase and starts
            // without a jump.
            layout.AnchoredPosition = new Vector2(x + 18f * MathF.Sin(rise * 1.3f + sway), y);
            lantern.LocalEulerAngles = new Vector3(0, 0, 6f * MathF.Sin(rise * 1.3f + sway));
            // Shrinks with height as if drifting away; the clamp stops it at 0.55 of full size,
            // 6.3 s after lift-off.
            var s = 1f - Math.Clamp(rise / 14f, 0f, 0.45f);
            lantern.LocalScale = new Vector3(s, s, 1);
            // Opacity flickers between 0.7 and 1, with the phase keeping lanterns out of step.
            var flicker = 0.85f + 0.15f * MathF.Sin(t * 9f + sway * 3f);
            glow.Color = Color.FromHex("#FFB347").WithAlpha(flicker);
            reflection.LocalScale = new Vector3(1f + rise * 0.1f, 1, 1);
            // The reflection widens as it fades, and is gone 8 s after lift-off.
            reflection.GetComponent<Image>()!.Color = Color.FromHex("#FFB347").WithAlpha(0.4f * Math.Clamp(1f - rise / 8f, 0f, 1f));
        }
        if (title is not null) title.Color = Color.White.WithAlpha(Ramp(t, 0.2f, 1.4f));
        // The subtitle is gone by 11 s, just when the end line starts to appear; the title stays
        // to the end.
        if (subtitle is not null) subtitle.Color = Color.White.WithAlpha(Ramp(t, 1f, 2.2f) * (1f - Ramp(t, 10f, 11f)));
        if (endLine is not null) endLine.Color = Palette.Gold.WithAlpha(Ramp(t, 11f, 12f));
    }
}
