/*
 * Assembles the coin shop's node tree and wires it to the CoinShop component that runs it. Build
 * has ShopParts create the dialog and the component, then adds the counter, the coin pile, the
 * pitch and the video offer. It hands the counter's icon and label to the component, whose other
 * half writes the balance and starts the coin flight. A press on the offer goes to BuyClick, so no
 * purchase logic lives here.
 */
using System.Globalization;
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class CoinShop
{
    public const string Title = "Coin Shop";
    public const string Pitch = "Watch a short video and fill your pockets!";
    public const string VideoLabel = "Free";

    private static readonly Vector2 DialogSize = new(600, 720);

    /// <summary>The "UIPanel/CoinShopPanel" template: the coin counter over the backdrop and a dialog with a pile of coins and the video offer.</summary>
    public static Node Build(Node? parent)
    {
        var (root, dialog, shop) = ShopParts.Dialog<CoinShop>(parent, UIType.COINSHOP, Title, DialogSize, s => s.CloseClick);

        var (_, icon, value) = ShopParts.Counter(dialog.Root, "Coins", IconKind.Coin, new Vector2(28, 36), 250);
        // The flying coins head for this icon after a paid video. BuyClick skips the flight
        // without complaint when the field is null, so a lost assignment would show only as a
        // missing effect.
        shop.coinObj = icon;
        shop.coinText = value;

        BuildPile(dialog.Content);
        var pitch = UiKit.Text(dialog.Content, "Pitch", Pitch, TextStyle.Body);
        pitch.Wrap = true;
        pitch.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(480, 80), new Vector2(0, 290));

        // CoinVideo books the same GameConfig value, so the promised amount and the payout change
        // together.
        var amount = GameConfig.addVideoCoin.ToString(CultureInfo.InvariantCulture) + " coins";
        var offer = ShopParts.Offer(dialog.Content, "VideoOffer", 392, IconKind.Coin, amount, "one video",
            Palette.Orange, Palette.OrangeDeep, VideoLabel, ButtonStyle.Primary, IconKind.Play);
        offer.Node.Name = "VideoBtn";
        offer.OnClick.AddListener(() => shop.BuyClick(0));
        return root;
    }

    // A heap of coins on a warm glow: the biggest at the front, smaller ones stacked behind.
    private static void BuildPile(Node parent)
    {
        var stage = UiKit.Rect(parent, "Pile", new Vector2(0.5f, 0f), new Vector2(460, 260), new Vector2(0, 16));
        var glow = UiKit.Rect(stage, "Glow", new Vector2(0.5f, 0.5f), new Vector2(300)).AddComponent<Image>();
        glow.Color = Palette.Gold.WithAlpha(0.45f);
        glow.GradientBottom = Palette.Orange.WithAlpha(0.05f);
        // Half of the 300 unit side, which rounds the square into a full circle; change both
        // together.
        glow.CornerRadius = 150f;
        glow.RaycastTarget = false;
        (float x, float y, float size)[] coins =
        [
            (-120, 50, 100), (120, 50, 100), (-70, -10, 120), (70, -10, 120), (0, -60, 130), (-40, 60, 150), (50, 55, 140),
        ];
        foreach (var (x, y, size) in coins)
            UiKit.Icon(stage, "Coin", IconKind.Coin, size, new Vector2(0.5f, 0.5f), new Vector2(x, y));
        stage.AddComponent<Bob>();
    }
}
