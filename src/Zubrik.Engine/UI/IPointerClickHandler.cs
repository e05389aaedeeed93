/*
 * Delivers a click to a control; Button checks again that it is interactable before raising
 * OnClick.
 */
namespace Zubrik.Engine;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
