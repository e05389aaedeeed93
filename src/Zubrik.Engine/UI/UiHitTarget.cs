using System.Numerics;

namespace Zubrik.Engine;

/// <summary>A graphic that pointers can hit, in drawing order, with its screen rect and clip.</summary>
public readonly record struct UiHitTarget(Graphic Graphic, Canvas Canvas, UiRect ScreenRect, UiRect? Clip, Matrix3x2? ScreenToUnrotated = null)
{
    /// <summary>True when <paramref name="screen"/> falls on the graphic (rotations of it and its ancestors undone) and inside its clip.</summary>
    public bool Contains(Vector2 screen)
    {
        if (Clip is { } c && !c.Contains(screen)) return false;
        var p = ScreenToUnrotated is { } inv ? Vector2.Transform(screen, inv) : screen;
        return ScreenRect.Contains(p);
    }
}
