using System.Numerics;

namespace Zubrik.Engine.Tests.UI;

public sealed class FocusNavigationTests
{
    // A menu laid out as:
    //   [0 wide.............]
    //   [1]  [2]  [3]
    //   [4]       [5]
    //                 [6] (a little lower than 5, to its right)
    private static readonly UiRect[] Menu =
    [
        new(100, 100, 500, 80),
        new(100, 250, 100, 80), new(300, 250, 100, 80), new(500, 250, 100, 80),
        new(100, 400, 100, 80), new(500, 400, 100, 80),
        new(650, 420, 60, 60),
    ];

    [Theory]
    [InlineData(0, 0, 1, 2)]    // down from the wide bar: the one under its centre
    [InlineData(2, 0, -1, 0)]
    [InlineData(2, -1, 0, 1)]
    [InlineData(2, 1, 0, 3)]
    [InlineData(1, 0, 1, 4)]
    [InlineData(3, 0, 1, 5)]    // the column under it, not the closer-looking 6 off to the side
    [InlineData(5, 1, 0, 6)]    // a neighbour a little lower is still to the right
    [InlineData(5, 0, 1, -1)]   // ... and not below: the bottom edge stops the focus
    [InlineData(0, 0, -1, -1)]  // the top stops it
    [InlineData(1, -1, 0, -1)]  // and the left
    public void An_arrow_goes_to_the_nearest_control_that_way_and_stops_at_an_edge(int from, int dx, int dy, int expected) =>
        Assert.Equal(expected, FocusNavigation.Nearest(Menu, from, new Vector2(dx, dy)));

    [Fact]
    public void Left_of_a_button_is_the_button_beside_it_not_a_closer_one_a_row_lower()
    {
        // The main view: PLAY and the free-coins button side by side, the song tabs just under them.
        UiRect[] view = [new(210, 520, 300, 84), new(518, 524, 172, 76), new(433, 646, 120, 66)];
        Assert.Equal(0, FocusNavigation.Nearest(view, 1, new Vector2(-1, 0)));
        Assert.Equal(2, FocusNavigation.Nearest(view, 1, new Vector2(0, 1)));
    }

    [Fact]
    public void Reading_order_runs_row_by_row_left_to_right_even_when_a_row_is_not_quite_level() =>
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], FocusNavigation.ReadingOrder(Menu));

    [Fact]
    public void A_small_control_beside_a_tall_one_reads_in_its_row_from_the_left()
    {
        // A card's row: a round listen button low on the left, a heart, a tall play button higher on the right.
        UiRect[] row = [new(450, 0, 120, 90), new(300, 30, 50, 50), new(20, 40, 70, 70)];
        Assert.Equal([2, 1, 0], FocusNavigation.ReadingOrder(row));
    }

    [Fact]
    public void Reading_order_does_not_depend_on_the_order_the_controls_were_made_in()
    {
        UiRect[] shuffled = [Menu[6], Menu[3], Menu[0], Menu[5], Menu[1], Menu[4], Menu[2]];
        var order = FocusNavigation.ReadingOrder(shuffled).Select(i => Array.IndexOf(Menu, shuffled[i]));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], order);
    }
}
