/*
 * Builds the node tree of the skin picker and wires it to a ChangeSkinUi component, which receives
 * every text, button and card it has to drive. Build creates the root and the component first,
 * because the later steps fill its fields and hook its methods to clicks. BuildList then adds one
 * card per entry of LookCatalog.Skins, and BuildActions adds the controls for the highlighted
 * skin. Nothing here decides prices or ownership; the tree is only laid out and connected.
 */
using System.Globalization;
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Kit;

namespace Zubrik.Art;

/// <summary>
/// The "UIPanel/ChangeSkinUi" layout: a sheet over the far part of the waiting run, leaving the
/// ball in view, with the skin's name, the coin counter, a scrolling grid of skin cards and the
/// action for the highlighted skin (choose, buy, or watch a video).
/// </summary>
public static class SkinPickerArt
{
    public const string SelectLabel = "Use";
    public const string ChosenLabel = "In use";
    /// <summary>The sheet hangs from the top of the screen: the waiting ball sits low, on the first tile, and stays in view.</summary>
    public const float SheetHeight = 660f;
    /// <summary>
    /// Three of these must fit the 664 wide viewport: 3 * 204 = 612 leaves 52, which BuildList
    /// splits into two gaps of 26.
    /// </summary>
    private static readonly Vector2 CardSize = new(204, 176);

    public static Node Build(Node? parent)
    {
        var root = new Node("ChangeSkinUi", parent);
        root.AddComponent<RectLayout>().Stretch();
        var picker = root.AddComponent<ChangeSkinUi>();

        // The sheet is 44 taller than SheetHeight and starts 44 above the screen, so its rounded
        // top corners, also 44, stay out of sight and it seems to hang from the edge.
        var sheet = UiKit.Rect(root, "Sheet", new Vector2(0.5f, 0f), new Vector2(720, SheetHeight + 44), new Vector2(0, -44));
        var content = UiKit.Fill(sheet, "Inner");
        // Takes the hidden 44 off the top again, so that positions inside the content count from
        // the screen's edge.
        content.GetComponent<RectLayout>()!.Stretch(0, 44, 0, 0);
        var body = sheet.AddComponent<Image>();
        body.Color = Color.FromHex("#262B5AF0");
        body.GradientBottom = Color.FromHex("#161A36F8");
        body.CornerRadius = 44f;
        body.OutlineColor = Color.FromHex("#FFFFFF30");
        body.OutlineWidth = 3f;
        body.ShadowColor = Palette.Shadow;
        body.ShadowBlur = 30f;

        var title = UiKit.Text(content, "titleText", "", TextStyle.Title, TextAnchor.MiddleLeft);
        title.Node.GetComponent<RectLayout>()!.Anchor(Vector2.Zero, new Vector2(300, 70), new Vector2(36, 22));
        picker.titleText = title;

        // Offset by 130 to leave room for the close button, which takes 28 + 84 = 112 from the
        // right edge; 18 remain between them.
        var pill = UiKit.Rect(content, "coinBtn", new Vector2(1f, 0f), new Vector2(210, 64), new Vector2(-130, 26));
        UiKit.Panel(pill, PanelStyle.Pill);
        UiKit.Icon(pill, "Icon", IconKind.Coin, 60, new Vector2(0, 0.5f), new Vector2(2, 0));
        var coins = UiKit.Text(pill, "Value", "0", TextStyle.Hud, TextAnchor.MiddleLeft);
        coins.Node.GetComponent<RectLayout>()!.Stretch(72, 0, 10, 0);
        var coinButton = pill.AddComponent<Button>();
        coinButton.PressedScale = 0.95f;
        coinButton.OnClick.AddListener(picker.OpenCoinShop);
        picker.coinText = coins;

        var close = UiKit.IconButton(content, "closeButton", IconKind.Close, ButtonStyle.Danger, 84, new Vector2(1f, 0f), new Vector2(-28, 16));
        close.OnClick.AddListener(picker.ClickClose);
        picker.closeButton = close;

        BuildList(content, picker);
        BuildActions(content, picker);
        return root;
    }

    private static void BuildList(Node sheet, ChangeSkinUi picker)
    {
        // Spans 100 to 480 on the sheet, just above the action row at 488. A change to either
        // height has to move the other.
        var viewport = UiKit.Rect(sheet, "SkinScrollRect", new Vector2(0.5f, 0f), new Vector2(664, 380), new Vector2(0, 100));
        var scroll = viewport.AddComponent<ScrollView>();
        var content = new Node("Content", viewport);
        var layout = content.AddComponent<RectLayout>();
        // Anchored along the top edge from left to right, so the width follows the viewport and
        // SizeDelta.Y alone sets the scrollable height.
        layout.AnchorMin = Vector2.Zero;
        layout.AnchorMax = new Vector2(1, 0);
        layout.Pivot = new Vector2(0.5f, 0f);
        // Integer division rounded up, so a part-filled last row still counts: 9 skins make 3
        // rows, 10 make 4. Three rows give 3 * 190 + 10 = 580, more than the 380 in view, hence
        // the scrolling.
        var rows = (LookCatalog.Skins.Count + 2) / 3;
        layout.SizeDelta = new Vector2(0, rows * (CardSize.Y + 14) + 10);
        scroll.Content = layout;
        picker.scrollRect = scroll;
        var gap = (664 - 3 * CardSize.X) / 2;
        for (var i = 0; i < LookCatalog.Skins.Count; i++)
        {
            var entry = LookCatalog.Skins[i];
            // The remainder picks the column and the quotient the row: entry 4 lands at x = 230, y
            // = 8 + 190 = 198. Cards join picker.items in catalogue order.
            picker.items.Add(Card(content, picker, entry, new Vector2(i % 3 * (CardSize.X + gap), 8 + i / 3 * (CardSize.Y + 14))));
        }
    }

    /// <summary>
    /// Copies the entry's id, unlock rule and title onto the item, so these are fixed when the card
    /// is built; a later change to the catalogue would need a rebuild.
    /// </summary>
    private static BallSkinItem Card(Node content, ChangeSkinUi picker, LookEntry entry, Vector2 position)
    {
        var node = UiKit.Rect(content, "skin" + entry.id.ToString(CultureInfo.InvariantCulture), Vector2.Zero, CardSize, position);
        var item = node.AddComponent<BallSkinItem>();
        item.id = entry.id;
        item.unlockType = entry.unlockType;
        item.unlockValue = entry.unlockValue;
        item.title = entry.title;
        item.root = picker;

        // The negative inset lets the ring stand 5 units outside the card, where the background
        // does not cover it. It starts hidden and is handed to the item as bgLight.
        var light = UiKit.Fill(node, "bgLight", -5);
        var ring = light.AddComponent<Image>();
        ring.Color = Color.Clear;
        ring.OutlineColor = ThemePanelArt.Highlight;
        ring.OutlineWidth = 6f;
        ring.CornerRadius = 30f;
        ring.RaycastTarget = false;
        light.SetActive(false);
        item.bgLight = light;

        var bg = node.AddComponent<Image>();
        bg.Color = Palette.Paper;
        bg.GradientBottom = Palette.PaperShade;
        bg.CornerRadius = 26f;
        item.bgImage = bg;
        var pic = UiKit.Rect(node, "ballImage", new Vector2(0.5f, 0f), new Vector2(116), new Vector2(0, 8)).AddComponent<Image>();
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;
        var turning = pic.Node.AddComponent<TurningPicture>();
        turning.image = pic;
        // The figure has 8 frames, so 10 per second gives a stride of 0.8 seconds; a ball has 16,
        // so 8 per second gives one turn in 2 seconds.
        turning.framesPerSecond = LookCatalog.IsFigure(entry.id) ? 10f : 8f;
        // Frames come from the cache in LookPictures, so this card and the looks screen show the
        // same textures; they must not be altered or released from here.
        turning.SetFrames(LookCatalog.IsFigure(entry.id) ? LookPictures.FigureRunning(entry.id) : LookPictures.BallTurning(entry.id));
        item.ballImage = pic;
        var name = UiKit.Text(node, "Name", entry.title, new TextStyle(24f, true, Palette.Ink));
        name.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 1f), new Vector2(CardSize.X - 12, 40), new Vector2(0, -8));
        var lockImage = UiKit.Icon(node, "lockImage", IconKind.Lock, 50, Vector2.Zero, new Vector2(8, 8)).Node;
        item.lockImage = lockImage;

        var tap = node.AddComponent<Button>();
        tap.PressedScale = 0.96f;
        tap.OnClick.AddListener(item.SkinPreview);
        return item;
    }

    /// <summary>
    /// The three buttons and the "in use" pill share the centre of the row and would cover one
    /// another if shown together. None is hidden here; the picker holds a reference to each and so
    /// can switch between them.
    /// </summary>
    private static void BuildActions(Node sheet, ChangeSkinUi picker)
    {
        var row = UiKit.Rect(sheet, "Actions", new Vector2(0.5f, 0f), new Vector2(664, 120), new Vector2(0, 488));
        var size = new Vector2(380, 110);
        var center = new Vector2(0.5f, 0.5f);
        var select = UiKit.Button(row, "skinSelectButton", SelectLabel, ButtonStyle.Secondary with { FontSize = 42f }, size, center, default, IconKind.Check);
        select.OnClick.AddListener(picker.SelectSkin);
        picker.skinSelectButton = select;
        var buy = UiKit.Button(row, "skinBuyButton", "1200", ButtonStyle.Accent with { FontSize = 42f }, size, center, default, IconKind.Coin);
        buy.OnClick.AddListener(picker.BuySkin);
        picker.skinBuyButton = buy;
        // The path follows the node names that UiKit.Button gives its children. Renaming one there
        // breaks this lookup while the screen is being built, not when the price is first shown.
        picker.skinBuyText = buy.Node.Find("Face/Content/Label")!.GetComponent<Label>();
        var video = UiKit.Button(row, "skinVideoButton", "5/5", ButtonStyle.Primary with { FontSize = 42f }, size, center, default, IconKind.Play);
        video.OnClick.AddListener(picker.VideoSkin);
        picker.skinVideoButton = video;
        picker.skinVideoText = video.Node.Find("Face/Content/Label")!.GetComponent<Label>();

        var chosen = UiKit.Rect(row, "skinSelectedImage", center, new Vector2(300, 90));
        // The pill only reports a state and has no click of its own, so it is kept from catching
        // taps.
        UiKit.Panel(chosen, PanelStyle.Pill).RaycastTarget = false;
        UiKit.Icon(chosen, "Check", IconKind.Check, 44, new Vector2(0f, 0.5f), new Vector2(36, 0));
        var label = UiKit.Text(chosen, "Text", ChosenLabel, TextStyle.Hud);
        label.Node.GetComponent<RectLayout>()!.Stretch(70, 0, 20, 0);
        picker.skinSelectedImage = chosen;
    }
}
