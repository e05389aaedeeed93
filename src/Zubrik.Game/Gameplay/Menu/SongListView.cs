using System.Numerics;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The main view's song list on the recycling list: one of the catalogue's four lists (0 new, 1 all,
/// 2 hot, 3 favourites) as song cards, with at most one preview playing across its cards.
/// </summary>
public sealed class SongListView : LoopScrollContent, ISongList
{
    public const int NewTab = 0;
    public const int AllTab = 1;
    public const int HotTab = 2;
    public const int FavoriteTab = 3;
    /// <summary>The player's own imported songs.</summary>
    public const int MineTab = 4;

    public const float EntrySeconds = 0.4f;
    public const float EntryStagger = 0.1f;

    private readonly List<Tween> entries = new();

    /// <summary>The main view, whose music a preview pauses; set by whoever hosts the list.</summary>
    public IMenuMusic? mainView;

    public List<SongData> songList = new();

    /// <summary>
    /// Whether the cross-promotion service has an app to show; the all tab then carries promotion
    /// entries (<see cref="PromotionSlots"/>). Left unset, the list has none.
    /// </summary>
    public Func<bool>? promotionsAvailable;

    /// <summary>The player's own songs for the mine tab; left unset, that tab is empty.</summary>
    public Func<IReadOnlyList<SongData>>? importedSongs;

    /// <summary>Asked when an imported song's delete button is pressed.</summary>
    public Action<SongData>? removeAsked;

    /// <summary>The tab shown, or -1 before the first.</summary>
    public int Tab { get; private set; } = -1;

    /// <summary>
    /// A full-size list under <paramref name="parent"/> (a node with a rect layout): a viewport that scrolls
    /// its cards, stretched over the parent. Fill it with <see cref="Show"/>.
    /// </summary>
    public static SongListView Build(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var viewport = new Node("SongListView", parent);
        viewport.AddComponent<RectLayout>().Stretch();
        var scroll = viewport.AddComponent<ScrollView>();
        var content = new Node("Content", viewport);
        var layout = content.AddComponent<RectLayout>();
        layout.AnchorMin = new Vector2(0, 0);
        layout.AnchorMax = new Vector2(1, 0);
        layout.SizeDelta = Vector2.Zero;
        scroll.Content = layout;
        var list = content.AddComponent<SongListView>();
        list.itemSizeDelta = new Vector2(SongItem.RowWidth, SongItem.RowHeight);
        list.itemTemplate = new Template("SongItem", SongItem.BuildItem);
        list.ScrollView = scroll;
        return list;
    }

    /// <summary>Shows tab <paramref name="tab"/> (0 new, 1 all, 2 hot, 3 favourites, 4 the player's own) from its top.</summary>
    public void Show(int tab) => ReloadData(tab);

    public override void ReloadData(int indexType)
    {
        var dm = DataManager.Instance;
        var list = indexType switch
        {
            NewTab => dm.GetNewSongList(),
            AllTab => dm.GetAllSongList(SongDifficulty.Normal),
            HotTab => dm.GetHotSongList(),
            FavoriteTab => dm.GetFavoriteSongList(),
            MineTab => importedSongs?.Invoke().ToList() ?? new List<SongData>(),
            _ => null,
        };
        if (list is null) return;
        Tab = indexType;
        // A copy: the favourite list changes under a tap, and the list shown keeps until the next reload.
        songList = indexType == AllTab && promotionsAvailable?.Invoke() == true ? PromotionSlots.Insert(list) : new List<SongData>(list);
        StopAllItemListen();
        listCount = songList.Count;
        InitView();
        MoveAnimation();
    }

    public override void SetItemData(Node obj, int index)
    {
        if (songList.Count == 0 || index < 0 || index >= songList.Count) return;
        if (obj.GetComponent<SongItem>() is not { } item) return;
        item.songView = this;
        item.mainView = mainView;
        item.imported = Tab == MineTab;
        item.removeAsked = removeAsked;
        item.InitData(songList[index], index);
    }

    /// <summary>Every card's look again (the profile may have changed while the list was hidden).</summary>
    public void RefreshItems()
    {
        foreach (var node in ListItmes) node.GetComponent<SongItem>()?.PlayBtnRefresh();
    }

    public void StopAllItemListen()
    {
        foreach (var node in ListItmes) node.GetComponent<SongItem>()?.StopMusic();
    }

    /// <summary>The cards slide in from the right one after another.</summary>
    public void MoveAnimation()
    {
        foreach (var t in entries) t.Kill();
        entries.Clear();
        var cards = ListItmes.Where(n => n.ActiveSelf).Select(n => n.GetComponent<SongItem>()).OfType<SongItem>().OrderBy(c => c.idx).ToList();
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i].songItemNode?.GetComponent<RectLayout>() is not { } slide) continue;
            slide.AnchoredPosition = new Vector2(CanvasWidth, slide.AnchoredPosition.Y);
            var tween = Tween.To(() => slide.AnchoredPosition.X, x => slide.AnchoredPosition = new Vector2(x, slide.AnchoredPosition.Y), 0f, EntrySeconds)
                .SetEase(Ease.BackOut).SetDelay(i * EntryStagger).SetTarget(slide);
            entries.Add(tween);
        }
    }

    /// <summary>The created cards, for the host's and tests' use.</summary>
    public IEnumerable<SongItem> Items => ListItmes.Select(n => n.GetComponent<SongItem>()).OfType<SongItem>();

    private const float CanvasWidth = 720f;

    protected override void OnDisable() => StopAllItemListen();
}
