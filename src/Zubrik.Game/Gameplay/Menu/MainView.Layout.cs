using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

// The view lays itself out in its canvas's size, which a larger interface scale makes smaller (720/s by
// 1280/s). At the full width it is the layout it was built with; narrower, every row follows the width,
// the counters wrap onto a second row and the record card becomes a strip, so the larger type still
// leaves the list room for a card.
public sealed partial class MainView
{
    public const float CompactTopBarHeight = 176f;
    public const float CompactCardHeight = 224f;
    public const float CompactTabsHeight = 62f;
    /// <summary>A list row under a larger interface scale: a little lower, so more than one card shows.</summary>
    public const float CompactRowHeight = 172f;
    public const float CompactRecordSize = 152f;
    private const float CardWidth = 672f;
    private const float Gap = 6f;
    private const float RowOneY = 60f, RowTwoY = 142f;

    public override bool LaysOutAtUiScale => true;

    private Node? topBar, lifePill, starPill, setBtn, songCard, recordNode, playBtn, videoBtn, tabsBar;
    private Label? captionText, freeText;
    private Node[] tabNodes = [];
    private Vector2 laidOutFor;

    /// <summary>True while the canvas is narrower than the full layout (an interface scale above 100 %).</summary>
    public bool Compact { get; private set; }

    /// <summary>Where the list starts, under the card and the tabs.</summary>
    public float ListTopNow { get; private set; } = ListTop;

    /// <summary>Kept under the list: the bottom bar and the banner's room, which is fixed on the screen and so fewer units at a larger scale.</summary>
    public float BottomSpace { get; private set; } = BottomBarHeight + BannerSpace;

    // Lays the view out again whenever its canvas changed size (the scale was changed in the settings).
    private void FollowCanvas()
    {
        UiLayout.Resolve(Node, out _, out var size);
        if (size.X <= 0 || size.Y <= 0 || size == laidOutFor) return;
        var relist = laidOutFor != default && isInit;
        laidOutFor = size;
        ApplyLayout(size);
        LayoutBottomBar();
        LayoutListFor(curSongType);
        if (songListView is SongListView cards && cards.itemSizeDelta.Y != RowHeightNow)
        {
            cards.itemSizeDelta = new Vector2(SongItem.RowWidth, RowHeightNow);
            if (relist) cards.ReloadData(curSongType);
        }
    }

    private float RowHeightNow => Compact ? CompactRowHeight : SongItem.RowHeight;

    private void ApplyLayout(Vector2 size)
    {
        var full = Canvas.DefaultReferenceResolution;
        Compact = size.X < full.X - 0.5f;
        BottomSpace = BottomBarHeight + BannerSpace * size.X / full.X;
        var cardWidth = MathF.Min(CardWidth, size.X - (full.X - CardWidth));

        var barHeight = Compact ? CompactTopBarHeight : 120f;
        if (topBar is not null) Span(topBar, barHeight);
        if (avatar is not null) Place(avatar, Vector2.Zero, new Vector2(0f, 0.5f), new Vector2(22, RowOneY));
        if (setBtn is not null) Place(setBtn, Vector2.UnitX, new Vector2(1f, 0.5f), new Vector2(-16, RowOneY));
        if (lifePill is not null) Place(lifePill, Vector2.Zero, new Vector2(0f, 0.5f), new Vector2(124, RowOneY));
        // Under a larger scale the coins and stars go under the avatar and the energy, the order kept.
        if (coinObj is not null) Place(coinObj, Vector2.Zero, new Vector2(0f, 0.5f), Compact ? new Vector2(22, RowTwoY) : new Vector2(318, RowOneY));
        if (starPill is not null) Place(starPill, Vector2.Zero, new Vector2(0f, 0.5f), Compact ? new Vector2(236, RowTwoY) : new Vector2(534, RowOneY));

        var cardTop = Compact ? barHeight + Gap : 130f;
        var cardHeight = Compact ? CompactCardHeight : 500f;
        if (songCard is not null) Place(songCard, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, cardTop), new Vector2(cardWidth, cardHeight));
        if (Compact) LayoutCardStrip(cardWidth);
        else LayoutCardFull();

        // Under a larger scale the My music tab needs the up-next strip's room: its shelf and a card
        // would not both fit above the bottom bar, so the strip steps aside while that tab is open.
        var stripAside = Compact && curSongType == SongListView.MineTab;
        songCard?.SetActive(!stripAside);
        var tabsTop = stripAside ? cardTop : Compact ? cardTop + cardHeight + Gap : ListTop - 12 - 76;
        var tabsHeight = Compact ? CompactTabsHeight : 76f;
        if (tabsBar is not null) Place(tabsBar, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, tabsTop), new Vector2(cardWidth, tabsHeight));
        LayoutTabs(cardWidth, tabsHeight - 14);
        ListTopNow = tabsTop + tabsHeight + 12;

        if (buttom?.GetComponent<RectLayout>() is { } bottom) bottom.SizeDelta = new Vector2(0, BottomSpace);
        if (myMusic is not null) myMusic.Node.GetComponent<RectLayout>()?.Stretch(0, ListTopNow, 0, BottomSpace);
    }

    private void LayoutCardFull()
    {
        if (captionText is not null) Text(captionText, new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(400, 34), TextAnchor.MiddleCenter);
        if (recordNode is not null)
        {
            Place(recordNode, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 52));
            recordNode.LocalScale = Vector3.One;
        }
        if (curSongNameText is not null) Text(curSongNameText, new Vector2(0.5f, 0f), new Vector2(0, 52 + RecordSize + 8), new Vector2(600, 52), TextAnchor.MiddleCenter);
        if (playBtn is not null) Place(playBtn, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(300, 92));
        if (onlineBtn is not null) Place(onlineBtn, Vector2.UnitY, Vector2.UnitY, new Vector2(18, -30), new Vector2(150, 66));
        if (videoBtn is not null) Place(videoBtn, Vector2.One, Vector2.One, new Vector2(-18, -30), new Vector2(150, 66));
        if (freeText is not null) Text(freeText, new Vector2(0.5f, 0f), new Vector2(0, -26), new Vector2(150, 26), TextAnchor.MiddleCenter);
    }

    // The strip: the record on the left, the caption, the name and the play button beside it, the
    // battle and free-coins buttons along the bottom.
    private void LayoutCardStrip(float width)
    {
        const float pad = 14f;
        var column = pad + CompactRecordSize + pad;
        var columnWidth = width - column - pad;
        if (recordNode is not null)
        {
            Place(recordNode, Vector2.Zero, Vector2.Zero, new Vector2(pad, 12));
            var k = CompactRecordSize / RecordSize;
            recordNode.LocalScale = new Vector3(k, k, 1f);
        }
        if (captionText is not null) Text(captionText, Vector2.Zero, new Vector2(column, 10), new Vector2(columnWidth, 30), TextAnchor.MiddleLeft);
        if (curSongNameText is not null) Text(curSongNameText, Vector2.Zero, new Vector2(column, 38), new Vector2(columnWidth, 50), TextAnchor.MiddleLeft);
        if (playBtn is not null) Place(playBtn, Vector2.Zero, Vector2.Zero, new Vector2(column, 92), new Vector2(columnWidth, 72));
        if (onlineBtn is not null) Place(onlineBtn, Vector2.UnitY, Vector2.UnitY, new Vector2(pad, -10), new Vector2(CompactRecordSize, 46));
        if (videoBtn is not null) Place(videoBtn, Vector2.One, Vector2.One, new Vector2(-pad, -10), new Vector2(150, 46));
        // "FREE" reads before the button instead of over it, where the play button now is.
        if (freeText is not null) Text(freeText, new Vector2(0f, 0.5f), new Vector2(-10, 0), new Vector2(90, 26), TextAnchor.MiddleRight, new Vector2(1f, 0.5f));
    }

    // Full width: five equal tabs. Narrower: each tab as wide as its name and an equal share of the rest,
    // so "My music" still fits at the larger type.
    private void LayoutTabs(float width, float height)
    {
        if (tabNodes.Length == 0) return;
        var widths = new float[tabNodes.Length];
        if (!Compact) Array.Fill(widths, width / tabNodes.Length);
        else
        {
            var names = 0f;
            for (var i = 0; i < tabNodes.Length; i++) names += widths[i] = i < songListBtn.Length ? songListBtn[i].PreferredWidth : 0f;
            var share = (width - 12 - names) / tabNodes.Length;
            for (var i = 0; i < tabNodes.Length; i++) widths[i] += share;
        }
        var x = Compact ? 6f : 0f;
        for (var i = 0; i < tabNodes.Length; i++)
        {
            Place(tabNodes[i], new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(x + 6, 0), new Vector2(widths[i] - 12, height));
            if (i < songListMarks.Length) songListMarks[i].CornerRadius = height * 0.5f;
            x += widths[i];
        }
        // A tab as narrow as its name would have the new-songs dot over the name: it rides on the corner.
        if (newSP?.GetComponent<RectLayout>() is { } dot) dot.AnchoredPosition = Compact ? new Vector2(12, -8) : new Vector2(-4, 2);
    }

    private static void Span(Node node, float height)
    {
        var layout = node.GetComponent<RectLayout>()!;
        (layout.AnchorMin, layout.AnchorMax, layout.Pivot) = (Vector2.Zero, Vector2.UnitX, new Vector2(0.5f, 0f));
        (layout.SizeDelta, layout.AnchoredPosition) = (new Vector2(0, height), Vector2.Zero);
    }

    private static void Place(Node node, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2? size = null)
    {
        var layout = node.GetComponent<RectLayout>()!;
        (layout.AnchorMin, layout.AnchorMax, layout.Pivot, layout.AnchoredPosition) = (anchor, anchor, pivot, position);
        if (size is { } s) layout.SizeDelta = s;
    }

    private static void Text(Label label, Vector2 anchor, Vector2 position, Vector2 size, TextAnchor align, Vector2? pivot = null)
    {
        Place(label.Node, anchor, pivot ?? anchor, position, size);
        label.Alignment = align;
        label.Node.GetComponent<Ellipsis>()?.Refit();
    }
}
