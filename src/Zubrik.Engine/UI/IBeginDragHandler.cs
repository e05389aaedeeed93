/*
 * Receives the pointer event when a press turns into a drag, later than the press-time
 * OnInitializeDrag.
 */
namespace Zubrik.Engine;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
