/*
 * Builds the node tree of the more-games dialog and wires it to the panel component that drives
 * it. Build makes the frame, the pitch line and the scrolling well, then stores the grid's layout,
 * the icon template and the empty-list text in the panel's fields. It creates no icons: Update
 * does nothing until the layout and template are set, then instantiates the template one icon at a
 * time, while TakeList sets the grid's height and shows or hides the empty text.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Features;

public sealed partial class MoreGamePanel
{
    public const string Title = "More Games";
    public const string Pitch = "More fun from the Zubrik team";
    public const string EmptyText = "New games are on their way!";

    /// <summary>An icon's side before the grid's scale.</summary>
    public const float IconSize = 130f;

    private static readonly Vector2 DialogSize = new(700, 1040);

    /// <summary>The "UIPanel/MoreGamePanel" template: a dialog over a scrolling grid that fills itself with the promoted apps.</summary>
    public static Node Build(Node? parent)
    {
        var root = new Node(UIManager.UInames[(int)UIType.MOREGAME], parent);
        root.AddComponent<RectLayout>().Stretch();
        var dialog = UiKit.Dialog(root, Title, DialogSize);
        var panel = root.AddComponent<MoreGamePanel>();
        panel.bgform = dialog.Panel;
        panel.canvasGroup = dialog.Root.GetComponent<AlphaGroup>();
        dialog.Close.OnClick.AddListener(panel.CloseClick);
        dialog.Buttons.SetActive(false);
        dialog.Content.GetComponent<RectLayout>()!.Stretch(24, 92, 24, 36);

        var pitch = UiKit.Text(dialog.Content, "Pitch", Pitch, TextStyle.Body);
        pitch.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(600, 44), new Vector2(0, 4));

        var well = UiKit.Rect(dialog.Content, "Grid", new Vector2(0.5f, 0f), Vector2.Zero);
        // Replaces the anchor given above. The 60 at the top clears the pitch line, which ends at
        // 4 + 44 = 48.
        well.GetComponent<RectLayout>()!.Stretch(0, 60, 0, 0);
        var back = UiKit.Panel(well, PanelStyle.Well with { Top = Color.FromHex("#262B5A"), Bottom = Color.FromHex("#161A36") });
        back.CornerRadius = 30f;
        var viewport = UiKit.Fill(well, "Viewport", 6);
        viewport.AddComponent<RectClip>();
        var scroll = viewport.AddComponent<ScrollView>();
        var content = new Node("Content", viewport);
        var contentLayout = content.AddComponent<RectLayout>();
        // Spans the viewport's width along its top edge with no height yet; TakeList sets the
        // height, e.g. 7 apps give 200 * (7 / 3 + 2) = 800.
        contentLayout.AnchorMin = new Vector2(0, 0);
        contentLayout.AnchorMax = new Vector2(1, 0);
        contentLayout.Pivot = new Vector2(0.5f, 0);
        contentLayout.SizeDelta = new Vector2(0, 0);
        scroll.Content = contentLayout;
        panel.content = contentLayout;
        panel.iconTemplate = new Template("AppIcon", BuildIcon);

        var empty = UiKit.Text(well, "EmptyText", EmptyText, TextStyle.Hud);
        empty.Node.SetActive(false);
        panel.emptyText = empty.Node;
        return root;
    }

    /// <summary>
    /// Builds the icon at its final 130 * 1.2 = 156 side, the size AddIcon anchors it with again.
    /// </summary>
    private static Node BuildIcon(Node? parent) =>
        AppIcon.Build(parent ?? new Node("Icons"), "AppIcon", IconSize * IconScale, new Vector2(0.5f, 0f)).Node;
}
