/*
 * Assembles the terms dialog as a node tree in code and wires its four buttons to the touch
 * handlers of the class's other part. Build makes the root, the dialog and then the panel
 * component, because the listeners added afterwards are bound to that panel instance. The document
 * field stays unset here; while it is null, the handlers skip the in-game reader, so the caller
 * has to assign it after Build.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.UI;

public sealed partial class ProtocolPanel
{
    public const string Title = "Before you play";
    public const string Pitch = "Welcome to Zubrik! Please read our Terms of Use and Privacy Policy. By tapping Accept you agree to them.";
    public const string TermsLabel = "Terms of Use";
    public const string PolicyLabel = "Privacy Policy";
    public const string AcceptLabel = "Accept";
    public const string DeclineLabel = "Decline";

    private static readonly Vector2 DialogSize = new(620, 720);
    /// <summary>
    /// Anchors a part to the top centre of its parent; y runs downwards, so a larger offset sits
    /// lower.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);

    /// <summary>Builds the terms dialog on the first screen's canvas.</summary>
    public static ProtocolPanel Build(Node parent)
    {
        var root = new Node("ProtocolPanel", parent);
        root.AddComponent<RectLayout>().Stretch();
        var dialog = UiKit.Dialog(root, Title, DialogSize);
        var panel = root.AddComponent<ProtocolPanel>();
        panel.bgform = dialog.Panel;
        panel.canvasGroup = dialog.Root.GetComponent<AlphaGroup>();
        // Declining is a choice of its own, never a stray tap on a corner.
        dialog.Close.Node.SetActive(false);
        // The large last inset keeps the content clear of the button row: 720 - 100 - 190 leaves
        // 430 units, and the lower link ends at 352 + 64 = 416.
        dialog.Content.GetComponent<RectLayout>()!.Stretch(44, 100, 44, 190);

        var badge = UiKit.Rect(dialog.Content, "Badge", Top, new Vector2(104), new Vector2(0, -4));
        var disc = badge.AddComponent<Image>();
        disc.Color = Palette.Green;
        disc.GradientBottom = Palette.GreenDeep;
        // Half of the 104 side, which turns the square into a disc.
        disc.CornerRadius = 52f;
        disc.ShadowColor = Palette.Shadow;
        disc.ShadowBlur = 14f;
        disc.ShadowOffset = new Vector2(0, 6);
        disc.RaycastTarget = false;
        UiKit.Icon(badge, "Check", IconKind.Check, 60, new Vector2(0.5f, 0.5f));
        var pitch = UiKit.Text(dialog.Content, "Pitch", Pitch, TextStyle.Body);
        pitch.Wrap = true;
        // The text box ends at 108 + 150 = 258, 18 above the first link; longer wording has to fit
        // that height or push the links down.
        pitch.Node.GetComponent<RectLayout>()!.Anchor(Top, new Vector2(520, 150), new Vector2(0, 108));

        Link(dialog.Content, "TermsBtn", TermsLabel, new Vector2(0, 276)).OnClick.AddListener(panel.TermsTouch);
        Link(dialog.Content, "PolicyBtn", PolicyLabel, new Vector2(0, 352)).OnClick.AddListener(panel.PolicyTouch);

        var half = new Vector2(250, 110);
        // Despite the node's name, this button does not just close the panel: CloseClick quits the
        // game.
        UiKit.Button(dialog.Buttons, "CloseBtn", DeclineLabel, ButtonStyle.Quiet with { FontSize = 38f }, half, new Vector2(0f, 0.5f))
            .OnClick.AddListener(panel.CloseClick);
        // AcceptTouch stores the acceptance before hiding the panel, so ShowIfNeeded keeps it
        // hidden from then on.
        UiKit.Button(dialog.Buttons, "AcceptBtn", AcceptLabel, ButtonStyle.Primary with { FontSize = 40f }, half, new Vector2(1f, 0.5f), default, IconKind.Check)
            .OnClick.AddListener(panel.AcceptTouch);
        return panel;
    }

    // A document link: blue underlined text on a faint pill, so it reads as something to open.
    private static Button Link(Node parent, string name, string text, Vector2 position)
    {
        var node = UiKit.Rect(parent, name, Top, new Vector2(400, 64), position);
        var hit = UiKit.Panel(node, PanelStyle.Well);
        hit.Color = Palette.Blue.WithAlpha(0.12f);
        hit.GradientBottom = null;
        hit.CornerRadius = 32f;
        var label = UiKit.Text(node, "Text", text, new TextStyle(34f, true, Palette.BlueDeep));
        // The width is measured from the label once, here, so changing the label's text later
        // would leave the line at its old length.
        var underline = UiKit.Rect(node, "Underline", new Vector2(0.5f, 1f), new Vector2(label.PreferredWidth, 3), new Vector2(0, -12));
        var bar = underline.AddComponent<Image>();
        bar.Color = Palette.BlueDeep.WithAlpha(0.8f);
        // Keeps the bar out of hit testing, leaving taps to the pill beneath it.
        bar.RaycastTarget = false;
        var button = node.AddComponent<Button>();
        button.Target = hit;
        button.PressedScale = 0.96f;
        return button;
    }
}
