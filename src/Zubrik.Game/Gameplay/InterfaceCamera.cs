using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// The interface camera's projection for steering: orthographic, with the window's width spanning
/// <see cref="WorldWidth"/> world units whatever its pixels. At sensitivity 0 the ball moves half the
/// finger's world distance, so a drag over a third of the window (1.8 units) takes it across the
/// four lane centres (0.9).
/// </summary>
public sealed class InterfaceCamera : Component
{
    public const float DefaultWorldWidth = 5.4f;

    public float WorldWidth { get; set; } = DefaultWorldWidth;

    /// <summary>World x of a screen point (depth 0), 0 at the window's centre.</summary>
    public float ScreenToWorldX(Vector2 screen, Vector2 screenSize) =>
        screenSize.X <= 0 ? 0 : (screen.X / screenSize.X - 0.5f) * WorldWidth;
}
