using System.Numerics;

namespace Zubrik.Engine;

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
