using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Kit;

/// <summary>
/// Builds the shared interface pieces (canvas, panels, labels, icons, buttons, cards, dialogs) in
/// the game's style; panels compose these instead of styling widgets themselves.
/// </summary>
public static class UiKit
{
    public static Node Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var node = new Node(name);
        node.AddComponent<Canvas>().SortOrder = sortOrder;
        return node;
    }

    /// <summary>A child node with a rect: anchored at <paramref name="anchor"/> (0..1, top left origin) with a fixed size.</summary>
    public static Node Rect(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectLayout>().Anchor(anchor, size, position);
        return n;
    }

    /// <summary>A child node filling its parent, inset on each side.</summary>
    public static Node Fill(Node parent, string name, float inset = 0)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectLayout>().Stretch(inset, inset, inset, inset);
        return n;
    }

    public static Image Panel(Node node, PanelStyle style)
    {
        var img = node.AddComponent<Image>();
        img.Color = style.Top;
        img.GradientBottom = style.Bottom == style.Top ? null : style.Bottom;
        img.CornerRadius = style.CornerRadius;
        img.ShadowColor = style.Shadow;
        img.ShadowBlur = style.ShadowBlur;
        img.ShadowOffset = new Vector2(0, style.ShadowDrop);
        if (style.Outline is { } o)
        {
            img.OutlineColor = o;
            img.OutlineWidth = style.OutlineWidth;
        }
        return img;
    }

    public static Label Text(Node parent, string name, string text, TextStyle style, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var n = Fill(parent, name);
        var label = n.AddComponent<Label>();
        label.Text = text;
        Apply(label, style);
        label.Alignment = align;
        return label;
    }

    public static void Apply(Label label, TextStyle style)
    {
        label.FontSize = style.FontSize;
        label.Font = style.Bold ? ArtFonts.Bold : ArtFonts.Medium;
        label.Color = style.Color;
        if (style.Shadow is { } s)
        {
            label.ShadowColor = s;
            label.ShadowOffset = new Vector2(0, MathF.Max(2f, style.FontSize / 14f));
        }
    }

    public static Image Icon(Node parent, string name, IconKind kind, float size, Vector2 anchor, Vector2 position = default)
    {
        var n = Rect(parent, name, anchor, new Vector2(size), position);
        var img = n.AddComponent<Image>();
        img.Sprite = Icons.Get(kind);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A chunky button: a gradient face on a darker lip, a label and an optional icon left of it.</summary>
    public static Button Button(Node parent, string name, string text, ButtonStyle style, Vector2 size, Vector2 anchor, Vector2 position = default, IconKind? icon = null)
    {
        var root = Rect(parent, name, anchor, size, position);
        var lip = root.AddComponent<Image>();
        lip.Color = style.Lip;
        lip.CornerRadius = style.CornerRadius;
        lip.ShadowColor = Palette.Shadow;
        lip.ShadowBlur = 16f;
        lip.ShadowOffset = new Vector2(0, 8);

        var faceNode = new Node("Face", root);
        faceNode.AddComponent<RectLayout>().Stretch(0, 0, 0, style.LipDepth);
        var face = faceNode.AddComponent<Image>();
        face.Color = style.Top;
        face.GradientBottom = style.Bottom;
        face.CornerRadius = style.CornerRadius;
        face.RaycastTarget = false;

        var gloss = new Node("Gloss", faceNode);
        gloss.AddComponent<RectLayout>().Stretch(10, 6, 10, size.Y * 0.5f);
        var glossImg = gloss.AddComponent<Image>();
        glossImg.Color = Color.White.WithAlpha(0.28f);
        glossImg.GradientBottom = Color.White.WithAlpha(0.04f);
        glossImg.CornerRadius = MathF.Max(0, style.CornerRadius - 8);
        glossImg.RaycastTarget = false;

        var content = Fill(faceNode, "Content");
        var label = Text(content, "Label", text, new TextStyle(style.FontSize, true, style.Text, style.Text == Color.White ? style.Lip.WithAlpha(0.7f) : null));
        if (icon is { } kind)
        {
            // Icon and text centred together as one group.
            const float gap = 12f;
            var iconSize = style.FontSize * 1.15f;
            var labelWidth = label.PreferredWidth + 4;
            var layout = label.Node.GetComponent<RectLayout>()!;
            layout.Anchor(new Vector2(0.5f, 0.5f), new Vector2(labelWidth, size.Y), new Vector2((iconSize + gap) * 0.5f, 0));
            Icon(content, "Icon", kind, iconSize, new Vector2(0.5f, 0.5f), new Vector2(-(labelWidth + gap) * 0.5f, 0));
        }

        var button = root.AddComponent<Button>();
        button.Target = face;
        button.PressedScale = 0.95f;
        return button;
    }

    /// <summary>A round icon button (close, settings, back).</summary>
    public static Button IconButton(Node parent, string name, IconKind icon, ButtonStyle style, float size, Vector2 anchor, Vector2 position = default)
    {
        var b = Button(parent, name, string.Empty, style with { CornerRadius = size * 0.5f, LipDepth = 6f }, new Vector2(size), anchor, position);
        Icon(b.Node.Find("Face/Content")!, "Icon", icon, size * 0.5f, new Vector2(0.5f, 0.5f));
        return b;
    }

    /// <summary>A white card with a soft shadow.</summary>
    public static Image Card(Node parent, string name, Vector2 size, Vector2 anchor, Vector2 position = default) =>
        Panel(Rect(parent, name, anchor, size, position), PanelStyle.Card);

    /// <summary>The room a dialog keeps free on each side when it shrinks to fit a canvas made smaller by the interface scale.</summary>
    public const float DialogMargin = 10f;

    /// <summary>
    /// A modal dialog: a dimmed backdrop that blocks input, a panel with a coloured title ribbon,
    /// a round close button, a content area and a row for buttons at the bottom.
    /// </summary>
    public static DialogParts Dialog(Node canvas, string title, Vector2 size)
    {
        var root = Fill(canvas, "Dialog");
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = Palette.Backdrop;
        root.AddComponent<AlphaGroup>();

        var panel = Rect(root, "Panel", new Vector2(0.5f, 0.5f), size, new Vector2(0, 30));
        Panel(panel, PanelStyle.Dialog);
        // At 100 % the widest dialog (700) still fits whole; under a larger interface scale they all shrink to fit.
        var fit = panel.GetComponent<RectLayout>()!;
        (fit.ShrinkToFit, fit.ShrinkMargin) = (true, DialogMargin);

        // The title ribbon rides over the panel's top edge.
        var ribbon = Rect(panel, "Ribbon", new Vector2(0.5f, 0f), new Vector2(size.X - 60, 108), new Vector2(0, -34));
        Panel(ribbon, PanelStyle.Header);
        var titleLabel = Text(ribbon, "Title", title, TextStyle.Title);
        titleLabel.Node.GetComponent<RectLayout>()!.Stretch(24, 0, 24, 6);

        var close = IconButton(panel, "Close", IconKind.Close, ButtonStyle.Danger, 80, new Vector2(1f, 0f), new Vector2(22, -46));

        var content = new Node("Content", panel);
        content.AddComponent<RectLayout>().Stretch(48, 100, 48, 190);
        var buttons = new Node("Buttons", panel);
        var br = buttons.AddComponent<RectLayout>();
        br.AnchorMin = new Vector2(0, 1);
        br.AnchorMax = new Vector2(1, 1);
        br.Pivot = new Vector2(0.5f, 1);
        br.SizeDelta = new Vector2(-96, 130);
        br.AnchoredPosition = new Vector2(0, -44);
        return new DialogParts(root, panel, titleLabel, content, buttons, close);
    }
}
