namespace Zubrik.Engine;

/// <summary>Told at the press when it is the drag candidate (a scroll view stops its inertia here).</summary>
public interface IInitializeDragHandler { void OnInitializeDrag(PointerEventData e); }
