using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.UI;

/// <summary>
/// A vertical list that keeps only as many item objects as fit in its scroll view plus one and
/// re-binds them to other rows as the player scrolls. It sits on the scroll view's content; a
/// derived list fills items (<see cref="SetItemData"/>) and reloads (<see cref="ReloadData"/>).
/// Rows run down from the content's top, row r centred h/2 + h·r below it.
/// </summary>
public class LoopScrollContent : Behaviour
{
    private readonly List<Node> ordered = new();
    private ScrollView? scrollView;
    private bool initialised;

    /// <summary>What each item is made from.</summary>
    public Template? itemTemplate;

    /// <summary>The size of one item; its height is the row pitch.</summary>
    public Vector2 itemSizeDelta = new(600f, 120f);

    /// <summary>Number of entries in the list.</summary>
    public int listCount;

    /// <summary>Whole items that fit in the visible area, plus one.</summary>
    public int itemShowMaxNum;

    /// <summary>Scroll thresholds, in rows, that recycle an item downwards and upwards.</summary>
    public int topIndex = 1;
    public int bottomIndex;

    /// <summary>The content's position at set-up.</summary>
    public Vector2 contentPos;

    /// <summary>The content's size after set-up.</summary>
    public Vector2 contenSizeDelta;

    /// <summary>The items made so far, in the order they were made.</summary>
    public List<Node> ListItmes { get; } = new();

    /// <summary>The visible area; recycling follows its every move.</summary>
    public ScrollView? ScrollView
    {
        get => scrollView;
        set
        {
            if (ReferenceEquals(scrollView, value)) return;
            scrollView?.OnValueChanged.RemoveListener(OnScrolled);
            scrollView = value;
            scrollView?.OnValueChanged.AddListener(OnScrolled);
        }
    }

    /// <summary>Row pitch.</summary>
    protected float h => itemSizeDelta.Y;

    protected override void Start()
    {
        if (!initialised) InitView();
    }

    protected override void OnDestroy() => ScrollView = null;

    /// <summary>Lays the list out for <see cref="listCount"/> entries from the top.</summary>
    public void InitView()
    {
        initialised = true;
        var content = Node.GetOrAddComponent<RectLayout>();
        var visible = scrollView is { IsDestroyed: false } ? scrollView.ViewportHeight : 0f;
        itemShowMaxNum = h > 0 ? (int)MathF.Floor(visible / h) + 1 : 1;
        topIndex = 1;
        bottomIndex = 0;
        contentPos = Vector2.Zero;

        // Pivot at the top centre; one spare row below the last item.
        content.Pivot = new Vector2(0.5f, 0f);
        content.AnchorMin = new Vector2(content.AnchorMin.X, 0f);
        content.AnchorMax = new Vector2(content.AnchorMax.X, 0f);
        content.SizeDelta = new Vector2(content.SizeDelta.X, h * (Math.Max(0, listCount) + 1));
        contenSizeDelta = content.SizeDelta;

        foreach (var item in ListItmes) item.SetActive(false);
        var n = itemShowMaxNum < listCount ? itemShowMaxNum + 1 : Math.Max(0, listCount);
        for (var row = 0; row < n; row++)
        {
            Node item;
            if (row < ListItmes.Count) item = ListItmes[row];
            else if (MakeItem() is { } made) item = made;
            else break;
            item.SetActive(true);
            // Sibling order follows the rows, so recycling moves the right ends after a reload.
            item.SetSiblingIndex(row);
            Place(item, row);
            SetItemData(item, row);
        }
        if (scrollView is { IsDestroyed: false }) scrollView.VerticalNormalizedPosition = 1f;
    }

    /// <summary>Recycles items for the content's current scroll position.</summary>
    public virtual void OnDrag()
    {
        var y = scrollView is { IsDestroyed: false } ? scrollView.ScrollOffset : 0f;
        // One row per step; a jump of several rows in one frame (a fling, a scroll to the end)
        // takes as many steps as it needs, so no row is left blank.
        var guard = listCount + 2;
        while (y > contentPos.Y + h * topIndex && guard-- > 0)
        {
            var k = topIndex + itemShowMaxNum;
            if (k >= listCount) return;
            bottomIndex = topIndex;
            topIndex++;
            if (ActiveEnd(first: true) is { } item)
            {
                MoveAfterLastActive(item);
                Place(item, k);
                SetItemData(item, k);
            }
        }
        while (bottomIndex > 0 && y < contentPos.Y + h * bottomIndex && guard-- > 0)
        {
            topIndex = bottomIndex;
            bottomIndex--;
            if (itemShowMaxNum + bottomIndex < listCount && ActiveEnd(first: false) is { } item)
            {
                item.SetAsFirstSibling();
                Place(item, bottomIndex);
                SetItemData(item, bottomIndex);
            }
        }
    }

    /// <summary>Fills <paramref name="obj"/> with entry <paramref name="index"/>.</summary>
    public virtual void SetItemData(Node obj, int index) { }

    /// <summary>Reloads the list; a derived list sets <see cref="listCount"/> and ends with <see cref="InitView"/>.</summary>
    public virtual void ReloadData(int index) { }

    private void OnScrolled(float _) => OnDrag();

    private Node? MakeItem()
    {
        if (itemTemplate is null) return null;
        var item = itemTemplate.Instantiate(Node);
        if (item.GetComponent<RectLayout>() is null) item.AddComponent<RectLayout>().SizeDelta = itemSizeDelta;
        ListItmes.Add(item);
        return item;
    }

    private void Place(Node item, int row)
    {
        var layout = item.GetOrAddComponent<RectLayout>();
        layout.AnchorMin = new Vector2(layout.AnchorMin.X, 0f);
        layout.AnchorMax = new Vector2(layout.AnchorMax.X, 0f);
        layout.Pivot = new Vector2(layout.Pivot.X, 0.5f);
        layout.AnchoredPosition = new Vector2(0f, h / 2f + h * row);
    }

    /// <summary>The first or last active item in sibling order.</summary>
    private Node? ActiveEnd(bool first)
    {
        CollectActive();
        return ordered.Count == 0 ? null : first ? ordered[0] : ordered[^1];
    }

    private void MoveAfterLastActive(Node item)
    {
        CollectActive();
        var last = ordered[^1];
        if (ReferenceEquals(last, item)) return;
        item.SetSiblingIndex(last.GetSiblingIndex());
    }

    private void CollectActive()
    {
        ordered.Clear();
        foreach (var child in Node.Children)
            if (child.ActiveSelf && ListItmes.Contains(child)) ordered.Add(child);
    }
}
