/*
 * Builds the document reader as a dialog with a scrolling page of text and hands its pieces to the
 * ProtocolDocument component. The dialog supplies the frame, title, fade group and close button;
 * the nesting below it is page, viewport, content, body. The panel keeps the scroll view and body
 * label, and the body starts out showing LoadingText.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.UI;

public sealed partial class ProtocolDocument
{
    public const float BodyPadding = 26f;
    public const float BodyFontSize = 27f;

    private static readonly Vector2 DialogSize = new(660, 1100);

    /// <summary>Builds the reader, hidden, on the first screen's canvas.</summary>
    public static ProtocolDocument Build(Node parent)
    {
        var root = new Node("ProtocolDocument", parent);
        root.AddComponent<RectLayout>().Stretch();
        var dialog = UiKit.Dialog(root, TermsTitle, DialogSize);
        var panel = root.AddComponent<ProtocolDocument>();
        panel.bgform = dialog.Panel;
        panel.canvasGroup = dialog.Root.GetComponent<AlphaGroup>();
        panel.titleText = dialog.Title;
        dialog.Close.OnClick.AddListener(panel.CloseClick);
        dialog.Buttons.SetActive(false);
        // With the button row switched off, the page can run down to 36 from the bottom; the 96 at
        // the top leaves room for the title.
        dialog.Content.GetComponent<RectLayout>()!.Stretch(34, 96, 34, 36);

        var well = UiKit.Fill(dialog.Content, "Page");
        UiKit.Panel(well, PanelStyle.Well with { Top = Palette.PaperShade, Bottom = Palette.PaperShade }).RaycastTarget = false;

        var viewport = UiKit.Fill(well, "Viewport", 4);
        var scroll = viewport.AddComponent<ScrollView>();
        // The viewport takes the drag wherever the text is.
        var hit = viewport.AddComponent<Image>();
        // Fully transparent but still a raycast target, unlike the page behind it; switching that
        // off would lose drags that start beside the text.
        hit.Color = Color.White.WithAlpha(0f);
        var content = new Node("Content", viewport);
        var layout = content.AddComponent<RectLayout>();
        // Anchors span the viewport's top edge and the pivot is at the top, so the width follows
        // the viewport and added height extends downward.
        layout.AnchorMin = new Vector2(0, 0);
        layout.AnchorMax = new Vector2(1, 0);
        layout.Pivot = new Vector2(0.5f, 0);
        layout.SizeDelta = new Vector2(0, 200);
        scroll.Content = layout;
        scroll.Viewport = viewport;
        panel.scroll = scroll;

        var body = UiKit.Text(content, "Body", LoadingText, new TextStyle(BodyFontSize, false, Palette.Ink), TextAnchor.UpperLeft);
        // The body follows the content's size less 26 on each side, so the content must be 52
        // taller than the text; the initial 200 leaves 148.
        body.Node.GetComponent<RectLayout>()!.Stretch(BodyPadding, BodyPadding, BodyPadding, BodyPadding);
        body.Wrap = true;
        body.LineSpacing = 1.12f;
        panel.bodyText = body;
        root.SetActive(false);
        return panel;
    }
}
