using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// Places a UI node inside its parent's rect: anchors (fractions of the parent, 0,0 top left),
/// a pivot, a size added to the anchors' span and a position of the pivot relative to the
/// anchors. The node's local scale scales it (and its children) about the pivot, and its local
/// position's X/Y moves it on top of the anchored position, so node tweens work on UI too.
/// A UI node without a layout fills its parent.
/// </summary>
public sealed class RectLayout : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size beyond the span of the anchors; the plain size when both anchors meet.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Position of the pivot relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The smallest size the rect is laid out in, whatever its anchors give; with <see cref="ShrinkToFit"/> a larger rect is then drawn smaller.</summary>
    public Vector2 MinSize { get; set; }

    /// <summary>Shrinks the node (about its pivot) when its rect would not fit inside its parent's, less <see cref="ShrinkMargin"/> on every side.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The room kept free on each side of a node that shrinks to fit, in canvas units.</summary>
    public float ShrinkMargin { get; set; } = 12f;

    /// <summary>Sets a fixed size (anchors meeting in one point).</summary>
    public Vector2 Size
    {
        get => ResolveLocal(ParentSize()).Size;
        set
        {
            var span = (AnchorMax - AnchorMin) * ParentSize();
            SizeDelta = value - span;
        }
    }

    /// <summary>Both anchors at <paramref name="anchor"/> with the pivot there too.</summary>
    public RectLayout Anchor(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="left"/>, <paramref name="top"/>, <paramref name="right"/>, <paramref name="bottom"/>.</summary>
    public RectLayout Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>The rect in the parent's rect space (origin at the parent's top left), before this node's scale.</summary>
    public UiRect ResolveLocal(Vector2 parentSize)
    {
        var min = AnchorMin * parentSize;
        var max = AnchorMax * parentSize;
        var size = Vector2.Max(max - min + SizeDelta, MinSize);
        var pivotPoint = min + (max - min) * Pivot + AnchoredPosition;
        var origin = pivotPoint - size * Pivot;
        return new UiRect(origin.X, origin.Y, size.X, size.Y);
    }

    /// <summary>The rect on the canvas, in canvas units, scales of the node and its ancestors applied.</summary>
    public UiRect CanvasRect
    {
        get
        {
            UiLayout.Resolve(Node, out var xf, out var size);
            return xf.Apply(new UiRect(0, 0, size.X, size.Y));
        }
    }

    private Vector2 ParentSize()
    {
        if (Node.Parent is null) return Vector2.Zero;
        UiLayout.Resolve(Node.Parent, out _, out var size);
        return size;
    }
}
