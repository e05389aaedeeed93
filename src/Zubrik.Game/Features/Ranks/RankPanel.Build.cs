/*
 * Builds the leaderboard dialog's node tree and stores the parts that change later in the panel's
 * fields. Build stacks a song and level header, a scrolling list, a hidden login button and the
 * player's own row, each placed by fixed offsets that must agree with one another. Row lays out a
 * single card and is used twice: BuildItem wraps it in a RankItem for the list, which RankListView
 * fills through InitData, while BuildMyRank hands its parts straight to the panel.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Features;

public sealed partial class RankPanel
{
    /// <summary>
    /// Equals the dialog's inner width: 660 less the 30 inset on each side.
    /// </summary>
    public const float RowWidth = 600f;
    public const float RowHeight = 112f;
    /// <summary>
    /// Clears the header: the tabs start at 70 and are 76 high, so they end at 146, leaving a gap
    /// of 12.
    /// </summary>
    public const float ListTop = 158f;
    /// <summary>
    /// Clears the player's own block, which is 130 high, by 16.
    /// </summary>
    public const float ListBottom = 146f;
    /// <summary>
    /// The bottom inset that also clears the login button: it covers 142 to 222 above the bottom
    /// edge, which again leaves 16. Change it together with ListBottom and the button's height.
    /// </summary>
    public const float ListBottomWithLogin = 238f;
    private static readonly Vector2 DialogSize = new(660, 1130);

    /// <summary>The parts of one row, shared by the list's rows and the own-rank block.</summary>
    private sealed record RowParts(Node Root, Image Background, Image Medal, Label Rank, Image Avatar, Label Initial, Label Name, Label Score);

    /// <summary>The "UIPanel/RankPanel" template: the song and its level tabs over the board, the player's place below.</summary>
    public static Node Build(Node? parent)
    {
        var (root, dialog, panel) = PanelDialog.Build<RankPanel>(parent, UIType.RANK, "Leaderboard", DialogSize, p => p.CloseClick);
        panel.imRankSp = RankArt.Current.Medals;
        dialog.Buttons.SetActive(false);
        dialog.Content.GetComponent<RectLayout>()!.Stretch(30, 92, 30, 34);

        BuildHeader(dialog.Content, panel);

        var viewport = new Node("scrollView", dialog.Content);
        viewport.AddComponent<RectLayout>().Stretch(0, ListTop, 0, ListBottom);
        var scroll = viewport.AddComponent<ScrollView>();
        var content = new Node("Content", viewport);
        var contentLayout = content.AddComponent<RectLayout>();
        contentLayout.AnchorMin = new Vector2(0, 0);
        contentLayout.AnchorMax = new Vector2(1, 0);
        contentLayout.SizeDelta = Vector2.Zero;
        scroll.Content = contentLayout;
        var list = content.AddComponent<RankListView>();
        list.itemSizeDelta = new Vector2(RowWidth, RowHeight);
        // The lambda reads avatarSp each time a row asks for it, not when the template is made, so
        // a picture loaded after the build still reaches rows bound from then on.
        list.itemTemplate = new Template("RankItem", n => BuildItem(n, () => panel.avatarSp));
        list.ScrollView = scroll;
        panel.rankListView = list;
        panel.scrollView = scroll;

        BuildLogin(dialog.Content, panel);
        BuildMyRank(dialog.Content, panel);
        panel.buttom = UiKit.Rect(dialog.Content, "buttom", new Vector2(0.5f, 1f), Vector2.Zero);
        return root;
    }

    private static void BuildHeader(Node parent, RankPanel panel)
    {
        var songRow = UiKit.Rect(parent, "SongRow", new Vector2(0.5f, 0f), new Vector2(RowWidth, 60));
        panel.songNameText = UiKit.Text(songRow, "songNameText", "", TextStyle.Heading with { FontSize = 36f });
        var iconBack = UiKit.Rect(songRow, "musicIcon", new Vector2(0.5f, 0.5f), new Vector2(46));
        var badge = iconBack.AddComponent<Image>();
        badge.Color = Palette.Violet;
        badge.GradientBottom = Palette.VioletDeep;
        // Half of the 46 side, which makes the badge a circle.
        badge.CornerRadius = 23f;
        badge.RaycastTarget = false;
        panel.musicIcon = badge;
        var note = UiKit.Rect(iconBack, "Note", new Vector2(0.5f, 0.5f), new Vector2(28)).AddComponent<Image>();
        note.Sprite = RankArt.Current.Note;
        note.RaycastTarget = false;

        var tabs = UiKit.Rect(parent, "Tabs", new Vector2(0.5f, 0f), new Vector2(RowWidth, 76), new Vector2(0, 70));
        var pill = UiKit.Rect(tabs, "Level", new Vector2(0.5f, 0.5f), new Vector2(360, 64));
        UiKit.Panel(pill, PanelStyle.Well with { CornerRadius = 32f });
        panel.levelText = UiKit.Text(pill, "levelText", "", new TextStyle(32f, true, Palette.VioletDeep));
        panel.btnLeft = UiKit.IconButton(tabs, "btnLeft", IconKind.Back, ButtonStyle.Secondary, 72, new Vector2(0f, 0.5f), new Vector2(40, 0));
        // The argument gives the direction: 0 from the left arrow, 1 from the right one.
        panel.btnLeft.OnClick.AddListener(() => panel.NextRankClick(0));
        panel.btnRight = UiKit.IconButton(tabs, "btnRight", IconKind.Back, ButtonStyle.Secondary, 72, new Vector2(1f, 0.5f), new Vector2(-40, 0));
        // Both buttons are made with the Back icon, so their pictures are swapped for the painted
        // chevrons here. The path must match the nodes UiKit.IconButton creates; if one is
        // renamed, Find returns null and the build throws.
        panel.btnLeft.Node.Find("Face/Content/Icon")!.GetComponent<Image>()!.Sprite = RankArt.Current.ArrowLeft;
        panel.btnRight.Node.Find("Face/Content/Icon")!.GetComponent<Image>()!.Sprite = RankArt.Current.ArrowRight;
        panel.btnLeft.Node.AddComponent<AlphaGroup>();
        panel.btnRight.Node.AddComponent<AlphaGroup>();
        panel.btnRight.OnClick.AddListener(() => panel.NextRankClick(1));
    }

    private static void BuildLogin(Node parent, RankPanel panel)
    {
        // The coin amount is put into the label once, at build time. The offset lifts the button
        // 142 above the bottom edge, 12 clear of the player's block.
        var login = UiKit.Button(parent, "loginNode", "Log in  +" + GameConfig.loginCoin, ButtonStyle.Secondary with { FontSize = 32f }, new Vector2(RowWidth, 80), new Vector2(0.5f, 1f), new Vector2(0, -ListBottom + 4), IconKind.Coin);
        login.OnClick.AddListener(panel.LoginTouch);
        panel.loginNode = login.Node;
        // Starts hidden, in keeping with the list's initial bottom inset of ListBottom, which
        // leaves no room for it.
        login.Node.SetActive(false);
    }

    private static void BuildMyRank(Node parent, RankPanel panel)
    {
        var block = UiKit.Rect(parent, "myRankNode", new Vector2(0.5f, 1f), new Vector2(RowWidth, 130));
        // No RankItem is attached to this row, so InitData never fills it; its texts, medal and
        // picture are set through the panel fields below.
        var row = Row(block, "myRank", new Vector2(RowWidth, 122), mine: true);
        panel.myRankNode = block;
        panel.myImageRank = row.Medal;
        panel.myRankText = row.Rank;
        panel.myImageAvatar = row.Avatar;
        panel.myAvatarInitial = row.Initial;
        panel.myNameText = row.Name;
        panel.myScoreText = row.Score;
        // The medal and the place number share the left end of the card, so only one of them
        // should be visible; the row starts with the number.
        row.Medal.Node.SetActive(false);
    }

    /// <summary>One list row.</summary>
    public static Node BuildItem(Node? parent, Func<Texture?>? myAvatar = null)
    {
        var root = new Node("RankItem", parent);
        root.AddComponent<RectLayout>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(RowWidth, RowHeight));
        // The card is 8 narrower and 12 lower than its slot, which leaves a gap of 12 between
        // neighbouring cards when slots are stacked at RowHeight.
        var row = Row(root, "Card", new Vector2(RowWidth - 8, RowHeight - 12), mine: false);
        var item = root.AddComponent<RankItem>();
        item.imbg = row.Background;
        item.imRank = row.Medal;
        item.textRank = row.Rank;
        item.avatar = row.Avatar;
        item.avatarInitial = row.Initial;
        item.textName = row.Name;
        item.textScore = row.Score;
        item.imRankSp = RankArt.Current.Medals;
        // Copied so that a row never holds the shared static array itself.
        item.imRankBg = [.. RankArt.RowColours];
        // May be null; InitData then shows the coloured initial on the player's own row too.
        item.myAvatar = myAvatar;
        return root;
    }

    private static RowParts Row(Node parent, string name, Vector2 size, bool mine)
    {
        var card = UiKit.Rect(parent, name, new Vector2(0.5f, 0.5f), size);
        // In list rows InitData overwrites this panel's colour, gradient and outline at each
        // binding, so a change to those belongs there; the corner radius set here stays.
        var bg = UiKit.Panel(card, mine ? PanelStyle.Header with { CornerRadius = 30f } : PanelStyle.Card with { CornerRadius = 26f });
        bg.RaycastTarget = false;
        var ink = mine ? Color.White : Palette.Ink;

        var medal = UiKit.Rect(card, "imRank", new Vector2(0f, 0.5f), new Vector2(78), new Vector2(12, 0)).AddComponent<Image>();
        medal.PreserveAspect = true;
        medal.RaycastTarget = false;
        var rank = UiKit.Text(card, "textRank", "", new TextStyle(34f, true, mine ? Color.White : Palette.InkMuted, mine ? Palette.VioletDeep : null));
        // Covers x from 4 to 100, around the medal's 12 to 90, so number and medal are centred
        // within 1 of each other.
        rank.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0f, 0.5f), new Vector2(96, 60), new Vector2(4, 0));

        var avatarNode = UiKit.Rect(card, "avatar", new Vector2(0f, 0.5f), new Vector2(72), new Vector2(104, 0));
        var avatar = avatarNode.AddComponent<Image>();
        avatar.CornerRadius = 36f;
        avatar.OutlineColor = Color.White;
        avatar.OutlineWidth = 4f;
        avatar.RaycastTarget = false;
        var initial = UiKit.Text(avatarNode, "initial", "", new TextStyle(34f, true, Color.White, Color.FromHex("#00000040")));
        initial.RaycastTarget = false;

        var nameLabel = UiKit.Text(card, "textName", "", new TextStyle(30f, true, ink), TextAnchor.MiddleLeft);
        // Starts 18 after the picture's right edge (104 + 72 = 176). In a list card 592 wide this
        // leaves 592 - 194 - 200 = 198 for the name, the width FitName shrinks the text to fit.
        nameLabel.Node.GetComponent<RectLayout>()!.Stretch(194, 0, 200, 0);
        // The grey is only a starting value for list rows: InitData picks the colour again by
        // place, orange for the first three.
        var score = UiKit.Text(card, "textScore", "", new TextStyle(30f, true, mine ? Palette.Gold : RankItem.ScoreColor), TextAnchor.MiddleRight);
        score.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(1f, 0.5f), new Vector2(190, 60), new Vector2(-20, 0));
        return new RowParts(card, bg, medal, rank, avatar, initial, nameLabel, score);
    }
}
