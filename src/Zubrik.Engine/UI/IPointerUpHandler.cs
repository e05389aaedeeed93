/*
 * Delivers a release to a control; Button ends its press here even if it stopped being
 * interactable meanwhile.
 */
namespace Zubrik.Engine;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
