using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// A touch area of the settings screen: the press counts as the begin of a drag (a tap on a bar
/// sets its value at once), every move after it as a drag.
/// </summary>
public sealed class BarTouch : Behaviour, IPointerDownHandler, IDragHandler
{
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
}
