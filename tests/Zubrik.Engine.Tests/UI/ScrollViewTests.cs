/*
 * Checks scrolling by drag, wheel, flick and property. MakeList builds a viewport with a column of
 * rows, and the tests move it through the fixture's pointer input or set the offset directly.
 * ScrollOffset grows as the list moves towards its end, from 0 up to content height minus 400, and
 * only a drag may pull it past either end. The motion after a release needs further frames, so
 * those tests step the host before checking where the list comes to rest.
 */
using System.Numerics;

namespace Zubrik.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 400 × 400 viewport at (100, 200) over <paramref name="items"/> rows of 100.</summary>
    internal static (ScrollView Scroll, RectLayout Content) MakeList(UiFixture ui, int items)
    {
        // Covers x 100..500 and y 200..600 of the canvas, so a pointer at x 300 is over the list
        // and one at x 50 is beside it.
        var viewport = UiFixture.Box(ui.Canvas, "viewport", new Vector2(300, 400), new Vector2(400, 400));
        var contentNode = new Node("content", viewport);
        var content = contentNode.AddComponent<RectLayout>();
        // Spans the viewport's width and hangs from its top edge, so scrolling down by some
        // distance is a negative y of the same size.
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.SizeDelta = new Vector2(0, items * 100);
        // Row i spans 100 * i + 5 to 100 * i + 95 of the content, so neighbours are 10 apart.
        for (var i = 0; i < items; i++) UiFixture.Box(contentNode, "item" + i, new Vector2(200, i * 100 + 50), new Vector2(380, 90));
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = content;
        return (scroll, content);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_clips_it()
    {
        using var ui = new UiFixture();
        var (scroll, content) = MakeList(ui, 10);
        ui.Host.Step();

        ui.Drag(new Vector2(300, 500), new Vector2(300, 300), release: false);

        // The pointer travelled from 500 to 300 and the offset is exactly 200, so nothing may be
        // lost to a drag threshold.
        Assert.Equal(200f, scroll.ScrollOffset, 3);
        Assert.Equal(-scroll.ScrollOffset, content.AnchoredPosition.Y, 3);
        Assert.NotNull(scroll.Node.GetComponent<RectClip>());
    }

    /// <summary>
    /// One notch is 120 canvas units. Twenty would be 2400, which is cut to the largest offset, 10
    /// * 100 - 400 = 600.
    /// </summary>
    [Theory]
    [InlineData(300, 500, -1f, 120f)]   // one notch towards the player scrolls down
    [InlineData(300, 500, -20f, 600f)]  // never past the end (10 rows of 100 in a view of 400)
    [InlineData(300, 500, 1f, 0f)]      // at the top, up does nothing
    [InlineData(50, 500, -1f, 0f)]      // beside the list the wheel scrolls nothing
    public void The_mouse_wheel_scrolls_the_list_under_the_pointer(float x, float y, float notches, float offset)
    {
        using var ui = new UiFixture();
        var (scroll, _) = MakeList(ui, 10);
        ui.Host.Step();

        // Move and wheel go into the same frame, and the move comes first because the wheel acts
        // on whatever lies under the pointer. These are raw events in screen pixels, hence Scale.
        ui.Backend.QueueInput(input =>
        {
            input.AddPointer(new PointerEvent(0, PointerPhase.Move, new Vector2(x, y) * UiFixture.Scale));
            input.AddWheel(notches);
        });
        ui.Host.RunFrame();

        Assert.Equal(offset, scroll.ScrollOffset, 3);
    }

    [Fact]
    public void A_flick_keeps_scrolling_after_release_and_slows_down()
    {
        using var ui = new UiFixture();
        // 40 rows leave 4000 - 400 = 3600 to scroll, so the flick has room to die down by itself.
        var (scroll, _) = MakeList(ui, 40);
        ui.Host.Step();

        ui.Drag(new Vector2(300, 550), new Vector2(300, 250), steps: 4);
        var atRelease = scroll.ScrollOffset;
        var speed = scroll.Velocity;
        ui.Host.Step(10);
        var later = scroll.ScrollOffset;
        ui.Host.Step(300);

        Assert.True(speed > 500, $"release speed {speed}");
        Assert.True(later > atRelease + 50);
        // Exactly zero: the speed has to come to a full stop and not just keep shrinking.
        Assert.True(scroll.Velocity == 0);
        Assert.InRange(scroll.ScrollOffset, later, scroll.MaxOffset);
    }

    [Theory]
    [InlineData(300f)]    // pull down past the top
    [InlineData(-1500f)]  // push up past the bottom
    public void Pulling_past_an_end_stretches_less_than_the_pointer_and_springs_back(float pull)
    {
        using var ui = new UiFixture();
        var (scroll, _) = MakeList(ui, 10);   // content 1000 in a 400 viewport: max offset 600
        ui.Host.Step();

        ui.Drag(new Vector2(300, 400), new Vector2(300, 400 + pull), release: false);
        var stretched = scroll.ScrollOffset;
        ui.Frame((PointerPhase.Up, new Vector2(300, 400 + pull)));
        ui.Host.Step(120);

        // For a pull of 300 a rigid list would stand at -300, so the accepted range is -299..-1:
        // past the end, but behind the pointer.
        if (pull > 0) Assert.InRange(stretched, -pull + 1, -1f);
        else Assert.InRange(stretched, 601f, 600 - pull - 1);
        Assert.Equal(pull > 0 ? 0f : 600f, scroll.ScrollOffset, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_the_list_and_does_not_click()
    {
        using var ui = new UiFixture();
        var (scroll, content) = MakeList(ui, 10);
        // Row 1 spans 305..395 on the canvas while the offset is 0, so the drag starts at its
        // middle.
        var item = content.Node.Find("item1")!;
        var button = item.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Step();

        ui.Drag(new Vector2(300, 350), new Vector2(300, 250), release: false);
        Assert.NotEqual(Button.ButtonState.Pressed, button.State);
        ui.Frame((PointerPhase.Up, new Vector2(300, 250)));

        Assert.Equal(0, clicks);
        Assert.True(scroll.ScrollOffset > 50);
        // Lets the leftover motion end, then puts row 1 back under the tap. The click that follows
        // shows that the cancelled press left the button working.
        ui.Host.Step(200);
        scroll.ScrollOffset = 0;
        ui.Tap(new Vector2(300, 350));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// No frame runs here, so the limits have to hold as soon as a property is set. With content of
    /// 300 in a view of 400 the range is zero, and the normalized position then reads 1, the top.
    /// </summary>
    [Fact]
    public void Normalized_position_maps_top_to_one_and_content_shorter_than_the_view_cannot_scroll()
    {
        using var ui = new UiFixture();
        var (scroll, content) = MakeList(ui, 10);

        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(600f, scroll.ScrollOffset, 3);
        scroll.ScrollOffset = 9999;
        Assert.Equal(600f, scroll.ScrollOffset, 3);

        content.SizeDelta = new Vector2(0, 300);
        scroll.ScrollOffset = 100;
        Assert.Equal(0f, scroll.ScrollOffset, 3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Scrolling_runs_on_unscaled_time_so_a_paused_game_still_scrolls()
    {
        using var ui = new UiFixture();
        var (scroll, _) = MakeList(ui, 40);
        ui.Host.Step();
        // Stops scaled time only; the frames still run, and the flick has to cover more than 50
        // units in ten of them.
        ui.Host.Time.TimeScale = 0;

        ui.Drag(new Vector2(300, 550), new Vector2(300, 250), steps: 4);
        var atRelease = scroll.ScrollOffset;
        ui.Host.Step(10);

        Assert.True(scroll.ScrollOffset > atRelease + 50);
    }
}
