/*
 * Builds the node tree of one song card in code and stores each part in a field of the card's
 * SongItem component. BuildItem makes the root with two overlapping layers, one for a song and one
 * for a promotion, then the helpers hang cover, texts, buttons and badge on the song layer's card.
 * SongListView uses it as the template for its rows. Texts, pictures and state colours set here
 * are only starting values: InitData and PlayBtnRefresh replace them at binding. The places and
 * sizes are repeated in LayoutFull, so a change to one needs the same change in the other.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.Services;

namespace Zubrik.Gameplay;

public sealed partial class SongItem
{
    /// <summary>
    /// The card is inset by 6 on each side, so a full row gives it 680 - 12 = 668, and CompactBelow
    /// is set one unit lower, at 667.
    /// </summary>
    public const float RowWidth = 680f;
    public const float RowHeight = 190f;
    /// <summary>
    /// Diameter of the picture alone. The rim adds 14 and is 154 wide, which is what LayoutCompact
    /// scales down to 112.
    /// </summary>
    public const float CoverSize = 140f;

    /// <summary>One card: the round cover with its preview button, name, artist, stars or the unlock hint, favourite and the play button.</summary>
    public static Node BuildItem(Node? parent)
    {
        var root = new Node("SongItem", parent);
        root.AddComponent<RectLayout>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(RowWidth, RowHeight));
        var item = root.AddComponent<SongItem>();
        item.audioSoure = root.AddComponent<AudioPlayer>();

        var song = UiKit.Fill(root, "songItemNode");
        item.songItemNode = song;
        var ad = UiKit.Fill(root, "adItemNode");
        // The row takes the pointer even while its card is still transparent, so a drag over it scrolls the list.
        ad.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        // Same size as the song card after its insets of 6 and 10: 668 by 170.
        item.adItem = AdItem.Build(ad, new Vector2(RowWidth - 12, RowHeight - 20));
        var adLayout = item.adItem.Node.GetComponent<RectLayout>()!;
        (adLayout.ShrinkToFit, adLayout.ShrinkMargin) = (true, 6f);
        // A new card starts on the song layer; InitData switches the two layers, so only one is
        // active at a time.
        ad.SetActive(false);
        item.adItemNode = ad;

        var card = UiKit.Fill(song, "imBg");
        card.GetComponent<RectLayout>()!.Stretch(6, 10, 6, 10);
        item.imBg = UiKit.Panel(card, PanelStyle.Card);

        BuildCover(item, card);
        BuildTexts(item, card);
        BuildButtons(item, card);
        BuildBadge(item, card);
        BuildDelete(item, card);
        return root;
    }

    private static void BuildCover(SongItem item, Node card)
    {
        // A dark vinyl rim round the picture makes the cover read as a record.
        var rim = UiKit.Rect(card, "Record", new Vector2(0f, 0.5f), new Vector2(CoverSize + 14), new Vector2(16, 0));
        var rimImage = rim.AddComponent<Image>();
        rimImage.Color = Color.FromHex("#262B5A");
        rimImage.GradientBottom = Color.FromHex("#0F1230");
        // Half the side as corner radius turns the square into a circle.
        rimImage.CornerRadius = (CoverSize + 14) * 0.5f;
        rimImage.ShadowColor = Palette.Shadow;
        rimImage.ShadowBlur = 14f;
        rimImage.ShadowOffset = new Vector2(0, 6);
        rimImage.RaycastTarget = false;

        // The picture must stay a direct child of the rim: the layout methods reach the rim as
        // songPic's parent, and scaling it shrinks everything on the record together.
        var pic = UiKit.Rect(rim, "songPic", new Vector2(0.5f, 0.5f), new Vector2(CoverSize)).AddComponent<Image>();
        pic.CornerRadius = CoverSize * 0.5f;
        pic.RaycastTarget = false;
        item.songPic = pic;
        // ShowCover gives the note its sprite and shows it only when the song has no texture.
        var note = UiKit.Rect(pic.Node, "Note", new Vector2(0.5f, 0.5f), new Vector2(CoverSize * 0.5f)).AddComponent<Image>();
        note.PreserveAspect = true;
        note.RaycastTarget = false;
        item.songPicNote = note;
        var hub = UiKit.Rect(pic.Node, "Hub", new Vector2(0.5f, 0.5f), new Vector2(26)).AddComponent<Image>();
        hub.Color = Color.FromHex("#161A36E0");
        hub.CornerRadius = 13;
        hub.OutlineColor = Color.White.WithAlpha(0.6f);
        hub.OutlineWidth = 3;
        hub.RaycastTarget = false;

        // Hangs on the rim's lower right corner, not on the picture, so rotating songPic does not
        // turn the button.
        var listen = UiKit.IconButton(rim, "btnListenPlay", IconKind.Play, ButtonStyle.Secondary, 58, new Vector2(1f, 1f), new Vector2(4, 4));
        listen.OnClick.AddListener(item.PlayMusic);
        item.btnListenPlay = listen;
        // Looked up by the path UiKit gives it, so this has to come before the rename below.
        item.listenIcon = listen.Node.Find("Face/Content/Icon")!.GetComponent<Image>();
        item.listenIcon!.Node.Name = "icon";
    }

    private static void BuildTexts(SongItem item, Node card)
    {
        // LayoutFull has its own copy of this value; keep the two equal.
        const float left = 192f;
        var name = UiKit.Text(card, "songNameText", "", new TextStyle(34f, true, Palette.Ink), TextAnchor.MiddleLeft);
        // Insets run left, top, right, bottom. On the 668 by 170 card the name gets 280 by 44, and
        // the artist line starts where it ends, at 66.
        name.Node.GetComponent<RectLayout>()!.Stretch(left, 22, 196, 104);
        item.songNameText = name;
        name.Node.AddComponent<Ellipsis>();
        var artist = UiKit.Text(card, "Artist", "", new TextStyle(24f, false, Palette.InkMuted), TextAnchor.MiddleLeft);
        artist.Node.GetComponent<RectLayout>()!.Stretch(left, 66, 196, 70);
        item.textArtist = artist;
        artist.Node.AddComponent<Ellipsis>();

        // Lies in the same band as the stars and the mode chip; PlayBtnRefresh shows it only while
        // the song is locked and shows them only when it is not.
        var hint = UiKit.Text(card, "textSinger", "", new TextStyle(23f, true, Palette.VioletDeep), TextAnchor.MiddleLeft);
        hint.Node.GetComponent<RectLayout>()!.Stretch(left, 108, 196, 22);
        item.textSinger = hint;

        var stars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // Icons of 36 at steps of 40 leave gaps of 4. The row ends at 192 + 80 + 36 = 308,
            // just before the mode chip at 316.
            stars[i] = UiKit.Icon(card, "Star" + i, IconKind.Star, 36, new Vector2(0f, 1f), new Vector2(left + i * 40, -30));
        }
        // Left to right, the order ShowStars fills them in.
        item.gradeObj = stars;

        var mode = UiKit.Rect(card, "imMode", new Vector2(0f, 1f), new Vector2(100, 32), new Vector2(left + 124, -32));
        item.imModeBg = mode.AddComponent<Image>();
        item.imModeBg.CornerRadius = 16;
        item.imModeBg.RaycastTarget = false;
        // Must be a direct child of the chip, because PlayBtnRefresh hides the chip through this
        // label's parent.
        item.imMode = UiKit.Text(mode, "Text", "NORMAL", new TextStyle(19f, true, Color.White));
    }

    private static void BuildButtons(SongItem item, Node card)
    {
        var play = UiKit.Button(card, "btnPlay", "", ButtonStyle.Primary with { CornerRadius = 34f }, new Vector2(164, 96), new Vector2(1f, 0.5f), new Vector2(-18, 6));
        play.OnClick.AddListener(item.BtnPlayClick);
        item.btnPlay = play;
        // Null if the button's target is not an Image; PlayBtnRefresh then leaves the face's
        // colours alone.
        item.btnPlayFace = play.Target as Image;
        var content = play.Node.Find("Face/Content")!;
        var label = content.Find("Label")!.GetComponent<Label>()!;
        label.Node.Name = "Text_value";
        // A provisional box; ShowPrice sizes and places the label anew whenever there is a price.
        label.Node.GetComponent<RectLayout>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(80, 60));
        item.priceText = label;
        item.playIcon = UiKit.Icon(content, "Image", IconKind.Play, SongItemLooks.IconSize, new Vector2(0.5f, 0.5f));
        // The video look frames the play sign as a screen.
        var screen = UiKit.Rect(content, "VideoFrame", new Vector2(0.5f, 0.5f), new Vector2(68, 50));
        var frame = screen.AddComponent<Image>();
        frame.Color = Color.White.WithAlpha(0.16f);
        frame.CornerRadius = 12;
        frame.OutlineColor = Color.White;
        frame.OutlineWidth = 4;
        frame.RaycastTarget = false;
        // Takes the icon's place among the siblings, so the icon comes after the frame and is not
        // covered by it.
        screen.SetSiblingIndex(item.playIcon.Node.GetSiblingIndex());
        screen.SetActive(false);
        item.videoFrame = screen;

        var fav = UiKit.Rect(card, "favBtn", new Vector2(1f, 1f), new Vector2(52), new Vector2(-186, -20));
        var favImage = fav.AddComponent<Image>();
        // Invisible, but it gives the button a 52 by 52 touch area, a little larger than the 44
        // heart.
        favImage.Color = Color.Clear;
        item.favIcon = UiKit.Icon(fav, "icon", IconKind.Heart, 44, new Vector2(0.5f, 0.5f));
        var favButton = fav.AddComponent<Button>();
        favButton.PressedScale = 0.9f;
        favButton.OnClick.AddListener(item.BtnFavClick);
        item.favBtn = favButton;

        // Centred over the play button: its middle is 63 + 37 = 100 from the right edge, as is the
        // play button's at 18 + 82.
        var rank = UiKit.Button(card, "rankBtn", "TOP", ButtonStyle.Quiet with { FontSize = 20f, CornerRadius = 18f, LipDepth = 4f }, new Vector2(74, 32), new Vector2(1f, 0f), new Vector2(-63, 5));
        rank.OnClick.AddListener(item.BtnRankClick);
        item.rankBtn = rank;
    }

    private static void BuildBadge(SongItem item, Node card)
    {
        var badge = UiKit.Rect(card, "jiaoBiao", new Vector2(0f, 0f), new Vector2(70, 34), new Vector2(10, 10));
        var image = badge.AddComponent<Image>();
        image.CornerRadius = 17;
        image.OutlineColor = Color.White;
        image.OutlineWidth = 3;
        image.RaycastTarget = false;
        item.jiaoBiaoImage = image;
        item.jiaoBiaoText = UiKit.Text(badge, "Text", "NEW", new TextStyle(20f, true, Color.White));
        item.jiaoBiao = badge;
        // Hidden until ShowBadge gets a badge, which also replaces the text and sets the colours.
        badge.SetActive(false);
    }
}
