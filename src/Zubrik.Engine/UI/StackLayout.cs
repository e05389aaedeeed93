using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// Places the active children one after another, top to bottom or left to right, with spacing and
/// padding, keeping each child's own size (or stretching it across); optionally grows its own rect
/// to fit them. Runs after every behaviour's update, and on demand through <see cref="Apply"/>.
/// </summary>
public sealed class StackLayout : Behaviour
{
    public bool Vertical { get; set; } = true;
    public float Spacing { get; set; }
    public UiPadding Padding { get; set; }

    /// <summary>Where children sit across the stack: 0 start (left/top), 0.5 centre, 1 end.</summary>
    public float CrossAlignment { get; set; } = 0.5f;

    /// <summary>Stretches children across the stack (inside the padding).</summary>
    public bool StretchAcross { get; set; }

    /// <summary>Sets this node's length along the stack to fit the children.</summary>
    public bool FitContent { get; set; }

    /// <summary>The length along the stack the children need, padding included (valid after <see cref="Apply"/>).</summary>
    public float ContentLength { get; private set; }

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        UiLayout.Resolve(Node, out _, out var size);
        var p = Padding;
        var cursor = Vertical ? p.Top : p.Left;
        var first = true;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<RectLayout>() is not { } l) continue;
            if (!first) cursor += Spacing;
            first = false;
            var childSize = l.AnchorMin == l.AnchorMax ? l.SizeDelta : l.ResolveLocal(size).Size;
            if (Vertical)
            {
                var across = size.X - p.Left - p.Right;
                if (StretchAcross)
                {
                    l.AnchorMin = new Vector2(0, 0);
                    l.AnchorMax = new Vector2(1, 0);
                    l.SizeDelta = new Vector2(-(p.Left + p.Right), childSize.Y);
                    l.AnchoredPosition = new Vector2(p.Left + across * l.Pivot.X - size.X * l.Pivot.X, cursor + l.Pivot.Y * childSize.Y);
                }
                else
                {
                    l.AnchorMin = l.AnchorMax = Vector2.Zero;
                    l.SizeDelta = childSize;
                    var x = p.Left + (across - childSize.X) * CrossAlignment + childSize.X * l.Pivot.X;
                    l.AnchoredPosition = new Vector2(x, cursor + l.Pivot.Y * childSize.Y);
                }
                cursor += childSize.Y;
            }
            else
            {
                var across = size.Y - p.Top - p.Bottom;
                if (StretchAcross)
                {
                    l.AnchorMin = new Vector2(0, 0);
                    l.AnchorMax = new Vector2(0, 1);
                    l.SizeDelta = new Vector2(childSize.X, -(p.Top + p.Bottom));
                    l.AnchoredPosition = new Vector2(cursor + l.Pivot.X * childSize.X, p.Top + across * l.Pivot.Y - size.Y * l.Pivot.Y);
                }
                else
                {
                    l.AnchorMin = l.AnchorMax = Vector2.Zero;
                    l.SizeDelta = childSize;
                    var y = p.Top + (across - childSize.Y) * CrossAlignment + childSize.Y * l.Pivot.Y;
                    l.AnchoredPosition = new Vector2(cursor + l.Pivot.X * childSize.X, y);
                }
                cursor += childSize.X;
            }
        }
        ContentLength = cursor + (Vertical ? p.Bottom : p.Right);
        if (FitContent && Node.GetComponent<RectLayout>() is { } own)
        {
            var current = own.ResolveLocal(ParentSize()).Size;
            if (Vertical) own.SizeDelta += new Vector2(0, ContentLength - current.Y);
            else own.SizeDelta += new Vector2(ContentLength - current.X, 0);
        }
    }

    private Vector2 ParentSize()
    {
        if (Node.Parent is null) return Vector2.Zero;
        UiLayout.Resolve(Node.Parent, out _, out var s);
        return s;
    }
}
