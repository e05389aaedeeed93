/*
 * Checks how RectLayout turns anchors, pivot, size and offset into a rectangle on the canvas, and
 * how Canvas fits its 720 x 1280 reference area to a screen. Most cases set up nodes under the
 * fixture's canvas and compare CanvasRect through AssertRect, in canvas units with y growing
 * downwards. The letterbox cases ask Canvas for its transform to screen pixels, and the degenerate
 * ones run the draw list and whole frames.
 */
using System.Numerics;

namespace Zubrik.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Size is the anchor span plus sizeDelta. The pivot's share of the span, plus
    /// anchoredPosition, gives the point where the rect's own pivot lands. In the last row the span
    /// is 180..540 by 0..640, so the size is 360 + 10 by 640 + 10, and with a zero pivot the corner
    /// is at 180 + 5 and 0 + 5.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Rows => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> rect in a 720 x 1280 parent
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, new UiRect(310, 615, 100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(10, 20), new UiRect(10, 20, 100, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(100, 50), new(-10, -20), new UiRect(610, 1210, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-40, -60), Vector2.Zero, new UiRect(20, 30, 680, 1220) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 120), Vector2.Zero, new UiRect(0, 1160, 720, 120) },
        { new(0.25f, 0), new(0.75f, 0.5f), new(0, 0), new(10, 10), new(5, 5), new UiRect(185, 5, 370, 650) },
    };

    [Theory, MemberData(nameof(Rows))]
    public void Anchors_pivot_and_size_resolve_to_the_canvas_rect(Vector2 min, Vector2 max, Vector2 pivot, Vector2 sizeDelta, Vector2 pos, UiRect expected)
    {
        using var ui = new UiFixture();
        var n = new Node("n", ui.Canvas);
        var l = n.AddComponent<RectLayout>();
        (l.AnchorMin, l.AnchorMax, l.Pivot, l.SizeDelta, l.AnchoredPosition) = (min, max, pivot, sizeDelta, pos);

        AssertRect(expected, l.CanvasRect);
    }

    /// <summary>
    /// The panel is 720 - 10 - 30 = 680 wide and 1280 - 20 - 40 = 1220 high. The child's right edge
    /// meets the panel's at 690, so its x is 690 - 50 = 640: Anchor uses the given point as the
    /// pivot too.
    /// </summary>
    [Fact]
    public void Stretch_insets_each_side_and_children_follow_their_parent()
    {
        using var ui = new UiFixture();
        var panel = new Node("panel", ui.Canvas);
        panel.AddComponent<RectLayout>().Stretch(left: 10, top: 20, right: 30, bottom: 40);
        var child = new Node("child", panel);
        child.AddComponent<RectLayout>().Anchor(new Vector2(1, 0), new Vector2(50, 50));

        AssertRect(new UiRect(10, 20, 680, 1220), panel.GetComponent<RectLayout>()!.CanvasRect);
        AssertRect(new UiRect(640, 20, 50, 50), child.GetComponent<RectLayout>()!.CanvasRect);
    }

    /// <summary>
    /// The panel spans 260..460 by 590..690. Halved about its centre (360, 640) it becomes 310..410
    /// by 615..665, and the stretched child follows. The shift of (20, -10) arrives in full, not
    /// halved by the panel's own scale.
    /// </summary>
    [Fact]
    public void Node_scale_scales_the_subtree_about_the_pivot_and_local_position_shifts_it()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Box(ui.Canvas, "panel", new Vector2(360, 640), new Vector2(200, 100));
        var child = new Node("child", panel);
        child.AddComponent<RectLayout>().Stretch();
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1);

        AssertRect(new UiRect(310, 615, 100, 50), child.GetComponent<RectLayout>()!.CanvasRect);
        panel.LocalPosition = new Vector3(20, -10, 0);
        AssertRect(new UiRect(330, 605, 100, 50), child.GetComponent<RectLayout>()!.CanvasRect);
    }

    /// <summary>
    /// The scale is the smaller of w / 720 and h / 1280, and the rest is split evenly. For 1920 x
    /// 1080 that is 0.84375, so the canvas is 607.5 wide and each bar is (1920 - 607.5) / 2 =
    /// 656.25.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.75f, 0, 0)]
    [InlineData(1080, 1920, 1.5f, 0, 0)]
    [InlineData(1920, 1080, 0.84375f, 656.25f, 0)]      // landscape: bars left and right
    [InlineData(540, 1200, 0.75f, 0, 120)]              // taller than 9:16: bars top and bottom
    public void Canvas_is_letterboxed_to_show_the_whole_reference_rect(float w, float h, float scale, float offX, float offY)
    {
        using var ui = new UiFixture(new Vector2(w, h));
        var xf = ui.Canvas.GetComponent<Canvas>()!.ToScreen(new Vector2(w, h));

        Assert.Equal(scale, xf.Scale.X, 4);
        Assert.Equal(offX, xf.Offset.X, 2);
        Assert.Equal(offY, xf.Offset.Y, 2);
        var corner = xf.Apply(new Vector2(720, 1280));
        Assert.True(corner.X <= w + 0.01f && corner.Y <= h + 0.01f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 700)]
    [InlineData(700, 0)]
    public void A_minimised_or_degenerate_screen_draws_nothing_and_does_not_throw(float w, float h)
    {
        using var ui = new UiFixture(new Vector2(w, h));
        UiFixture.Box(ui.Canvas, "box", new Vector2(100, 100), new Vector2(50, 50));
        var list = new UiDrawList();

        list.Build(UiSystem.For(ui.Host), new Vector2(w, h));
        // The list was built directly above; these frames run the same screen through the host,
        // where the check is that nothing throws.
        ui.Host.Step(2);

        Assert.Empty(list.Commands);
    }

    /// <summary>
    /// Compares field by field to three decimals, since the layout arithmetic is in floats and
    /// exact equality would be too strict.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
