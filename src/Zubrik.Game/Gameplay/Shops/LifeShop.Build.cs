/*
 * Lays out the energy shop and connects its widgets to the LifeShop component, which holds the
 * purchase rules. Build creates the dialog, then the coin counter, the gauge and two offer rows
 * that call BuyClick with different types. BuildGauge fills in the component's energy label,
 * countdown label and countdown pill. After that the component's Update keeps those current, so
 * the texts set here for them are only starting values. Prices and amounts come from the constants
 * that the purchase code uses.
 */
using System.Globalization;
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class LifeShop
{
    public const string Title = "Energy";
    public const string NextLabel = "Next energy in";
    public const string FullLabel = "Your energy is full!";
    public const string VideoLabel = "Free";

    private static readonly Vector2 DialogSize = new(600, 800);

    /// <summary>The "UIPanel/LifeShopPanel" template: energy and coin counters over the backdrop, a dialog with the energy gauge, the countdown and the two offers.</summary>
    public static Node Build(Node? parent)
    {
        var (root, dialog, shop) = ShopParts.Dialog<LifeShop>(parent, UIType.LIFESHOP, Title, DialogSize, s => s.CloseClick);

        // Only the value label is kept, as no coins fly in this shop. Pressing the counter opens
        // the coin shop through CoinBtnClick.
        shop.coinText = ShopParts.Counter(dialog.Root, "Coins", IconKind.Coin, new Vector2(28, 36), 270, shop.CoinBtnClick).value;

        BuildGauge(dialog.Content, shop);

        var video = ShopParts.Offer(dialog.Content, "VideoOffer", 330, IconKind.Energy, Amount, "one video",
            Palette.Energy, Palette.EnergyDeep, VideoLabel, ButtonStyle.Primary, IconKind.Play);
        video.Node.Name = "VideoBtn";
        video.OnClick.AddListener(() => shop.BuyClick(0));

        // The row starts 24 units below the end of the video row, so it follows any change to
        // RowHeight. EnergyPrice feeds both the caption and the button, giving "for 100 coins" and
        // "100", and BuyByCoins checks and subtracts the same constant.
        var coins = ShopParts.Offer(dialog.Content, "CoinOffer", 330 + ShopParts.RowHeight + 24, IconKind.Energy, Amount, "for " + EnergyPrice.ToString(CultureInfo.InvariantCulture) + " coins",
            Palette.Violet, Palette.VioletDeep, EnergyPrice.ToString(CultureInfo.InvariantCulture), ButtonStyle.Accent, IconKind.Coin);
        coins.Node.Name = "CoinBuyBtn";
        // Type 1 pays with coins and type 0 with a video; BuyClick refuses both with a tip once
        // the energy is full.
        coins.OnClick.AddListener(() => shop.BuyClick(1));
        return root;
    }

    private static string Amount => EnergyPerBuy.ToString(CultureInfo.InvariantCulture) + " energy";

    // The big bolt on a cool glow, the energy count under it and the countdown pill (or the full note).
    private static void BuildGauge(Node parent, LifeShop shop)
    {
        var stage = UiKit.Rect(parent, "Gauge", new Vector2(0.5f, 0f), new Vector2(480, 300), new Vector2(0, 6));
        var glow = UiKit.Rect(stage, "Glow", new Vector2(0.5f, 0f), new Vector2(210), new Vector2(0, 0)).AddComponent<Image>();
        glow.Color = Palette.Energy.WithAlpha(0.4f);
        glow.GradientBottom = Palette.EnergyDeep.WithAlpha(0.05f);
        glow.CornerRadius = 105f;
        glow.RaycastTarget = false;
        var bolt = UiKit.Icon(stage, "Bolt", IconKind.Energy, 170, new Vector2(0.5f, 0f), new Vector2(0, 20));
        bolt.Node.AddComponent<Bob>().Amplitude = 6f;

        // UpdateCountdown compares the start of this text with the current energy plus "/" and
        // refreshes on a mismatch. With 3 energy it expects "3/", so the count must stay first in
        // the label.
        var life = UiKit.Text(stage, "LifeText", "0/5", new TextStyle(64f, true, Palette.Ink));
        life.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(300, 76), new Vector2(0, 196));
        shop.lifeText = life;

        // Nothing switches this note on or off. It spans 266 to 306 from the top of the stage,
        // inside the pill's 262 to 310, and so appears when the pill hides at full energy.
        var full = UiKit.Text(stage, "Full", FullLabel, TextStyle.Body with { Color = Palette.GreenDeep });
        full.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(420, 40), new Vector2(0, 266));

        // The countdown covers the full note while it shows.
        var pill = UiKit.Rect(stage, "TimeText", new Vector2(0.5f, 0f), new Vector2(340, 48), new Vector2(0, 262));
        var face = pill.AddComponent<Image>();
        face.Color = Palette.Night;
        face.GradientBottom = Palette.NightLight;
        face.CornerRadius = 24f;
        face.RaycastTarget = false;
        var caption = UiKit.Text(pill, "Caption", NextLabel, new TextStyle(24f, false, Color.White.WithAlpha(0.8f)), TextAnchor.MiddleLeft);
        caption.Node.GetComponent<RectLayout>()!.Stretch(24, 0, 110, 0);
        var time = UiKit.Text(pill, "Time", "00:00", new TextStyle(28f, true, Palette.Energy), TextAnchor.MiddleRight);
        time.Node.GetComponent<RectLayout>()!.Stretch(200, 0, 24, 0);
        shop.timeText = time;
        // Hiding the whole pill takes the caption and time with it. Without this assignment
        // UpdateCountdown would hide just the time label, and the pill would go on covering the
        // full note.
        shop.timeGroup = pill;
    }
}
