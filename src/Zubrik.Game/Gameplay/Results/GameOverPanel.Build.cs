/*
 * Builds the node tree of the results screen in code. Build adds the GameOverPanel component to
 * the root, then runs one helper per section; the helpers create nodes, keep the ones the panel
 * needs in its fields and bind the buttons to its click handlers. The sections hang on a shared
 * frame at fixed heights measured down from the top, so moving or resizing one means checking its
 * neighbours. The theme banner hangs on the root instead, outside the frame. Optional pieces are
 * built hidden.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class GameOverPanel
{
    public const string NewBestText = "New best!";
    /// <summary>
    /// BuildSongCard puts this in capitals with ToUpperInvariant, so the result does not depend on
    /// the device's language.
    /// </summary>
    public const string NextSongTitle = "Next song";
    public const string AgainText = "Again";
    public const string CompleteText = "Unlocked!";
    /// <summary>
    /// The banner is 176 high, so here its lower edge rests at -230 + 176 = -54, above the screen;
    /// a taller banner needs a value further below zero.
    /// </summary>
    public const float BannerHiddenY = -230f;
    /// <summary>
    /// Shown, the banner reaches from 26 down to 202, across the top bar and the song name.
    /// </summary>
    public const float BannerShownY = 26f;

    private static readonly Vector2 CanvasSize = Canvas.DefaultReferenceResolution;
    /// <summary>
    /// One pair per theme, top colour then bottom colour. ThemeSwatch clamps its index to this
    /// list, so a theme past the end wears the last pair.
    /// </summary>
    private static readonly Color[][] ThemeColours =
    [
        [Color.FromHex("#5AB0FF"), Color.FromHex("#5B3FE0")],
        [Color.FromHex("#FFC04A"), Color.FromHex("#E63A4A")],
    ];
    /// <summary>
    /// Pairs of top and bottom colour. CoverSwatch picks one by the song id modulo the number of
    /// pairs, so adding, removing or reordering pairs gives songs other covers.
    /// </summary>
    private static readonly Color[][] CoverColours =
    [
        [Palette.Violet, Palette.VioletDeep], [Palette.Blue, Palette.BlueDeep], [Palette.Orange, Palette.RedDeep],
        [Palette.Green, Palette.BlueDeep], [Palette.Heart, Palette.VioletDeep],
    ];

    /// <summary>The "UIPanel/GameOverPanel" template: the song, stars, score, coins, next song, the actions and the theme banner.</summary>
    public static Node Build(Node? parent)
    {
        // The name comes from UInames, indexed by the enum's value, so that list must keep the
        // order of UIType.
        var root = new Node(UIManager.UInames[(int)UIType.GAMEOVER], parent);
        root.AddComponent<RectLayout>().Stretch();
        var sky = root.AddComponent<Image>();
        sky.Color = Palette.NightLight;
        sky.GradientBottom = Palette.Night;
        // The component has to exist before the helpers run: they write into its fields and bind
        // its methods as click listeners.
        var panel = root.AddComponent<GameOverPanel>();
        panel.canvasGroup = root.AddComponent<AlphaGroup>();
        Glow(root, new Vector2(120, 260), 420, Palette.Violet.WithAlpha(0.22f));
        Glow(root, new Vector2(640, 720), 520, Palette.Blue.WithAlpha(0.14f));

        var frame = UiKit.Fill(root, "Frame");
        // bgform is the frame alone, so moving it leaves the glows and the theme banner where they
        // are.
        panel.bgform = frame;
        BuildTopBar(frame, panel);
        BuildHeader(frame, panel);
        BuildStars(frame, panel);
        BuildScore(frame, panel);
        BuildCoins(frame, panel);
        // The coin row ends at 606 + 104 = 710 and the song card starts at 900, so the ranking
        // placed at 726 has to fit between them.
        BuildRanking(frame, panel, 726);
        BuildSongCard(frame, panel);
        BuildActions(frame, panel);
        panel.adItem = UiKit.Rect(frame, "adItem", new Vector2(0.5f, 0f), new Vector2(620, 120), new Vector2(0, 650));
        panel.adItem.SetActive(false);
        BuildThemeTip(root, panel);
        return root;
    }

    /// <summary>
    /// Adds a round spot of light. The rect is placed by its top left corner, so half the size is
    /// taken off the centre: (120, 260) with size 420 starts at (-90, 50), partly past the left
    /// edge.
    /// </summary>
    private static void Glow(Node parent, Vector2 centre, float size, Color colour)
    {
        var glow = UiKit.Rect(parent, "Glow", Vector2.Zero, new Vector2(size), centre - new Vector2(size * 0.5f)).AddComponent<Image>();
        glow.Color = colour;
        // The same colour at zero alpha, so the spot fades out downwards without changing hue.
        glow.GradientBottom = colour.WithAlpha(0f);
        // Half the side as corner radius turns the square into a circle.
        glow.CornerRadius = size * 0.5f;
        glow.RaycastTarget = false;
    }

    /// <summary>
    /// Puts the coin total at the left and two buttons at the right. The buttons are placed by
    /// their right edges: close takes 28 to 112 from the screen's edge and rank starts at 128, a
    /// gap of 16.
    /// </summary>
    private static void BuildTopBar(Node parent, GameOverPanel panel)
    {
        var pill = UiKit.Rect(parent, "coinObj", Vector2.Zero, new Vector2(250, 68), new Vector2(28, 36));
        UiKit.Panel(pill, PanelStyle.Pill).RaycastTarget = false;
        UiKit.Icon(pill, "Icon", IconKind.Coin, 64, new Vector2(0, 0.5f), new Vector2(2, 0));
        var value = UiKit.Text(pill, "coinText", "0", TextStyle.Hud, TextAnchor.MiddleLeft);
        // The icon ends at 2 + 64 = 66, so the number starts clear of it at 78. The lookup relies
        // on UiKit.Text giving its node a RectLayout; without one the build would throw here.
        value.Node.GetComponent<RectLayout>()!.Stretch(78, 0, 12, 0);
        panel.coinObj = pill;
        panel.coinText = value;

        var close = UiKit.IconButton(parent, "closeBtn", IconKind.Close, ButtonStyle.Quiet, 84, new Vector2(1f, 0f), new Vector2(-28, 28));
        // A group of its own lets the close button fade apart from the panel's canvasGroup.
        close.Node.AddComponent<AlphaGroup>();
        close.OnClick.AddListener(panel.CloseClick);
        panel.closeBtn = close.Node;

        var rank = UiKit.IconButton(parent, "btnRank", IconKind.Star, ButtonStyle.Secondary, 84, new Vector2(1f, 0f), new Vector2(-128, 28));
        rank.OnClick.AddListener(panel.BtnRankClick);
        panel.btnRank = rank.Node;
        rank.Node.SetActive(false);
    }

    /// <summary>
    /// Both texts start empty because Build is given no song; they are reached later through
    /// songNameText and songDiffText. The name's box ends at 190 and the chip starts at 192, so
    /// neither can grow without moving the other.
    /// </summary>
    private static void BuildHeader(Node parent, GameOverPanel panel)
    {
        var name = UiKit.Text(parent, "songNameText", "", new TextStyle(52f, true, Color.White, Color.FromHex("#00000070")));
        name.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(640, 70), new Vector2(0, 120));
        panel.songNameText = name;
        var chip = UiKit.Rect(parent, "Difficulty", new Vector2(0.5f, 0f), new Vector2(190, 50), new Vector2(0, 192));
        var chipImg = UiKit.Panel(chip, PanelStyle.Pill);
        // Only the alpha is replaced, so the chip keeps the hue of the pill style.
        chipImg.Color = chipImg.Color.WithAlpha(0.55f);
        chipImg.RaycastTarget = false;
        panel.songDiffText = UiKit.Text(chip, "songDiffText", "", new TextStyle(28f, true, Palette.Orange));
    }

    /// <summary>
    /// Lays a full star over a grey one at three places, so a star is earned by switching a node
    /// on, with no picture swapped.
    /// </summary>
    private static void BuildStars(Node parent, GameOverPanel panel)
    {
        var row = UiKit.Rect(parent, "Stars", new Vector2(0.5f, 0f), new Vector2(520, 150), new Vector2(0, 252));
        (float x, float y, float size)[] places = [(-150, 30, 112), (0, 0, 142), (150, 30, 112)];
        var full = new Image[3];
        var gray = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var (x, y, size) = places[i];
            // The outer stars sit 30 lower but are 30 smaller, so all three share a lower edge: 30
            // + 112 = 142 and 0 + 142 = 142.
            var place = UiKit.Rect(row, "Star" + (i + 1), new Vector2(0.5f, 0f), new Vector2(size), new Vector2(x, y));
            gray[i] = UiKit.Icon(place, "Gray", IconKind.StarEmpty, size, new Vector2(0.5f, 0.5f));
            full[i] = UiKit.Icon(place, "Full", IconKind.Star, size, new Vector2(0.5f, 0.5f));
            full[i].Node.SetActive(false);
        }
        // Both arrays run from left to right, so the same index in each means the same place.
        panel.starImgObjs = full;
        panel.starGrayObjs = gray;
    }

    /// <summary>
    /// Stacks the caption (408 to 448), the score (436 to 560) and the best score (556 to 600). The
    /// boxes already overlap slightly and the coin row follows at 606, so there is no spare height
    /// for larger text.
    /// </summary>
    private static void BuildScore(Node parent, GameOverPanel panel)
    {
        var caption = UiKit.Text(parent, "ScoreCaption", "SCORE", new TextStyle(28f, true, Color.White.WithAlpha(0.6f)));
        caption.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(300, 40), new Vector2(0, 408));
        var score = UiKit.Text(parent, "scoreText", "0", new TextStyle(112f, true, Color.White, Palette.VioletDeep.WithAlpha(0.8f)));
        score.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(640, 124), new Vector2(0, 436));
        panel.scoreText = score;
        var best = UiKit.Text(parent, "scoreBestText", "Best:0", new TextStyle(32f, true, Palette.Gold));
        best.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(400, 44), new Vector2(0, 556));
        panel.scoreBestText = best;

        // Centred 190 right of the middle, the ribbon spans 75 to 305 to the right and overlaps
        // the top of the score's box by 18.
        var ribbon = UiKit.Rect(parent, "newScoreSp", new Vector2(0.5f, 0f), new Vector2(230, 62), new Vector2(190, 392));
        var ribbonImg = ribbon.AddComponent<Image>();
        ribbonImg.Color = Palette.Red;
        ribbonImg.GradientBottom = Palette.RedDeep;
        // Half the height of 62, which rounds the ends fully.
        ribbonImg.CornerRadius = 31f;
        ribbonImg.OutlineColor = Color.White;
        ribbonImg.OutlineWidth = 4f;
        ribbonImg.ShadowColor = Palette.Shadow;
        ribbonImg.RaycastTarget = false;
        UiKit.Text(ribbon, "Text", NewBestText, new TextStyle(32f, true, Color.White, Palette.RedLip));
        panel.newScoreSp = ribbon;
        ribbon.SetActive(false);
    }

    private static void BuildCoins(Node parent, GameOverPanel panel)
    {
        var card = UiKit.Rect(parent, "CoinRow", new Vector2(0.5f, 0f), new Vector2(620, 104), new Vector2(0, 606));
        var img = UiKit.Panel(card, PanelStyle.Pill);
        img.CornerRadius = 36f;
        img.RaycastTarget = false;
        UiKit.Icon(card, "Icon", IconKind.Coin, 76, new Vector2(0f, 0.5f), new Vector2(26, 0));
        var add = UiKit.Text(card, "addCoinText", "+ 0", new TextStyle(50f, true, Palette.Gold, Color.FromHex("#00000060")), TextAnchor.MiddleLeft);
        // The margins keep the text between its neighbours: the icon ends at 26 + 76 = 102 and the
        // button takes 14 + 210 = 224 from the right.
        add.Node.GetComponent<RectLayout>()!.Stretch(120, 0, 250, 0);
        panel.addCoinText = add;

        var video = UiKit.Button(card, "videoBtn", "X3", ButtonStyle.Accent with { FontSize = 40f }, new Vector2(210, 84), new Vector2(1f, 0.5f), new Vector2(-14, 0), IconKind.Play);
        video.OnClick.AddListener(panel.CoinVideoBtnClick);
        // The active state of this node also serves as the claim flag: CoinVideoBtnClick pays only
        // while it is active and hides it before paying.
        panel.videoBtn = video.Node;
        // The label is found by the path of nodes UiKit.Button makes. If those names change, Find
        // gives null and the build throws here.
        panel.videoCoinText = video.Node.Find("Face/Content/Label")!.GetComponent<Label>();
    }

    private static void BuildSongCard(Node parent, GameOverPanel panel)
    {
        // Of this section only the card's node is kept in a field, so the cover, texts, play disc
        // and lock must be reached through it; take care when renaming them.
        var card = UiKit.Card(parent, "songItem", new Vector2(620, 150), new Vector2(0.5f, 0f), new Vector2(0, 900));
        var node = card.Node;
        var header = UiKit.Text(node, "Header", NextSongTitle.ToUpperInvariant(), new TextStyle(24f, true, Palette.Violet), TextAnchor.MiddleLeft);
        header.Node.GetComponent<RectLayout>()!.Anchor(Vector2.Zero, new Vector2(300, 34), new Vector2(176, 12));
        var cover = UiKit.Rect(node, "Cover", new Vector2(0f, 0.5f), new Vector2(116), new Vector2(20, 0)).AddComponent<Image>();
        cover.CornerRadius = 24f;
        cover.RaycastTarget = false;
        UiKit.Icon(cover.Node, "Note", IconKind.Star, 60, new Vector2(0.5f, 0.5f)).Color = Color.White.WithAlpha(0.85f);
        var name = UiKit.Text(node, "Name", "", new TextStyle(38f, true, Palette.Ink), TextAnchor.MiddleLeft);
        // The text column starts at 176, past the cover's end at 20 + 116 = 136, and ends at 476,
        // short of the play disc, which starts at 620 - 26 - 96 = 498.
        name.Node.GetComponent<RectLayout>()!.Anchor(Vector2.Zero, new Vector2(300, 50), new Vector2(176, 44));
        var artist = UiKit.Text(node, "Artist", "", TextStyle.Body, TextAnchor.MiddleLeft);
        artist.Node.GetComponent<RectLayout>()!.Anchor(Vector2.Zero, new Vector2(300, 40), new Vector2(176, 92));
        var play = UiKit.Rect(node, "PlayIcon", new Vector2(1f, 0.5f), new Vector2(96), new Vector2(-26, 0)).AddComponent<Image>();
        play.Color = Palette.Green;
        play.GradientBottom = Palette.GreenDeep;
        play.CornerRadius = 48f;
        play.RaycastTarget = false;
        UiKit.Icon(play.Node, "Icon", IconKind.Play, 48, new Vector2(0.5f, 0.5f), new Vector2(4, 0));
        // The lock shares the play disc's centre, 546 from the card's left (620 - 38 - 36 and 620
        // - 26 - 48), so one can stand in for the other.
        UiKit.Icon(node, "Lock", IconKind.Lock, 72, new Vector2(1f, 0.5f), new Vector2(-38, 0)).Node.SetActive(false);
        var button = node.AddComponent<Button>();
        // The button sits on the card's own node, so a tap anywhere on the card counts and the
        // whole card is the press target.
        button.Target = card;
        button.PressedScale = 0.97f;
        button.OnClick.AddListener(panel.SongItemClick);
        panel.songItem = node;
    }

    /// <summary>
    /// Stacks four buttons of one size on one spot, 22 below the song card's end at 1050. Again
    /// replays curSong; the other three act on referralSong, and both unlock handlers go on to
    /// GamePlayNext once they have unlocked it.
    /// </summary>
    private static void BuildActions(Node parent, GameOverPanel panel)
    {
        var at = new Vector2(0, 1072);
        var size = new Vector2(500, 116);
        // The label is left empty because ModeText adds its own icon and text to the button's
        // content.
        var again = UiKit.Button(parent, "btnAgain", "", ButtonStyle.Primary, size, new Vector2(0.5f, 0f), at);
        ModeText(again, AgainText, IconKind.Play);
        again.OnClick.AddListener(panel.GameAgain);
        panel.btnAgain = again.Node;

        var play = UiKit.Button(parent, "btnPlay", "", ButtonStyle.Secondary, size, new Vector2(0.5f, 0f), at);
        ModeText(play, modeStrs[2], IconKind.Play);
        play.OnClick.AddListener(panel.GamePlayNext);
        panel.btnPlay = play.Node;

        var coin = UiKit.Button(parent, "btnCoinUnlock", "", ButtonStyle.Accent, size, new Vector2(0.5f, 0f), at);
        ModeText(coin, modeStrs[2], IconKind.Coin, withValue: true);
        coin.OnClick.AddListener(panel.CoinUnlock);
        panel.btnCoinUnlock = coin.Node;

        var video = UiKit.Button(parent, "btnVideoUnlock", "", ButtonStyle.Accent, size, new Vector2(0.5f, 0f), at);
        ModeText(video, modeStrs[2], IconKind.Play);
        video.OnClick.AddListener(panel.VideoUnlock);
        panel.btnVideoUnlock = video.Node;
        // Only the again button stays active. As all four share a place, whoever shows another
        // must hide the one showing.
        foreach (var b in new[] { play, coin, video }) b.Node.SetActive(false);
    }

    // The action buttons name their mode in "Text_mode"; the unlock and play buttons carry an "Image",
    // the coin button its price in "Text_value".
    private static void ModeText(Button button, string text, IconKind icon, bool withValue = false)
    {
        // Relies on the "Face/Content" nodes inside a UiKit button; without them the build would
        // throw at the next use of content.
        var content = button.Node.Find("Face/Content")!;
        UiKit.Icon(content, "Image", icon, 58, new Vector2(0f, 0.5f), new Vector2(36, 0));
        var mode = UiKit.Text(content, "Text_mode", text, new TextStyle(44f, true, Color.White, Color.FromHex("#00000040")));
        // With a price the right margin grows from 40 to 150, which leaves room for the
        // right-aligned value.
        mode.Node.GetComponent<RectLayout>()!.Stretch(100, 0, withValue ? 150 : 40, 0);
        if (!withValue) return;
        var value = UiKit.Text(content, "Text_value", "0", new TextStyle(38f, true, Color.White, Color.FromHex("#00000040")), TextAnchor.MiddleRight);
        value.Node.GetComponent<RectLayout>()!.Stretch(330, 0, 30, 0);
    }

    /// <summary>
    /// Builds the banner hidden and parked at BannerHiddenY, so showing it takes both activating
    /// the node and moving it to BannerShownY.
    /// </summary>
    private static void BuildThemeTip(Node parent, GameOverPanel panel)
    {
        var tip = UiKit.Card(parent, "themeTip", new Vector2(650, 176), new Vector2(0.5f, 0f), new Vector2(0, BannerHiddenY)).Node;
        var pic = UiKit.Rect(tip, "Imagepic", new Vector2(0f, 0.5f), new Vector2(132), new Vector2(22, 0)).AddComponent<Image>();
        pic.CornerRadius = 28f;
        pic.RaycastTarget = false;
        // Starts with the first theme's colours, so the picture is never blank before a theme is
        // chosen.
        ThemeSwatch(pic, 0);
        ThemeScenery(pic.Node);
        var text = UiKit.Text(tip, "Text_tip", "", new TextStyle(32f, true, Palette.Ink), TextAnchor.MiddleLeft);
        text.Node.GetComponent<RectLayout>()!.Anchor(Vector2.Zero, new Vector2(460, 50), new Vector2(172, 30));
        var bg = UiKit.Rect(tip, "Image_bg", Vector2.Zero, new Vector2(440, 50), new Vector2(172, 96));
        var well = UiKit.Panel(bg, PanelStyle.Well);
        well.CornerRadius = 25f;
        well.RaycastTarget = false;
        // Inset by 5 on each side, the bar is 40 high inside the 50 high well, hence the radii of
        // 20 and 25. Progress shows through the horizontal fill, not by resizing the rect.
        var fill = UiKit.Fill(bg, "Image_progress", 5).AddComponent<Image>();
        fill.Color = Palette.Gold;
        fill.GradientBottom = Palette.GoldDeep;
        fill.CornerRadius = 20f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        UiKit.Icon(bg, "Star", IconKind.Star, 58, new Vector2(0f, 0.5f), new Vector2(-18, 0));
        UiKit.Text(bg, "Text_value", "0/18", new TextStyle(30f, true, Palette.Ink));
        // The negative offset lifts the badge 22 above the card's upper edge. It stays hidden
        // until the theme is complete.
        var complete = UiKit.Rect(tip, "complete", new Vector2(1f, 0f), new Vector2(200, 56), new Vector2(-14, -22));
        var badge = complete.AddComponent<Image>();
        badge.Color = Palette.Green;
        badge.GradientBottom = Palette.GreenDeep;
        badge.CornerRadius = 28f;
        badge.OutlineColor = Color.White;
        badge.OutlineWidth = 4f;
        badge.RaycastTarget = false;
        UiKit.Icon(complete, "Check", IconKind.Check, 36, new Vector2(0f, 0.5f), new Vector2(14, 0));
        var done = UiKit.Text(complete, "Text", CompleteText, new TextStyle(28f, true, Color.White, Palette.GreenLip));
        done.Node.GetComponent<RectLayout>()!.Stretch(46, 0, 10, 0);
        complete.SetActive(false);
        panel.themeTip = tip;
        tip.SetActive(false);
    }

    // The star themes' pictures: two gradients in each theme's own colours.
    private static void ThemeSwatch(Image image, int index)
    {
        // Clamping keeps an index outside the list from throwing: with two pairs, -1 gives the
        // first and 5 the second.
        var c = ThemeColours[Math.Clamp(index, 0, ThemeColours.Length - 1)];
        image.Color = c[0];
        image.GradientBottom = c[1];
    }

    // A small landscape on the picture: a sun over two rows of tiles running to the horizon.
    private static void ThemeScenery(Node pic)
    {
        var sun = UiKit.Rect(pic, "Sun", new Vector2(0.5f, 0f), new Vector2(52), new Vector2(0, 22)).AddComponent<Image>();
        sun.Color = Color.White.WithAlpha(0.9f);
        sun.GradientBottom = Palette.Gold.WithAlpha(0.8f);
        sun.CornerRadius = 26f;
        sun.RaycastTarget = false;
        (float y, float w, float a)[] rows = [(84, 84, 0.35f), (100, 104, 0.5f), (116, 124, 0.7f)];
        // Each lower row is 20 wider and more opaque, which gives the depth. The last ends at 116
        // + 10 = 126, inside the 132 high picture.
        foreach (var (y, w, a) in rows)
        {
            var tile = UiKit.Rect(pic, "Tiles", new Vector2(0.5f, 0f), new Vector2(w, 10), new Vector2(0, y)).AddComponent<Image>();
            tile.Color = Color.White.WithAlpha(a);
            tile.CornerRadius = 5f;
            tile.RaycastTarget = false;
        }
    }

    private static void CoverSwatch(Image image, int songId)
    {
        // The same id gives the same pair each time, so a song keeps its cover. Abs keeps the
        // index from going negative: 7 and -7 both give 7 % 5 = 2, orange over deep red.
        var c = CoverColours[Math.Abs(songId) % CoverColours.Length];
        image.Color = c[0];
        image.GradientBottom = c[1];
    }
}
