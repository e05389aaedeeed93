using System.Numerics;
using Zubrik.Engine;
using Zubrik.Kit;

namespace Zubrik.Gameplay;

// The results lay themselves out in the canvas the interface scale leaves (720/s by 1280/s). At the
// full size every block is where it was built; narrower, the blocks stack tighter down a column as
// wide as the canvas allows, the stars are drawn a little smaller and the board of other players
// shows only where the rest still leaves it room.
public sealed partial class GameOverPanel
{
    private const float Margin = 20f;
    private const float BlockWidth = 620f;
    private const float StarsScale = 0.72f;

    private readonly record struct Placing(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 Position);

    private readonly Dictionary<Node, Placing> built = new();
    private Vector2 laidOutFor;

    public override bool LaysOutAtUiScale => true;

    /// <summary>True while the canvas is narrower than the full layout (an interface scale above 100 %).</summary>
    public bool Compact { get; private set; }

    /// <summary>False while a larger interface scale leaves the board of other players no room.</summary>
    public bool RankingShown => ranking?.ActiveSelf ?? false;

    protected override void LateUpdate() => FollowCanvas();

    private void FollowCanvas()
    {
        UiLayout.Resolve(Node, out _, out var size);
        if (size.X <= 0 || size.Y <= 0 || size == laidOutFor) return;
        laidOutFor = size;
        Remember();
        foreach (var (node, p) in built) Restore(node, p);
        Compact = size.X < Canvas.DefaultReferenceResolution.X - 0.5f;
        ranking?.SetActive(true);
        if (Compact) LayoutColumn(size);
        foreach (var fit in Node.GetComponentsInChildren<Ellipsis>(includeInactive: true)) fit.Refit();
    }

    // What the template built, so the full layout comes back exactly after a compact one.
    private void Remember()
    {
        if (built.Count > 0 || Node.Find("Frame") is not { } frame) return;
        foreach (var child in frame.Children.Concat(Blocks(frame)))
            if (child.GetComponent<RectLayout>() is { } l) built[child] = new Placing(l.AnchorMin, l.AnchorMax, l.Pivot, l.SizeDelta, l.AnchoredPosition);
        foreach (var label in new[] { songNameText?.Node, frame.Find("songItem/Name"), frame.Find("songItem/Artist") })
            label?.GetOrAddComponent<Ellipsis>();
        if (themeTip?.GetComponent<RectLayout>() is { } tip) (tip.ShrinkToFit, tip.ShrinkMargin) = (true, 10f);
    }

    // The insides of the blocks that change shape in the column.
    private static IEnumerable<Node> Blocks(Node frame)
    {
        foreach (var path in new[] { "CoinRow/addCoinText", "CoinRow/videoBtn", "songItem/Header", "songItem/Name", "songItem/Artist", "songItem/Cover", "songItem/PlayIcon", "songItem/Lock" })
            if (frame.Find(path) is { } n) yield return n;
    }

    private static void Restore(Node node, Placing p)
    {
        var l = node.GetComponent<RectLayout>()!;
        (l.AnchorMin, l.AnchorMax, l.Pivot, l.SizeDelta, l.AnchoredPosition) = (p.AnchorMin, p.AnchorMax, p.Pivot, p.SizeDelta, p.Position);
        // Only the blocks the column draws smaller; the others' scales belong to their animations.
        if (node.Name is "Stars" or "ranking" or "Cover") node.LocalScale = Vector3.One;
    }

    private void LayoutColumn(Vector2 size)
    {
        if (Node.Find("Frame") is not { } frame) return;
        var width = size.X - 2 * Margin;
        var block = MathF.Min(BlockWidth, width);
        if (coinObj is not null) Resize(coinObj, new Vector2(200, 68));

        var y = 116f;
        Top(frame, "songNameText", y, new Vector2(width, 60));
        y += 62;
        Top(frame, "Difficulty", y, new Vector2(190, 44));
        y += 48;
        if (Top(frame, "Stars", y) is { } stars) stars.LocalScale = new Vector3(StarsScale, StarsScale, 1f);
        y += 150 * StarsScale + 2;
        Top(frame, "ScoreCaption", y, new Vector2(300, 34));
        Top(frame, "scoreText", y + 26, new Vector2(width, 110));
        Top(frame, "scoreBestText", y + 130, new Vector2(width, 40));
        // "New best!" keeps to the right of the caption and inside the screen.
        if (Top(frame, "newScoreSp", y - 8, new Vector2(180, 46)) is { } ribbon)
            ribbon.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(size.X * 0.5f - 10 - 90, y - 8);
        y += 176;

        Top(frame, "CoinRow", y, new Vector2(block, 88));
        Inside(frame, "CoinRow/videoBtn", l => l.SizeDelta = new Vector2(170, 72));
        Inside(frame, "CoinRow/addCoinText", l => l.Stretch(110, 0, 194, 0));
        y += 96;

        const float cardHeight = 124f, actionHeight = 100f;
        var after = cardHeight + 8 + actionHeight + 12;
        var boardScale = MathF.Min(1f, block / BlockWidth);
        var board = 156 * boardScale;
        if (size.Y - y - after >= board && Top(frame, "ranking", y) is { } r)
        {
            r.LocalScale = new Vector3(boardScale, boardScale, 1f);
            y += board + 6;
        }
        else ranking?.SetActive(false);

        Top(frame, "songItem", y, new Vector2(block, cardHeight));
        const float left = 124f;
        Inside(frame, "songItem/Cover", l => l.AnchoredPosition = new Vector2(16, 0));
        if (frame.Find("songItem/Cover") is { } cover) cover.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        Inside(frame, "songItem/Header", l => (l.SizeDelta, l.AnchoredPosition) = (new Vector2(block - left - 128, 30), new Vector2(left, 8)));
        Inside(frame, "songItem/Name", l => (l.SizeDelta, l.AnchoredPosition) = (new Vector2(block - left - 128, 48), new Vector2(left, 34)));
        Inside(frame, "songItem/Artist", l => (l.SizeDelta, l.AnchoredPosition) = (new Vector2(block - left - 128, 36), new Vector2(left, 80)));
        Inside(frame, "songItem/PlayIcon", l => l.AnchoredPosition = new Vector2(-16, 0));
        Inside(frame, "songItem/Lock", l => l.AnchoredPosition = new Vector2(-28, 0));
        y += cardHeight + 8;

        foreach (var name in new[] { "btnAgain", "btnPlay", "btnCoinUnlock", "btnVideoUnlock" })
            Top(frame, name, y, new Vector2(block, actionHeight));
        Top(frame, "adItem", MathF.Max(116, y - 128));
    }

    private static Node? Top(Node frame, string name, float y, Vector2? size = null)
    {
        if (frame.Find(name) is not { } node || node.GetComponent<RectLayout>() is not { } l) return null;
        l.AnchoredPosition = new Vector2(l.AnchoredPosition.X, y);
        if (size is { } s) l.SizeDelta = s;
        return node;
    }

    private static void Resize(Node node, Vector2 size) => node.GetComponent<RectLayout>()!.SizeDelta = size;

    private static void Inside(Node frame, string path, Action<RectLayout> change)
    {
        if (frame.Find(path)?.GetComponent<RectLayout>() is { } l) change(l);
    }
}
