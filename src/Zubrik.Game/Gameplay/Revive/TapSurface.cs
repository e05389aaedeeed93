using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>Raises <see cref="OnTap"/> for a click on its node or any child that does not take the click itself.</summary>
public sealed class TapSurface : Behaviour, IPointerClickHandler
{
    public UiEvent OnTap { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (AlphaGroup.InteractableAt(Node)) OnTap.Invoke();
    }
}
