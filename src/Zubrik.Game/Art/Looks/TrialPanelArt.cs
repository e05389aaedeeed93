/*
 * Builds the trial offer's node tree in a single pass and returns its root. Build makes a
 * full-size root, lets UiKit lay a dialog on it, and attaches a TrialPanel that receives
 * references to the parts and handles both clicks. The dialog's content then gets the picture,
 * pitch and video button, while the decline link hangs outside the dialog's body. Theme name and
 * picture both come from GameConfig.trialThemeID as it stands when Build runs.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Art;

/// <summary>The "UIPanel/TrialPanel" layout: a dialog showing the trial theme, its video offer and the decline link under it.</summary>
public static class TrialPanelArt
{
    public const string Title = "Free Trial";
    public const string VideoLabel = "Try it";
    public const string DeclineLabel = "No, thanks";

    private static readonly Vector2 DialogSize = new(620, 720);

    /// <summary>
    /// Looked up again on each read, but Build copies the result into the label, so an open panel
    /// keeps its theme. The count of 3 is also written in the badge text, so change both together.
    /// </summary>
    public static string Pitch => "Play your next 3 runs in " + Themes.ByIndex(GameConfig.trialThemeID).Name + "!";

    public static Node Build(Node? parent)
    {
        var root = new Node(UIManager.UInames[(int)UIType.TRIAL], parent);
        root.AddComponent<RectLayout>().Stretch();
        var dialog = UiKit.Dialog(root, Title, DialogSize);
        // Added before the buttons because their click listeners bind to this instance's methods.
        var panel = root.AddComponent<TrialPanel>();
        panel.bgform = dialog.Panel;
        panel.canvasGroup = dialog.Root.GetComponent<AlphaGroup>();
        // The dialog's own close control and button row are hidden; the video button and the
        // decline link take their place.
        dialog.Close.Node.SetActive(false);
        dialog.Buttons.SetActive(false);
        dialog.Content.GetComponent<RectLayout>()!.Stretch(40, 96, 40, 40);

        var frame = UiKit.Rect(dialog.Content, "Picture", new Vector2(0.5f, 0f), new Vector2(520, 325), new Vector2(0, 10));
        var well = frame.AddComponent<Image>();
        well.Color = Palette.Well;
        well.CornerRadius = 30f;
        well.ShadowColor = Palette.Shadow.WithAlpha(0.3f);
        well.ShadowBlur = 14f;
        well.RaycastTarget = false;
        var pic = UiKit.Fill(frame, "Scene", 8).AddComponent<Image>();
        pic.Sprite = LookPictures.ThemeMiniature(GameConfig.trialThemeID);
        pic.CornerRadius = 24f;
        pic.RaycastTarget = false;
        var badge = UiKit.Rect(frame, "Badge", new Vector2(0f, 0f), new Vector2(150, 52), new Vector2(-12, -14));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Color = Palette.Red;
        badgeImage.GradientBottom = Palette.RedDeep;
        badgeImage.CornerRadius = 26f;
        badgeImage.OutlineColor = Color.White;
        badgeImage.OutlineWidth = 4f;
        badgeImage.RaycastTarget = false;
        UiKit.Text(badge, "Text", "3 runs", new TextStyle(28f, true, Color.White, Palette.RedLip));

        var pitch = UiKit.Text(dialog.Content, "Pitch", Pitch, TextStyle.Body);
        pitch.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(520, 80), new Vector2(0, 350));
        pitch.Wrap = true;

        var video = UiKit.Button(dialog.Content, "VideoBtn", VideoLabel, ButtonStyle.Primary with { FontSize = 42f }, new Vector2(420, 116), new Vector2(0.5f, 1f), new Vector2(0, -10), IconKind.Play);
        video.OnClick.AddListener(panel.VideoBtnClic);

        // Offset from the centre: 720 * 0.5 + 30 + 70 = 460, which is 100 past the dialog's
        // half-height of 360, so the link lies clear of its edge.
        var decline = UiKit.Rect(dialog.Root, "noText", new Vector2(0.5f, 0.5f), new Vector2(360, 84), new Vector2(0, DialogSize.Y * 0.5f + 30 + 70));
        // Fully transparent, yet it gives the button a 360 by 84 hit area instead of just the
        // letters.
        var hit = decline.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        var link = UiKit.Text(decline, "Text", DeclineLabel, new TextStyle(38f, true, Color.White, Color.FromHex("#00000080")));
        var button = decline.AddComponent<Button>();
        // Press feedback goes to the visible text, since the image behind it cannot be seen.
        button.Target = link;
        button.PressedScale = 0.95f;
        button.OnClick.AddListener(panel.CancelClick);
        panel.noText = link;
        return root;
    }
}
