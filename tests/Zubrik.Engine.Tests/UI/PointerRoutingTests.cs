/*
 * Checks which node receives a pointer press, its release and its click, and when nothing may
 * receive them. Each test places boxes on the canvas, attaches a Recorder or a Button, sends taps
 * or single pointer phases through the fixture, and compares the log of calls. Later siblings are
 * drawn on top, so the order in which boxes are created decides what a pointer meets first.
 * Positions are in canvas units, and a child's centre is measured from its parent's top left
 * corner.
 */
using System.Numerics;

namespace Zubrik.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Logs the calls in the order they arrive, so comparing the whole list also catches a call
    /// that is missing, doubled or out of order.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Log { get; } = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }

    [Fact]
    public void The_last_drawn_graphic_is_hit_first_and_the_event_bubbles_to_the_nearest_handler()
    {
        using var ui = new UiFixture();
        var back = UiFixture.Box(ui.Canvas, "back", new Vector2(200, 200), new Vector2(200, 200)).AddComponent<Recorder>();
        var front = UiFixture.Box(ui.Canvas, "front", new Vector2(200, 200), new Vector2(100, 100)).AddComponent<Recorder>();
        // Its centre (50, 50) within front is (200, 200) on the canvas, right under the first tap.
        var icon = UiFixture.Box(front.Node, "icon", new Vector2(50, 50), new Vector2(20, 20)); // no handler of its own

        ui.Tap(new Vector2(200, 200));   // on the icon, inside front
        ui.Tap(new Vector2(120, 120));   // only back is there

        Assert.Equal(["down", "up", "click"], front.Log);
        Assert.Equal(["down", "up", "click"], back.Log);
        // HitTest returns the graphic itself, here the icon, and not the handler the event bubbles
        // to. It takes screen pixels, hence the multiplication by Scale.
        Assert.Equal(icon.GetComponent<Image>(), UiSystem.For(ui.Host).Input.HitTest(new Vector2(200, 200) * UiFixture.Scale));
    }

    /// <summary>
    /// The release at (400, 400) is far outside the box's 150..250, yet it still goes to the
    /// handler that took the press, so a control can end its pressed state. Only the click depends
    /// on where the pointer is let go.
    /// </summary>
    [Fact]
    public void Releasing_outside_the_pressed_control_gives_up_but_no_click()
    {
        using var ui = new UiFixture();
        var r = UiFixture.Box(ui.Canvas, "b", new Vector2(200, 200), new Vector2(100, 100)).AddComponent<Recorder>();

        ui.Frame((PointerPhase.Down, new Vector2(200, 200)));
        ui.Frame((PointerPhase.Up, new Vector2(400, 400)));

        Assert.Equal(["down", "up"], r.Log);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_pointers_through_to_what_is_below()
    {
        using var ui = new UiFixture();
        var below = UiFixture.Box(ui.Canvas, "below", new Vector2(200, 200), new Vector2(200, 200)).AddComponent<Recorder>();
        var overlay = UiFixture.Box(ui.Canvas, "overlay", new Vector2(360, 640), new Vector2(720, 1280));
        var overlayRec = overlay.AddComponent<Recorder>();
        var group = overlay.AddComponent<AlphaGroup>();

        ui.Tap(new Vector2(200, 200));
        // Changed between two identical taps: the overlay takes the first and below the second, so
        // each log holds exactly one full tap.
        group.BlocksInput = false;
        ui.Tap(new Vector2(200, 200));

        Assert.Equal(["down", "up", "click"], overlayRec.Log);
        Assert.Equal(["down", "up", "click"], below.Log);
    }

    /// <summary>
    /// The button's own flag is never touched; it is disabled through the group above it. The panel
    /// still absorbs the tap, which is why below, reaching out to 50..350, hears nothing.
    /// </summary>
    [Fact]
    public void A_non_interactable_group_still_stops_the_pointer_but_its_buttons_ignore_it()
    {
        using var ui = new UiFixture();
        var below = UiFixture.Box(ui.Canvas, "below", new Vector2(200, 200), new Vector2(300, 300)).AddComponent<Recorder>();
        var panel = UiFixture.Box(ui.Canvas, "panel", new Vector2(200, 200), new Vector2(200, 200));
        panel.AddComponent<AlphaGroup>().Interactable = false;
        var button = UiFixture.Box(panel, "button", new Vector2(100, 100), new Vector2(100, 100)).AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Host.Step();

        ui.Tap(new Vector2(200, 200));

        Assert.Equal(0, clicks);
        Assert.Empty(below.Log);
        Assert.Equal(Button.ButtonState.Disabled, button.State);
    }

    [Fact]
    public void Inactive_and_clipped_out_graphics_are_not_hit()
    {
        using var ui = new UiFixture();
        // Has no image, so the viewport cannot be hit itself and only its clip matters.
        var viewport = UiFixture.Box(ui.Canvas, "viewport", new Vector2(200, 200), new Vector2(200, 200), image: false);
        viewport.AddComponent<RectClip>();
        // Centred at (200, 400) on the canvas and spanning y 350..450, wholly below the viewport's
        // lower edge at 300.
        var outside = UiFixture.Box(viewport, "outside", new Vector2(100, 300), new Vector2(100, 100)).AddComponent<Recorder>();
        var hidden = UiFixture.Box(ui.Canvas, "hidden", new Vector2(500, 500), new Vector2(100, 100));
        var hiddenRec = hidden.AddComponent<Recorder>();
        hidden.SetActive(false);

        ui.Tap(new Vector2(200, 400)); // where "outside" is drawn, below the viewport's clip
        ui.Tap(new Vector2(500, 500));

        Assert.Empty(outside.Log);
        Assert.Empty(hiddenRec.Log);
    }

    [Fact]
    public void A_handler_destroyed_while_pressed_hears_nothing_more()
    {
        using var ui = new UiFixture();
        var r = UiFixture.Box(ui.Canvas, "b", new Vector2(200, 200), new Vector2(100, 100)).AddComponent<Recorder>();

        ui.Frame((PointerPhase.Down, new Vector2(200, 200)));
        // Kept in a local so that the check does not go through the destroyed component.
        var log = r.Log;
        EngineObject.Destroy(r.Node);
        ui.Frame((PointerPhase.Up, new Vector2(200, 200)));

        Assert.Equal(["down"], log);
    }

    /// <summary>
    /// Escape held over two frames counts as one press, and the separate back press adds the
    /// second, so the total is 2.
    /// </summary>
    [Fact]
    public void The_back_key_raises_back_once_per_press()
    {
        using var ui = new UiFixture();
        var backs = 0;
        UiSystem.For(ui.Host).Input.Back += () => backs++;

        ui.Backend.QueueInput(i => i.SetKey(Key.Escape, true));
        ui.Host.RunFrame();
        ui.Host.RunFrame();                      // still held: no second press
        ui.Backend.QueueInput(i => i.SetKey(Key.Escape, false));
        ui.Host.RunFrame();
        ui.Backend.QueueInput(i => i.PressBack());
        ui.Host.RunFrame();

        Assert.Equal(2, backs);
    }
}
