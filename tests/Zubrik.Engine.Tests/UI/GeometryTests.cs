using System.Numerics;

namespace Zubrik.Engine.Tests.UI;

public class GeometryTests
{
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
        UiGeometry.ClipRadial(poly, Square.Center, amount, clockwise: true, new List<Vector2>());

        Assert.Equal(10000f * amount, Area(poly), 0);
        // The sector starts straight up from the centre and the first quarter lies to the right.
        Assert.Equal(new Vector2(50, 0), poly[1]);
        if (amount <= 0.25f) Assert.All(poly, p => Assert.True(p.X >= 50f - 1e-3f && p.Y <= 50f + 1e-3f));
    }

    [Fact]
    public void Counter_clockwise_radial_fill_grows_to_the_left()
    {
        var poly = new List<Vector2>();
        UiGeometry.RoundedRect(Square, 0, poly);
        UiGeometry.ClipRadial(poly, Square.Center, 0.25f, clockwise: false, new List<Vector2>());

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
        var img = UiFixture.Box(ui.Canvas, "i", new Vector2(150, 150), new Vector2(100, 100)).GetComponent<Image>()!;
        (img.FillMethod, img.FillOrigin, img.FillAmount) = (method, origin, amount);
        var list = new UiDrawList();

        list.Build(UiSystem.For(ui.Host), new Vector2(720, 1280));

        var solid = list.Vertices.Where(v => v.Color.A > 0.99f).ToList();
        Assert.Equal(10000f * amount, TriangleArea(list.Vertices, opaqueOnly: true), 0);
        if (method == FillMethod.Horizontal && origin == FillOrigin.LeftOrTop) Assert.All(solid, v => Assert.True(v.Position.X <= 130.001f));
        if (method == FillMethod.Horizontal && origin == FillOrigin.RightOrBottom) Assert.All(solid, v => Assert.True(v.Position.X >= 170f - 0.001f));
    }

    [Fact]
    public void Rounded_corners_stay_inside_the_rect_and_radius_is_clamped_to_half_the_short_side()
    {
        var poly = new List<Vector2>();
        UiGeometry.RoundedRect(new UiRect(10, 20, 100, 40), 500, poly);

        Assert.All(poly, p => Assert.True(p.X >= 10 - 1e-3f && p.X <= 110 + 1e-3f && p.Y >= 20 - 1e-3f && p.Y <= 60 + 1e-3f));
        var stadium = 100 * 40 - (40 * 40 - MathF.PI * 20 * 20);
        Assert.InRange(Area(poly), stadium * 0.995f, stadium); // arcs are chords, slightly inside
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
        Assert.Equal(0.5f, list.Vertices.Max(v => v.Color.A), 3);
        Assert.Contains(list.Vertices, v => MathF.Abs(v.Color.A - 0.2f) < 1e-4f);

        outer.GetComponent<AlphaGroup>()!.Alpha = 0;
        list.Build(UiSystem.For(ui.Host), new Vector2(720, 1280));
        Assert.Empty(list.Vertices);
    }

    [Fact]
    public void Clipped_graphics_outside_the_viewport_are_culled_and_the_rest_carry_the_clip()
    {
        using var ui = new UiFixture(new Vector2(720, 1280));
        var viewport = UiFixture.Box(ui.Canvas, "viewport", new Vector2(200, 200), new Vector2(200, 200), image: false);
        viewport.AddComponent<RectClip>();
        UiFixture.Box(viewport, "inside", new Vector2(100, 100), new Vector2(50, 50));
        UiFixture.Box(viewport, "below", new Vector2(100, 400), new Vector2(50, 50));
        var list = new UiDrawList();

        list.Build(UiSystem.For(ui.Host), new Vector2(720, 1280));

        var cmd = Assert.Single(list.Commands);
        Assert.Equal(new UiRect(100, 100, 200, 200), cmd.Clip);
        Assert.All(list.Vertices, v => Assert.True(v.Position.Y < 300));
    }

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

    private static float TriangleArea(List<UiVertex> v, bool opaqueOnly)
    {
        var a = 0f;
        for (var i = 0; i + 2 < v.Count; i += 3)
        {
            if (opaqueOnly && (v[i].Color.A < 0.99f || v[i + 1].Color.A < 0.99f || v[i + 2].Color.A < 0.99f)) continue;
            var (p, q, r) = (v[i].Position, v[i + 1].Position, v[i + 2].Position);
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }
}
