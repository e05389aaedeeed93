/*
 * Rebuilds a table of focusable controls from the visible canvases, testing each against the
 * current hit areas, and scrolls lists so the focus can move through them. Collect fills the
 * table, and the other methods pass around indices into it, which go stale at the next Collect.
 * Callers therefore collect first, then look up or move, and look up again after a scroll that
 * collects anew. Scroll distances are measured in screen pixels and divided by the list's scale
 * before they change its offset.
 */
using System.Numerics;

namespace Zubrik.Engine;

// Which controls can take the focus now, and how a scroll list keeps the focused one in view.
public sealed partial class UiFocus
{
    private const int RememberedMax = 32;

    private readonly UiDrawList hitList;
    private readonly List<UiHitTarget> hits = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<Target> targets = new();
    /// <summary>
    /// Parallel to targets: entry i is the rect of target i, so an index from FocusNavigation works
    /// in both.
    /// </summary>
    private readonly List<UiRect> rects = new();
    /// <summary>
    /// Live controls that lost the focus, newest last; Settle searches from the end to give it
    /// back.
    /// </summary>
    private readonly List<Node> covered = new();
    private readonly Stack<Node> walk = new();

    private readonly record struct Target(Node Node, UiRect Rect, ScrollView? Scroll);

    /// <summary>
    /// The hit areas must be built before the walk, because Reachable tests each candidate against
    /// them.
    /// </summary>
    private void Collect(Vector2 screenSize)
    {
        targets.Clear();
        rects.Clear();
        hitList.Build(ui, screenSize, geometry: false, hits);
        ui.CollectVisible(canvases);
        foreach (var canvas in canvases)
        {
            if (!canvas.KeyboardNavigation) continue;
            var toScreen = canvas.ToScreen(screenSize);
            // The early return below can leave nodes on the shared stack, so it is emptied for
            // each canvas.
            walk.Clear();
            walk.Push(canvas.Node);
            while (walk.Count > 0)
            {
                var node = walk.Pop();
                // One capturing node empties the whole table, including targets from canvases
                // already walked, so Settle drops the focus and remembers it for later.
                if (node.GetComponent<KeyboardCapture>() is { Capturing: true })
                {
                    targets.Clear();
                    rects.Clear();
                    return;
                }
                if (CanTakeFocus(node) && Reachable(node, toScreen, screenSize) is { } t) targets.Add(t);
                // Pushed last to first, so the stack pops the first child first and targets keep
                // hierarchy order. A nested canvas is skipped, since this canvas's toScreen is not
                // its own.
                for (var i = node.ChildCount - 1; i >= 0; i--)
                {
                    var child = node.GetChild(i);
                    if (child.ActiveSelf && !child.IsDestroyed && child.GetComponent<Canvas>() is null) walk.Push(child);
                }
            }
        }
        foreach (var t in targets) rects.Add(t.Rect);
    }

    private List<UiRect> Rects() => rects;

    private int IndexOf(Node node)
    {
        for (var i = 0; i < targets.Count; i++)
            if (ReferenceEquals(targets[i].Node, node)) return i;
        return -1;
    }

    /// <summary>
    /// A disabled or destroyed component does not count, but another one on the same node still
    /// can. An adjustable control also needs its alpha groups to allow interaction.
    /// </summary>
    private static bool CanTakeFocus(Node node)
    {
        foreach (var c in node.Components)
        {
            if (c.IsDestroyed || c is Behaviour { Enabled: false }) continue;
            if (c is Button b && b.IsInteractable) return true;
            if (c is IKeyboardAdjustable { CanAdjust: true } && AlphaGroup.InteractableAt(node)) return true;
        }
        return false;
    }

    private static IKeyboardAdjustable? Adjustable(Node node)
    {
        foreach (var c in node.Components)
            if (c is IKeyboardAdjustable { CanAdjust: true } a && !c.IsDestroyed && c is not Behaviour { Enabled: false }) return a;
        return null;
    }

    // A control is reachable when a pointer at its centre would land on it (or on the card it sits
    // on); inside a scroll list the centre is first pulled into the list's window, so rows scrolled
    // out of sight stay reachable while the list itself is not covered.
    private Target? Reachable(Node node, UiTransform toScreen, Vector2 screenSize)
    {
        UiLayout.Resolve(node, out var xf, out var size);
        if (size.X <= 0 || size.Y <= 0) return null;
        var rect = toScreen.Apply(xf.Apply(new UiRect(0, 0, size.X, size.Y)));
        var scroll = ScrollOf(node);
        var point = rect.Center;
        Node? window = null;
        if (scroll is not null)
        {
            window = scroll.Viewport ?? scroll.Node;
            var view = ScreenRect(window, screenSize);
            if (view.Width < 2 || view.Height < 2) return null;
            // Kept one pixel inside the window, which is why views under 2 pixels were rejected:
            // with a window from 100 to 300, a row centred at 350 is tested at 299.
            point = Vector2.Clamp(point, view.Position + Vector2.One, new Vector2(view.Right, view.Bottom) - Vector2.One);
        }
        Graphic? hit = null;
        // Later entries win, so the search runs from the end and stops at the first hit.
        for (var i = hits.Count - 1; i >= 0 && hit is null; i--)
            if (!hits[i].Graphic.IsDestroyed && hits[i].Contains(point)) hit = hits[i].Graphic;
        if (hit is null) return null;
        var on = hit.Node;
        // The hit may be a part of the control, something the control sits in, or anything in the
        // list's window, because a clamped point often lands on a different row.
        var related = IsUnder(on, node) || IsUnder(node, on) || (window is not null && IsUnder(on, window));
        return related ? new Target(node, rect, scroll) : null;
    }

    /// <summary>
    /// The nearest enabled list whose content holds the node; a control beside the content is not a
    /// row of that list. The search ends at the canvas.
    /// </summary>
    private static ScrollView? ScrollOf(Node node)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            if (n.GetComponent<ScrollView>() is { Enabled: true, Content: { IsDestroyed: false } content } view && IsUnder(node, content.Node)) return view;
            if (n.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>
    /// A node counts as under itself.
    /// </summary>
    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (ReferenceEquals(n, ancestor)) return true;
        return false;
    }

    private static UiRect ScreenRect(Node node, Vector2 screenSize)
    {
        UiLayout.Resolve(node, out var xf, out var size);
        var canvas = CanvasOf(node);
        var toScreen = canvas?.ToScreen(screenSize) ?? UiTransform.Identity;
        return toScreen.Apply(xf.Apply(new UiRect(0, 0, size.X, size.Y)));
    }

    private void Remember(Node node)
    {
        // Removing before adding moves a known node to the newest end, so the cap drops the one
        // remembered longest ago.
        covered.Remove(node);
        covered.RemoveAll(static n => n.IsDestroyed);
        covered.Add(node);
        if (covered.Count > RememberedMax) covered.RemoveAt(0);
    }

    // The front panel's main button: a button marked as the default (the biggest when several are),
    // else the biggest control outside any list; ties go to the first in reading order.
    private int DefaultTarget()
    {
        var order = FocusNavigation.ReadingOrder(rects);
        var best = -1;
        var bestRank = (Marked: false, Outside: false, Area: 0f);
        foreach (var i in order)
        {
            var t = targets[i];
            var rank = (Marked: t.Node.GetComponent<Button>() is { KeyboardDefault: true }, Outside: t.Scroll is null, Area: t.Rect.Width * t.Rect.Height);
            // Marked outranks outside a list, which outranks area. Replacing only on a strictly
            // better rank keeps the earlier control on a tie, and areas within half a square pixel
            // tie. Returns -1 when there are no targets.
            if (best >= 0 && !Better(rank, bestRank)) continue;
            best = i;
            bestRank = rank;
        }
        return best;

        static bool Better((bool Marked, bool Outside, float Area) a, (bool Marked, bool Outside, float Area) b) =>
            a.Marked != b.Marked ? a.Marked : a.Outside != b.Outside ? a.Outside : a.Area > b.Area + 0.5f;
    }

    // How far one list step moves, in the list's own units: the focused row's height.
    private float RowStep(int index)
    {
        // The target must be in a list. A row 90 pixels high at scale 1.5 gives a step of 60
        // units; the floor of 1 keeps the step from being zero.
        var t = targets[index];
        var (_, scale) = ListScale(t.Scroll!);
        return MathF.Max(t.Rect.Height / scale, 1f);
    }

    // Screen pixels per list unit, and the list window's screen rect.
    private (UiRect Window, float Scale) ListScale(ScrollView view)
    {
        var window = view.Viewport ?? view.Node;
        var screen = ScreenRect(window, ui.ScreenSize);
        var height = view.ViewportHeight;
        return (screen, height > 0 ? screen.Height / height : 1f);
    }

    private static bool ScrollBy(ScrollView view, float by)
    {
        // The offset is read back after setting, so the result tells whether the list really
        // moved; Arrow collects again only then.
        var before = view.ScrollOffset;
        view.ScrollOffset = before + by;
        return view.ScrollOffset != before;
    }

    private void ScrollIntoView(ScrollView view, Node node)
    {
        var (window, scale) = ListScale(view);
        var rect = ScreenRect(node, ui.ScreenSize);
        // At most a tenth of the window, so small lists keep room for the row. With a window from
        // 100 to 500 at scale 1 the margin is 16, and a row ending at 520 scrolls by 36.
        var margin = MathF.Min(16f * scale, window.Height * 0.1f);
        float by = 0;
        // A row too tall to fit between the margins is aligned by its top.
        if (rect.Height > window.Height - 2 * margin || rect.Top < window.Top + margin) by = rect.Top - (window.Top + margin);
        else if (rect.Bottom > window.Bottom - margin) by = rect.Bottom - (window.Bottom - margin);
        if (by != 0) ScrollBy(view, by / scale);
    }

    private void Page(int from, Key key)
    {
        // Without a focused row the first list found is paged; with no list at all, Home and End
        // jump to the first and last control and the page keys do nothing.
        var view = targets[from].Scroll ?? targets.FirstOrDefault(t => t.Scroll is not null).Scroll;
        if (view is null)
        {
            var order = FocusNavigation.ReadingOrder(rects);
            if (key == Key.Home) MoveTo(order[0]);
            else if (key == Key.End) MoveTo(order[^1]);
            return;
        }
        // Saved as a point because the Collect below makes the index stale.
        var before = targets[from].Rect.Center;
        // One row stays in view across a page: 600 units with 60-unit rows move 540. Tall rows
        // still move half the window.
        var page = MathF.Max(view.ViewportHeight - RowStepIn(view), view.ViewportHeight * 0.5f);
        var offset = view.ScrollOffset;
        view.ScrollOffset = key switch
        {
            Key.Home => 0,
            Key.End => view.MaxOffset,
            Key.PageUp => view.ScrollOffset - page,
            _ => view.ScrollOffset + page,
        };
        Collect(ui.ScreenSize);
        var (window, _) = ListScale(view);
        var shown = new List<int>();
        for (var i = 0; i < targets.Count; i++)
            if (ReferenceEquals(targets[i].Scroll, view) && window.Contains(targets[i].Rect.Center)) shown.Add(i);
        if (shown.Count == 0) return;
        // ReadingOrder returns positions within shown, which are mapped back to target indices.
        var inOrder = FocusNavigation.ReadingOrder(shown.Select(i => rects[i]).ToList()).Select(i => shown[i]).ToArray();
        var moved = view.ScrollOffset != offset;
        var pick = key switch
        {
            Key.Home => inOrder[0],
            Key.End => inOrder[^1],
            // At an end already: the page key goes to the first or last row there.
            Key.PageUp when !moved => inOrder[0],
            Key.PageDown when !moved => inOrder[^1],
            // Where the focus stood on the screen: the list moved under it by a page.
            _ => inOrder.OrderBy(i => Vector2.DistanceSquared(rects[i].Center, before)).First(),
        };
        MoveTo(pick);
        // A list may end in spare room: the last row goes to the window's bottom, not its top.
        if (key == Key.End) AlignBottom(view, targets[pick].Node);
    }

    private void AlignBottom(ScrollView view, Node node)
    {
        var (window, scale) = ListScale(view);
        var rect = ScreenRect(node, ui.ScreenSize);
        var margin = MathF.Min(16f * scale, window.Height * 0.1f);
        var by = rect.Bottom - (window.Bottom - margin);
        // Only pulls a row down: a bottom at 400 against a margin line at 484 scrolls back by 84
        // pixels. Rows too tall for the window stay as MoveTo left them.
        if (by < 0 && rect.Height < window.Height - 2 * margin) ScrollBy(view, by / scale);
    }

    /// <summary>
    /// The first collected row stands for the list's row height; with none, 0 makes a page the full
    /// window.
    /// </summary>
    private float RowStepIn(ScrollView view)
    {
        for (var i = 0; i < targets.Count; i++)
            if (ReferenceEquals(targets[i].Scroll, view)) return RowStep(i);
        return 0;
    }
}
