using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// A horizontal value control: pressing or dragging along its rect sets the value; the fill
/// node stretches to the value and the handle follows it.
/// </summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler, IInitializeDragHandler, IKeyboardAdjustable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, notify: false); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, notify: false); } }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    private RectLayout? fill;
    private RectLayout? handle;

    /// <summary>Stretched from the left edge to the value (anchor max X follows it).</summary>
    public RectLayout? Fill { get => fill; set { fill = value; UpdateVisuals(); } }

    /// <summary>Its anchors' X sit at the value.</summary>
    public RectLayout? Handle { get => handle; set { handle = value; UpdateVisuals(); } }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>Share of the range one left or right key moves (whole numbers move at least 1).</summary>
    public float KeyStep { get; set; } = 0.05f;

    public bool CanAdjust => Interactable && AlphaGroup.InteractableAt(Node);

    public bool Adjust(int direction)
    {
        if (!CanAdjust || direction == 0) return false;
        var step = (maxValue - minValue) * KeyStep * Math.Sign(direction);
        if (WholeNumbers) step = step < 0 ? MathF.Min(-1f, MathF.Round(step)) : MathF.Max(1f, MathF.Round(step));
        Value = value + step;
        return true;
    }

    public void OnPointerDown(PointerEventData e) => Track(e);
    public void OnInitializeDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e) => Track(e);

    private void Track(PointerEventData e)
    {
        if (!Interactable || !AlphaGroup.InteractableAt(Node)) return;
        UiLayout.Resolve(Node, out var xf, out var size);
        var local = xf.Invert(e.Position);
        if (size.X <= 0) return;
        NormalizedValue = local.X / size.X;
    }

    private void Set(float v, bool notify)
    {
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (fill is { IsDestroyed: false } f)
        {
            f.AnchorMin = new Vector2(0, f.AnchorMin.Y);
            f.AnchorMax = new Vector2(t, f.AnchorMax.Y);
        }
        if (handle is { IsDestroyed: false } h)
        {
            h.AnchorMin = new Vector2(t, h.AnchorMin.Y);
            h.AnchorMax = new Vector2(t, h.AnchorMax.Y);
        }
    }
}
