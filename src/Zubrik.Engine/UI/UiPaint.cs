using System.Numerics;

namespace Zubrik.Engine;

/// <summary>How a shape is coloured: texture coordinates across <see cref="Rect"/> and a top-to-bottom gradient.</summary>
public readonly record struct UiPaint(UiRect Rect, Color Top, Color Bottom)
{
    public static UiPaint Solid(Color c) => new(default, c, c);

    public (Vector2 Uv, Color Color) At(Vector2 p)
    {
        var u = Rect.Width == 0 ? 0 : (p.X - Rect.X) / Rect.Width;
        var v = Rect.Height == 0 ? 0 : (p.Y - Rect.Y) / Rect.Height;
        return (new Vector2(u, v), Top == Bottom ? Top : Color.Lerp(Top, Bottom, Math.Clamp(v, 0f, 1f)));
    }
}
