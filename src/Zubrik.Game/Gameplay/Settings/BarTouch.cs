using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// A touch area of the settings screen: the press counts as the begin of a drag (a tap on a bar
/// sets its value at once), every move after it as a drag. With the keyboard focus, left and
/// right press it one step either side of the bar's value, so a key goes the way a finger does.
/// </summary>
public sealed class BarTouch : Behaviour, IPointerDownHandler, IDragHandler, IKeyboardAdjustable
{
    /// <summary>Share of the bar one key moves; values land on its multiples.</summary>
    public const float KeyStep = 0.05f;

    public Action<PointerEventData>? Begin { get; set; }
    public Action<PointerEventData>? Drag { get; set; }

    public void OnPointerDown(PointerEventData e)
    {
        if (AlphaGroup.InteractableAt(Node)) Begin?.Invoke(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (AlphaGroup.InteractableAt(Node)) Drag?.Invoke(e);
    }

    public bool CanAdjust => Begin is not null && Bar is not null && AlphaGroup.InteractableAt(Node);

    public bool Adjust(int direction)
    {
        if (!CanAdjust || direction == 0) return false;
        var value = MathF.Round((Bar!.NormalizedValue + KeyStep * Math.Sign(direction)) / KeyStep) * KeyStep;
        value = Math.Clamp(value, 0f, 1f);
        UiLayout.Resolve(Node, out var toCanvas, out var size);
        var at = toCanvas.Apply(new Vector2(value * size.X, size.Y * 0.5f));
        var canvas = Node.GetComponentInParent<Canvas>();
        var screen = canvas?.ToScreen(Host.Backend.ScreenSize).Apply(at) ?? at;
        Begin!(PointerEventData.At(canvas, at, screen));
        return true;
    }

    // The bar drawn inside the area shows the value the keys step from.
    private Slider? Bar => Node.GetComponentInChildren<Slider>();
}
