/*
 * Receives the pointer event that closes a drag begun with OnBeginDrag.
 */
namespace Zubrik.Engine;

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
