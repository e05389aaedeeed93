using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// A vertical scroll view: dragging moves the content, a release keeps its speed and slows down
/// (inertia), dragging past an end stretches with resistance and springs back (elastic edges).
/// The viewport clips its content. Runs on unscaled time, so it scrolls while the game is paused.
/// </summary>
public sealed class ScrollView : Behaviour, IInitializeDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float offset;
    private float velocity;
    private float springVelocity;
    private bool dragging;
    private float dragStartOffset;
    private float dragStartPointer;
    private float previousOffset;

    /// <summary>The clipping window; the scroll view's own node when null.</summary>
    public Node? Viewport { get; set; }

    /// <summary>The moving content, anchored to the viewport's top with its pivot at its top.</summary>
    public RectLayout? Content { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public bool Elastic { get; set; } = true;

    /// <summary>Seconds the spring takes to bring an over-stretched end back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>How far the content is scrolled down from its top, in canvas units (outside 0..<see cref="MaxOffset"/> while stretched).</summary>
    public float ScrollOffset
    {
        get => offset;
        set
        {
            velocity = 0;
            SetOffset(Math.Clamp(value, 0, MaxOffset));
        }
    }

    /// <summary>Speed of the content in canvas units per second (positive scrolls down).</summary>
    public float Velocity { get => velocity; set => velocity = value; }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxOffset <= 0 ? 1f : 1f - Math.Clamp(offset / MaxOffset, 0f, 1f);
        set => ScrollOffset = (1f - Math.Clamp(value, 0f, 1f)) * MaxOffset;
    }

    public bool IsDragging => dragging;

    public float ViewportHeight
    {
        get
        {
            UiLayout.Resolve(Viewport ?? Node, out _, out var size);
            return size.Y;
        }
    }

    public float ContentHeight
    {
        get
        {
            if (Content is null || Content.IsDestroyed) return 0;
            UiLayout.Resolve(Content.Node, out _, out var size);
            return size.Y;
        }
    }

    /// <summary>The largest resting offset: content taller than the viewport by this much.</summary>
    public float MaxOffset => MathF.Max(0, ContentHeight - ViewportHeight);

    protected override void Awake()
    {
        var viewport = Viewport ?? Node;
        if (viewport.GetComponent<RectClip>() is null) viewport.AddComponent<RectClip>();
    }

    public void OnInitializeDrag(PointerEventData e)
    {
        velocity = 0;
        springVelocity = 0;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        dragStartOffset = offset;
        // From the press, not from where the threshold was crossed, so the content stays under the finger.
        dragStartPointer = ToLocal(e.PressPosition);
        previousOffset = offset;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging) return;
        var raw = dragStartOffset - (ToLocal(e.Position) - dragStartPointer);
        var max = MaxOffset;
        if (Elastic)
        {
            if (raw < 0) raw = -RubberBand(-raw, ViewportHeight);
            else if (raw > max) raw = max + RubberBand(raw - max, ViewportHeight);
        }
        else raw = Math.Clamp(raw, 0, max);
        SetOffset(raw);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    protected override void LateUpdate()
    {
        var dt = Host.Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var max = MaxOffset;
        if (dragging)
        {
            var instant = (offset - previousOffset) / dt;
            velocity = Inertia ? velocity + (instant - velocity) * MathF.Min(1f, dt * 10f) : 0;
            previousOffset = offset;
            return;
        }
        var next = offset;
        var outside = next < 0 ? 0f : next > max ? max : (float?)null;
        if (outside is { } target && Elastic)
        {
            next = SmoothDamp(next, target, ref springVelocity, Elasticity, dt);
            velocity = 0;
            if (MathF.Abs(next - target) < 0.01f) { next = target; springVelocity = 0; }
        }
        else if (outside is { } edge)
        {
            next = edge;
            velocity = 0;
        }
        else if (Inertia && velocity != 0)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(velocity) < 1f) velocity = 0;
            next += velocity * dt;
            if (!Elastic) next = Math.Clamp(next, 0, max);
        }
        else velocity = 0;
        if (next != offset) SetOffset(next);
    }

    private void SetOffset(float value)
    {
        var changed = value != offset;
        offset = value;
        if (Content is { IsDestroyed: false } c) c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, -value);
        if (changed) OnValueChanged.Invoke(value);
    }

    private float ToLocal(Vector2 canvasPoint)
    {
        UiLayout.Resolve(Viewport ?? Node, out var xf, out _);
        return xf.Invert(canvasPoint).Y;
    }

    private static float RubberBand(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1f - 1f / (overStretch * 0.55f / viewSize + 1f)) * viewSize;

    private static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (currentVelocity + omega * change) * dt;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        if ((target - current > 0) == (result > target)) { result = target; currentVelocity = 0; }
        return result;
    }
}
