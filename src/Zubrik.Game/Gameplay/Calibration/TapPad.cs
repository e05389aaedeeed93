using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>A button that acts on the press itself: a tap's moment is when the finger lands, not when it lifts.</summary>
public sealed class TapPad : Button
{
    public Action? OnPress { get; set; }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) OnPress?.Invoke();
    }
}
