/*
 * Checks how keyboard focus is chosen, moved, drawn and handed back, with keys queued on the
 * fixture's backend and whole frames run on its host. Row and List build the two layouts that
 * several tests start from, and Btn logs clicks by button name. Queued input has no effect until a
 * frame runs, so a test queues, runs and only then asserts; Key wraps that for a single press.
 * Calling Focus on a node directly puts a test in keyboard mode at once, so the next key acts
 * instead of only showing the ring.
 */
using System.Numerics;

namespace Zubrik.Engine.Tests.UI;

/// <summary>The keyboard focus through the real input path: keys pressed in frames, pointers routed as taps.</summary>
public sealed class KeyboardFocusTests
{
    private static UiFocus Focus(UiFixture ui) => UiSystem.For(ui.Host).Focus;

    /// <summary>
    /// Runs one frame for the press and, with shift, a second one that lets shift go, so it is not
    /// still held for the test's next key. The method's name hides the enum's in expressions, which
    /// is why key values in this class are written Engine.Key.
    /// </summary>
    private static void Key(UiFixture ui, Key key, bool shift = false)
    {
        ui.Backend.QueueInput(i =>
        {
            if (shift) i.SetKey(Engine.Key.Shift, true);
            i.PressKey(key);
        });
        ui.Host.RunFrame();
        if (shift)
        {
            ui.Backend.QueueInput(i => i.SetKey(Engine.Key.Shift, false));
            ui.Host.RunFrame();
        }
    }

    /// <summary>
    /// Each click appends the button's name, so one shared list shows which buttons fired, how
    /// often and in what order. Without a list no listener is added. A missing size means 120 x 60,
    /// which keeps these buttons smaller than Row's wide one.
    /// </summary>
    private static Button Btn(Node parent, string name, Vector2 centre, Vector2? size = null, List<string>? clicks = null)
    {
        var b = UiFixture.Box(parent, name, centre, size ?? new Vector2(120, 60)).AddComponent<Button>();
        if (clicks is not null) b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    // Three buttons in a row and one wide one under them:
    //   [a] [b] [c]
    //   [   wide  ]
    private static (Button A, Button B, Button C, Button Wide) Row(UiFixture ui, List<string> clicks) =>
        (Btn(ui.Canvas, "a", new(160, 300), clicks: clicks), Btn(ui.Canvas, "b", new(360, 300), clicks: clicks),
         Btn(ui.Canvas, "c", new(560, 300), clicks: clicks), Btn(ui.Canvas, "wide", new(360, 500), new Vector2(520, 90), clicks));

    /// <summary>
    /// b carries the default mark although wide is larger, so focus landing on b proves that the
    /// mark outranks size. The Enter that brings up the ring is spent on that, hence no click.
    /// </summary>
    [Fact]
    public void The_first_key_only_shows_the_ring_on_the_default_button_and_a_pointer_press_hides_it()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var (_, b, _, _) = Row(ui, clicks);
        b.KeyboardDefault = true;
        ui.Host.RunFrame();
        Assert.False(Focus(ui).RingVisible);

        Key(ui, Engine.Key.Enter);
        Assert.Same(b.Node, Focus(ui).Focused);
        Assert.True(Focus(ui).RingVisible);
        Assert.Empty(clicks);

        ui.Tap(new Vector2(20, 1200)); // on nothing
        Assert.False(Focus(ui).RingVisible);
    }

    [Fact]
    public void The_ring_is_drawn_over_everything_and_fades_out_with_its_panel()
    {
        using var ui = new UiFixture();
        var (a, _, _, _) = Row(ui, new List<string>());
        // The group sits on the canvas itself, above the buttons, so one alpha covers the whole
        // row.
        var group = ui.Canvas.AddComponent<AlphaGroup>();
        var list = new UiDrawList();
        // Every call rebuilds the same list and replaces its contents, so a vertex has to be read
        // before the next call. That is why the last ringed vertex is taken before the group is
        // faded.
        int Drawn()
        {
            list.Build(UiSystem.For(ui.Host), ui.Backend.ScreenSize);
            return list.Vertices.Count;
        }
        var plain = Drawn();
        Focus(ui).Focus(a.Node);
        var ringed = Drawn();
        // The ring's last vertex lies outside the focused button's rect, around it.
        UiLayout.Resolve(a.Node, out var xf, out var size);
        var rect = ui.Canvas.GetComponent<Canvas>()!.ToScreen(ui.Backend.ScreenSize).Apply(xf.Apply(new UiRect(0, 0, size.X, size.Y)));
        var last = list.Vertices[^1].Position;

        // Not quite zero on purpose: the final count must equal the plain one, so the buttons
        // still emit their vertices at this alpha while the ring emits none.
        group.Alpha = 0.004f;
        Assert.True(ringed > plain);
        Assert.False(rect.Contains(last));
        Assert.True(rect.Inflate(40).Contains(last));
        Assert.Equal(plain, Drawn());
    }

    /// <summary>
    /// wide covers 520 x 90 = 46800 against 120 x 60 = 7200 for each of the others, so an order
    /// based on position, which would start at a, fails here.
    /// </summary>
    [Fact]
    public void With_no_default_marked_the_biggest_control_takes_the_focus()
    {
        using var ui = new UiFixture();
        var (_, _, _, wide) = Row(ui, new List<string>());
        Key(ui, Engine.Key.Down);
        Assert.Same(wide.Node, Focus(ui).Focused);
    }

    /// <summary>
    /// The first "a" in the expected log comes from the tap and the second from the key. Focusing a
    /// after the tap returns to keyboard mode; otherwise the key would only bring back the ring.
    /// The click has to arrive within the one frame that Key runs.
    /// </summary>
    [Theory]
    [InlineData(Engine.Key.Enter)]
    [InlineData(Engine.Key.Space)]
    public void Enter_and_space_press_the_focused_button_through_the_handler_a_tap_calls(Key key)
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var (a, _, _, _) = Row(ui, clicks);
        ui.Tap(new Vector2(160, 300));
        Assert.True(Focus(ui).Focus(a.Node));

        Key(ui, key);

        Assert.Equal(["a", "a"], clicks);
    }

    [Fact]
    public void A_held_enter_shows_the_pressed_look_and_clicks_on_release_like_a_finger()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var (a, _, _, _) = Row(ui, clicks);
        Focus(ui).Focus(a.Node);
        // SetKey leaves the key down across frames, where PressKey would finish the press in one,
        // so the state between press and release can be seen.
        ui.Backend.QueueInput(i => i.SetKey(Engine.Key.Enter, true));
        ui.Host.RunFrame();
        Assert.Equal(Button.ButtonState.Pressed, a.State);
        Assert.Empty(clicks);

        ui.Backend.QueueInput(i => i.SetKey(Engine.Key.Enter, false));
        ui.Host.RunFrame();

        Assert.Equal(Button.ButtonState.Normal, a.State);
        Assert.Equal(["a"], clicks);
    }

    [Fact]
    public void A_button_that_stops_being_interactable_while_enter_is_held_is_not_clicked()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var (a, _, _, _) = Row(ui, clicks);
        Focus(ui).Focus(a.Node);
        ui.Backend.QueueInput(i => i.SetKey(Engine.Key.Enter, true));
        ui.Host.RunFrame();
        // Changed between the press and release frames, so the check has to be made when the key
        // comes up and not only when it goes down.
        a.Interactable = false;
        ui.Backend.QueueInput(i => i.SetKey(Engine.Key.Enter, false));
        ui.Host.RunFrame();
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData(Engine.Key.Right, "b")]
    [InlineData(Engine.Key.Left, "a")]   // stops at the left edge
    [InlineData(Engine.Key.Down, "wide")]
    [InlineData(Engine.Key.Up, "a")]     // and at the top
    public void Arrows_move_to_the_neighbour_that_way_from_the_first_button(Key key, string expected)
    {
        using var ui = new UiFixture();
        var (a, _, _, _) = Row(ui, new List<string>());
        Focus(ui).Focus(a.Node);
        Key(ui, key);
        Assert.Equal(expected, Focus(ui).Focused!.Name);
    }

    /// <summary>
    /// Reading order is a, b, c, wide: rows from the top, left to right within a row. Starting on c
    /// makes the second Tab wrap from wide to a, and the fourth is back on c, from where shift+Tab
    /// gives b.
    /// </summary>
    [Fact]
    public void Tab_follows_the_reading_order_and_wraps_and_shift_tab_goes_back()
    {
        using var ui = new UiFixture();
        var (_, _, c, _) = Row(ui, new List<string>());
        Focus(ui).Focus(c.Node);
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            Key(ui, Engine.Key.Tab);
            seen.Add(Focus(ui).Focused!.Name);
        }
        Key(ui, Engine.Key.Tab, shift: true);
        seen.Add(Focus(ui).Focused!.Name);
        Assert.Equal(["wide", "a", "b", "c", "b"], seen);
    }

    [Fact]
    public void A_dialog_over_the_buttons_takes_the_focus_and_closing_it_gives_it_back()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var (_, b, _, _) = Row(ui, clicks);
        // It fills the 720 x 1280 canvas, so positions inside it equal canvas positions.
        var dialog = UiFixture.Box(ui.Canvas, "dialog", new(360, 640), new Vector2(720, 1280)); // a backdrop that blocks
        var ok = Btn(dialog, "ok", new(360, 800), clicks: clicks);
        // At 300 x 80 it is larger than ok, so the focus reaches ok only through its default mark.
        var cancel = Btn(dialog, "cancel", new(360, 900), new Vector2(300, 80), clicks);
        ok.KeyboardDefault = true;
        // Hidden before b is focused, because an open dialog takes the focus away from what lies
        // under it.
        dialog.SetActive(false);
        Focus(ui).Focus(b.Node);

        dialog.SetActive(true);
        // No key is pressed here: the frame alone moves the focus into the dialog, and the same
        // holds for the way back after closing.
        ui.Host.RunFrame();
        Assert.Same(ok.Node, Focus(ui).Focused);
        Assert.Equal(["ok", "cancel"], Focus(ui).Targets().Select(n => n.Name));
        Key(ui, Engine.Key.Down);
        Assert.Same(cancel.Node, Focus(ui).Focused);

        dialog.SetActive(false);
        ui.Host.RunFrame();
        Assert.Same(b.Node, Focus(ui).Focused);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The dialog's button did not exist when the keyboard was first used, so the player has not
    /// yet seen it ringed. The first Enter must therefore not confirm it; the second one does.
    /// </summary>
    [Fact]
    public void Enter_right_after_a_dialog_opened_over_nothing_focused_only_shows_the_ring()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        Key(ui, Engine.Key.Down); // keyboard mode, nothing to focus yet
        var ok = Btn(ui.Canvas, "ok", new(360, 640), clicks: clicks);

        Key(ui, Engine.Key.Enter);
        Assert.Same(ok.Node, Focus(ui).Focused);
        Assert.Empty(clicks);
        Key(ui, Engine.Key.Enter);
        Assert.Equal(["ok"], clicks);
    }

    /// <summary>
    /// Two steps right and one left leave one step, so 0.5 becomes 0.55 at 0.05 a step. Down would
    /// lead to the slider below, but that one is not interactable, so the focus stays put, and
    /// focusing it directly returns false.
    /// </summary>
    [Fact]
    public void Left_and_right_change_a_slider_and_a_slider_that_does_not_react_is_passed_over()
    {
        using var ui = new UiFixture();
        var live = UiFixture.Box(ui.Canvas, "live", new(360, 300), new Vector2(400, 40)).AddComponent<Slider>();
        live.Value = 0.5f;
        var off = UiFixture.Box(ui.Canvas, "off", new(360, 400), new Vector2(400, 40)).AddComponent<Slider>();
        off.Interactable = false;
        Focus(ui).Focus(live.Node);

        Key(ui, Engine.Key.Right);
        Key(ui, Engine.Key.Right);
        Key(ui, Engine.Key.Left);
        Key(ui, Engine.Key.Down);

        Assert.Equal(0.55f, live.Value, 4);
        Assert.Same(live.Node, Focus(ui).Focused);
        Assert.False(Focus(ui).Focus(off.Node));
    }

    [Fact]
    public void A_shown_subtree_that_captures_the_keys_gets_space_to_itself_and_the_focus_comes_back_after()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var (a, _, _, _) = Row(ui, clicks);
        var pad = UiFixture.Box(ui.Canvas, "pad", new(360, 900), new Vector2(400, 200));
        pad.AddComponent<KeyboardCapture>();
        pad.SetActive(false);
        Focus(ui).Focus(a.Node);

        pad.SetActive(true);
        Key(ui, Engine.Key.Space);
        Assert.Empty(clicks);
        Assert.False(Focus(ui).RingVisible);

        pad.SetActive(false);
        // Frames without input: the focus has to return by itself once the capturing subtree is
        // hidden. The following space then clicks at once, with no key spent on showing the ring.
        ui.Host.Step(10);
        Assert.Same(a.Node, Focus(ui).Focused);
        Key(ui, Engine.Key.Space);
        Assert.Equal(["a"], clicks);
    }

    /// <summary>
    /// Key navigation is switched off per canvas, which empties the target list, so even a key that
    /// would normally pick the biggest button leaves the focus null.
    /// </summary>
    [Fact]
    public void A_canvas_that_keeps_its_keys_offers_nothing_to_focus()
    {
        using var ui = new UiFixture();
        Row(ui, new List<string>());
        ui.Canvas.GetComponent<Canvas>()!.KeyboardNavigation = false;
        Key(ui, Engine.Key.Down);
        Assert.Null(Focus(ui).Focused);
        Assert.Empty(Focus(ui).Targets());
    }

    // A list of 12 cards at a 150 pitch, then 200 of spare room, in a 400-high window at y 200..600.
    private static (ScrollView View, List<Button> Cards) List(UiFixture ui)
    {
        // Centred at (360, 400) and 600 x 400, so it covers x 60..660 and y 200..600 of the
        // canvas.
        var window = UiFixture.Box(ui.Canvas, "list", new(360, 400), new Vector2(600, 400));
        var content = new Node("content", window);
        var c = content.AddComponent<RectLayout>();
        // Anchored to the full width of the window's top edge with the pivot there too, so the
        // content's y starts at 0 and grows downwards with the list.
        c.AnchorMin = new Vector2(0, 0);
        c.AnchorMax = new Vector2(1, 0);
        c.Pivot = new Vector2(0.5f, 0);
        // 12 * 150 + 200 = 2000 high, which leaves 1600 to scroll in the 400-high window.
        c.SizeDelta = new Vector2(0, 12 * 150 + 200);
        var view = window.AddComponent<ScrollView>();
        view.Content = c;
        // Card i is centred at 75 + 150 * i and is 130 high: card 0 spans 10..140 and card 11
        // spans 1660..1790, with a gap of 20 between neighbours.
        var cards = Enumerable.Range(0, 12).Select(i => Btn(content, "card" + i, new(300, 75 + 150 * i), new Vector2(560, 130))).ToList();
        return (view, cards);
    }

    [Fact]
    public void Moving_down_a_list_scrolls_it_so_the_focused_card_stays_in_view()
    {
        using var ui = new UiFixture();
        var (view, cards) = List(ui);
        ui.Host.RunFrame();
        Focus(ui).Focus(cards[0].Node);

        for (var i = 0; i < 5; i++) Key(ui, Engine.Key.Down);

        Assert.Same(cards[5].Node, Focus(ui).Focused);
        // Card 5 spans 750..880 of the content: its bottom must be inside the 400-high window.
        Assert.InRange(view.ScrollOffset, 880 - 400, 750);
        // The offset was at least 480 and must now be at most 300, so moving up has to scroll the
        // list back and not just move the ring.
        Key(ui, Engine.Key.Up);
        Key(ui, Engine.Key.Up);
        Key(ui, Engine.Key.Up);
        Assert.Same(cards[2].Node, Focus(ui).Focused);
        Assert.InRange(view.ScrollOffset, 430 - 400, 300);
    }

    [Fact]
    public void End_and_home_go_to_the_ends_of_a_list_and_page_down_moves_a_page()
    {
        using var ui = new UiFixture();
        var (view, cards) = List(ui);
        ui.Host.RunFrame();
        Focus(ui).Focus(cards[0].Node);

        Key(ui, Engine.Key.End);
        Assert.Same(cards[11].Node, Focus(ui).Focused);
        // The last card (1660..1790 of the content) sits at the window's bottom, the spare room below it out of sight.
        Assert.InRange(view.ScrollOffset, 1790 - 400, 1790 - 400 + 20);

        Key(ui, Engine.Key.Home);
        // Exact and read after a single frame, so the list must jump to the top and not glide
        // there.
        Assert.Equal(0, view.ScrollOffset);
        Assert.Same(cards[0].Node, Focus(ui).Focused);

        Key(ui, Engine.Key.PageDown);
        var index = cards.FindIndex(b => ReferenceEquals(b.Node, Focus(ui).Focused));
        // A 400-high page holds about 2.7 cards at a pitch of 150, so one to three cards on counts
        // as a page.
        Assert.InRange(index, 1, 3);
        Assert.True(view.ScrollOffset > 0);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause_and_stops_when_let_go()
    {
        using var ui = new UiFixture();
        var (_, cards) = List(ui);
        ui.Host.RunFrame();
        Focus(ui).Focus(cards[0].Node);
        // Index of the focused card, or -1 if the focus is on none of them.
        int At() => cards.FindIndex(b => ReferenceEquals(b.Node, Focus(ui).Focused));

        ui.Backend.QueueInput(i => i.SetKey(Engine.Key.Down, true));
        ui.Host.RunFrame();
        Assert.Equal(1, At());
        // Stops two frames short of the repeat delay at 60 frames a second; only the first press
        // may have moved the focus so far.
        ui.Host.Step((int)(Focus(ui).RepeatDelaySeconds * 60) - 2);
        Assert.Equal(1, At());
        // Crosses the delay and three more intervals, with 0.05 s (3 frames) to spare: one repeat
        // at the delay and three after it lead from card 1 to about card 5. The range allows one
        // card either way for rounding to whole frames.
        ui.Host.Step((int)Math.Ceiling((Focus(ui).RepeatIntervalSeconds * 3 + 0.05) * 60));
        var held = At();
        Assert.InRange(held, 4, 6);
        ui.Backend.QueueInput(i => i.SetKey(Engine.Key.Down, false));
        ui.Host.Step(60);
        Assert.Equal(held, At());
    }
}
