using System.Numerics;

namespace Zubrik.Engine;

/// <summary>One pointer event in window pixels (origin top left).</summary>
public readonly record struct PointerEvent(int PointerId, PointerPhase Phase, Vector2 Position);
