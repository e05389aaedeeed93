/*
 * Makes the tip panel's node tree in code, so the tip needs no template asset. RegisterTemplate
 * only stores Build under the tip's path; the tree is made when UIManager first shows a tip and
 * instantiates that template. Build styles the box, sheen and label, sizes them for one line of
 * text, then hands the frame, alpha group and label to the TipPanel, whose SetTextSize later
 * resizes them per message.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.UI;

public sealed partial class TipPanel
{
    /// <summary>Registers the tip's template unless a test or tool put its own; the panel manager does this when it wakes.</summary>
    public static void RegisterTemplate(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var path = UIManager.TemplatePath(UIType.TIP);
        if (!store.HasTemplate(path)) store.RegisterTemplate(path, Build);
    }

    /// <summary>A rounded box in the middle of the screen with one centred line of text; it lets pointers through.</summary>
    public static Node Build(Node? parent)
    {
        var root = new Node(UIManager.UInames[(int)UIType.TIP], parent);
        root.AddComponent<RectLayout>().Stretch();
        var group = root.AddComponent<AlphaGroup>();

        var frame = new Node("bg", root);
        var box = frame.AddComponent<Image>();
        box.RaycastTarget = false;
        box.Color = TipStyle.BoxTop;
        box.GradientBottom = TipStyle.BoxBottom;
        box.CornerRadius = TipStyle.CornerRadius;
        box.OutlineWidth = TipStyle.EdgeWidth;
        box.OutlineColor = TipStyle.BoxEdge;
        box.ShadowColor = TipStyle.BoxShadow;
        box.ShadowOffset = TipStyle.ShadowOffset;
        box.ShadowBlur = TipStyle.ShadowBlur;

        // A faint sheen on the upper half catches the light like a raised card.
        var sheen = new Node("Sheen", frame);
        var sheenLayout = sheen.AddComponent<RectLayout>();
        sheenLayout.AnchorMin = Vector2.Zero;
        sheenLayout.AnchorMax = new Vector2(1f, 0.5f);
        sheenLayout.Pivot = new Vector2(0.5f, 0f);
        // Insets the sheen by the edge: in a box 100 high it is 50 - 2 = 48 high and starts 2
        // down, so the outline stays uncovered.
        sheenLayout.SizeDelta = new Vector2(-2f * TipStyle.EdgeWidth, -TipStyle.EdgeWidth);
        sheenLayout.AnchoredPosition = new Vector2(0f, TipStyle.EdgeWidth);
        var gloss = sheen.AddComponent<Image>();
        gloss.RaycastTarget = false;
        gloss.Color = TipStyle.BoxSheen;
        gloss.GradientBottom = TipStyle.BoxSheen.WithAlpha(0f);
        gloss.CornerRadius = TipStyle.CornerRadius - TipStyle.EdgeWidth;

        var textNode = new Node("Text", frame);
        var text = textNode.AddComponent<Label>();
        text.Font = Resources.Load<Font>(TipStyle.FontPath);
        text.FontSize = TipStyle.FontSize;
        text.Color = TipStyle.Text;
        text.ShadowColor = TipStyle.TextShadow;
        text.ShadowOffset = new Vector2(0f, 2f);
        text.Alignment = TextAnchor.MiddleCenter;

        var panel = root.AddComponent<TipPanel>();
        // Measured only after the font and size are set, since the line step depends on them.
        var lineHeight = MathF.Ceiling(text.LineStep);
        var labelSize = new Vector2(panel.textSizeMinWidth, lineHeight);
        textNode.AddComponent<RectLayout>().Anchor(new Vector2(0.5f, 0.5f), labelSize);
        // With the default minimum width of 200 the box is 250 wide; SetTextSize keeps these first
        // sizes as the ones short tips return to.
        frame.AddComponent<RectLayout>().Anchor(new Vector2(0.5f, 0.5f), labelSize + TipPanel.BoxPadding);

        // Without the frame and label SetTextSize returns early, and OnShow needs both frame and
        // group to scale as well as fade.
        panel.bgform = frame;
        panel.canvasGroup = group;
        panel.tipText = text;
        return root;
    }
}
