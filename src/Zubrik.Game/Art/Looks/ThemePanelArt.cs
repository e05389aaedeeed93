/*
 * Builds the looks screen as a node tree and connects it to a ThemePanel component that runs it.
 * Build adds the component first, gives it functions for fetching pictures, then calls one method
 * per band of the screen, from header to card grids. Each of these stores the nodes it makes in
 * the panel's fields and ties clicks to the panel's methods. Both grids are built at once in the
 * same place, with the ball grid hidden, so changing tabs need not create anything. The star layer
 * comes last, above all the rest.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Art;

/// <summary>
/// The "UIPanel/ThemePanel" layout: a night-sky screen with the back button, the coin counter, two
/// tabs, the large preview of the highlighted look, its unlock block and the grid of cards.
/// </summary>
public static partial class ThemePanelArt
{
    public const string Title = "Looks";
    public const string ThemesTab = "Scenes";
    public const string BallsTab = "Balls";
    public const string RandomNote = "Each run picks one of them";
    /// <summary>
    /// The bands are stacked by hand from these values: tabs end at 226, the preview runs from 236
    /// to 536, the unlock block from 548 to 648, the selection row from 652 to 692, and the grid
    /// starts at 700. The unlock block follows the preview and the selection row follows GridTop,
    /// so raising PreviewHeight by more than 4 makes those two overlap.
    /// </summary>
    public const float PreviewTop = 236f;
    public const float PreviewHeight = 300f;
    // The grid ends above the height of a bottom banner.
    public const float GridTop = 700f;

    public static Node Build(Node? parent)
    {
        // The node takes its name from the UI manager's table, indexed by the enum value, so the
        // table and UIType must stay in the same order.
        var root = new Node(UIManager.UInames[(int)UIType.THEME_MAIN], parent);
        root.AddComponent<RectLayout>().Stretch();
        var bg = root.AddComponent<Image>();
        bg.Color = Palette.Night;
        bg.GradientBottom = Palette.NightLight;
        root.AddComponent<AlphaGroup>();
        var panel = root.AddComponent<ThemePanel>();
        // AlphaGroup has to be on the root before this line, or the lookup finds nothing to hand
        // over.
        panel.canvasGroup = root.GetComponent<AlphaGroup>();
        // The panel gets functions instead of finished pictures, so a picture is painted when it
        // is asked for and then comes from the LookPictures cache.
        panel.skinFrames = id => LookCatalog.IsFigure(id) ? LookPictures.FigureRunning(id) : LookPictures.BallTurning(id);
        panel.themePicture = LookPictures.ThemeMiniature;
        panel.themeBtnSp = [Palette.Violet, Palette.NightLight, Palette.Violet, Palette.NightLight];

        var body = UiKit.Fill(root, "Body");
        // The content hangs under Body and not under the root, so the panel can treat it as one
        // piece through bgform without touching the night background.
        panel.bgform = body;
        Header(body, panel);
        Tabs(body, panel);
        Preview(body, panel);
        UnlockBlock(body, panel);
        SelectionRow(body, panel);
        // Both grids start at GridTop and fill separate lists: scenes go into items and skins into
        // ballThemeItems. Code that handles all cards has to visit both.
        panel.themeView = Grid(body, "themeView", panel, LookCatalog.Themes, 2, new Vector2(322, 156), panel.items);
        panel.ballView = Grid(body, "ballView", panel, LookCatalog.Skins, 3, new Vector2(212, 156), panel.ballThemeItems);
        panel.ballView.SetActive(false);
        FlyingStars(root, panel);
        return root;
    }

    private static void Header(Node parent, ThemePanel panel)
    {
        var back = UiKit.IconButton(parent, "closeBtn", IconKind.Back, ButtonStyle.Secondary, 88, new Vector2(0f, 0f), new Vector2(28, 30));
        back.OnClick.AddListener(panel.CloseClick);
        var title = UiKit.Text(parent, "Title", Title, TextStyle.Title);
        title.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(300, 90), new Vector2(0, 30));

        var pill = UiKit.Rect(parent, "coinBtn", new Vector2(1f, 0f), new Vector2(230, 68), new Vector2(-28, 40));
        UiKit.Panel(pill, PanelStyle.Pill);
        UiKit.Icon(pill, "Icon", IconKind.Coin, 64, new Vector2(0, 0.5f), new Vector2(2, 0));
        var value = UiKit.Text(pill, "Value", "0", TextStyle.Hud, TextAnchor.MiddleLeft);
        // Leaves 76 on the left for the coin and 56 on the right for the plus disc, which takes 46
        // + 10, so the number stays between them.
        value.Node.GetComponent<RectLayout>()!.Stretch(76, 0, 56, 0);
        var plus = UiKit.Rect(pill, "Plus", new Vector2(1f, 0.5f), new Vector2(46), new Vector2(-10, 0));
        var disc = plus.AddComponent<Image>();
        disc.Color = Palette.Green;
        disc.GradientBottom = Palette.GreenDeep;
        disc.CornerRadius = 23f;
        // The disc only decorates the pill; with its own raycast off, a tap on it goes to the
        // button that covers the whole pill.
        disc.RaycastTarget = false;
        UiKit.Icon(plus, "Icon", IconKind.Plus, 28, new Vector2(0.5f, 0.5f));
        var button = pill.AddComponent<Button>();
        button.PressedScale = 0.95f;
        button.OnClick.AddListener(panel.CoinBtnClick);
        panel.coinText = value;
    }

    private static void Tabs(Node parent, ThemePanel panel)
    {
        // Two tabs of 296 centred at -152 and 152 leave 8 between them and 10 at each end of the
        // 620 wide bar.
        var bar = UiKit.Rect(parent, "Tabs", new Vector2(0.5f, 0f), new Vector2(620, 88), new Vector2(0, 138));
        UiKit.Panel(bar, PanelStyle.Pill).RaycastTarget = false;
        panel.themeBtnImage = Tab(bar, "themeBtn", ThemesTab, -152, panel.ThemeTabClick);
        panel.ballBtnImage = Tab(bar, "ballBtn", BallsTab, 152, panel.BallTabClick);
    }

    /// <summary>
    /// Returns the background image so that the panel can recolour the tab. Both tabs start in the
    /// same colour, so neither looks selected until the panel sets one.
    /// </summary>
    private static Image Tab(Node bar, string name, string text, float x, Action click)
    {
        var tab = UiKit.Rect(bar, name, new Vector2(0.5f, 0.5f), new Vector2(296, 72), new Vector2(x, 0));
        var img = tab.AddComponent<Image>();
        img.CornerRadius = 36f;
        img.Color = Palette.NightLight;
        UiKit.Text(tab, "Label", text, TextStyle.Hud);
        var button = tab.AddComponent<Button>();
        button.PressedScale = 0.96f;
        button.OnClick.AddListener(click);
        return img;
    }

    /// <summary>
    /// Holds both kinds of preview in one frame: the scene picture, and the stage with a ball or a
    /// figure. They overlap, and the panel gets each part separately to show the one that fits the
    /// tab.
    /// </summary>
    private static void Preview(Node parent, ThemePanel panel)
    {
        var frame = UiKit.Rect(parent, "Preview", new Vector2(0.5f, 0f), new Vector2(664, PreviewHeight), new Vector2(0, PreviewTop));
        var window = frame.AddComponent<Image>();
        window.Color = Color.FromHex("#2E3470");
        window.GradientBottom = Color.FromHex("#121536");
        window.CornerRadius = 36f;
        window.OutlineColor = Color.FromHex("#FFFFFF30");
        window.OutlineWidth = 3f;
        window.ShadowColor = Palette.Shadow;
        window.ShadowBlur = 24f;
        window.RaycastTarget = false;

        // Inset by 8 with radius 30 against the frame's 36, so the window's outline stays visible
        // around the scene.
        var scene = UiKit.Fill(frame, "ScenePreview", 8).AddComponent<Image>();
        scene.CornerRadius = 30f;
        scene.RaycastTarget = false;
        panel.scenePreview = scene;

        // The skin stands on a lit disc, like a model on a turntable.
        var stage = UiKit.Fill(frame, "BallStage");
        // The stage holds only the turntable. The ball and the figure are children of the frame,
        // so hiding the stage does not hide them.
        panel.ballStage = stage;
        var floor = UiKit.Rect(stage, "Turntable", new Vector2(0.5f, 1f), new Vector2(320, 56), new Vector2(0, -30)).AddComponent<Image>();
        floor.Color = Color.FromHex("#8E6BFF70");
        floor.GradientBottom = Color.FromHex("#5B3FE020");
        floor.CornerRadius = 28f;
        floor.RaycastTarget = false;
        // Sizes and offsets set both on the turntable, which spans 214 to 270 in the frame. The
        // painted ball has a radius of 0.46 * 200 = 92 around y = 178 and ends at 270; the
        // figure's ground shadow, at 0.9 of its 240 units, falls at 262.
        panel.ball = Turning(frame, "ball", 200, 28);
        panel.kid = Turning(frame, "kid", 240, 16);
        panel.kid.framesPerSecond = 10f;
        // Ball and figure occupy the same spot, so one has to start hidden; the ball is the one
        // left showing.
        panel.kid.Node.SetActive(false);

        var tag = UiKit.Rect(frame, "Name", new Vector2(0f, 0f), new Vector2(250, 56), new Vector2(20, 18));
        UiKit.Panel(tag, PanelStyle.Pill).RaycastTarget = false;
        panel.previewTitle = UiKit.Text(tag, "Text", "", TextStyle.Hud);
    }

    /// <summary>
    /// Makes an empty player: the image is attached but no frames are set, so it has nothing to
    /// turn through until the panel supplies some.
    /// </summary>
    private static TurningPicture Turning(Node parent, string name, float size, float y)
    {
        var node = UiKit.Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(size), new Vector2(0, y));
        var img = node.AddComponent<Image>();
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        var turning = node.AddComponent<TurningPicture>();
        turning.image = img;
        return turning;
    }

    /// <summary>
    /// Lays out every way of unlocking in one 100 unit band. The star part (400 wide, left) and the
    /// video button (230, right) fit side by side in 664, while the centred coin button overlaps
    /// both and so stands as an alternative to them.
    /// </summary>
    private static void UnlockBlock(Node parent, ThemePanel panel)
    {
        var block = UiKit.Rect(parent, "UnlockBlock", new Vector2(0.5f, 0f), new Vector2(664, 100), new Vector2(0, PreviewTop + PreviewHeight + 12));
        var coin = UiKit.Button(block, "coinUnlcokBtn", "1200", ButtonStyle.Accent with { FontSize = 40f }, new Vector2(340, 96), new Vector2(0.5f, 0.5f), default, IconKind.Coin);
        coin.OnClick.AddListener(panel.CoinBtnUnlockClick);
        panel.coinUnlcokBtn = coin;
        panel.coinPriceText = coin.Node.Find("Face/Content/Label")!.GetComponent<Label>();

        var star = UiKit.Rect(block, "starBg", new Vector2(0f, 0.5f), new Vector2(400, 100), new Vector2(0, 0));
        panel.starBg = star;
        var tip = UiKit.Text(star, "tipText", "", new TextStyle(28f, true, Color.White), TextAnchor.MiddleLeft);
        tip.Node.GetComponent<RectLayout>()!.Anchor(Vector2.Zero, new Vector2(400, 40), new Vector2(4, 0));
        panel.tipText = tip;
        var bar = UiKit.Rect(star, "Bar", Vector2.Zero, new Vector2(380, 52), new Vector2(28, 44));
        var well = UiKit.Panel(bar, PanelStyle.Well);
        well.Color = Color.FromHex("#0F1230");
        // Clears any gradient that the Well style brings, so the flat colour set above is what
        // shows.
        well.GradientBottom = null;
        well.CornerRadius = 26f;
        well.RaycastTarget = false;
        // The inset of 5 and radius of 21 add up to the well's 26, which keeps the fill's ends
        // parallel to the well's at any length.
        var fill = UiKit.Fill(bar, "starProgress", 5).AddComponent<Image>();
        fill.Color = Palette.Gold;
        fill.GradientBottom = Palette.GoldDeep;
        fill.CornerRadius = 21f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        panel.starProgress = fill;
        // Two stars lie on top of each other. The panel receives a reference only to this lower
        // one, so it can hide or animate it while the upper star goes on marking the bar's end.
        panel.starSkeleton = UiKit.Icon(bar, "starSkeleton", IconKind.Star, 68, new Vector2(0f, 0.5f), new Vector2(-30, 0)).Node;
        UiKit.Icon(bar, "Star", IconKind.Star, 68, new Vector2(0f, 0.5f), new Vector2(-30, 0));
        panel.starValueText = UiKit.Text(bar, "starValueText", "0/18", new TextStyle(30f, true, Color.White, Color.FromHex("#00000080")));
        // Shares the line with tipText: it takes the stretch from 272 to 392, so a tip long enough
        // to pass 272 would run into it.
        var add = UiKit.Text(star, "tipTextAdd", "", new TextStyle(26f, true, Palette.Gold), TextAnchor.MiddleRight);
        add.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(1f, 0f), new Vector2(120, 40), new Vector2(-8, 0));
        panel.tipTextAdd = add;

        var note = UiKit.Text(block, "noteText", "", new TextStyle(32f, true, Color.FromHex("#DDE1FF"), Color.FromHex("#00000060")));
        panel.noteText = note;

        var video = UiKit.Button(block, "videoUnlockBtn", "+3", ButtonStyle.Primary with { FontSize = 38f }, new Vector2(230, 96), new Vector2(1f, 0.5f), default, IconKind.Play);
        video.OnClick.AddListener(panel.VideoBtnClick);
        panel.videoUnlockBtn = video;
    }

    /// <summary>
    /// Puts the count at the left and the note on random choice at the right of one line; they
    /// share its full width, so long texts on both sides would meet in the middle.
    /// </summary>
    private static void SelectionRow(Node parent, ThemePanel panel)
    {
        var row = UiKit.Rect(parent, "SelectRow", new Vector2(0.5f, 0f), new Vector2(664, 40), new Vector2(0, GridTop - 48));
        var num = UiKit.Text(row, "numText", "", new TextStyle(28f, true, Palette.Gold), TextAnchor.MiddleLeft);
        panel.numText = num;
        var rand = UiKit.Text(row, "randText", RandomNote, new TextStyle(26f, false, Color.FromHex("#C8CCF0")), TextAnchor.MiddleRight);
        panel.randText = rand;
    }

    /// <summary>
    /// Makes the three stars once and keeps them hidden, so the panel can reuse them for each
    /// flight. The count is fixed here by the array's length, which the panel can read from stars.
    /// </summary>
    private static void FlyingStars(Node root, ThemePanel panel)
    {
        // Attached to the root after Body, so the stars are drawn over the whole screen and do not
        // move with bgform.
        var layer = UiKit.Fill(root, "StarLayer");
        var stars = new Node[3];
        for (var i = 0; i < stars.Length; i++)
        {
            var star = UiKit.Icon(layer, "star" + i, IconKind.Star, 60, Vector2.Zero).Node;
            // With the pivot in the middle, a star's position means its centre, and any scaling or
            // turning happens about that point and not about a corner.
            star.GetComponent<RectLayout>()!.Pivot = new Vector2(0.5f, 0.5f);
            star.SetActive(false);
            stars[i] = star;
        }
        panel.stars = stars;
    }
}
