/*
 * Builds the main view's node tree in code and stores its nodes, labels and images in the MainView
 * fields that the click handlers and the layout code use. Build creates the root and its
 * components, then calls one method per section, and each adds its nodes under the root and
 * connects its buttons to the view's methods. Positions given here are those of the full-width
 * layout; ApplyLayout places the main rows again once the canvas size is known, and
 * LayoutBottomBar spreads the bottom slots. Numbers shared with the layout code have to change in
 * both places.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class MainView
{
    /// <summary>
    /// Also the base of the compact record: LayoutCardStrip scales the whole node by 152 / 270,
    /// about 0.56, so the grooves, picture and hole shrink together.
    /// </summary>
    public const float RecordSize = 270f;
    /// <summary>
    /// The tab bar is placed back from this value: 730 - 12 - 76 = 642, which is 12 below the
    /// card's lower edge at 130 + 500 = 630.
    /// </summary>
    public const float ListTop = 730f;
    public const float BottomBarHeight = 124f;
    /// <summary>Kept free under the bottom bar: the ad banner (at most 90 high) covers it.</summary>
    public const float BannerSpace = 90f;
    /// <summary>
    /// An upper limit: LayoutBottomBar uses the canvas width less 20 when that is smaller.
    /// </summary>
    public const float BottomBarWidth = 700f;
    public const float BottomButtonY = 4f;
    /// <summary>
    /// The position of a name is its tab index, which the click handlers pass on to ShowSongList as
    /// 0 for New up to 3 for Favs. Moving a name means moving its handler in BuildTabs and checking
    /// SongListView.MineTab too.
    /// </summary>
    public static readonly string[] TabNames = ["New", "All", "Hot", "Favs", "My music"];

    private static readonly Color TabTop = Palette.Violet;
    private static readonly Color TabBottom = Palette.VioletDeep;
    private static readonly Color Sky = Color.FromHex("#2B1C6B");
    private static readonly Color Deep = Color.FromHex("#0E1130");
    private static readonly Color Vinyl = Color.FromHex("#14152A");

    /// <summary>The "UIPanel/MainView" template: counters on top, the record card with its play button, the tabs, the list area and the bottom bar.</summary>
    public static Node Build(Node? parent)
    {
        // The enum value is used as an array index, so UInames has to keep the order of UIType.
        var root = new Node(UIManager.UInames[(int)UIType.MAIN], parent);
        root.AddComponent<RectLayout>().Stretch();
        var bg = root.AddComponent<Image>();
        bg.Color = Sky;
        bg.GradientBottom = Deep;
        // Attached before the section builders run, because they write into its fields and hand
        // its methods to the buttons.
        var view = root.AddComponent<MainView>();
        view.canvasGroup = root.AddComponent<AlphaGroup>();
        view.audioSoure = root.AddComponent<AudioPlayer>();
        view.audioSoure.Loop = true;
        view.bgmClip = EngineHost.RequireCurrent().Resources.Load<AudioClip>(Zubrik.Services.AudioManager.soundPath + MusicName.bgm);

        BuildTopBar(root, view);
        BuildCard(root, view);
        BuildTabs(root, view);

        var list = new Node("ScrollView", root);
        // The insets leave 730 free at the top and 124 + 90 = 214 at the bottom, for the bottom
        // bar and the banner under it.
        list.AddComponent<RectLayout>().Stretch(0, ListTop, 0, BottomBarHeight + BannerSpace);
        view.scrollView = list;

        BuildBottomBar(root, view);
        // Last, so its chooser and questions cover the whole view.
        view.myMusic = MyMusicShelf.Build(root, ListTop, BottomBarHeight + BannerSpace);
        // BuildTabs sets myMusicBadge, so the tabs have to be built before this line.
        view.myMusic.tabBadge = view.myMusicBadge;
        return root;
    }

    private static void BuildTopBar(Node root, MainView view)
    {
        var bar = UiKit.Rect(root, "TopBar", new Vector2(0.5f, 0f), new Vector2(720, 120), new Vector2(0, 0));
        view.topBar = bar;
        var shade = bar.AddComponent<Image>();
        shade.Color = Color.FromHex("#00000040");
        shade.GradientBottom = Color.FromHex("#00000000");
        shade.RaycastTarget = false;

        var avatar = UiKit.Rect(bar, "Avatar", new Vector2(0f, 0.5f), new Vector2(84), new Vector2(22, 0));
        var face = avatar.AddComponent<Image>();
        // The same violet pair that RefreshAvatar puts back when there is no picture, so the
        // avatar already looks right before its first call.
        face.Color = Palette.Violet;
        face.GradientBottom = Palette.VioletDeep;
        // Half of the 84 side, which turns the square into a circle.
        face.CornerRadius = 42f;
        face.OutlineColor = Color.White.WithAlpha(0.8f);
        face.OutlineWidth = 4f;
        view.avatarIcon = UiKit.Icon(avatar, "Icon", IconKind.Person, 48, new Vector2(0.5f, 0.5f)).Node;
        avatar.AddComponent<Button>().OnClick.AddListener(view.AvatarBtnClick);
        view.avatar = avatar;
        view.avatarFace = face;
        // The signed-in player's name sits on a pill under the picture.
        var tag = UiKit.Rect(avatar, "NameTag", new Vector2(0.5f, 1f), new Vector2(128, 34), new Vector2(20, 6));
        UiKit.Panel(tag, PanelStyle.Pill).RaycastTarget = false;
        view.avatarName = UiKit.Text(tag, "Text", "", TextStyle.Hud with { FontSize = 22f });
        view.avatarName.Node.GetComponent<RectLayout>()!.Stretch(8, 0, 8, 0);
        // Hidden until RefreshAvatar has a name that is not empty. It reaches this tag as the
        // parent of the label's node, so the label must stay a direct child.
        tag.SetActive(false);

        var life = Counter(bar, "Life", IconKind.Energy, new Vector2(124, 0), 178, view.LifeBtnClick, withPlus: true);
        view.lifeText = life.value;
        view.lifePill = life.pill;
        // The ! holds because withPlus is true here, and Counter then returns a plus node.
        view.entryButtons[UIType.LIFESHOP] = life.plus!;
        var time = UiKit.Text(life.pill, "TimeText", "00:00", new TextStyle(22f, true, Palette.Energy, Color.FromHex("#00000080")));
        time.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 1f), new Vector2(120, 30), new Vector2(10, 22));
        view.timeText = time;

        var coin = Counter(bar, "Coin", IconKind.Coin, new Vector2(318, 0), 200, view.CoinBtnClick, withPlus: true);
        view.coinText = coin.value;
        view.coinObj = coin.pill;
        view.entryButtons[UIType.COINSHOP] = coin.plus!;

        // With no click action and no plus this counter gets no Button at all, so it only shows a
        // number.
        var star = Counter(bar, "Star", IconKind.Star, new Vector2(534, 0), 90, null, withPlus: false);
        view.starText = star.value;
        view.starPill = star.pill;

        var set = UiKit.IconButton(bar, "SetBtn", IconKind.Gear, ButtonStyle.Quiet, 76, new Vector2(1f, 0.5f), new Vector2(-16, 0));
        set.OnClick.AddListener(view.SetBtnClick);
        view.entryButtons[UIType.SETTING] = set.Node;
        view.setBtn = set.Node;
    }

    /// <summary>
    /// Makes one counter pill and returns the parts its caller has to keep. The same click goes on
    /// the pill and on its plus, so a tap on either does the same thing; plus is null when withPlus
    /// is false.
    /// </summary>
    private static (Node pill, Label value, Node? plus) Counter(Node bar, string name, IconKind icon, Vector2 left, float width, Action? click, bool withPlus)
    {
        var pill = UiKit.Rect(bar, name, new Vector2(0f, 0.5f), new Vector2(width, 58), left);
        UiKit.Panel(pill, PanelStyle.Pill);
        UiKit.Icon(pill, "Icon", icon, 60, new Vector2(0f, 0.5f), new Vector2(-10, 0));
        var value = UiKit.Text(pill, "Value", "0", TextStyle.Hud with { FontSize = 30f }, TextAnchor.MiddleLeft);
        // Keeps 56 free on the left for the icon, and on the right 46 when there is a plus button
        // or 8 when there is none.
        value.Node.GetComponent<RectLayout>()!.Stretch(56, 0, withPlus ? 46 : 8, 0);
        if (click is not null) pill.AddComponent<Button>().OnClick.AddListener(click);
        Node? plus = null;
        if (withPlus)
        {
            var b = UiKit.IconButton(pill, "Plus", IconKind.Plus, ButtonStyle.Primary, 44, new Vector2(1f, 0.5f), new Vector2(-6, 0));
            if (click is not null) b.OnClick.AddListener(click);
            plus = b.Node;
        }
        return (pill, value, plus);
    }

    private static void BuildCard(Node root, MainView view)
    {
        var card = UiKit.Rect(root, "SongCard", new Vector2(0.5f, 0f), new Vector2(672, 500), new Vector2(0, 130));
        var glass = card.AddComponent<Image>();
        glass.Color = Color.FromHex("#FFFFFF1C");
        glass.GradientBottom = Color.FromHex("#FFFFFF08");
        glass.CornerRadius = 40f;
        glass.OutlineColor = Color.FromHex("#FFFFFF28");
        glass.OutlineWidth = 2f;
        glass.RaycastTarget = false;
        view.songCard = card;

        var caption = UiKit.Text(card, "Caption", "UP NEXT", new TextStyle(24f, true, Palette.Orange));
        caption.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(400, 34), new Vector2(0, 18));
        view.captionText = caption;

        // The record: a dark disc with grooves, the song's picture as its label, turning slowly.
        var record = UiKit.Rect(card, "Record", new Vector2(0.5f, 0f), new Vector2(RecordSize), new Vector2(0, 52));
        var disc = record.AddComponent<Image>();
        disc.Color = Vinyl;
        disc.GradientBottom = Color.FromHex("#2A2C4A");
        disc.CornerRadius = RecordSize * 0.5f;
        disc.ShadowColor = Color.FromHex("#00000090");
        disc.ShadowBlur = 30f;
        disc.ShadowOffset = new Vector2(0, 12);
        disc.RaycastTarget = false;
        // Each ring is a clear image with only an outline. For 0.9 it is 243 across with a corner
        // radius of 121.5, half its size, which makes it a circle.
        foreach (var groove in new[] { 0.9f, 0.78f, 0.66f })
        {
            var g = UiKit.Rect(record, "Groove", new Vector2(0.5f, 0.5f), new Vector2(RecordSize * groove)).AddComponent<Image>();
            g.Color = Color.Clear;
            g.CornerRadius = RecordSize * groove * 0.5f;
            g.OutlineColor = Color.FromHex("#FFFFFF14");
            g.OutlineWidth = 2f;
            g.RaycastTarget = false;
        }
        // 270 * 0.52 = 140.4, so the picture stays inside the innermost groove, which is 178.2
        // across.
        var labelSize = RecordSize * 0.52f;
        var pic = UiKit.Rect(record, "CurSongPic", new Vector2(0.5f, 0.5f), new Vector2(labelSize)).AddComponent<Image>();
        pic.Color = Color.White;
        pic.CornerRadius = labelSize * 0.5f;
        pic.RaycastTarget = false;
        view.curSongPic = pic;
        view.recordNode = record;
        // Drawn in memory by DefaultPicture, so this picture needs no image file.
        view.deSongPic = DefaultPicture();
        var hole = UiKit.Rect(record, "Hole", new Vector2(0.5f, 0.5f), new Vector2(22)).AddComponent<Image>();
        hole.Color = Deep;
        hole.CornerRadius = 11f;
        hole.RaycastTarget = false;

        var name = UiKit.Text(card, "CurSongNameText", "", new TextStyle(40f, true, Color.White, Color.FromHex("#00000070")));
        // The record starts 52 down and is 270 high, so the name sits 8 below it at 330.
        // LayoutCardFull sets the same position and size again.
        name.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(600, 52), new Vector2(0, 52 + RecordSize + 8));
        view.curSongNameText = name;
        // The layout code calls Refit on this component each time it gives the label a new size.
        name.Node.AddComponent<Ellipsis>();

        var play = UiKit.Button(card, "PlayBtn", "PLAY", ButtonStyle.Primary with { FontSize = 46f, CornerRadius = 44f }, new Vector2(300, 92), new Vector2(0.5f, 1f), new Vector2(0, -20), IconKind.Play);
        play.OnClick.AddListener(view.PlayGameBtnClick);
        play.KeyboardDefault = true;
        play.Node.AddComponent<PlayPulse>();
        view.playBtn = play.Node;

        var video = UiKit.Button(card, "CoinVideoBtn", "+80", ButtonStyle.Accent with { FontSize = 30f, CornerRadius = 30f }, new Vector2(150, 66), new Vector2(1f, 1f), new Vector2(-18, -30), IconKind.Coin);
        video.OnClick.AddListener(view.CoinVideoBtnClick);
        // Finds the label by its path inside the button that UiKit.Button builds. If those nodes
        // were renamed, Find would return null and this line would throw.
        view.videoAddCoinText = video.Node.Find("Face/Content/Label")!.GetComponent<Label>();
        var free = UiKit.Text(video.Node, "Free", "FREE", new TextStyle(20f, true, Palette.Orange));
        free.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0f), new Vector2(150, 26), new Vector2(0, -26));
        view.videoBtn = video.Node;
        view.freeText = free;

        var battle = UiKit.Button(card, "OnlineBtn", "Battle", ButtonStyle.Secondary with { FontSize = 28f, CornerRadius = 30f }, new Vector2(150, 66), new Vector2(0f, 1f), new Vector2(18, -30));
        battle.OnClick.AddListener(view.BattleBtnClick);
        view.onlineBtn = battle.Node;
        // The lock is only a mark: BattleBtnClick decides by the player's stars and does not look
        // at this node.
        view.lockedBattleMark = UiKit.Icon(battle.Node, "Lock", IconKind.Lock, 40, new Vector2(1f, 0f), new Vector2(10, -10)).Node;
        view.entryButtons[UIType.MATCH] = battle.Node;
    }

    private static Texture DefaultPicture()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // A warm sunset label: diagonal blend from pink to orange.
            var t = (x + y) / (2f * (size - 1));
            // Four bytes per pixel, row by row. The first pixel has t = 0 and is (255, 96, 170);
            // the last has t = 126 / 126 = 1 and is (255, 192, 60). Both casts therefore stay
            // within a byte.
            var i = (y * size + x) * 4;
            pixels[i] = 255;
            pixels[i + 1] = (byte)(96 + 96 * t);
            pixels[i + 2] = (byte)(170 - 110 * t);
            pixels[i + 3] = 255;
        }
        return Textures.Factory.Create("MainView/DefaultPicture", size, size, pixels);
    }

    private static void BuildTabs(Node root, MainView view)
    {
        var bar = UiKit.Rect(root, "Tabs", new Vector2(0.5f, 0f), new Vector2(672, 76), new Vector2(0, ListTop - 12 - 76));
        UiKit.Panel(bar, PanelStyle.Pill);
        view.tabsBar = bar;
        var tabs = new Node[TabNames.Length];
        var labels = new Label[TabNames.Length];
        var marks = new Image[TabNames.Length];
        // One handler per entry of TabNames, in the same order; a shorter array would throw in the
        // loop below.
        Action[] clicks = [view.NewSongBtnClick, view.AllSongBtnClick, view.HotSongBtnClick, view.FavSongBtnClick, view.MyMusicBtnClick];
        // 672 / 5 = 134.4 for each tab. A tab is drawn 122.4 wide and starts 6 into its share,
        // which leaves 12 between neighbours and 6 at both ends.
        var w = 672f / TabNames.Length;
        for (var i = 0; i < TabNames.Length; i++)
        {
            // Node names drop the spaces, so "My music" becomes "MyMusicTab".
            var tab = UiKit.Rect(bar, TabNames[i].Replace(" ", "", StringComparison.Ordinal) + "Tab", new Vector2(0f, 0.5f), new Vector2(w - 12, 62), new Vector2(6 + w * i, 0));
            // The button tints its own hit area; the highlight is a child so its alpha stays the view's.
            var hit = tab.AddComponent<Image>();
            hit.Color = Color.White.WithAlpha(0f);
            var mark = UiKit.Fill(tab, "Mark").AddComponent<Image>();
            mark.RaycastTarget = false;
            mark.Color = Palette.Violet;
            mark.GradientBottom = Palette.VioletDeep;
            // Half of the tab's height of 62, for fully round ends; LayoutTabs sets it again from
            // the height it uses.
            mark.CornerRadius = 31f;
            marks[i] = mark;
            tabs[i] = tab;
            // Five tabs share 672 wide: the longest name still fits its own tab.
            labels[i] = UiKit.Text(tab, "Text", TabNames[i], TextStyle.Hud with { FontSize = 27f });
            var button = tab.AddComponent<Button>();
            button.OnClick.AddListener(clicks[i]);
            if (i == 0)
            {
                // Only the New tab has a dot. It starts hidden, and NewSongBtnClick hides it again
                // when the tab is opened.
                var dot = RedDot(tab, new Vector2(-4, 2));
                view.newSP = dot;
            }
            if (i == SongListView.MineTab) view.myMusicBadge = ProgressBadge(tab);
        }
        view.songListBtn = labels;
        view.songListMarks = marks;
        view.tabNodes = tabs;
    }

    private static void BuildBottomBar(Node root, MainView view)
    {
        var bar = new Node("Buttom", root);
        var layout = bar.AddComponent<RectLayout>();
        // Y runs downwards, so 1 in both anchors pins the bar to the bottom edge, while 0 to 1 in
        // X spans the parent. A SizeDelta of 0 in X then means exactly the parent's width.
        layout.AnchorMin = new Vector2(0, 1);
        layout.AnchorMax = new Vector2(1, 1);
        layout.Pivot = new Vector2(0.5f, 1);
        // 124 + 90 = 214 high, so the bar's background also fills the room kept for the banner.
        layout.SizeDelta = new Vector2(0, BottomBarHeight + BannerSpace);
        var back = bar.AddComponent<Image>();
        back.Color = Color.FromHex("#1B1E45F0");
        back.GradientBottom = Color.FromHex("#0B0D22F8");
        back.ShadowColor = Color.FromHex("#00000070");
        back.ShadowBlur = 24f;
        // A negative Y throws the shadow upwards, onto the list.
        back.ShadowOffset = new Vector2(0, -6);
        view.buttom = bar;

        (string name, string text, IconKind icon, ButtonStyle style, Action click, UIType type)[] entries =
        [
            ("ShopBtn", "Themes", IconKind.Heart, ButtonStyle.Danger, view.ShopBtnClick, UIType.THEME_MAIN),
            ("TaskBtn", "Tasks", IconKind.Check, ButtonStyle.Primary, view.TaskBtnClick, UIType.TASK),
            ("DailyBtn", "Daily", IconKind.Star, ButtonStyle.Accent, view.DailySongBtnClick, UIType.CHALLENGE),
            ("MoreGameBtn", "More", IconKind.Plus, ButtonStyle.Secondary, view.MoreGameBtnClick, UIType.MOREGAME),
        ];
        foreach (var e in entries)
        {
            // Every slot starts at X = 0, on top of the others, until LayoutBottomBar gives each
            // its own place and width.
            var slot = UiKit.Rect(bar, e.name, new Vector2(0.5f, 0f), new Vector2(130, 116), new Vector2(0, BottomButtonY));
            var b = UiKit.IconButton(slot, "Btn", e.icon, e.style, 74, new Vector2(0.5f, 0f), new Vector2(0, 4));
            b.OnClick.AddListener(e.click);
            var label = UiKit.Text(slot, "Text", e.text, TextStyle.Hud with { FontSize = 24f });
            // Across the slot, so a narrower slot keeps its label inside it.
            var labelLayout = label.Node.GetComponent<RectLayout>()!;
            (labelLayout.AnchorMin, labelLayout.AnchorMax, labelLayout.Pivot) = (new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
            (labelLayout.SizeDelta, labelLayout.AnchoredPosition) = (new Vector2(0, 30), new Vector2(0, -4));
            var dot = RedDot(slot, new Vector2(-26, 2));
            // Each dot goes to the field for its screen. A new entry without a case here would
            // still get a dot, but no field to show it through.
            switch (e.type)
            {
                case UIType.THEME_MAIN: view.shopRedSP = dot; break;
                case UIType.TASK: view.taskRedSP = dot; break;
                case UIType.CHALLENGE: view.dailyRedSP = dot; break;
                case UIType.MOREGAME: view.moreGameRed = dot; break;
            }
            // The slot is registered, not the inner button, so whoever looks it up by type also
            // gets the label and the dot.
            view.entryButtons[e.type] = slot;
        }
    }

    // While a song is being added and another tab is shown, its percentage rides on the My music tab.
    private static Label ProgressBadge(Node tab) =>
        Marker(tab, "Progress", new Vector2(56, 26), new Vector2(4, -6), Palette.Energy, Palette.EnergyDeep, 2f, 17f);

    /// <summary>
    /// Marker returns the label, so this steps up to its parent, the pill. Callers can then show or
    /// hide the whole dot with one SetActive.
    /// </summary>
    private static Node RedDot(Node parent, Vector2 fromTopRight) =>
        Marker(parent, "Red", new Vector2(26), fromTopRight, Palette.Red, Palette.RedDeep, 3f, 16f).Node.Parent!;

    // A small hidden pill on a corner, outlined in white, with a label; it takes no taps.
    private static Label Marker(Node parent, string name, Vector2 size, Vector2 fromTopRight, Color top, Color deep, float outline, float fontSize)
    {
        var pill = UiKit.Rect(parent, name, new Vector2(1f, 0f), size, fromTopRight);
        var img = pill.AddComponent<Image>();
        img.Color = top;
        img.GradientBottom = deep;
        // Half of 26, the height both callers use: the 26 by 26 dot becomes a circle and the 56 by
        // 26 badge a pill.
        img.CornerRadius = 13f;
        img.OutlineColor = Color.White;
        img.OutlineWidth = outline;
        img.RaycastTarget = false;
        var text = UiKit.Text(pill, "Text", "", new TextStyle(fontSize, true, Color.White));
        text.RaycastTarget = false;
        // It is the pill that is hidden, not the label returned below, so showing a marker means
        // activating the label's parent.
        pill.SetActive(false);
        return text;
    }
}
