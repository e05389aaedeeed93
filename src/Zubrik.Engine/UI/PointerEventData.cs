using System.Numerics;

namespace Zubrik.Engine;

/// <summary>What a UI pointer handler is told: where the pointer is (screen pixels and canvas units) and how it moved.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    /// <summary>The pointer in screen pixels.</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>The pointer in the units of <see cref="Canvas"/>.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down, in canvas units.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The canvas the press landed on.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The graphic under the pointer at the press.</summary>
    public Graphic? PressedGraphic { get; internal set; }

    /// <summary>True once the pointer moved past the drag threshold.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Seconds since the pointer went down (unscaled).</summary>
    public double PressTime { get; internal set; }

    /// <summary>A press standing still at <paramref name="canvasPosition"/>: how a key works a touch control the way a finger would.</summary>
    public static PointerEventData At(Canvas? canvas, Vector2 canvasPosition, Vector2 screenPosition, int pointerId = UiFocus.KeyboardPointerId) => new()
    {
        PointerId = pointerId,
        Canvas = canvas,
        Position = canvasPosition,
        PressPosition = canvasPosition,
        ScreenPosition = screenPosition,
    };
}
