/*
 * Builds the node tree of an icon widget and stores its parts in the fields that the refresh
 * methods fill later. Measures mostly scale with the one size given. The store link is not
 * attached here but in Start, which also reads the isShow flags, so a caller such as AdItem can
 * still change flags and group after Build returns.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Services;

public sealed partial class AppIcon
{
    public const string NewText = "NEW";
    public const string AdText = "AD";

    /// <summary>
    /// An icon widget <paramref name="size"/> pixels square under <paramref name="parent"/>: a rounded
    /// tile with the animated icon under the still one, the "new" badge, the ad mark and the name below.
    /// </summary>
    public static AppIcon Build(Node parent, string name, float size, Vector2 anchor, Vector2 position = default)
    {
        var root = UiKit.Rect(parent, name, anchor, new Vector2(size), position);
        var widget = root.AddComponent<AppIcon>();
        // SetOpaque drives this group's alpha and input; AdItem swaps in its card's group so that
        // the whole row appears at once.
        widget.group = root.AddComponent<AlphaGroup>();
        var radius = size * 0.22f;

        var frame = root.AddComponent<Image>();
        frame.Color = Palette.NightLight;
        frame.GradientBottom = Palette.Night;
        frame.CornerRadius = radius;
        frame.ShadowColor = Palette.Shadow;
        frame.ShadowBlur = 16f;
        frame.ShadowOffset = new Vector2(0, 6);
        var button = root.AddComponent<Button>();
        button.Target = frame;
        button.PressedScale = 0.94f;
        widget.button = button;

        var gif = UiKit.Fill(root, "gifImage").AddComponent<Image>();
        gif.CornerRadius = radius;
        // The pictures and marks over the tile ignore raycasts, leaving taps to the frame and its
        // button.
        gif.RaycastTarget = false;
        var view = root.AddComponent<GifView>();
        view.target = gif;
        widget.gifImage = view;

        var icon = UiKit.Fill(root, "iconImage").AddComponent<Image>();
        icon.CornerRadius = radius;
        icon.RaycastTarget = false;
        // Stays inactive until RefreshIconImage has a texture for it, so an empty still never
        // covers the animation.
        icon.Node.SetActive(false);
        widget.iconImage = icon;

        var badge = UiKit.Rect(root, "newIconImage", new Vector2(1f, 0f), new Vector2(size * 0.5f, size * 0.2f), new Vector2(-size * 0.02f, -size * 0.06f));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Color = Palette.Red;
        badgeImage.GradientBottom = Palette.RedDeep;
        badgeImage.CornerRadius = size * 0.1f;
        badgeImage.OutlineColor = Color.White;
        badgeImage.OutlineWidth = 3f;
        badgeImage.RaycastTarget = false;
        UiKit.Text(badge, "Text", NewText, new TextStyle(size * 0.12f, true, Color.White));
        // Hidden until RefreshIconImage finds that the app's store page has not been opened from
        // here yet.
        badge.SetActive(false);
        widget.newIconImage = badge;

        var ad = UiKit.Rect(root, "adImage", new Vector2(0f, 1f), new Vector2(size * 0.26f, size * 0.15f), new Vector2(size * 0.06f, -size * 0.06f));
        var adBack = ad.AddComponent<Image>();
        adBack.Color = Color.FromHex("#0F1230C0");
        adBack.CornerRadius = size * 0.05f;
        adBack.RaycastTarget = false;
        UiKit.Text(ad, "Text", AdText, new TextStyle(size * 0.09f, true, Palette.Gold));
        widget.adImage = ad;

        // The font follows the tile within limits: size 150 gives 24, while 100 would give 16 and
        // is raised to 20.
        var label = UiKit.Text(root, "nameText", "", new TextStyle(Math.Clamp(size * 0.16f, 20f, 30f), true, Color.White, Color.FromHex("#00000070")));
        // The offset is the label's own height plus 6, which puts it below the tile: 48 + 6 = 54
        // for size 200.
        label.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 1f), new Vector2(size * 1.25f, size * 0.24f), new Vector2(0, size * 0.24f + 6));
        widget.nameText = label;
        return widget;
    }
}
