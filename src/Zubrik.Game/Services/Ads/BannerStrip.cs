/*
 * Draws the desktop banner on a canvas of its own. Make builds the nodes once and keeps them
 * across loads. DesktopAdNetwork then calls Show on each update while a banner is visible and
 * deactivates the node otherwise, so Show has to be cheap to repeat and able to wake the strip.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Services;

/// <summary>The desktop network's banner: a strip of our own at the bottom of the screen, over the menu.</summary>
public sealed class BannerStrip : Behaviour
{
    public const int SortOrder = 800;

    private RectLayout? layout;
    private Label? text;

    public static BannerStrip Make()
    {
        var root = new Node("AdBanner");
        root.KeepAcrossLoads();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var strip = root.AddComponent<BannerStrip>();
        var bar = new Node("Bar", root);
        strip.layout = bar.AddComponent<RectLayout>().Anchor(new Vector2(0.5f, 1f), new Vector2(720, 100));
        var img = bar.AddComponent<Image>();
        img.Color = Palette.VioletDeep;
        img.GradientBottom = Palette.Night;
        UiKit.Text(bar, "Tag", "Ad", new TextStyle(22f, true, Palette.Gold), TextAnchor.UpperLeft).Node.GetComponent<RectLayout>()!.Stretch(12, 6, 0, 0);
        strip.text = UiKit.Text(bar, "Text", "Comet Courier - deliver parcels across the galaxy", TextStyle.Hud with { FontSize = 26f });
        return strip;
    }

    public void Show(BannerView view)
    {
        if (!Node.ActiveSelf) Node.SetActive(true);
        if (layout is not null) layout.SizeDelta = new Vector2(view.Size.Width, view.Size.Height);
        // The parity of the unit id's length picks the text, so one unit keeps one advert: 4
        // characters give Comet Courier, 5 give Pixel Pantry.
        if (text is not null) text.Text = view.AdUnitId.Length % 2 == 0 ? "Comet Courier - deliver parcels across the galaxy" : "Pixel Pantry - cook up a storm";
    }
}
