/*
 * Builds the cards of the looks screen and the small toggle pictures they carry. Grid walks a list
 * of catalogue entries, makes a ThemeCard or a SkinCard for each, configures it and adds it to the
 * panel's list. Both kinds lay out their own background, picture and title, then call CardParts
 * for the lock, unlock controls, toggle and highlight ring. CardParts comes last so that its parts
 * lie over the picture, except the ring, which it moves to the back.
 */
using System.Globalization;
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Kit;
using static Zubrik.Kit.IconPainter;

namespace Zubrik.Art;

public static partial class ThemePanelArt
{
    public const int TogglePixels = 96;
    public static readonly Color LockedCard = Color.FromHex("#B8BDD6");
    /// <summary>
    /// Also used by SkinPickerArt for its rings, so a change here recolours both screens.
    /// </summary>
    public static readonly Color Highlight = Palette.Gold;

    /// <summary>
    /// Places cards row by row and lets the gap fill the 664 width: two columns of 322 leave 20,
    /// three of 212 leave 14 each. The view does not scroll: three rows of 156 take 496 of its 580
    /// units, and a fourth would need 666.
    /// </summary>
    private static Node Grid(Node parent, string name, ThemePanel panel, IReadOnlyList<LookEntry> entries, int columns, Vector2 card, List<ThemeItem> into)
    {
        var view = UiKit.Rect(parent, name, new Vector2(0.5f, 0f), new Vector2(664, 1280 - GridTop), new Vector2(0, GridTop));
        // Math.Max keeps a single column from dividing by zero; the gap then goes unused, as the
        // column index stays 0.
        var gap = (664 - columns * card.X) / Math.Max(1, columns - 1);
        for (var i = 0; i < entries.Count; i++)
        {
            var position = new Vector2(i % columns * (card.X + gap), i / columns * (card.Y + 14));
            var item = entries[i].isBall ? SkinCard(view, entries[i], card, position) : ThemeCard(view, entries[i], card, position);
            // Configure runs once the card is complete, when the item's images, texts and buttons
            // have been assigned.
            item.Configure(entries[i], panel);
            into.Add(item);
        }
        return view;
    }

    private static ThemeItem ThemeCard(Node parent, LookEntry entry, Vector2 size, Vector2 position)
    {
        var node = UiKit.Rect(parent, "theme" + entry.id.ToString(CultureInfo.InvariantCulture), Vector2.Zero, size, position);
        var item = node.AddComponent<ThemeItem>();
        var bg = node.AddComponent<Image>();
        bg.CornerRadius = 26f;
        bg.ShadowColor = Palette.Shadow;
        bg.ShadowBlur = 16f;
        item.bgImage = bg;
        // Index 0 is the plain card colour and index 1 the locked one; the item picks by position,
        // so the order matters.
        item.bgSp = [Palette.Paper, LockedCard];
        // Inset by 6 with a smaller corner radius, 21 against 26, so the paper shows as an even
        // frame around the scene.
        var pic = UiKit.Fill(node, "ballImage", 6).AddComponent<Image>();
        pic.Sprite = LookPictures.ThemeMiniature(entry.id);
        pic.CornerRadius = 21f;
        pic.RaycastTarget = false;
        item.ballImage = pic;
        // Fades from clear to dark behind the title, which is white and could be lost against a
        // pale scene. Its width, 12 less than the card's, matches the picture's inset of 6 on each
        // side.
        var scrim = UiKit.Rect(node, "Scrim", new Vector2(0.5f, 1f), new Vector2(size.X - 12, 58), new Vector2(0, -6)).AddComponent<Image>();
        scrim.Color = Color.FromHex("#0A0C2400");
        scrim.GradientBottom = Color.FromHex("#0A0C24C0");
        scrim.CornerRadius = 21f;
        scrim.RaycastTarget = false;
        var title = UiKit.Text(node, "titleText", entry.title, new TextStyle(28f, true, Color.White, Color.FromHex("#00000090")), TextAnchor.MiddleLeft);
        title.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0f, 1f), new Vector2(size.X - 20, 46), new Vector2(18, -10));
        item.titleText = title;
        CardParts(node, item, size, small: false);
        return item;
    }

    /// <summary>
    /// Unlike a scene card, the picture is a square at the top with the title below it on plain
    /// paper, so the text is dark and needs no scrim.
    /// </summary>
    private static ThemeItem SkinCard(Node parent, LookEntry entry, Vector2 size, Vector2 position)
    {
        var node = UiKit.Rect(parent, "ball" + entry.id.ToString(CultureInfo.InvariantCulture), Vector2.Zero, size, position);
        var item = node.AddComponent<ThemeItem>();
        var bg = node.AddComponent<Image>();
        bg.Color = Palette.Paper;
        bg.GradientBottom = Palette.PaperShade;
        bg.CornerRadius = 26f;
        bg.ShadowColor = Palette.Shadow;
        bg.ShadowBlur = 16f;
        item.bgImage = bg;
        item.bgSp = [Palette.Paper, LockedCard];
        var pic = UiKit.Rect(node, "ballImage", new Vector2(0.5f, 0f), new Vector2(104), new Vector2(0, 8)).AddComponent<Image>();
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;
        var turning = pic.Node.AddComponent<TurningPicture>();
        turning.image = pic;
        // With 8 frames for a figure and 16 for a ball, these rates give a 0.8 second stride and a
        // 2 second turn, matching the skin picker.
        turning.framesPerSecond = LookCatalog.IsFigure(entry.id) ? 10f : 8f;
        turning.SetFrames(LookCatalog.IsFigure(entry.id) ? LookPictures.FigureRunning(entry.id) : LookPictures.BallTurning(entry.id));
        item.ballImage = pic;
        var title = UiKit.Text(node, "titleText", entry.title, new TextStyle(24f, true, Palette.Ink));
        title.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 1f), new Vector2(size.X - 12, 36), new Vector2(0, -8));
        item.titleText = title;
        CardParts(node, item, size, small: true);
        return item;
    }

    // The parts every card has: the lock veil, the unlock controls, the select toggle and the highlight ring.
    private static void CardParts(Node node, ThemeItem item, Vector2 size, bool small)
    {
        // Added before the controls, so the veil dims the picture and title but leaves the unlock
        // buttons at full strength above it. It takes no taps, so a locked card can still be
        // pressed for a preview.
        var lockObj = UiKit.Fill(node, "lockObj");
        var veil = lockObj.AddComponent<Image>();
        veil.Color = Color.FromHex("#1A1E4060");
        veil.CornerRadius = 26f;
        veil.RaycastTarget = false;
        UiKit.Icon(lockObj, "Lock", IconKind.Lock, small ? 52 : 64, new Vector2(0f, 0f), new Vector2(8, 8));
        item.lockObj = lockObj;

        // A skin card 212 wide gets controls of 188, nearly its full width, placed along the
        // bottom, where they cover the title while shown.
        var controlWidth = small ? size.X - 24 : 170f;
        // On a scene card the controls sit top right, clear of the title along the bottom.
        var controlAnchor = small ? new Vector2(0.5f, 1f) : new Vector2(1f, 0f);
        var controlPos = small ? new Vector2(0, -6) : new Vector2(-12, 12);
        var coin = UiKit.Button(node, "coinUnlcokBtn", "1200", ButtonStyle.Accent with { FontSize = 26f, CornerRadius = 22f, LipDepth = 5f }, new Vector2(controlWidth, 50), controlAnchor, controlPos, IconKind.Coin);
        // The argument tells the item which way of unlocking was pressed: 0 from the coin button,
        // 1 from the video button below. Both handlers must keep to these numbers.
        coin.OnClick.AddListener(() => item.UnlockBtnClick(0));
        item.coinUnlcokBtn = coin;
        item.coinNumText = coin.Node.Find("Face/Content/Label")!.GetComponent<Label>();
        var video = UiKit.Button(node, "videoUnlockBtn", "5/5", ButtonStyle.Primary with { FontSize = 26f, CornerRadius = 22f, LipDepth = 5f }, new Vector2(controlWidth, 50), controlAnchor, controlPos, IconKind.Play);
        video.OnClick.AddListener(() => item.UnlockBtnClick(1));
        item.videoUnlockBtn = video;
        item.videoNumText = video.Node.Find("Face/Content/Label")!.GetComponent<Label>();

        // Star bar, coin button and video button share one anchor and position, so they are
        // alternatives. All are left active here, and the item holds each one to show or hide.
        var star = UiKit.Rect(node, "starBg", controlAnchor, new Vector2(controlWidth, 44), controlPos);
        var well = star.AddComponent<Image>();
        well.Color = Color.FromHex("#0F1230C0");
        well.CornerRadius = 22f;
        well.RaycastTarget = false;
        // Filled from the left; the item sets the amount through starProgress. The radius of 18 is
        // the well's 22 less the inset of 4, which keeps the two curves parallel.
        var fill = UiKit.Fill(star, "starProgress", 4).AddComponent<Image>();
        fill.Color = Palette.Gold;
        fill.GradientBottom = Palette.GoldDeep;
        fill.CornerRadius = 18f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        item.starProgress = fill;
        UiKit.Icon(star, "Star", IconKind.Star, 48, new Vector2(0f, 0.5f), new Vector2(-14, 0));
        item.starValueText = UiKit.Text(star, "starValueText", "0/0", new TextStyle(24f, true, Color.White, Color.FromHex("#00000080")));
        item.starBg = star;

        // On a scene card the toggle occupies the same top right corner as the unlock controls, so
        // the two are not meant to be seen together.
        var toggle = UiKit.Rect(node, "selectBtn", new Vector2(1f, 0f), new Vector2(small ? 48 : 56), new Vector2(-10, 10));
        var toggleImage = toggle.AddComponent<Image>();
        toggleImage.Sprite = ToggleOff();
        var toggleButton = toggle.AddComponent<Button>();
        toggleButton.PressedScale = 0.9f;
        toggleButton.OnClick.AddListener(item.Select);
        item.selectBtn = toggleButton;
        item.selectImage = toggleImage;
        // Off first, on second; the image starts with the off picture, matching index 0.
        item.selectSp = [ToggleOff(), ToggleOn()];

        var light = UiKit.Fill(node, "lightImage", -5);
        var ring = light.AddComponent<Image>();
        ring.Color = Color.Clear;
        ring.OutlineColor = Highlight;
        ring.OutlineWidth = 6f;
        ring.CornerRadius = 30f;
        ring.RaycastTarget = false;
        light.SetActive(false);
        item.lightImage = light;

        // The card itself is the preview button; its own controls sit above it and take their taps first.
        var tap = node.AddComponent<Button>();
        tap.PressedScale = 0.97f;
        tap.OnClick.AddListener(item.BtnCheck);
        // The ring was added last and would draw over the picture and controls. As first child it
        // lies behind them, with its edge showing because the fill reaches 5 units past the card.
        light.SetSiblingIndex(0);
    }

    public static Texture ToggleOff() => ToggleSprites.Current.Off;

    public static Texture ToggleOn() => ToggleSprites.Current.On;

    // Made once per host, like the icons.
    private sealed class ToggleSprites
    {
        /// <summary>
        /// Both pictures are painted together, the first time either is asked for under a host.
        /// Toggle needs the texture factory, so this must not happen before the host is running.
        /// </summary>
        public readonly Texture Off = Toggle("look_toggle_off", on: false);
        public readonly Texture On = Toggle("look_toggle_on", on: true);

        public static ToggleSprites Current => EngineHost.RequireCurrent().Services.GetOrCreate(() => new ToggleSprites());
    }

    private static Texture Toggle(string name, bool on)
    {
        var p = new IconPainter(TogglePixels);
        if (on)
        {
            p.Badge(q => Circle(q, Vector2.Zero, 0.86f), Palette.Green, Palette.GreenLip, 0.12f);
            // Two thick lines sharing the point (-0.12, 0.36) form the tick; taking the smaller
            // distance merges them into one shape with no seam where they meet.
            p.Layer(q => MathF.Min(Capsule(q, new(-0.42f, 0.04f), new(-0.12f, 0.36f), 0.12f), Capsule(q, new(-0.12f, 0.36f), new(0.44f, -0.32f), 0.12f)), Color.White);
        }
        else
        {
            p.Layer(q => Circle(q, Vector2.Zero, 0.86f), Color.FromHex("#0A0C2470"));
            // The absolute value turns a circle into a ring: 0.1 either side of radius 0.76 gives
            // 0.66 to 0.86, so the outer edge meets that of the dark disc beneath.
            p.Layer(q => MathF.Abs(Circle(q, Vector2.Zero, 0.76f)) - 0.1f, Color.White);
        }
        return Textures.Factory.Create(name, TogglePixels, TogglePixels, p.ToBytes());
    }
}
