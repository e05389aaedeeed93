/*
 * Checks UI shapes at two levels: the outlines and triangles UiGeometry makes, and the vertices,
 * commands and hit targets UiDrawList builds from a canvas. Most shape tests compare covered area,
 * measured by the helpers Area and TriangleArea, so they do not depend on how a shape is split.
 * Tests on solid parts keep vertices with alpha above 0.99, which leaves out the soft edges. The
 * draw list tests give the fixture and Build the same size, so box positions can be compared
 * directly with vertex positions. Y grows downwards throughout.
 */
using System.Numerics;

namespace Zubrik.Engine.Tests.UI;

public class GeometryTests
{
    /// <summary>
    /// Area 10000 with its centre at (50, 50), so a fill's expected area is 10000 times its amount.
    /// </summary>
    private static readonly UiRect Square = new(0, 0, 100, 100);

    [Theory]
    // The cut is by angle; on a square, area and angle agree at every eighth of a turn.
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(0.875f)]
    public void Radial_fill_covers_its_share_of_a_square_clockwise_from_the_top(float amount)
    {
        var poly = new List<Vector2>();
        UiGeometry.RoundedRect(Square, 0, poly);
        // The cut is made in place: the result is read from poly, and the list passed last is not
        // looked at.
        UiGeometry.ClipRadial(poly, Square.Center, amount, clockwise: true, new List<Vector2>());

        // For 0.125 the sector is the triangle from the centre to the middle of the top edge and
        // the top right corner: 50 × 50 / 2 = 1250.
        Assert.Equal(10000f * amount, Area(poly), 0);
        // The sector starts straight up from the centre and the first quarter lies to the right.
        Assert.Equal(new Vector2(50, 0), poly[1]);
        // Up to a quarter turn the sector stays in the upper right quadrant. Larger amounts leave
        // it, so they are not checked.
        if (amount <= 0.25f) Assert.All(poly, p => Assert.True(p.X >= 50f - 1e-3f && p.Y <= 50f + 1e-3f));
    }

    [Fact]
    public void Counter_clockwise_radial_fill_grows_to_the_left()
    {
        var poly = new List<Vector2>();
        UiGeometry.RoundedRect(Square, 0, poly);
        UiGeometry.ClipRadial(poly, Square.Center, 0.25f, clockwise: false, new List<Vector2>());

        // A quarter covers 2500 in either direction, so the area alone could not tell left from
        // right; the next check does.
        Assert.Equal(2500f, Area(poly), 0);
        Assert.All(poly, p => Assert.True(p.X <= 50f + 1e-3f));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.LeftOrTop, 0.3f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.RightOrBottom, 0.3f)]
    [InlineData(FillMethod.Vertical, FillOrigin.LeftOrTop, 0.6f)]
    [InlineData(FillMethod.Radial360, FillOrigin.LeftOrTop, 0.5f)]
    public void Image_fill_amount_cuts_the_drawn_area(FillMethod method, FillOrigin origin, float amount)
    {
        using var ui = new UiFixture(new Vector2(720, 1280));
        // Centred at 150 and 100 wide, the box spans 100 to 200 on both axes.
        var img = UiFixture.Box(ui.Canvas, "i", new Vector2(150, 150), new Vector2(100, 100)).GetComponent<Image>()!;
        (img.FillMethod, img.FillOrigin, img.FillAmount) = (method, origin, amount);
        var list = new UiDrawList();

        list.Build(UiSystem.For(ui.Host), new Vector2(720, 1280));

        // The soft edge reaches a little past the cut, so just opaque vertices are held to the
        // limits below.
        var solid = list.Vertices.Where(v => v.Color.A > 0.99f).ToList();
        Assert.Equal(10000f * amount, TriangleArea(list.Vertices, opaqueOnly: true), 0);
        // 30% from the left ends at 100 + 30 = 130.
        if (method == FillMethod.Horizontal && origin == FillOrigin.LeftOrTop) Assert.All(solid, v => Assert.True(v.Position.X <= 130.001f));
        // 30% from the right begins at 200 - 30 = 170.
        if (method == FillMethod.Horizontal && origin == FillOrigin.RightOrBottom) Assert.All(solid, v => Assert.True(v.Position.X >= 170f - 0.001f));
    }

    [Theory]
    [InlineData(100f, 100f, 0f)]  // a plain rect
    [InlineData(300f, 80f, 20f)]  // a panel
    [InlineData(200f, 40f, 8f)]   // a wide button
    [InlineData(60f, 60f, 30f)]   // a circle
    public void A_fill_covers_its_outline_once_with_fat_triangles(float width, float height, float radius)
    {
        var poly = new List<Vector2>();
        UiGeometry.RoundedRect(new UiRect(10, 20, width, height), radius, poly);
        var vertices = new List<UiVertex>();
        UiGeometry.Fill(vertices, poly, UiPaint.Solid(Color.White), 1f);

        // Every three vertices form a triangle. Those with a see-through corner belong to the soft
        // edge and are dropped, which leaves the body of the shape.
        var solid = Enumerable.Range(0, vertices.Count / 3).Select(t => vertices.Skip(3 * t).Take(3).ToList())
            .Where(t => t.All(v => v.Color.A > 0.99f)).ToList();
        // An outline of n points cut without any extra point inside gives n - 2 triangles; four
        // corners give two.
        Assert.Equal(poly.Count - 2, solid.Count);
        // Covered exactly: overlapping triangles would add up to more than the outline's area.
        Assert.Equal(Area(poly), TriangleArea(solid.SelectMany(t => t).ToList(), opaqueOnly: true), 0.01f * Area(poly));
        // A middle triangle holds a good share of the shape, where a fan from the centre splits it into slivers.
        Assert.True(solid.Max(t => TriangleArea(t, opaqueOnly: true)) >= 0.25f * Area(poly));
    }

    [Theory]
    [InlineData(2f, 3)]
    [InlineData(8f, 4)]
    [InlineData(22f, 6)]
    [InlineData(60f, 10)]
    [InlineData(400f, 16)]
    public void A_corner_takes_the_fewest_segments_whose_chords_stay_close_to_its_arc(float radius, int expected)
    {
        var segments = UiGeometry.SegmentsFor(radius);
        Assert.Equal(expected, segments);
        // How far the middle of a chord lies inside the arc. A quarter circle in n segments gives
        // each a half angle of π / 4 / n, so radius 8 with 4 segments is 8 × (1 - cos(π / 16)) =
        // 0.15 px.
        var depth = radius * (1 - MathF.Cos(MathF.PI / 4 / segments));
        // Sixteen is the upper limit on segments, so large corners may exceed the depth: radius
        // 400 comes to about 0.48 px.
        if (segments < 16) Assert.True(depth <= UiGeometry.MaxChordDepthPixels + 1e-4f, $"chords {depth} px inside the arc");
        // One segment fewer would be visibly off (small corners keep three).
        var fewer = radius * (1 - MathF.Cos(MathF.PI / 4 / (segments - 1)));
        // With radius 8, three segments would lie 0.27 px inside, over the limit, so four is the
        // fewest that will do.
        if (segments > 3) Assert.True(fewer > UiGeometry.MaxChordDepthPixels);
    }

    [Fact]
    public void Rounded_corners_stay_inside_the_rect_and_radius_is_clamped_to_half_the_short_side()
    {
        var poly = new List<Vector2>();
        // The radius of 500 has to shrink to 20, half of the height of 40, or the corners would
        // cross each other.
        UiGeometry.RoundedRect(new UiRect(10, 20, 100, 40), 500, poly);

        Assert.All(poly, p => Assert.True(p.X >= 10 - 1e-3f && p.X <= 110 + 1e-3f && p.Y >= 20 - 1e-3f && p.Y <= 60 + 1e-3f));
        // The full rect less what the four corners cut off, a 40 × 40 square minus a circle of
        // radius 20: 4000 - (1600 - 1256.6) = 3656.6.
        var stadium = 100 * 40 - (40 * 40 - MathF.PI * 20 * 20);
        Assert.InRange(Area(poly), stadium * 0.995f, stadium); // arcs are chords, slightly inside
    }

    [Theory]
    [InlineData(0f, null, 0f, 0f, false)]       // a faded-out flash: nothing to draw
    [InlineData(0f, 0.6f, 0f, 0f, true)]        // transparent at the top, visible at the bottom
    [InlineData(0f, null, 4f, 1f, true)]        // an outline around a clear middle
    [InlineData(0f, null, 4f, 0f, false)]       // ... whose outline is clear too
    [InlineData(0.01f, null, 0f, 0f, true)]
    public void A_shape_is_drawn_only_when_some_part_of_it_can_show(float alpha, float? bottomAlpha, float outline, float outlineAlpha, bool drawn)
    {
        using var ui = new UiFixture(new Vector2(720, 1280));
        var image = UiFixture.Box(ui.Canvas, "flash", new Vector2(360, 640), new Vector2(720, 1280)).GetComponent<Image>()!;
        image.Color = Color.White.WithAlpha(alpha);
        // Null means no gradient, so the image's own alpha holds from top to bottom.
        image.GradientBottom = bottomAlpha is { } b ? Color.White.WithAlpha(b) : null;
        (image.OutlineWidth, image.OutlineColor) = (outline, Color.Black.WithAlpha(outlineAlpha));
        var list = new UiDrawList();

        list.Build(UiSystem.For(ui.Host), new Vector2(720, 1280));

        Assert.Equal(drawn, list.Vertices.Count > 0);
        // A shape that cannot show must leave no command either, not just an empty one.
        Assert.Equal(drawn, list.Commands.Count > 0);
    }

    [Fact]
    public void Alpha_groups_multiply_and_a_zero_alpha_subtree_draws_nothing()
    {
        using var ui = new UiFixture(new Vector2(720, 1280));
        var outer = UiFixture.Box(ui.Canvas, "outer", new Vector2(100, 100), new Vector2(50, 50));
        outer.AddComponent<AlphaGroup>().Alpha = 0.5f;
        var inner = UiFixture.Box(outer, "inner", new Vector2(25, 25), new Vector2(10, 10));
        inner.AddComponent<AlphaGroup>().Alpha = 0.5f;
        inner.GetComponent<Image>()!.Color = Color.White.WithAlpha(0.8f);
        var list = new UiDrawList();

        list.Build(UiSystem.For(ui.Host), new Vector2(720, 1280));
        // The outer image is opaque white under one group: 1 × 0.5.
        Assert.Equal(0.5f, list.Vertices.Max(v => v.Color.A), 3);
        // The inner image is under both groups: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Contains(list.Vertices, v => MathF.Abs(v.Color.A - 0.2f) < 1e-4f);

        // The inner group keeps its 0.5, but the product with 0 hides it as well.
        outer.GetComponent<AlphaGroup>()!.Alpha = 0;
        list.Build(UiSystem.For(ui.Host), new Vector2(720, 1280));
        // The same list was filled by the build before, so being empty also shows that Build
        // starts afresh.
        Assert.Empty(list.Vertices);
    }

    [Fact]
    public void Clipped_graphics_outside_the_viewport_are_culled_and_the_rest_carry_the_clip()
    {
        using var ui = new UiFixture(new Vector2(720, 1280));
        // The viewport spans 100 to 300 on both axes and has no image, so it adds no vertices
        // itself.
        var viewport = UiFixture.Box(ui.Canvas, "viewport", new Vector2(200, 200), new Vector2(200, 200), image: false);
        viewport.AddComponent<RectClip>();
        UiFixture.Box(viewport, "inside", new Vector2(100, 100), new Vector2(50, 50));
        // Positions count from the viewport's top left corner, so this centre lies at y = 100 +
        // 400 = 500, well below the lower edge at 300.
        UiFixture.Box(viewport, "below", new Vector2(100, 400), new Vector2(50, 50));
        var list = new UiDrawList();

        list.Build(UiSystem.For(ui.Host), new Vector2(720, 1280));

        // The image outside is dropped before it is drawn, so it leaves neither vertices nor a
        // command.
        var cmd = Assert.Single(list.Commands);
        Assert.Equal(new UiRect(100, 100, 200, 200), cmd.Clip);
        Assert.All(list.Vertices, v => Assert.True(v.Position.Y < 300));
    }

    /// <summary>
    /// Shoelace formula. Each edge adds a cross product and the modulo closes the outline from last
    /// point to first; the absolute value makes the winding direction irrelevant. The 100 × 100
    /// square sums to 20000, halved to 10000.
    /// </summary>
    private static float Area(List<Vector2> poly)
    {
        var a = 0f;
        for (var i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(a) * 0.5f;
    }

    /// <summary>
    /// Adds each triangle's area without its sign, so opposite windings do not cancel out and
    /// overlaps count twice. The fill test relies on that to notice overlaps.
    /// </summary>
    private static float TriangleArea(List<UiVertex> v, bool opaqueOnly)
    {
        var a = 0f;
        for (var i = 0; i + 2 < v.Count; i += 3)
        {
            // One corner below 0.99 is enough to leave a triangle out, which removes the soft edge
            // and keeps its area out of the sum.
            if (opaqueOnly && (v[i].Color.A < 0.99f || v[i + 1].Color.A < 0.99f || v[i + 2].Color.A < 0.99f)) continue;
            var (p, q, r) = (v[i].Position, v[i + 1].Position, v[i + 2].Position);
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }
}

public class CanvasOrderTests
{
    [Fact]
    public void Canvases_draw_and_hit_in_sort_order_and_a_nested_canvas_is_drawn_once()
    {
        using var ui = new UiFixture(new Vector2(720, 1280));
        var top = new Node("top");
        // The order of 10 puts this canvas above the fixture's, at the same spot on the screen.
        top.AddComponent<Canvas>().SortOrder = 10;
        var topImage = UiFixture.Box(top, "t", new Vector2(100, 100), new Vector2(50, 50)).GetComponent<Image>()!;
        var bottomImage = UiFixture.Box(ui.Canvas, "b", new Vector2(100, 100), new Vector2(50, 50)).GetComponent<Image>()!;
        var nested = new Node("nested", ui.Canvas);
        // A canvas inside another could be reached both as a canvas and as a child, which would
        // draw its image twice.
        nested.AddComponent<Canvas>();
        UiFixture.Box(nested, "n", new Vector2(300, 300), new Vector2(50, 50));
        var list = new UiDrawList();
        var hits = new List<UiHitTarget>();

        list.Build(UiSystem.For(ui.Host), new Vector2(720, 1280), true, hits);

        // One target for each image: bottom, nested and top. A nested canvas drawn twice would
        // make four.
        Assert.Equal(3, hits.Count);
        // Targets are listed in drawing order, so the last one is in front, and the hit test
        // agrees with it where both images overlap.
        Assert.Same(topImage, hits[^1].Graphic);
        Assert.Same(bottomImage, hits[0].Graphic);
        Assert.Same(topImage, UiSystem.For(ui.Host).Input.HitTest(new Vector2(100, 100)));
    }
}

public class RotationTests
{
    [Fact]
    public void A_turned_node_turns_its_subtree_about_its_pivot_and_hits_follow()
    {
        using var ui = new UiFixture(new Vector2(720, 1280));
        var bar = UiFixture.Box(ui.Canvas, "bar", new Vector2(300, 300), new Vector2(200, 20));  // a flat bar centred at (300, 300)
        bar.LocalEulerAngles = new Vector3(0, 0, 90);                                           // now upright
        var list = new UiDrawList();

        list.Build(UiSystem.For(ui.Host), new Vector2(720, 1280));
        var solid = list.Vertices.Where(v => v.Color.A > 0.99f).Select(v => v.Position).ToList();

        // Turned about its centre, the 200 × 20 bar spans x 290 to 310 and y 200 to 400.
        Assert.Equal(290f, solid.Min(p => p.X), 2);
        Assert.Equal(310f, solid.Max(p => p.X), 2);
        Assert.Equal(200f, solid.Min(p => p.Y), 2);
        var input = UiSystem.For(ui.Host).Input;
        // This point is 90 above the centre, where the flat bar reached just 10; the next one lies
        // inside the flat bar's old area. Together they show that hits use the turned shape.
        Assert.NotNull(input.HitTest(new Vector2(300, 210)));   // upright part
        Assert.Null(input.HitTest(new Vector2(210, 300)));      // where the flat bar was
    }
}

/// <summary>
/// Covers an Image whose sprite could not be loaded, with the system's ShowMissingSprites switch on
/// and off.
/// </summary>
public class MissingSpriteTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_picture_draws_the_placeholder_colour_only_when_asked(bool show)
    {
        using var ui = new UiFixture(new Vector2(720, 1280));
        var img = UiFixture.Box(ui.Canvas, "i", new Vector2(100, 100), new Vector2(50, 50)).GetComponent<Image>()!;
        img.Color = Color.White.WithAlpha(0.5f);
        UiSystem.For(ui.Host).ShowMissingSprites = show;
        var list = new UiDrawList();

        img.LoadSprite("Pictures/none");
        list.Build(UiSystem.For(ui.Host), new Vector2(720, 1280));

        // The image reports the missing sprite in both cases; the switch affects just the colour
        // that is drawn.
        Assert.True(img.SpriteMissing);
        // With the switch off, the image is drawn in its own half transparent white.
        var expected = show ? UiSystem.MissingSpriteColor : Color.White.WithAlpha(0.5f);
        Assert.Contains(list.Vertices, v => v.Color == expected);
    }
}
