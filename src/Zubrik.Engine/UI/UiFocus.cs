using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// Keyboard navigation of whatever interface is in front. The controls that can take the focus
/// are the interactable buttons and keyboard-adjustable controls a pointer could reach now (a
/// dialog's backdrop hides what is under it), so every panel gets it without a line of its own.
/// Arrows move to the nearest control that way and stop at an edge; Tab and Shift+Tab follow
/// the reading order and wrap; Enter and Space press the focused button as a tap does; left and
/// right change an adjustable control; Page Up/Down, Home and End move through a scroll list.
/// The ring shows only from the first key press until the pointer is used again; the focus
/// starts on the front panel's default button and comes back to where it was when what covered
/// it closes.
/// </summary>
public sealed partial class UiFocus
{
    /// <summary>The pointer id a keyboard press is delivered with (real pointers count from 0).</summary>
    public const int KeyboardPointerId = -1;

    private static readonly Key[] NavigationKeys =
    [
        Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab, Key.Enter, Key.Space,
        Key.PageUp, Key.PageDown, Key.Home, Key.End,
    ];

    private readonly UiSystem ui;
    private Node? focused;
    private Key held;
    private double repeatAt;
    private KeyPress? press;
    private int idleFrames;

    // Frames between looks for something to focus while nothing has the focus.
    private const int IdleLookFrames = 6;

    internal UiFocus(UiSystem ui)
    {
        this.ui = ui;
        hitList = new UiDrawList();
    }

    /// <summary>True from a navigation key until the next pointer press: the ring shows and keys act.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The control with the focus, or null.</summary>
    public Node? Focused => focused is { IsDestroyed: false } ? focused : null;

    /// <summary>Seconds an arrow, Tab or page key is held before it repeats.</summary>
    public double RepeatDelaySeconds { get; set; } = 0.45;

    /// <summary>Seconds between repeats of a held key.</summary>
    public double RepeatIntervalSeconds { get; set; } = 0.09;

    /// <summary>The controls that can take the focus now, in reading order.</summary>
    public IReadOnlyList<Node> Targets()
    {
        Collect(ui.ScreenSize);
        var order = FocusNavigation.ReadingOrder(Rects());
        return order.Select(i => targets[i].Node).ToArray();
    }

    /// <summary>Gives the focus to <paramref name="node"/> and shows the ring; false when it cannot take the focus now.</summary>
    public bool Focus(Node node)
    {
        Collect(ui.ScreenSize);
        var i = IndexOf(node);
        if (i < 0) return false;
        IsActive = true;
        MoveTo(i);
        return true;
    }

    internal void Process(InputState input, Vector2 screenSize)
    {
        foreach (var e in input.PointerEvents)
        {
            if (e.Phase != PointerPhase.Down) continue;
            // A mouse or finger player never sees the ring.
            IsActive = false;
            CancelPress();
        }
        if (press is { } p && !input.IsKeyDown(p.Key)) ReleasePress();
        var key = Pressed(input);
        if (!IsActive && key == Key.None) return;
        // With nothing focused (a run with no dialog open) a look now and then finds the next panel soon enough.
        if (key == Key.None && focused is null && ++idleFrames < IdleLookFrames) return;
        idleFrames = 0;
        Collect(screenSize);
        var ringShown = IsActive && focused is not null && IndexOf(focused) >= 0;
        IsActive |= key != Key.None;
        Settle();
        // A key only shows where the focus is when no ring showed yet: nothing is pressed unseen.
        if (key == Key.None || !ringShown || Focused is null) return;
        Act(key, input);
    }

    private Key Pressed(InputState input)
    {
        foreach (var k in NavigationKeys)
        {
            if (!input.WasKeyPressed(k)) continue;
            held = k;
            repeatAt = ui.Host.Time.UnscaledTime + RepeatDelaySeconds;
            return k;
        }
        if (held == Key.None || !input.IsKeyDown(held) || held is Key.Enter or Key.Space or Key.Home or Key.End)
        {
            held = Key.None;
            return Key.None;
        }
        var now = ui.Host.Time.UnscaledTime;
        if (now < repeatAt) return Key.None;
        repeatAt = now + RepeatIntervalSeconds;
        return held;
    }

    private void Act(Key key, InputState input)
    {
        var from = IndexOf(focused!);
        switch (key)
        {
            case Key.Tab:
                var order = FocusNavigation.ReadingOrder(Rects());
                var at = Array.IndexOf(order, from);
                var step = input.IsKeyDown(Key.Shift) ? -1 : 1;
                MoveTo(order[(at + step + order.Length) % order.Length]);
                break;
            case Key.Left or Key.Right:
                var direction = key == Key.Left ? -1 : 1;
                if (Adjustable(focused!) is { } control && control.Adjust(direction)) return;
                Arrow(from, new Vector2(direction, 0));
                break;
            case Key.Up or Key.Down:
                Arrow(from, new Vector2(0, key == Key.Up ? -1 : 1));
                break;
            case Key.Enter or Key.Space:
                Press(from, key, input);
                break;
            case Key.PageUp or Key.PageDown or Key.Home or Key.End:
                Page(from, key);
                break;
        }
    }

    private void Arrow(int from, Vector2 direction)
    {
        var next = FocusNavigation.Nearest(Rects(), from, direction);
        // A recycling list may not have made the next row yet: scroll a row and look again.
        if (next < 0 && direction.Y != 0 && targets[from].Scroll is { } view && ScrollBy(view, MathF.Sign(direction.Y) * RowStep(from)))
        {
            Collect(ui.ScreenSize);
            from = IndexOf(focused!);
            if (from < 0) return;
            next = FocusNavigation.Nearest(Rects(), from, direction);
        }
        if (next >= 0) MoveTo(next);
    }

    // With no focus yet or after what had it went away: back to what was covered, else the front panel's default.
    private void Settle()
    {
        if (focused is not null && IndexOf(focused) < 0)
        {
            if (!focused.IsDestroyed) Remember(focused);
            SetFocused(null);
        }
        if (focused is not null || !IsActive || targets.Count == 0) return;
        for (var i = covered.Count - 1; i >= 0; i--)
        {
            var found = IndexOf(covered[i]);
            if (found < 0) continue;
            covered.RemoveRange(i, covered.Count - i);
            MoveTo(found);
            return;
        }
        MoveTo(DefaultTarget());
    }

    private void MoveTo(int index)
    {
        var t = targets[index];
        if (!ReferenceEquals(t.Node, focused)) CancelPress();
        SetFocused(t.Node);
        if (t.Scroll is { } view) ScrollIntoView(view, t.Node);
    }

    private void SetFocused(Node? node) => focused = node;

    private void Press(int index, Key key, InputState input)
    {
        var node = targets[index].Node;
        if (Find<IPointerClickHandler>(node) is not { } click) return;
        var canvas = CanvasOf(node);
        var centre = targets[index].Rect.Center;
        var data = new PointerEventData
        {
            PointerId = KeyboardPointerId,
            Canvas = canvas,
            ScreenPosition = centre,
            PressedGraphic = node.GetComponent<Graphic>(),
            PressTime = ui.Host.Time.UnscaledTime,
        };
        data.Position = data.PressPosition = canvas?.ScreenToCanvas(centre, ui.ScreenSize) ?? centre;
        // Only the clicked control hears down and up: a drag area around it must not take a key for a touch.
        var down = click as IPointerDownHandler;
        press = new KeyPress(node, key, data, click, down);
        down?.OnPointerDown(data);
        if (!input.IsKeyDown(key)) ReleasePress();
    }

    private void ReleasePress()
    {
        if (press is not { } p) return;
        press = null;
        if (IsLive(p.Down)) (p.Down as IPointerUpHandler)?.OnPointerUp(p.Data);
        if (IsLive(p.Click) && ReferenceEquals(p.Node, focused) && IndexOf(p.Node) >= 0) p.Click.OnPointerClick(p.Data);
    }

    private void CancelPress()
    {
        if (press is not { } p) return;
        press = null;
        if (IsLive(p.Down)) (p.Down as IPointerUpHandler)?.OnPointerUp(p.Data);
    }

    private static bool IsLive(object? handler) =>
        handler is Component c && !c.IsDestroyed && c.Node.ActiveInHierarchy && (c is not Behaviour b || b.Enabled);

    private static T? Find<T>(Node node) where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            foreach (var c in n.Components)
                if (c is T t && IsLive(c)) return t;
            if (n.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private static Canvas? CanvasOf(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    private sealed record KeyPress(Node Node, Key Key, PointerEventData Data, IPointerClickHandler Click, IPointerDownHandler? Down);
}
