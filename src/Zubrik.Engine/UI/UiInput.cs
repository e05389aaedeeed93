using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// Routes pointers to UI handlers. A press goes to the front-most hit graphic (the last drawn),
/// then up its ancestors to the first handler of each kind. Moving past the drag threshold hands
/// the pointer to the nearest drag handler (a scroll view around a button takes it over; the
/// button hears its pointer-up and no click). Graphics under an alpha group that does not block
/// are not hit; a group that is not interactable still stops the pointer but its controls ignore it.
/// </summary>
public sealed class UiInput
{
    private readonly UiSystem ui;
    private readonly UiDrawList hitList = new();
    private readonly List<UiHitTarget> targets = new();
    private readonly Dictionary<int, Press> presses = new();

    internal UiInput(UiSystem ui) => this.ui = ui;

    /// <summary>Movement, in canvas units, after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>Raised once per back-key press (Escape on desktop).</summary>
    public event Action? Back;

    /// <summary>True while the pointer's current press began on a UI graphic (gameplay ignores such drags).</summary>
    public bool IsPressOnUi(int pointerId = 0) => presses.ContainsKey(pointerId);

    /// <summary>The front-most graphic at a screen point, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        Refresh(ui.ScreenSize);
        return Hit(screenPoint)?.Graphic;
    }

    internal void Process(InputState input, Vector2 screenSize)
    {
        if (input.PointerEvents.Count > 0)
        {
            Refresh(screenSize);
            foreach (var e in input.PointerEvents)
            {
                try { Route(e, screenSize); }
                catch (Exception ex) { ui.Host.ReportException("UI input", ex); }
            }
        }
        if (input.WheelDelta != 0) Wheel(input.WheelDelta, input.PointerPosition, screenSize);
        if (input.BackPressed) Back?.Invoke();
    }

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 120f;

    // The wheel scrolls the scroll view under the pointer, the way a desktop list scrolls; a view being dragged keeps its finger.
    private void Wheel(float notches, Vector2 point, Vector2 screenSize)
    {
        Refresh(screenSize);
        for (var n = Hit(point)?.Graphic.Node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<ScrollView>() is not { Enabled: true, IsDragging: false } view) continue;
            view.ScrollOffset -= notches * WheelStep;
            return;
        }
    }

    private void Refresh(Vector2 screenSize) => hitList.Build(ui, screenSize, geometry: false, targets);

    private UiHitTarget? Hit(Vector2 p)
    {
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (!t.Graphic.IsDestroyed && t.Contains(p)) return t;
        }
        return null;
    }

    private void Route(PointerEvent e, Vector2 screenSize)
    {
        switch (e.Phase)
        {
            case PointerPhase.Down: Down(e, screenSize); break;
            case PointerPhase.Move: Move(e, screenSize); break;
            case PointerPhase.Up: Up(e, screenSize); break;
        }
    }

    private void Down(PointerEvent e, Vector2 screenSize)
    {
        if (presses.TryGetValue(e.PointerId, out var stale)) Release(stale, e, screenSize);
        if (Hit(e.Position) is not { } hit) return;
        var data = new PointerEventData
        {
            PointerId = e.PointerId,
            Canvas = hit.Canvas,
            ScreenPosition = e.Position,
            PressedGraphic = hit.Graphic,
            PressTime = ui.Host.Time.UnscaledTime,
        };
        data.Position = data.PressPosition = hit.Canvas.ScreenToCanvas(e.Position, screenSize);
        var node = hit.Graphic.Node;
        var press = new Press(data, node)
        {
            DownHandler = Find<IPointerDownHandler>(node),
            ClickHandler = Find<IPointerClickHandler>(node),
            DragHandler = Find<IDragHandler>(node),
        };
        presses[e.PointerId] = press;
        press.DownHandler?.OnPointerDown(data);
        if (press.DragHandler is IInitializeDragHandler init) init.OnInitializeDrag(data);
    }

    private void Move(PointerEvent e, Vector2 screenSize)
    {
        if (!presses.TryGetValue(e.PointerId, out var press)) return;
        var data = press.Data;
        Track(data, e.Position, screenSize);
        if (!data.Dragging)
        {
            if (Vector2.Distance(data.Position, data.PressPosition) < DragThreshold || press.DragHandler is null) return;
            data.Dragging = true;
            if (press.DownHandler is not null && !ReferenceEquals(press.DownHandler, press.DragHandler))
            {
                (press.DownHandler as IPointerUpHandler)?.OnPointerUp(data);
                press.DownHandler = null;
            }
            press.ClickHandler = null;
            (press.DragHandler as IBeginDragHandler)?.OnBeginDrag(data);
        }
        if (IsLive(press.DragHandler)) press.DragHandler!.OnDrag(data);
    }

    private void Up(PointerEvent e, Vector2 screenSize)
    {
        if (!presses.TryGetValue(e.PointerId, out var press)) return;
        Release(press, e, screenSize);
    }

    private void Release(Press press, PointerEvent e, Vector2 screenSize)
    {
        presses.Remove(press.Data.PointerId);
        var data = press.Data;
        Track(data, e.Position, screenSize);
        if (IsLive(press.DownHandler)) (press.DownHandler as IPointerUpHandler)?.OnPointerUp(data);
        if (data.Dragging)
        {
            if (IsLive(press.DragHandler)) (press.DragHandler as IEndDragHandler)?.OnEndDrag(data);
            return;
        }
        if (press.ClickHandler is null || !IsLive(press.ClickHandler) || e.Phase != PointerPhase.Up) return;
        var over = Hit(e.Position);
        if (over is not null && ReferenceEquals(Find<IPointerClickHandler>(over.Value.Graphic.Node), press.ClickHandler))
            press.ClickHandler.OnPointerClick(data);
    }

    private static void Track(PointerEventData data, Vector2 screen, Vector2 screenSize)
    {
        var canvasPos = data.Canvas?.ScreenToCanvas(screen, screenSize) ?? screen;
        data.Delta = canvasPos - data.Position;
        data.Position = canvasPos;
        data.ScreenPosition = screen;
    }

    private static bool IsLive(object? handler) => handler is Component c && !c.IsDestroyed && c.Node.ActiveInHierarchy && (c is not Behaviour b || b.Enabled);

    /// <summary>The first live handler of type <typeparamref name="T"/> on the node or an ancestor.</summary>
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

    private sealed class Press(PointerEventData data, Node node)
    {
        public PointerEventData Data { get; } = data;
        public Node Node { get; } = node;
        public IPointerDownHandler? DownHandler { get; set; }
        public IPointerClickHandler? ClickHandler { get; set; }
        public IDragHandler? DragHandler { get; set; }
    }
}
