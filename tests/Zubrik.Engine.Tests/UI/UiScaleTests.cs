/*
 * Checks that a larger interface scale gives a canvas a smaller layout area drawn at a larger
 * factor, and that boxes marked ShrinkToFit are scaled down to stay within it. UiSystem holds the
 * scale for a host, and a canvas takes it into account when FollowsUiScale is set, so the layout
 * tests set both before reading CanvasRect. The last test covers values the setter refuses.
 */
using System.Numerics;

namespace Zubrik.Engine.Tests.UI;

/// <summary>The interface scale: canvases that follow it lay out smaller and draw larger; boxes that shrink to fit stay inside.</summary>
public class UiScaleTests
{
    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.5f, true)]
    [InlineData(1.15f, true)]
    [InlineData(1.5f, false)]
    public void A_canvas_that_follows_the_scale_lays_out_in_the_reference_size_divided_by_it(float scale, bool follows)
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas.GetComponent<Canvas>()!;
        canvas.FollowsUiScale = follows;
        UiSystem.For(ui.Host).UiScale = scale;

        var k = follows ? scale : 1f;
        Assert.Equal(Canvas.DefaultReferenceResolution / k, canvas.LayoutSize);
        // At 1.5 the layout is 480 × 853.33 and the factor 0.75 × 1.5 = 1.125; their product is
        // still the 540 × 960 screen.
        Assert.Equal(UiFixture.Scale * k, canvas.ScaleFactor(ui.Backend.ScreenSize), 4);
        var full = new Node("full", ui.Canvas).AddComponent<RectLayout>().Stretch();
        Assert.Equal(canvas.LayoutSize, full.CanvasRect.Size);
    }

    // width 640 box, centred, in a canvas at each scale: it shrinks to the width less 12 on each side, or runs off
    [Theory]
    [InlineData(1f, true, 640f)]
    [InlineData(1.5f, true, 456f)]
    [InlineData(1.15f, true, 720f / 1.15f - 24f)]
    [InlineData(1.5f, false, 640f)]
    public void A_box_that_shrinks_to_fit_stays_inside_a_smaller_canvas(float scale, bool shrink, float width)
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas.GetComponent<Canvas>()!;
        canvas.FollowsUiScale = true;
        UiSystem.For(ui.Host).UiScale = scale;
        var box = new Node("box", ui.Canvas).AddComponent<RectLayout>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(640, 200));
        box.ShrinkToFit = shrink;
        var child = new Node("child", box.Node).AddComponent<RectLayout>().Anchor(new Vector2(1, 0), new Vector2(40, 40));

        var r = box.CanvasRect;
        // At 1.5 the canvas is 480 wide and 480 - 24 = 456. Without shrinking the box keeps its
        // 640 and overhangs by 80 on each side.
        Assert.Equal(width, r.Width, 2);
        Assert.Equal(canvas.LayoutSize.X * 0.5f, r.X + r.Width * 0.5f, 2);
        // Children shrink with it: the corner child still sits in the box's corner.
        Assert.Equal(r.X + r.Width, child.CanvasRect.X + child.CanvasRect.Width, 2);
    }

    [Fact]
    public void A_minimum_size_keeps_the_full_layout_and_shrinking_draws_it_whole()
    {
        using var ui = new UiFixture();
        ui.Canvas.GetComponent<Canvas>()!.FollowsUiScale = true;
        UiSystem.For(ui.Host).UiScale = 1.5f;
        var panel = new Node("panel", ui.Canvas).AddComponent<RectLayout>().Stretch();
        (panel.MinSize, panel.ShrinkToFit, panel.ShrinkMargin) = (Canvas.DefaultReferenceResolution, true, 0f);
        var corner = new Node("corner", panel.Node).AddComponent<RectLayout>().Anchor(new Vector2(1, 1), new Vector2(60, 60));

        // ResolveLocal gives the size before shrinking, where the minimum wins over the 480 ×
        // 853.33 on offer.
        Assert.Equal(new Vector2(720, 1280), panel.ResolveLocal(new Vector2(480, 1280 / 1.5f)).Size);
        Assert.Equal(480f, panel.CanvasRect.Width, 2);
        Assert.Equal(1280f / 1.5f, corner.CanvasRect.Y + corner.CanvasRect.Height, 2);
        // With no margin the panel shrinks by 480 / 720 = 2/3, which takes the corner's 60 to 40.
        Assert.Equal(40f, corner.CanvasRect.Width, 2);
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(2.5f)]
    [InlineData(float.NaN)]
    public void A_scale_outside_one_to_two_is_refused(float scale)
    {
        using var ui = new UiFixture();
        // NaN compares false with both bounds, so a check written as "below 1 or above 2" would
        // let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => UiSystem.For(ui.Host).UiScale = scale);
        Assert.Equal(1f, UiSystem.For(ui.Host).UiScale);
    }
}
