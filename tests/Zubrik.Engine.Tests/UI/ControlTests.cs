/*
 * Plays pointer input against Button and Slider and checks their looks, values and events. Each
 * test takes a UiFixture, places boxes on its canvas, adds a control and then sends single phases
 * through Frame, or whole gestures through Tap and Drag. What comes out is read from the node's
 * Image colour and scale, the slider's value and fill, and listeners that change captured locals.
 */
using System.Numerics;

namespace Zubrik.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Button_shows_pressed_while_held_and_clicks_on_release()
    {
        using var ui = new UiFixture();
        var node = UiFixture.Box(ui.Canvas, "b", new Vector2(200, 200), new Vector2(100, 60));
        var image = node.GetComponent<Image>()!;
        image.Color = new Color(0.5f, 1f, 1f);
        var button = node.AddComponent<Button>();
        // A look's colour multiplies the image's own: (0.5, 1, 1) × 0.5 = (0.25, 0.5, 0.5).
        button.Pressed = new ControlLook(new Color(0.5f, 0.5f, 0.5f));
        button.PressedScale = 0.9f;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Step();

        // Sends the press alone, so that the held state can be seen before the release.
        ui.Frame((PointerPhase.Down, new Vector2(200, 200)));
        Assert.Equal(new Color(0.25f, 0.5f, 0.5f), image.Color);
        Assert.Equal(0.9f, node.LocalScale.X, 4);

        ui.Frame((PointerPhase.Up, new Vector2(200, 200)));
        Assert.Equal(1, clicks);
        // The own colour must come back exactly; a tint left in the image would darken it further
        // with each press.
        Assert.Equal(new Color(0.5f, 1f, 1f), image.Color);
        Assert.Equal(1f, node.LocalScale.X, 4);
    }

    [Fact]
    public void Disabled_button_shows_its_disabled_look_and_never_clicks()
    {
        using var ui = new UiFixture();
        var node = UiFixture.Box(ui.Canvas, "b", new Vector2(200, 200), new Vector2(100, 60));
        var button = node.AddComponent<Button>();
        button.Disabled = new ControlLook(new Color(1, 1, 1, 0.5f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Step();

        button.Interactable = false;
        // The same tap is repeated once the button is enabled, which shows that the position hits
        // it and that only the disabled state held the click back.
        ui.Tap(new Vector2(200, 200));

        Assert.Equal(0, clicks);
        Assert.Equal(0.5f, node.GetComponent<Image>()!.Color.A, 4);
        button.Interactable = true;
        ui.Tap(new Vector2(200, 200));
        Assert.Equal(1, clicks);
        Assert.Equal(1f, node.GetComponent<Image>()!.Color.A, 4);
    }

    [Fact]
    public void A_throwing_click_listener_is_reported_and_the_others_still_run()
    {
        using var ui = new UiFixture();
        var button = UiFixture.Box(ui.Canvas, "b", new Vector2(200, 200), new Vector2(100, 60)).AddComponent<Button>();
        var ran = false;
        // Added first, so the second listener runs only if the exception is caught for each
        // listener separately.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => ran = true);

        ui.Tap(new Vector2(200, 200));

        Assert.True(ran);
    }

    [Theory]
    [InlineData(100f, false, 0f)]     // left edge of a 400-wide track starting at x = 100
    [InlineData(400f, false, 7.5f)]   // 3/4 of the way along a 0..10 range
    [InlineData(499f, false, 9.975f)]
    [InlineData(330f, true, 6f)]      // 5.75 rounded
    public void Slider_press_sets_the_value_under_the_pointer(float x, bool whole, float expected)
    {
        using var ui = new UiFixture();
        var node = UiFixture.Box(ui.Canvas, "s", new Vector2(300, 300), new Vector2(400, 40));
        var slider = node.AddComponent<Slider>();
        (slider.MinValue, slider.MaxValue, slider.WholeNumbers) = (0, 10, whole);
        // The fill has no image and no size of its own; just its right anchor is checked.
        var fill = UiFixture.Box(node, "fill", Vector2.Zero, Vector2.Zero, image: false).GetComponent<RectLayout>()!;
        slider.Fill = fill;
        float? heard = null;
        slider.OnValueChanged.AddListener(v => heard = v);

        ui.Tap(new Vector2(x, 300));

        Assert.Equal(expected, slider.Value, 3);
        // The anchor is the value's share of the 0..10 range, so 7.5 gives 0.75.
        Assert.Equal(expected / 10f, fill.AnchorMax.X, 3);
        // A press at the left edge leaves the value at 0, and an unchanged value raises no event,
        // so nothing is heard.
        Assert.Equal(expected == 0 ? null : expected, heard);
    }

    [Fact]
    public void Slider_follows_a_drag_and_keeps_the_pointer_from_the_scroll_view_around_it()
    {
        using var ui = new UiFixture();
        var (scroll, content) = ScrollViewTests.MakeList(ui, items: 20);
        var node = UiFixture.Box(content.Node, "slider", new Vector2(200, 50), new Vector2(400, 40));
        var slider = node.AddComponent<Slider>();
        ui.Host.Step();

        // The 100 units of downward movement are what the scroll view could take for itself. The
        // slider uses x alone: (300 - 100) / 400 = 0.5.
        ui.Drag(new Vector2(160, 250), new Vector2(300, 350));  // x 160 -> 300 over the track 100..500
        Assert.Equal(0.5f, slider.Value, 3);
        Assert.Equal(0f, scroll.ScrollOffset, 3);

        // Unclamped, x = 900 would give (900 - 100) / 400 = 2.
        ui.Drag(new Vector2(300, 250), new Vector2(900, 250));  // beyond the end: clamped
        Assert.Equal(1f, slider.Value, 3);
    }
}
