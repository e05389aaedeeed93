using System.Numerics;

namespace Zubrik.Engine;

/// <summary>A UI element with a colour; the canvas pass draws it with its node's rect.</summary>
public abstract class Graphic : Component
{
    /// <summary>Tint colour, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer hits stop at this element.</summary>
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>How an image's fill amount cuts it.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts: left/top for horizontal/vertical, or the top for radial.</summary>
public enum FillOrigin
{
    LeftOrTop,
    RightOrBottom,
}

/// <summary>
/// A picture (or a plain colour when it has no sprite), optionally cut by a fill amount, drawn as
/// a rounded rectangle with an optional outline, vertical gradient and soft shadow.
/// </summary>
public class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The picture: a <see cref="Texture"/>, or null for a plain shape.</summary>
    public object? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>How much of the image shows, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public FillOrigin FillOrigin { get; set; } = FillOrigin.LeftOrTop;

    /// <summary>Radial fills run clockwise from the top unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Corner radius in canvas units (clamped to half the short side).</summary>
    public float CornerRadius { get; set; }

    /// <summary>When set, the colour at the bottom edge; the top edge is <see cref="Graphic.Color"/>.</summary>
    public Color? GradientBottom { get; set; }

    /// <summary>Outline thickness inside the edge, in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Shadow colour; transparent for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units (y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, 6);

    /// <summary>Shadow softness in canvas units.</summary>
    public float ShadowBlur { get; set; } = 12f;

    /// <summary>Keeps the sprite's aspect ratio inside the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The sprite's size in pixels, or zero without one.</summary>
    public Vector2 NativeSize => Sprite is Texture t ? new Vector2(t.Width, t.Height) : Vector2.Zero;

    /// <summary>Sizes the node's rect to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not Texture t) return;
        Node.GetOrAddComponent<RectLayout>().Size = new Vector2(t.Width, t.Height);
    }
}

/// <summary>Where text sits inside its rect.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A text element. Preferred sizes come from the backend's text measurement.</summary>
public class Label : Graphic
{
    private readonly List<TextLine> measureLines = new();

    public string Text { get; set; } = string.Empty;
    public float FontSize { get; set; } = 32f;

    /// <summary>The typeface; null for the default font.</summary>
    public Font? Font { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at the rect's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>A drop shadow under the text; transparent for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public Vector2 ShadowOffset { get; set; } = new(0, 3);

    public Label() => RaycastTarget = false;

    /// <summary>The width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            Layout(0, wrap: false, measureLines);
            var w = 0f;
            foreach (var l in measureLines) w = MathF.Max(w, l.Width);
            return w;
        }
    }

    /// <summary>The height of the text at the rect's current width (wrapped when <see cref="Wrap"/> is on).</summary>
    public float PreferredHeight
    {
        get
        {
            UiLayout.Resolve(Node, out _, out var size);
            return PreferredHeightFor(size.X);
        }
    }

    /// <summary>The height the text needs when its rect is <paramref name="width"/> wide.</summary>
    public float PreferredHeightFor(float width)
    {
        Layout(width, Wrap, measureLines);
        return measureLines.Count * LineStep;
    }

    /// <summary>Line advance in canvas units.</summary>
    public float LineStep => Measurer.LineHeight(FontSize, Font) * LineSpacing;

    /// <summary>Lays the text out for a rect <paramref name="width"/> wide.</summary>
    public void Layout(float width, bool wrap, List<TextLine> into) =>
        TextLayout.BreakLines(Text, FontSize, Font, Measurer, width, wrap, into);

    internal ITextMeasurer Measurer => UiSystem.For(Node.Host).TextMeasurer;
}

/// <summary>
/// Fades a subtree and gates its input: alpha multiplies every graphic below it; when
/// <see cref="BlocksInput"/> is false, pointers pass through; when <see cref="Interactable"/>
/// is false, controls below it ignore input.
/// </summary>
public sealed class AlphaGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool BlocksInput { get; set; } = true;

    public bool Interactable { get; set; } = true;

    /// <summary>False when this or an enclosing alpha group is not interactable.</summary>
    public static bool InteractableAt(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.GetComponent<AlphaGroup>() is { Interactable: false }) return false;
        return true;
    }
}

/// <summary>Clips everything below its node to the node's rect (scroll views' viewports).</summary>
public sealed class RectClip : Component
{
}
