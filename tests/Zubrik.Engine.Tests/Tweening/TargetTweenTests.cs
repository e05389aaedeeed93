/*
 * Checks the tweens that act on engine objects: node paths, moves, rotations and scales, widget
 * and material colours, and plain values through getters and setters. Each test makes a TweenHost
 * first, starts tweens on fresh targets, steps the host and reads the targets back. The first step
 * only starts the tweens, so at 4 frames per second three steps mean t = 0.5 and five mean t = 1.
 * CatmullRomPath is also tested without a tween, as it supplies the expected path positions.
 */
using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Engine.Tests.Tweening;

public class TargetTweenTests
{
    /// <summary>
    /// Compares by distance, since positions and angles that went through rotations or curve
    /// sampling carry rounding errors; the angle checks pass a wider tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_path_passes_through_every_control_point_and_ends_on_the_last()
    {
        using var h = new TweenHost(framesPerSecond: 60);
        var node = new Node("coin");
        Vector3[] points = [new(1, 2, 0), new(3, -1, 1), new(4, 0, 4)];
        node.PathTo(points, 1f, resolution: 10).SetEase(Ease.Linear);
        var seen = new List<Vector3>();
        // The first frame is t = 0, the next 60 cover the second, and one is to spare, so the last
        // sample is taken after the end.
        for (var i = 0; i < 62; i++)
        {
            h.Step();
            seen.Add(node.Position);
        }
        // 60 samples over the path: every control point lies within one frame's travel of one.
        var path = new CatmullRomPath([Vector3.Zero, .. points], 10);
        // At constant speed a frame covers 1/60 of the length, so a point on the path is at most
        // half a frame's travel from the nearest sample.
        var step = path.Length / 60f;
        foreach (var p in points) Assert.True(seen.Min(s => Vector3.Distance(s, p)) <= step / 2f + 1e-4f, $"missed {p}");
        Assert.Equal(points[^1], seen[^1]);
        AssertNear(Vector3.Zero, seen[0]);
    }

    [Fact]
    public void A_path_moves_at_constant_speed_and_reaches_a_symmetric_midpoint_halfway()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        var node = new Node("n");
        node.PathTo([new Vector3(1, 1, 0), new Vector3(2, 0, 0)], 1f, 10).SetEase(Ease.Linear);
        // The path from the origin over (1, 1, 0) to (2, 0, 0) is symmetric, so half its length
        // ends at the middle point. This only holds because progress is measured by distance along
        // the curve.
        h.Step(3); // t = 0.5
        AssertNear(new Vector3(1, 1, 0), node.Position);
    }

    [Fact]
    public void A_path_starts_from_where_the_node_is_when_the_tween_starts_and_honours_the_ease()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        var node = new Node("n");
        node.PathTo([new Vector3(0, 0, 8)], 1f, 1).SetDelay(0.25f).SetEase(Ease.QuadIn);
        h.Step();
        // Moved while the delay is still running. The path must start from here: 4 + 4/16 = 4.25.
        // Had the start been read at creation, the node would be at 8/16 = 0.5.
        node.Position = new Vector3(0, 0, 4);
        h.Step(2); // 0.25 into the move: quad-in gives 1/16 of the way
        AssertNear(new Vector3(0, 0, 4.25f), node.Position);
    }

    [Fact]
    public void Path_points_in_local_space_move_the_local_position()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        var parent = new Node("p") { LocalPosition = new Vector3(100, 0, 0) };
        var node = new Node("n", parent);
        // The path starts at the local origin. Had the point been taken as a world position, the
        // node would have ended at X = -100 in its parent's space.
        node.LocalPathTo([new Vector3(0, 2, 0)], 1f, 4).SetEase(Ease.Linear);
        h.Step(5);
        Assert.Equal(new Vector3(0, 2, 0), node.LocalPosition);
        Assert.Equal(new Vector3(100, 2, 0), node.Position);
    }

    [Fact]
    public void Catmull_rom_samples_hold_the_control_points_and_the_curve_between()
    {
        Vector3[] p = [new(0, 0, 0), new(1, 2, 0), new(3, 2, 0), new(4, 0, 0)];
        var path = new CatmullRomPath(p, 10);
        // Four points make three segments of 10 cuts each, plus the closing point. Control point k
        // is therefore sample k * 10, stored exactly.
        Assert.Equal(31, path.Samples.Count);
        for (var k = 0; k < p.Length; k++) Assert.Equal(p[k], path.Samples[k * 10]);
        // Midpoint of the middle segment: (-p0 + 9 p1 + 9 p2 - p3) / 16.
        AssertNear((-p[0] + 9 * p[1] + 9 * p[2] - p[3]) / 16f, path.Samples[15]);
        // Evaluate takes a fraction of the length, not of the point count, so each control point's
        // own distance is divided by the total.
        for (var k = 0; k < p.Length; k++) AssertNear(p[k], path.Evaluate(path.LengthAtControlPoint(k) / path.Length));
    }

    [Fact]
    public void Resolution_sets_how_finely_the_curve_is_cut()
    {
        Vector3[] p = [new(0, 0, 0), new(1, 1, 0), new(2, 0, 0)];
        var coarse = new CatmullRomPath(p, 1);
        // With one cut per segment the path is just the straight lines between the points, two of
        // length sqrt(2) each. A quarter of the way is then the middle of the first line.
        Assert.Equal(p, coarse.Samples);
        Assert.Equal(2f * MathF.Sqrt(2f), coarse.Length, 5);
        AssertNear(new Vector3(0.5f, 0.5f, 0), coarse.Evaluate(0.25f));

        // Finer cuts follow the curve, which bulges beyond the straight lines, so the length grows toward the curve's.
        var mid = new CatmullRomPath(p, 4).Length;
        var fine = new CatmullRomPath(p, 50).Length;
        Assert.True(coarse.Length < mid && mid < fine);
        // Doubling the cuts from 25 to 50 adds less than 0.001, so the length settles instead of
        // growing without end.
        Assert.True(fine - new CatmullRomPath(p, 25).Length < 1e-3f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new CatmullRomPath(p, 0));
    }

    [Fact]
    public void Rotation_tweens_turn_by_euler_degrees()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        var coin = new Node("coin");
        coin.LocalRotateTo(new Vector3(0, 180, 0), 2f).SetEase(Ease.Linear).SetLoops(-1);
        var wheel = new Node("wheel");
        // Exact keeps whole turns. Taken the short way, 720 degrees is the same orientation as 0
        // and the wheel would not move.
        wheel.LocalRotateTo(new Vector3(0, 0, 720), 1f, RotateMode.Exact).SetEase(Ease.Linear);
        var dial = new Node("dial") { LocalEulerAngles = new Vector3(0, 350, 0) };
        dial.LocalRotateTo(new Vector3(0, 30, 0), 1f).SetEase(Ease.Linear);

        h.Step(3); // t = 0.5
        AssertNear(new Vector3(0, 45, 0), coin.LocalEulerAngles, 1e-2f);
        // Half of 720 is one full turn; the remainder accepts both 360 and 0 as the reading.
        AssertNear(new Vector3(0, 0, 0), wheel.LocalEulerAngles with { Z = wheel.LocalEulerAngles.Z % 360f }, 1e-2f);
        // From 350 to 30 the short way is 40 degrees upward, so half of it is 370, read as 10.
        Assert.Equal(10f, dial.LocalEulerAngles.Y, 2); // the short way, through 0
        h.Step(); // t = 0.75
        Assert.Equal(180f, wheel.LocalEulerAngles.Z, 2); // 540 degrees in
        // Nine steps reach exactly one 2 s pass. The coin must be back at 0 and not resting at
        // 180.
        h.Step(5); // t = 2.0: the coin restarts
        AssertNear(Vector3.Zero, coin.LocalEulerAngles with { Y = coin.LocalEulerAngles.Y % 360f }, 1e-2f);
    }

    [Fact]
    public void World_rotation_and_moves_act_in_world_space()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        var parent = new Node("p") { LocalPosition = new Vector3(10, 0, 0), LocalEulerAngles = new Vector3(0, 90, 0) };
        var node = new Node("n", parent);
        node.MoveTo(new Vector3(10, 5, 0), 1f);
        node.RotateTo(new Vector3(13, 90, 0), 1f);
        h.Step(5);
        AssertNear(new Vector3(10, 5, 0), node.Position);
        AssertNear(new Vector3(13, 90, 0), MathUtil.ToEulerDegrees(node.Rotation), 1e-2f);
        // The parent stands at (10, 0, 0) and turns about Y only, so the world offset of 5 along Y
        // is the same in its local space.
        AssertNear(new Vector3(0, 5, 0), node.LocalPosition);
    }

    [Fact]
    public void Axis_moves_and_scales_leave_the_other_axes_alone()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        var tile = new Node("tile") { LocalPosition = new Vector3(1, 2, 3), LocalScale = new Vector3(0, 1, 1) };
        tile.ScaleXTo(0.65f, 0.25f);
        // The Y and Z moves run together on the same position. Each must write only its own axis,
        // or the later one would undo the other's step.
        tile.LocalMoveYTo(1.8f, 0.5f);
        tile.LocalMoveZTo(5f, 0.5f);
        h.Step(3);
        Assert.Equal(new Vector3(0.65f, 1, 1), tile.LocalScale);
        Assert.Equal(new Vector3(1, 1.8f, 5f), tile.LocalPosition);
    }

    [Fact]
    public void Widgets_fade_colour_and_fill()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        var node = new Node("panel");
        var group = node.AddComponent<AlphaGroup>();
        var image = node.AddComponent<Image>();
        var label = node.AddComponent<Label>();
        var ring = new Node("ring").AddComponent<Image>();
        var material = new Material();
        group.Alpha = 0f;
        image.Color = new Color(1, 0, 0);
        label.Color = new Color(0, 0, 0, 1);
        ring.FillAmount = 1f;

        group.FadeTo(1f, 1f);
        image.ColorTo(new Color(0, 0, 1, 0), 1f);
        label.FadeTo(0f, 1f);
        ring.FillTo(0f, 1f);
        // Two tweens on one material run side by side because each drives its own property;
        // without a name the colour goes to Material.BaseColor.
        material.ColorTo(new Color(0, 1, 0), 1f, "_FeverColor");
        material.ColorTo(new Color(0.5f, 0.5f, 0.5f), 1f);
        h.Step(3); // t = 0.5

        Assert.Equal(0.5f, group.Alpha, 5);
        // Red to blue with alpha going from 1 to 0, so all the channels blend, alpha included. The
        // label's FadeTo below changes alpha alone.
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), image.Color);
        Assert.Equal(new Color(0, 0, 0, 0.5f), label.Color);
        Assert.Equal(0.5f, ring.FillAmount, 5);
        Assert.Equal(new Color(0.5f, 1f, 0.5f), material.GetColor("_FeverColor")); // from the default white
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f), material.GetColor(Material.BaseColor));
        // Kill takes the tween's target and returns how many it stopped: one fill on the ring, two
        // colours on the material. The panel's tweens don't count.
        Assert.Equal(1, h.Runner.Kill(ring));
        Assert.Equal(2, h.Runner.Kill(material));
    }

    [Fact]
    public void Generic_tweens_drive_any_value()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        var fov = 60f;
        var volume = 1.0;
        var uv = Vector2.Zero;
        var fog = Color.Black;
        // The type of the getter and the end value picks the blend: float, double, Vector2 and
        // Color. The volume tween lasts 0.5 s, so it has just finished at the check while the
        // others are halfway.
        Tween.To(() => fov, v => fov = v, 80f, 1f);
        Tween.To(() => volume, v => volume = v, 0.0, 0.5f);
        Tween.To(() => uv, v => uv = v, new Vector2(2, 4), 1f);
        Tween.To(() => fog, v => fog = v, Color.White, 1f);
        h.Step(3);
        Assert.Equal(70f, fov, 4);
        Assert.Equal(0.0, volume, 6);
        Assert.Equal(new Vector2(1, 2), uv);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), fog);
    }
}
