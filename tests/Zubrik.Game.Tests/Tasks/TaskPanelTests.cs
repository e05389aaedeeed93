/*
 * Drives the task panel and its rows in a headless host whose clock starts on 4 March 2026 at
 * 10:00. The host is a field with a new store, so each test case begins without progress. Open
 * shows the panel through UIManager and runs one frame, after which Row finds the item bound to a
 * task id. Tests then change tasks through the manager or call the click handlers, and read texts,
 * colours and red dots back.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Profile;
using Zubrik.UI;
using static Zubrik.Features.TaskData;

namespace Zubrik.Game.Tests.Tasks;

public sealed class TaskPanelTests : IDisposable
{
    private readonly TaskHost t = new(new ManualClock(new DateTime(2026, 3, 4, 10, 0, 0)), TaskHost.NewStore());

    public void Dispose() => t.Dispose();

    private TaskPanel Open()
    {
        var panel = Assert.IsType<TaskPanel>(UIManager.Instance.ShowPanel(UIType.TASK, false));
        t.Host.Step();
        return panel;
    }

    /// <summary>
    /// Inactive items are left out before curData is read. Single makes the lookup fail if the task
    /// has no row or more than one.
    /// </summary>
    private static TaskItem Row(TaskPanel panel, int id) =>
        panel.taskView!.ListItmes.Where(i => i.ActiveSelf).Select(i => i.GetComponent<TaskItem>()!).Single(i => i.curData!.id == id);

    [Fact]
    public void The_panel_opens_on_the_daily_tab_with_unclaimed_tasks_first_and_claimed_ones_marked()
    {
        // The claim state and progress are set before the panel opens, so the order checked below
        // comes from opening it.
        t.Task(1).completeCount = 1;
        t.Tasks.AddCompValueByType(TaskType.SCORE, 120);
        var panel = Open();
        Assert.Equal(1, panel.ShownType);
        Assert.Equal([2, 1], t.Tasks.DailyTaskList.Select(x => x.id));
        var claimed = Row(panel, 1);
        Assert.False(claimed.getBtn!.Node.ActiveSelf);
        Assert.True(claimed.compeletIcon!.ActiveSelf);
        Assert.Equal("120/100", claimed.progressText!.Text);
        // The text shows the real 120 of 100, while the bar stops at full.
        Assert.Equal(1f, claimed.progress!.FillAmount);
        Assert.False(panel.daRed!.ActiveSelf);
        var open = Row(panel, 2);
        Assert.Equal((TaskItem.DescIncomplete, TaskItem.ValueIncomplete), (open.desText!.Color, open.valueText!.Color));
        Assert.Equal("Watch 1 video", open.desText.Text);
    }

    [Fact]
    public void Claiming_from_a_row_pays_refreshes_the_row_and_the_red_dots_follow()
    {
        var panel = Open();
        // Type 0 is the achievement tab; the panel opens on 1, the daily tab.
        panel.ShowType(0);
        Assert.False(panel.acRed!.ActiveSelf);
        t.Tasks.AddCompValueByType(TaskType.VIDEO, 25);
        // 25 videos complete both achievement 10 and daily task 2, and both dots light without the
        // panel being opened again.
        Assert.True(panel.acRed.ActiveSelf && panel.daRed!.ActiveSelf);
        // The tab is shown again so that its rows display the new progress.
        panel.ShowType(0);
        var row = Row(panel, 10);
        Assert.Equal((TaskItem.DescComplete, Color.White), (row.desText!.Color, row.valueText!.Color));
        // Two clicks claim at targets 10 and 20, which pays 2 x 50 coins and leaves 25 of 30, so
        // the dot goes out.
        row.BtnGetClick();
        row.BtnGetClick();
        Assert.Equal("25/30", row.progressText!.Text);
        Assert.Equal("Watch 30 videos", row.desText.Text);
        Assert.Equal(100, PlayerLocalData.Coin);
        Assert.False(panel.acRed.ActiveSelf);
        // The button stays because an achievement can be claimed again at its next target; a
        // claimed daily row hides it.
        Assert.True(row.getBtn!.Node.ActiveSelf);
    }

    [Fact]
    public void The_close_control_hides_the_panel()
    {
        var panel = Open();
        panel.CloseClick();
        // Closing is given 40 frames before the panel is expected to be inactive.
        t.Host.Step(40);
        Assert.False(UIManager.Instance.IsActive(UIType.TASK));
    }

    [Theory]
    [InlineData("Revive once", false, false)]
    [InlineData("Score 250000 points in total", true, false)]
    [InlineData("Earn crowns on 2 endless levels in a single week of play", true, true)]
    public void A_long_description_shrinks_to_one_line_and_wraps_only_below_the_smallest_size(string text, bool shrinks, bool wraps)
    {
        // The row is built without a parent or panel, so the test resolves its layout itself to
        // learn how much room the label has.
        var row = TaskPanel.BuildItem(null).GetComponent<TaskItem>()!;
        var label = row.desText!;
        label.Text = text;
        TaskItem.FitDescription(label);
        UiLayout.Resolve(label.Node, out _, out var size);
        Assert.Equal((shrinks, wraps), (label.FontSize < TaskItem.DescFontSize, label.Wrap));
        // A label on one line stays between the minimum and the normal size. A wrapped one may go
        // below that minimum, down to the last-resort size.
        Assert.InRange(label.FontSize, wraps ? TaskItem.DescLastResortFontSize : TaskItem.DescMinFontSize, wraps ? TaskItem.DescMinFontSize : TaskItem.DescFontSize);
        if (!wraps) Assert.True(label.PreferredWidth <= size.X, $"{label.PreferredWidth} > {size.X}");
        // Never more than the row holds.
        Assert.True(label.PreferredHeight <= size.Y, $"{label.PreferredHeight} > {size.Y}");
    }
}
