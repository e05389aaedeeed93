/*
 * Checks a scrolling list that shows many rows with a few reused items. NumberList records which
 * row each item was last given, and Fixture builds a viewport, its content and such a list, then
 * runs one frame so that the list lays itself out. Tests move the scroll offset, by assignment,
 * jumps or pointer input, and call AssertVisibleRowsBound to compare the items with the rows that
 * should be in view. The Made counter shows whether items were reused or built anew.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.UI;

namespace Zubrik.Game.Tests.UI;

/// <summary>A list of numbered rows that remembers which row each item shows.</summary>
internal sealed class NumberList : LoopScrollContent
{
    /// <summary>
    /// An item keeps its last entry here while inactive, so row checks have to go through Active
    /// first.
    /// </summary>
    public readonly Dictionary<Node, int> Bound = new();

    public override void SetItemData(Node obj, int index)
    {
        Bound[obj] = index;
        obj.GetComponentInChildren<Label>()!.Text = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The argument is used as the new number of rows, not as a position. It is stored before
    /// InitView, which lays the list out for that count.
    /// </summary>
    public override void ReloadData(int index)
    {
        listCount = index;
        InitView();
    }
}

// A 500-unit viewport with 100-unit rows: five whole rows fit, so six is the show count and a long
// list keeps seven items.
public class LoopScrollContentTests
{
    private const float Row = 100f;
    private const float View = 500f;

    private sealed class Fixture : IDisposable
    {
        public readonly UiHost Ui = new();
        public readonly ScrollView Scroll;
        public readonly NumberList List;
        /// <summary>
        /// Counts runs of the item template. For a long list it should stay at 7 however far the
        /// list is scrolled.
        /// </summary>
        public int Made;

        public Fixture(int count)
        {
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            var viewport = new Node("Viewport", canvas);
            viewport.AddComponent<RectLayout>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(600, View));
            viewport.AddComponent<Image>().Color = new Color(0, 0, 0, 0.2f);
            Scroll = viewport.AddComponent<ScrollView>();
            var content = new Node("Content", viewport);
            var contentLayout = content.AddComponent<RectLayout>();
            // The content spans the viewport's width and is fixed to the edge where y is 0, from
            // which the row positions are measured.
            contentLayout.AnchorMin = new Vector2(0, 0);
            contentLayout.AnchorMax = new Vector2(1, 0);
            contentLayout.SizeDelta = Vector2.Zero;
            Scroll.Content = contentLayout;
            List = content.AddComponent<NumberList>();
            // Item size, template, count and scroll view are all set before the Step at the end,
            // because the list builds itself during that frame.
            List.itemSizeDelta = new Vector2(600, Row);
            List.itemTemplate = new Template("Item", parent =>
            {
                Made++;
                var item = new Node("Item", parent);
                item.AddComponent<RectLayout>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(600, Row));
                item.AddComponent<Image>();
                new Node("Text", item).AddComponent<Label>();
                return item;
            });
            List.listCount = count;
            List.ScrollView = Scroll;
            Ui.Host.Step();
        }

        public List<Node> Active => List.ListItmes.Where(i => i.ActiveSelf).ToList();

        /// <summary>Every row that shows in the viewport has exactly one active item, in its place.</summary>
        public void AssertVisibleRowsBound()
        {
            // The offset is limited to the real range, so that a position beyond either end does
            // not ask for rows that do not exist.
            var y = Math.Clamp(Scroll.ScrollOffset, 0, Scroll.MaxOffset);
            var first = (int)MathF.Floor(y / Row);
            // The 0.01 leaves out a row that only touches the lower edge: at offset 0, 499.99 /
            // 100 gives row 4, while at offset 50, 549.99 / 100 gives row 5.
            var last = Math.Min(List.listCount - 1, (int)MathF.Floor((y + View - 0.01f) / Row));
            var byRow = Active.GroupBy(i => List.Bound[i]).ToDictionary(g => g.Key, g => g.ToList());
            // Two active items on the same row would be drawn over each other, so each row may
            // have only one.
            Assert.All(byRow, g => Assert.Single(g.Value));
            for (var r = first; r <= last; r++)
            {
                Assert.True(byRow.TryGetValue(r, out var items), $"row {r} is blank at offset {y}");
                // An item is placed by its centre: row 3 belongs at 50 + 300 = 350.
                Assert.Equal(Row / 2 + Row * r, items![0].GetComponent<RectLayout>()!.AnchoredPosition.Y, 3);
            }
        }

        /// <summary>
        /// Moves in small steps and checks the rows after each, so a gap that shows only halfway is
        /// caught. The last step is cut short to land exactly on the target. The step must be above
        /// zero or the loop does not end.
        /// </summary>
        public void ScrollTo(float target, float step)
        {
            var y = Scroll.ScrollOffset;
            while (MathF.Abs(target - y) > 1e-3f)
            {
                y = target > y ? MathF.Min(target, y + step) : MathF.Max(target, y - step);
                Scroll.ScrollOffset = y;
                AssertVisibleRowsBound();
            }
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void The_list_lays_itself_out_when_made_with_a_spare_row_below()
    {
        using var f = new Fixture(20);
        Assert.Equal(6, f.List.itemShowMaxNum);
        Assert.Equal(7, f.List.ListItmes.Count);
        // The content is one row taller than the 20 entries, which leaves an empty row below the
        // last.
        Assert.Equal(Row * 21, f.Scroll.ContentHeight);
        Assert.Equal(Enumerable.Range(0, 7), f.List.ListItmes.Select(i => f.List.Bound[i]));
        f.AssertVisibleRowsBound();
    }

    /// <summary>
    /// Three rows and the spare make 400 units, less than the view. Six and the spare make 700, so
    /// that list does scroll, but every entry has its own item and none needs to be rebound.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void A_short_list_uses_one_item_per_entry_and_never_recycles(int count)
    {
        using var f = new Fixture(count);
        // A copy is taken because Bound changes in place; comparing it with itself would prove
        // nothing.
        var bound = f.List.Bound.ToDictionary();
        f.ScrollTo(f.Scroll.MaxOffset, 7);
        f.Scroll.ScrollOffset = 0;

        Assert.Equal(count, f.List.ListItmes.Count);
        Assert.Equal(bound, f.List.Bound);
        Assert.Equal(count, f.Made);
    }

    [Fact]
    public void Scrolling_to_the_end_binds_the_last_row_and_stops_recycling()
    {
        using var f = new Fixture(20);
        f.ScrollTo(f.Scroll.MaxOffset, 13);

        // At the end the seven items hold the last seven rows, 13 to 19.
        Assert.Equal(Enumerable.Range(13, 7), f.Active.Select(i => f.List.Bound[i]).Order());
        Assert.Equal(7, f.Made);
        var bound = f.List.Bound.ToDictionary();
        // A further drag event at the end must not move an item on to row 20, which has no entry.
        f.List.OnDrag();
        Assert.Equal(bound, f.List.Bound);

        f.ScrollTo(0, 17);
        Assert.Equal(Enumerable.Range(0, 7), f.Active.Select(i => f.List.Bound[i]).Order());
    }

    [Fact]
    public void A_jump_of_many_rows_in_one_move_leaves_no_row_blank()
    {
        using var f = new Fixture(40);
        // 0 and 1 are the two ends of the list, so these assignments cross many rows at once, far
        // more than a single recycled item could cover.
        f.Scroll.VerticalNormalizedPosition = 0f;
        f.AssertVisibleRowsBound();
        // At 1234 the view reaches from row 12 to row 17, so six rows are partly or wholly
        // visible.
        f.Scroll.ScrollOffset = 1234;
        f.AssertVisibleRowsBound();
        f.Scroll.VerticalNormalizedPosition = 1f;
        f.AssertVisibleRowsBound();
        Assert.Equal(7, f.Made);
    }

    [Fact]
    public void A_reload_to_a_shorter_list_leaves_the_surplus_items_inactive()
    {
        using var f = new Fixture(20);
        f.ScrollTo(850, 30);

        f.List.ReloadData(3);

        // The reload also returns to the start; the old offset of 850 would lie outside a list of
        // three rows.
        Assert.Equal(0f, f.Scroll.ScrollOffset);
        Assert.Equal(Row * 4, f.Scroll.ContentHeight);
        Assert.Equal(3, f.Active.Count);
        Assert.Equal([0, 1, 2], f.Active.Select(i => f.List.Bound[i]).Order());
        // The four items not needed are switched off but kept, ready for a longer list.
        Assert.Equal(7, f.List.ListItmes.Count);
        f.AssertVisibleRowsBound();
    }

    [Fact]
    public void A_reload_after_scrolling_reuses_the_items_and_recycles_the_right_ones()
    {
        using var f = new Fixture(20);
        f.ScrollTo(850, 30);
        f.List.ReloadData(3);
        // Growing from 3 to 30 rows must wake the four inactive items. The trip to the end and
        // back then shows that they are recycled in the right order, with none built anew.
        f.List.ReloadData(30);

        f.ScrollTo(f.Scroll.MaxOffset, 45);
        f.ScrollTo(0, 45);

        Assert.Equal(7, f.Made);
        Assert.Equal(7, f.Active.Count);
    }

    [Fact]
    public void Dragging_and_flinging_keeps_every_visible_row_filled()
    {
        using var f = new Fixture(50);
        var x = f.Ui.Backend.ScreenSize.X / 2;
        // The pointer goes down at 640, moves up by 30 twelve times and is released at 280, so it
        // travels 360 in all.
        f.Ui.Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Down, new Vector2(x, 640))));
        for (var k = 1; k <= 12; k++)
        {
            var y = 640 - 30 * k;
            f.Ui.Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Move, new Vector2(x, y))));
        }
        f.Ui.Backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Up, new Vector2(x, 280))));
        // The rows are checked after each of 200 frames, which covers the drag as well as the
        // movement that goes on after release.
        for (var frame = 0; frame < 200; frame++)
        {
            f.Ui.Host.Step();
            f.AssertVisibleRowsBound();
        }
        // An offset above 480 is more than the pointer's own 360, so the list must have kept
        // moving after the release.
        Assert.True(f.Scroll.ScrollOffset > 480, $"the fling carried the list on to {f.Scroll.ScrollOffset}");
        Assert.Equal(7, f.Made);
    }
}
