/*
 * Builds the daily gift screen's node tree in code and hands the parts that change later to the
 * fields of a DailyPanel component on the root. The two buttons are wired to VideoBtnClic and
 * CancelClick. Everything is created visible and at rest; RefreshUI then hides the reward and the
 * choices, plays the chest's entrance and brings them back a second later. The other half of the
 * class skips null fields, so a field left unassigned here gives no error, only a missing effect.
 */
using System.Globalization;
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class DailyPanel
{
    public const string Title = "Daily Gift";
    public const string Pitch = "A new day, a new treasure!";
    /// <summary>
    /// The amount is plain text and does not follow Coins, which CancelClick pays, so change the
    /// two together.
    /// </summary>
    public const string CollectLabel = "Just take 200";
    /// <summary>
    /// Side of the square chest. The rows below sit at fixed offsets: the holder runs from 230 to
    /// 650 and the reward starts at 660, so a larger box needs those rows moved.
    /// </summary>
    public const float BoxSize = 420f;

    /// <summary>The "UIPanel/DailyPanel" template: a dimmed night sky, the coin counter, the title, the chest with its reward and the two choices.</summary>
    public static Node Build(Node? parent)
    {
        var root = new Node(UIManager.UInames[(int)UIType.DAILY], parent);
        root.AddComponent<RectLayout>().Stretch();
        var sky = root.AddComponent<Image>();
        sky.Color = Color.FromHex("#1B1247F2");
        sky.GradientBottom = Color.FromHex("#07081AF8");
        var panel = root.AddComponent<DailyPanel>();
        panel.canvasGroup = root.AddComponent<AlphaGroup>();

        var pill = UiKit.Rect(root, "Coins", new Vector2(0f, 0f), new Vector2(250, 68), new Vector2(28, 36));
        UiKit.Panel(pill, PanelStyle.Pill).RaycastTarget = false;
        panel.coinObj = UiKit.Icon(pill, "Icon", IconKind.Coin, 64, new Vector2(0, 0.5f), new Vector2(2, 0)).Node;
        var count = UiKit.Text(pill, "Value", "0", TextStyle.Hud, TextAnchor.MiddleLeft);
        count.Node.GetComponent<RectLayout>()!.Stretch(78, 0, 12, 0);
        panel.coinCountText = count;

        var stage = UiKit.Rect(root, "Stage", new Vector2(0.5f, 0.5f), new Vector2(640, 1000), new Vector2(0, 20));
        panel.bgform = stage;

        var ribbon = UiKit.Rect(stage, "Ribbon", new Vector2(0.5f, 0f), new Vector2(520, 112), new Vector2(0, 40));
        UiKit.Panel(ribbon, PanelStyle.Header);
        UiKit.Text(ribbon, "Title", Title, TextStyle.Title with { FontSize = 56f }).Node.GetComponent<RectLayout>()!.Stretch(20, 0, 20, 8);
        var pitch = UiKit.Text(stage, "Pitch", Pitch, new TextStyle(32f, false, Color.White.WithAlpha(0.85f)));
        pitch.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(560, 48), new Vector2(0, 170));

        var holder = UiKit.Rect(stage, "BoxHolder", new Vector2(0.5f, 0f), new Vector2(BoxSize), new Vector2(0, 230));
        panel.box = TreasureBox.Build(holder, new Vector2(BoxSize));

        var reward = UiKit.Rect(stage, "Reward", new Vector2(0.5f, 0f), new Vector2(300, 80), new Vector2(0, 660));
        panel.coinIcon = UiKit.Icon(reward, "CoinIcon", IconKind.Coin, 72, new Vector2(0f, 0.5f), new Vector2(30, 0)).Node;
        // Only the starting text: RefreshUI writes it again for each showing and Openbox replaces
        // it with the sum really paid.
        var amount = UiKit.Text(reward, "CoinText", "+" + Coins.ToString(CultureInfo.InvariantCulture), new TextStyle(64f, true, Palette.Gold, Color.FromHex("#7A3B1280")), TextAnchor.MiddleLeft);
        amount.Node.GetComponent<RectLayout>()!.Stretch(118, 0, 0, 0);
        panel.coinText = amount;

        var videoText = VideoCoins.ToString(CultureInfo.InvariantCulture) + " coins";
        var videoButton = UiKit.Button(stage, "VideoBtn", videoText, ButtonStyle.Primary with { FontSize = 44f }, new Vector2(440, 120), new Vector2(0.5f, 0f), new Vector2(0, 770), IconKind.Play);
        videoButton.OnClick.AddListener(panel.VideoBtnClic);
        panel.videoBtn = videoButton.Node;

        var collect = UiKit.Rect(stage, "CancelText", new Vector2(0.5f, 0f), new Vector2(360, 76), new Vector2(0, 910));
        // A fully transparent image gives the link a press area of 360 by 76, so a tap beside the
        // letters counts too.
        var hit = collect.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0f);
        var link = UiKit.Text(collect, "Text", CollectLabel, new TextStyle(36f, true, Color.White.WithAlpha(0.9f), Color.FromHex("#00000080")));
        // The width is measured from the finished label, so the text must exist first, and
        // changing it later would not resize the line.
        var underline = UiKit.Rect(collect, "Underline", new Vector2(0.5f, 1f), new Vector2(link.PreferredWidth, 4), new Vector2(0, -12)).AddComponent<Image>();
        underline.Color = Color.White.WithAlpha(0.6f);
        underline.CornerRadius = 2f;
        underline.RaycastTarget = false;
        var collectButton = collect.AddComponent<Button>();
        collectButton.Target = link;
        collectButton.PressedScale = 0.95f;
        collectButton.OnClick.AddListener(panel.CancelClick);
        // Keeps the whole node, not the label, so that hiding it takes the text, underline and
        // button together.
        panel.cancelText = collect;
        return root;
    }
}
