/*
 * Builds the node tree of the full-screen house-ad panel and wires its buttons to AdsPanel's
 * handlers. One root node carries the canvas, the clip player and the panel component, and Build
 * fills the panel's fields as the widgets are made. Creation order is also stacking order, since
 * later siblings cover earlier ones. Build loads no clip: RefreshPanel must follow to start a
 * showing, after which the countdown reveals the hidden pieces.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Services;

public sealed partial class AdsPanel
{
    public const int SortOrder = 850;

    /// <summary>Builds the house-ad panel on a canvas of its own above the menu.</summary>
    public static Node Build(Node? parent)
    {
        var root = new Node("AdsPanel", parent);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var back = UiKit.Fill(root, "Backdrop").AddComponent<Image>();
        back.Color = Color.Black;

        var stage = UiKit.Fill(root, "Video");
        // Clip scenery travels past the stage, as with the first lantern of LanternDriftClip,
        // which ends at y = -429.5; the RectClip cuts it off at the edge.
        stage.AddComponent<RectClip>();
        var player = root.AddComponent<PromoClipPlayer>();
        // The panel sits on the root, so CloseBtn's Node.SetActive(false) hides the whole tree,
        // player included.
        var panel = root.AddComponent<AdsPanel>();
        panel.video = player;
        panel.videoImage = stage;

        var badge = UiKit.Rect(root, "TimeBadge", new Vector2(1f, 0f), new Vector2(130, 64), new Vector2(-24, 28));
        // Badge() looks for this group on imageTime's own node; without it the countdown could not
        // be faded and no error would show.
        badge.AddComponent<AlphaGroup>();
        panel.imageTime = UiKit.Panel(badge, PanelStyle.Pill);
        panel.imageTime.RaycastTarget = false;
        panel.textTime = UiKit.Text(badge, "Text", "15s", TextStyle.Hud);

        // Skip, close and the countdown badge share the top right corner, so UpdateCountdown fades
        // or hides the badge when a button takes its place.
        panel.skipBtn = UiKit.Button(root, "Skip", "Skip", ButtonStyle.Quiet, new Vector2(150, 76), new Vector2(1f, 0f), new Vector2(-24, 24), IconKind.Play);
        panel.skipBtn.OnClick.AddListener(panel.SkipBtn);
        panel.closeBtn = UiKit.IconButton(root, "Close", IconKind.Close, ButtonStyle.Danger, 80, new Vector2(1f, 0f), new Vector2(-24, 22));
        panel.closeBtn.OnClick.AddListener(panel.CloseBtn);

        // The end picture covers the clip; the close button stays above it.
        var end = UiKit.Fill(root, "EndPic");
        // The picture arrives in RefreshPanel; SetSprite looks for the Image on this very node.
        end.AddComponent<Image>();
        end.AddComponent<Button>().OnClick.AddListener(panel.LinkApp);
        panel.endTitle = UiKit.Text(end, "Title", "", TextStyle.Title with { FontSize = 72f });
        panel.endTitle.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(660, 110), new Vector2(0, 160));
        panel.endLine = UiKit.Text(end, "Line", "", TextStyle.Hud with { FontSize = 34f });
        panel.endLine.Wrap = true;
        panel.endLine.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(600, 100), new Vector2(0, 270));
        var get = UiKit.Button(end, "Get", "Get it free", ButtonStyle.Primary, new Vector2(400, 116), new Vector2(0.5f, 1f), new Vector2(0, -150), IconKind.Play);
        get.OnClick.AddListener(panel.LinkApp);
        // Only what exists so far is passed: the banner and the tip are added later and stack
        // above the close button.
        panel.closeBtn.Node.SetAsLastSibling();

        var bannerNode = UiKit.Rect(root, "Banner", new Vector2(0.5f, 1f), new Vector2(672, 168), new Vector2(0, -36));
        var bannerImage = bannerNode.AddComponent<Image>();
        bannerImage.CornerRadius = 28;
        bannerImage.ShadowColor = Palette.Shadow;
        bannerImage.ShadowBlur = 24;
        bannerNode.AddComponent<Button>().OnClick.AddListener(panel.LinkApp);
        panel.bannerTitle = UiKit.Text(bannerNode, "Title", "", TextStyle.Hud with { FontSize = 38f }, TextAnchor.MiddleLeft);
        // In the 672 x 168 banner this leaves a strip of 342 x 58, with the line in an equal strip
        // below. The 150 margin clears the pill, which takes 120 + 20.
        panel.bannerTitle.Node.GetComponent<RectLayout>()!.Stretch(180, 26, 150, 84);
        panel.bannerLine = UiKit.Text(bannerNode, "Line", "", new TextStyle(26f, false, Color.White.WithAlpha(0.9f)), TextAnchor.MiddleLeft);
        panel.bannerLine.Node.GetComponent<RectLayout>()!.Stretch(180, 84, 150, 26);
        var pill = UiKit.Rect(bannerNode, "Get", new Vector2(1f, 0.5f), new Vector2(120, 64), new Vector2(-20, 0));
        // The pill takes no taps itself, so they reach the banner's own button.
        UiKit.Panel(pill, PanelStyle.Pill with { Top = Palette.Green, Bottom = Palette.GreenDeep }).RaycastTarget = false;
        UiKit.Text(pill, "Text", "Get", TextStyle.Hud with { FontSize = 30f });

        var tipNode = UiKit.Fill(root, "Tip");
        tipNode.AddComponent<Image>().Color = Palette.Backdrop;
        // SkipBtn finds this box by the name "Image" to play its pop; under another name the tip
        // would appear without it.
        var box = UiKit.Rect(tipNode, "Image", new Vector2(0.5f, 0.5f), new Vector2(580, 420));
        UiKit.Panel(box, PanelStyle.Dialog);
        UiKit.Text(box, "Title", "Skip the video?", TextStyle.Heading).Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(520, 70), new Vector2(0, 40));
        var body = UiKit.Text(box, "Body", "If you stop now you will not get the reward.", TextStyle.Body);
        body.Wrap = true;
        body.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(480, 110), new Vector2(0, 120));
        UiKit.Button(box, "GiveUp", "Give up", ButtonStyle.Danger, new Vector2(230, 100), new Vector2(0f, 1f), new Vector2(36, -40)).OnClick.AddListener(panel.GiveUpBtn);
        UiKit.Button(box, "Continue", "Keep watching", ButtonStyle.Primary, new Vector2(270, 100), new Vector2(1f, 1f), new Vector2(-36, -40)).OnClick.AddListener(panel.ContinueBtn);

        panel.endPic = end;
        panel.banner = bannerNode;
        panel.tip = tipNode;
        end.SetActive(false);
        bannerNode.SetActive(false);
        tipNode.SetActive(false);
        panel.skipBtn.Node.SetActive(false);
        panel.closeBtn.Node.SetActive(false);
        // The root is returned active. CloseBtn deactivates it but keeps it, so a later showing
        // must activate it again.
        return root;
    }
}
