using System.Globalization;
using System.Numerics;

namespace Zubrik.Engine;

/// <summary>A scale followed by a translation: how a node's rect space maps to the canvas or the screen.</summary>
public readonly record struct UiTransform(Vector2 Offset, Vector2 Scale)
{
    public static readonly UiTransform Identity = new(Vector2.Zero, Vector2.One);

    public Vector2 Apply(Vector2 p) => Offset + p * Scale;

    public Vector2 Invert(Vector2 p) => new(
        Scale.X == 0 ? 0 : (p.X - Offset.X) / Scale.X,
        Scale.Y == 0 ? 0 : (p.Y - Offset.Y) / Scale.Y);

    public UiRect Apply(UiRect r)
    {
        var a = Apply(r.Position);
        var b = Apply(new Vector2(r.Right, r.Bottom));
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary><paramref name="inner"/> first, then this.</summary>
    public UiTransform Then(UiTransform inner) => new(Apply(inner.Offset), Scale * inner.Scale);
}
