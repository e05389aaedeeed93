/*
 * Checks how StackLayout places child boxes along its axis and sizes itself around them. Both
 * tests build a parent and children with UiFixture.Box, set the stack's properties and compare
 * CanvasRect values with sums worked out by hand. The vertical test calls Apply itself, while the
 * horizontal one lets a host step run the layout.
 */
using System.Numerics;

namespace Zubrik.Engine.Tests.UI;

public class StackLayoutTests
{
    [Fact]
    public void Vertical_stack_places_children_top_down_skipping_inactive_ones_and_fits_its_height()
    {
        using var ui = new UiFixture();
        var list = UiFixture.Box(ui.Canvas, "list", new Vector2(300, 300), new Vector2(400, 10), image: false);
        var stack = list.AddComponent<StackLayout>();
        (stack.Spacing, stack.Padding, stack.FitContent, stack.CrossAlignment) = (10, new UiPadding(20, 30, 20, 40), true, 0f);
        var a = UiFixture.Box(list, "a", Vector2.Zero, new Vector2(100, 50));
        var hidden = UiFixture.Box(list, "hidden", Vector2.Zero, new Vector2(100, 500));
        // If it were counted, this child would add its 500 and a further gap of 10 to the height
        // and push b down.
        hidden.SetActive(false);
        var b = UiFixture.Box(list, "b", Vector2.Zero, new Vector2(200, 70));
        b.LocalScale = new Vector3(1.2f, 1.2f, 1); // a tween's scale does not move the others

        stack.Apply();

        var top = list.GetComponent<RectLayout>()!.CanvasRect;
        Assert.Equal(30 + 50 + 10 + 70 + 40, top.Height, 3);
        Assert.Equal(top.Y + 30, a.GetComponent<RectLayout>()!.CanvasRect.Y, 3);
        Assert.Equal(top.X + 20, a.GetComponent<RectLayout>()!.CanvasRect.X, 3);
        var br = b.GetComponent<RectLayout>()!;
        Assert.Equal(new Vector2(200, 70), br.SizeDelta);
        // b starts at 30 + 50 + 10 = 90 and its centre lies half of 70 below that. The pivot is
        // the centre, so the 1.2 scale leaves this point alone.
        Assert.Equal(top.Y + 90 + 35, br.CanvasRect.Center.Y, 3);
    }

    [Fact]
    public void Horizontal_stack_with_stretch_fills_the_height_inside_the_padding()
    {
        using var ui = new UiFixture();
        var row = UiFixture.Box(ui.Canvas, "row", new Vector2(300, 300), new Vector2(400, 100), image: false);
        var stack = row.AddComponent<StackLayout>();
        (stack.Vertical, stack.StretchAcross, stack.Spacing, stack.Padding) = (false, true, 8, UiPadding.All(10));
        var a = UiFixture.Box(row, "a", Vector2.Zero, new Vector2(60, 20));
        var b = UiFixture.Box(row, "b", Vector2.Zero, new Vector2(40, 20));
        ui.Host.Step();

        var rowRect = row.GetComponent<RectLayout>()!.CanvasRect;
        var ar = a.GetComponent<RectLayout>()!.CanvasRect;
        var bRect = b.GetComponent<RectLayout>()!.CanvasRect;
        Assert.Equal(new UiRect(rowRect.X + 10, rowRect.Y + 10, 60, 80), ar);
        // 78 is the left padding 10, a's width 60 and the gap 8; the height 80 is 100 less 10
        // above and below.
        Assert.Equal(new UiRect(rowRect.X + 78, rowRect.Y + 10, 40, 80), bRect);
        Assert.Equal(10 + 60 + 8 + 40 + 10, stack.ContentLength, 3);
    }
}
