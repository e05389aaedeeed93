using System.Numerics;

namespace Zubrik.Engine;

/// <summary>Resolves UI nodes to canvas rects.</summary>
public static class UiLayout
{
    /// <summary>
    /// The transform from a node's rect space (origin its top left, unscaled units) to its canvas,
    /// and the node's unscaled size. A canvas node is the identity at the reference size.
    /// </summary>
    public static void Resolve(Node node, out UiTransform toCanvas, out Vector2 size)
    {
        var canvas = node.GetComponent<Canvas>();
        if (canvas is not null || node.Parent is null)
        {
            toCanvas = UiTransform.Identity;
            size = canvas?.LayoutSize ?? Vector2.Zero;
            return;
        }
        Resolve(node.Parent, out var parentXf, out var parentSize);
        var local = Local(node, parentSize, out size);
        toCanvas = parentXf.Then(local);
    }

    /// <summary>The node's transform into its parent's rect space, and its unscaled size.</summary>
    public static UiTransform Local(Node node, Vector2 parentSize, out Vector2 size)
    {
        var layout = node.GetComponent<RectLayout>();
        var r = layout?.ResolveLocal(parentSize) ?? new UiRect(0, 0, parentSize.X, parentSize.Y);
        size = r.Size;
        var pivot = layout?.Pivot ?? new Vector2(0.5f, 0.5f);
        var scale = new Vector2(node.LocalScale.X, node.LocalScale.Y);
        if (layout is { ShrinkToFit: true } && size.X > 0 && size.Y > 0)
        {
            // A fixed-size box in a canvas made smaller by the interface scale still shows whole.
            var room = parentSize - new Vector2(2f * layout.ShrinkMargin);
            var fit = MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
            if (fit > 0f) scale *= fit;
        }
        var shift = new Vector2(node.LocalPosition.X, node.LocalPosition.Y);
        // Scale about the pivot: p -> pivotPoint + (p - pivotLocal) * scale.
        var pivotLocal = r.Size * pivot;
        var pivotPoint = r.Position + pivotLocal + shift;
        return new UiTransform(pivotPoint - pivotLocal * scale, scale);
    }
}
