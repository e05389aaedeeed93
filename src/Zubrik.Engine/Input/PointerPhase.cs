namespace Zubrik.Engine;

/// <summary>Phase of a pointer (mouse button or finger) event.</summary>
public enum PointerPhase
{
    Down,
    Move,
    Up,
}
