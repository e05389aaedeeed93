using System.Globalization;
using System.Numerics;

namespace Zubrik.Engine;

/// <summary>An axis-aligned rectangle; in the UI, y grows downward from the top left.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Inclusive of the top/left edges, exclusive of the bottom/right ones.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < Right && p.Y < Bottom;

    public bool Overlaps(UiRect o) => o.X < Right && o.Right > X && o.Y < Bottom && o.Bottom > Y;

    /// <summary>The common part of two rectangles (empty, never negative, when they do not meet).</summary>
    public UiRect Intersect(UiRect o)
    {
        var l = MathF.Max(X, o.X);
        var t = MathF.Max(Y, o.Y);
        var r = MathF.Min(Right, o.Right);
        var b = MathF.Min(Bottom, o.Bottom);
        return new UiRect(l, t, MathF.Max(0, r - l), MathF.Max(0, b - t));
    }

    public UiRect Inflate(float by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);

    public UiRect Offset(Vector2 by) => new(X + by.X, Y + by.Y, Width, Height);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})");
}
