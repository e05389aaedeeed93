/*
 * Delivers a press to a control; Button saves its node's scale here so the release can restore it.
 */
namespace Zubrik.Engine;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
