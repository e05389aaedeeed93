/*
 * Receives pointer events while a drag is under way, between OnBeginDrag and OnEndDrag.
 */
namespace Zubrik.Engine;

public interface IDragHandler { void OnDrag(PointerEventData e); }
