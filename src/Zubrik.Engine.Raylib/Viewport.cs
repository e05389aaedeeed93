using System.Numerics;

namespace Zubrik.Engine.Raylib;

/// <summary>
/// The part of the window the game draws into, in window pixels (y down): the largest centred
/// rectangle of the content's shape, with bars on the two sides the window has to spare.
/// </summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    /// <summary>Width over height of the portrait content (the UI's 720 × 1280 reference).</summary>
    public const float PortraitAspect = 720f / 1280f;

    public Vector2 Origin => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The centred viewport of <paramref name="aspect"/> (width / height) in a window; empty for an empty window.</summary>
    public static Viewport Fit(int windowWidth, int windowHeight, float aspect = PortraitAspect)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || !(aspect > 0) || float.IsInfinity(aspect)) return default;
        if (windowWidth >= windowHeight * aspect)
        {
            // Wider than the content: bars left and right.
            var width = Math.Clamp((int)MathF.Round(windowHeight * aspect), 1, windowWidth);
            return new Viewport((windowWidth - width) / 2, 0, width, windowHeight);
        }
        var height = Math.Clamp((int)MathF.Round(windowWidth / aspect), 1, windowHeight);
        return new Viewport(0, (windowHeight - height) / 2, windowWidth, height);
    }

}
