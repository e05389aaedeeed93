using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

// A card narrower than the full row (a larger interface scale) is laid out tighter: a smaller record,
// the name over the whole width left of the ranking button, the play button in the lower corner with
// the heart beside it. The difficulty chip goes: every card of the list is the normal level.
public sealed partial class SongItem
{
    /// <summary>Below this card width the card takes its compact layout.</summary>
    public const float CompactBelow = RowWidth - 12 - 1;
    public const float CompactCoverSize = 112f;

    private float laidOutWidth = -1f;

    /// <summary>True while the card is laid out for a narrow row.</summary>
    public bool Compact { get; private set; }

    /// <summary>The room a row leaves on the list's sides when the list is narrower than a full row.</summary>
    public const float NarrowMargin = 20f;

    private void FitWidth()
    {
        if (imBg is null) return;
        FitRow();
        UiLayout.Resolve(imBg.Node, out _, out var size);
        if (size.X <= 0 || size.X == laidOutWidth) return;
        laidOutWidth = size.X;
        var compact = size.X < CompactBelow;
        if (compact == Compact && Compact) return;
        Compact = compact;
        if (compact) LayoutCompact();
        else LayoutFull();
        PlayBtnRefresh();
    }

    // A full row where the list has room for one; else the list's width less a margin each side, as
    // high as the list spaces its rows.
    private void FitRow()
    {
        if (Node.Parent is not { } list || Node.GetComponent<RectLayout>() is not { } row) return;
        UiLayout.Resolve(list, out _, out var room);
        if (room.X <= 0) return;
        var width = room.X >= RowWidth ? RowWidth : MathF.Max(0f, room.X - 2 * NarrowMargin);
        var height = list.GetComponent<Zubrik.UI.LoopScrollContent>()?.itemSizeDelta.Y ?? row.SizeDelta.Y;
        row.SizeDelta = new Vector2(width, height);
    }

    private void LayoutFull()
    {
        const float left = 192f;
        if (songPic?.Node.Parent is { } rim)
        {
            Place(rim, new Vector2(0f, 0.5f), new Vector2(16, 0));
            rim.LocalScale = Vector3.One;
        }
        if (songNameText is not null) songNameText.Node.GetComponent<RectLayout>()!.Stretch(left, 22, 196, 104);
        if (textArtist is not null) textArtist.Node.GetComponent<RectLayout>()!.Stretch(left, 66, 196, 70);
        if (textSinger is not null) textSinger.Node.GetComponent<RectLayout>()!.Stretch(left, 108, 196, 22);
        for (var i = 0; i < gradeObj.Length; i++) Place(gradeObj[i].Node, Vector2.UnitY, new Vector2(left + i * 40, -30), new Vector2(36));
        if (btnPlay is not null) Place(btnPlay.Node, new Vector2(1f, 0.5f), new Vector2(-18, 6), new Vector2(164, 96));
        if (favBtn is not null) Place(favBtn.Node, Vector2.One, new Vector2(-186, -20));
        if (deleteBtn is not null) Place(deleteBtn.Node, Vector2.One, new Vector2(-190, -22));
        if (rankBtn is not null) Place(rankBtn.Node, Vector2.UnitX, new Vector2(-63, 5));
    }

    private void LayoutCompact()
    {
        const float left = 136f;
        if (songPic?.Node.Parent is { } rim)
        {
            Place(rim, new Vector2(0f, 0.5f), new Vector2(12, 0));
            var k = CompactCoverSize / (CoverSize + 14);
            rim.LocalScale = new Vector3(k, k, 1f);
        }
        if (songNameText is not null) songNameText.Node.GetComponent<RectLayout>()!.Stretch(left, 12, 98, 94);
        if (textArtist is not null) textArtist.Node.GetComponent<RectLayout>()!.Stretch(left, 56, 12, 68);
        if (textSinger is not null) textSinger.Node.GetComponent<RectLayout>()!.Stretch(left, 88, 148, 12);
        for (var i = 0; i < gradeObj.Length; i++) Place(gradeObj[i].Node, Vector2.UnitY, new Vector2(left + i * 32, -16), new Vector2(30));
        if (btnPlay is not null) Place(btnPlay.Node, Vector2.One, new Vector2(-12, -12), new Vector2(124, 68));
        if (favBtn is not null) Place(favBtn.Node, Vector2.One, new Vector2(-142, -20));
        if (deleteBtn is not null) Place(deleteBtn.Node, Vector2.One, new Vector2(-144, -22));
        if (rankBtn is not null) Place(rankBtn.Node, Vector2.UnitX, new Vector2(-12, 10));
    }

    // Each of these was built with its pivot at its anchor; only the place (and the size) moves.
    private static void Place(Node node, Vector2 anchor, Vector2 position, Vector2? size = null)
    {
        var layout = node.GetComponent<RectLayout>()!;
        (layout.AnchorMin, layout.AnchorMax, layout.Pivot, layout.AnchoredPosition) = (anchor, anchor, anchor, position);
        if (size is { } s) layout.SizeDelta = s;
    }
}
