/*
 * Exercises the task manager's table loading, progress, claims, daily reset and sorting through
 * complete headless hosts. A test calls Start, which builds a TaskHost over a task table, a manual
 * clock and the preference store held by this class, and then works on the manager through that
 * host. xUnit makes a new instance of the class for each test case, so saved progress is shared
 * between two Start calls of one test, which is how a restart is played, but not between tests.
 * Values a host should find at loading must be in the store before Start.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Profile;
using Zubrik.UI;
using static Zubrik.Features.TaskData;

namespace Zubrik.Game.Tests.Tasks;

public sealed class TaskManagerTests
{
    private static readonly DateTime Day = new(2026, 3, 4, 10, 0, 0);
    /// <summary>
    /// TaskHost wraps this store so that disposing a host leaves it open, and the next host reads
    /// what the last one wrote.
    /// </summary>
    private readonly MemoryPreferenceStore prefs = TaskHost.NewStore();

    /// <summary>
    /// Without an argument the clock stands at 10:00 on 4 March 2026, so two plain starts fall on
    /// the same day.
    /// </summary>
    private TaskHost Start(DateTime? at = null, string table = TaskHost.Table) => new(new ManualClock(at ?? Day), prefs, table);

    [Fact]
    public void The_table_is_read_by_text_into_daily_tasks_and_achievements_in_order()
    {
        using var t = Start();
        Assert.Equal([1, 2], t.Tasks.DailyTaskList.Select(x => x.id));
        Assert.Equal([10, 11], t.Tasks.AchiveTaskList.Select(x => x.id));
        var video = t.Task(2);
        Assert.Equal((TaskType.VIDEO, RewardType.POWER, 1, 2, false), (video.taskType, video.rewardType, video.taskNum, video.rewardNum, video.isAchievement));
        Assert.True(t.Task(11).isAchievement);
        Assert.Equal("Revive 3 times", t.Task(11).Description);
    }

    [Fact]
    public void Bad_rows_are_skipped_and_logged_and_a_missing_table_leaves_no_tasks()
    {
        // Row two has an id that is not a number, row three a type of 9 and row four repeats id 1.
        // Each of the three is logged once, and a single task with id 1 remains.
        const string table = """
            [{"id": 1, "sec": "ok {0}", "taskNum": 5, "rewardNum": 1, "isAchievement": "0", "type": 2, "rewardType": 1},
             {"id": "x", "sec": "bad", "taskNum": 5, "rewardNum": 1, "isAchievement": "0", "type": 2, "rewardType": 1},
             {"id": 3, "sec": "bad type", "taskNum": 5, "rewardNum": 1, "isAchievement": "0", "type": 9, "rewardType": 1},
             {"id": 1, "sec": "twin", "taskNum": 5, "rewardNum": 1, "isAchievement": "0", "type": 2, "rewardType": 1}]
            """;
        using (var t = Start(table: table))
        {
            Assert.Equal([1], t.Tasks.DailyTaskList.Select(x => x.id));
            Assert.Equal(3, t.Log.Entries.Count(e => e.Message.StartsWith("Task table row")));
        }
        // Text that is not JSON must still give a working manager with empty lists. The first host
        // is closed by its block before this one starts, because Tasks reads the static
        // TaskManager.Instance.
        using var broken = Start(table: "{ not json");
        Assert.Empty(broken.Tasks.DailyTaskList);
        Assert.False(broken.Tasks.GetCanReward());
    }

    [Fact]
    public void Progress_counts_achievements_and_daily_tasks_of_the_type_and_always_posts_the_red_dot_refresh()
    {
        using var t = Start();
        var red = t.Count(MainSceneEvent.TaskRedRefresh);
        t.Tasks.AddCompValueByType(TaskType.VIDEO, 1);
        // No row of the table is a crown task, so this call changes no progress, yet it still has
        // to post the second refresh.
        t.Tasks.AddCompValueByType(TaskType.CROWN, 1);
        Assert.Equal(2, red());
        Assert.Equal((1, 1), (t.Task(2).completeValue, t.Task(10).completeValue));
        // Progress is saved under a key made of the shared prefix and the task id, here for
        // achievement 10.
        Assert.Equal(1, prefs.GetInt(PrefKeys.TaskCompleteValue + 10));
        // One video completes daily task 2 (1 of 1) but not achievement 10 (1 of 10), so only the
        // daily check reports a reward.
        Assert.True(t.Tasks.GetCanDailyTaskReward());
        Assert.False(t.Tasks.GetCanAchiveTaskReward());
    }

    [Fact]
    public void Progress_from_another_thread_is_counted_on_the_main_thread()
    {
        using var t = Start();
        Loom.Initialize();
        // The manager is fetched on the test's thread, so the worker makes nothing but the
        // progress call.
        var tasks = t.Tasks;
        var worker = new Thread(() => tasks.AddCompValueByType(TaskType.REVIVE, 2));
        worker.Start();
        worker.Join();
        // The worker has ended by now, yet the count is still 0: the change waits until the host
        // runs its next frame.
        Assert.Equal(0, t.Task(11).completeValue);
        t.Host.Step();
        Assert.Equal(2, t.Task(11).completeValue);
    }

    // claims:   0        1        2
    // target:   10  ->   20  ->   30     (progress 25 stays)
    [Fact]
    public void An_achievement_claim_pays_and_raises_the_target_by_its_base_and_a_restart_keeps_it()
    {
        using (var t = Start())
        {
            var coins = t.Count(MainSceneEvent.RefreshCoinLife);
            var a = t.Task(10);
            // With 25 videos the first claim passes 25 >= 10 and moves the target to 20, the
            // second passes 25 >= 20 and moves it to 30. Each pays 50 coins, and progress is not
            // used up.
            t.Tasks.AddCompValueByType(TaskType.VIDEO, 25);
            Assert.True(t.Tasks.Claim(a, null));
            Assert.Equal((20, 1, 50), (a.taskNum, a.completeCount, PlayerLocalData.Coin));
            Assert.Equal("Got 50 coins.", t.Tip);
            Assert.True(t.Playing(MusicName.getgold));
            Assert.True(t.Tasks.GetCanAchiveTaskReward());
            Assert.True(t.Tasks.Claim(a, null));
            Assert.Equal((30, 2, 25, 100), (a.taskNum, a.completeCount, a.completeValue, PlayerLocalData.Coin));
            Assert.False(t.Tasks.GetCanAchiveTaskReward());
            Assert.Equal(2, coins());
        }
        // The table still says 10, so a target of 30 after the restart can only follow from the
        // saved claims.
        using var again = Start();
        Assert.Equal((30, 2, 25), (again.Task(10).taskNum, again.Task(10).completeCount, again.Task(10).completeValue));
    }

    [Fact]
    public void A_daily_claim_pays_energy_without_a_cap_and_the_claimed_task_keeps_counting_with_its_dot_off()
    {
        using var t = Start();
        // Energy starts at the maximum, so a cap in the payout would show as a missing 2.
        PlayerLocalData.Power = GameConfig.maxPower;
        var d = t.Task(2);
        t.Tasks.AddCompValueByType(TaskType.VIDEO, 1);
        Assert.True(t.Tasks.Claim(d, null));
        Assert.Equal(GameConfig.maxPower + 2, PlayerLocalData.Power);
        Assert.Equal("Got 2 energy.", t.Tip);
        // Unlike an achievement, a daily task keeps its target of 1 after a claim.
        Assert.Equal((1, 1), (d.completeCount, d.taskNum));
        t.Tasks.AddCompValueByType(TaskType.VIDEO, 1);
        Assert.Equal(2, d.completeValue);
        // Progress is 2 of 1, but the task has been claimed, so it no longer counts as a reward to
        // collect.
        Assert.False(t.Tasks.GetCanDailyTaskReward());
    }

    [Fact]
    public void Claiming_an_incomplete_task_only_plays_tap()
    {
        using var t = Start();
        var red = t.Count(MainSceneEvent.TaskRedRefresh);
        Assert.False(t.Tasks.Claim(t.Task(1), null));
        Assert.True(t.Playing(MusicName.btn));
        Assert.Equal((0, 0, 0), (t.Task(1).completeCount, PlayerLocalData.Coin, red()));
        Assert.Null(t.Tip);
    }

    /// <summary>
    /// The rule compares the day of the year alone. 3 March to 4 March 2026 goes from 62 to 63 and
    /// resets; 31 December to 1 January drops from 365 to 1 and does not; 4 March of two years is
    /// 63 both times and does not. Text that is no date resets too.
    /// </summary>
    [Theory]
    // stored last reset         started at                 reset?
    [InlineData("1970-1-1 00:00:00", "2026-1-1 08:00:00", false)] // day 1 both: the never-date does not reset on 1 January
    [InlineData("2026-3-3 23:59:59", "2026-3-4 00:00:01", true)]
    [InlineData("2026-3-4 00:00:01", "2026-3-4 23:59:59", false)]
    [InlineData("2026-12-31 12:00:00", "2027-1-1 12:00:00", false)]
    [InlineData("2025-3-4 12:00:00", "2026-3-4 12:00:00", false)]
    [InlineData("not a date", "2026-3-4 12:00:00", true)]
    public void Daily_tasks_reset_when_the_day_of_year_grows_and_never_otherwise(string stored, string now, bool reset)
    {
        // The stored values go in before Start, since the host loads the tasks and decides on the
        // reset while it is being built.
        prefs.SetString(PrefKeys.DailyTaskTime, stored);
        prefs.SetInt(PrefKeys.TaskCompleteValue + 1, 150);
        prefs.SetInt(PrefKeys.TaskCompleteCount + 1, 1);
        prefs.SetInt(PrefKeys.TaskCompleteValue + 10, 7);
        using var t = Start(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(reset ? (0, 0) : (150, 1), (t.Task(1).completeValue, t.Task(1).completeCount));
        Assert.Equal(reset ? 0 : 150, prefs.GetInt(PrefKeys.TaskCompleteValue + 1));
        // Achievement progress survives in both cases; the reset touches daily tasks only.
        Assert.Equal(7, t.Task(10).completeValue);
        // A reset writes the current clock time as the new mark, and without one the stored text
        // stays as it was.
        Assert.Equal(reset ? ProfileDates.ToText(t.Clock.Now) : stored, prefs.GetString(PrefKeys.DailyTaskTime));
    }

    [Fact]
    public void A_second_start_on_the_same_day_does_not_reset_again()
    {
        using (var t = Start())
        {
            t.Tasks.AddCompValueByType(TaskType.SCORE, 60);
        }
        using (var again = Start(Day.AddHours(5)))
            Assert.Equal(60, again.Task(1).completeValue);
        // Day 64 is greater than the stored 63, so the 60 points are cleared.
        using var tomorrow = Start(Day.AddDays(1));
        Assert.Equal(0, tomorrow.Task(1).completeValue);
    }

    [Fact]
    public void Sorting_puts_unclaimed_daily_tasks_first()
    {
        using var t = Start();
        // The count is set directly rather than by a claim, so that nothing but the explicit sort
        // can reorder the list.
        t.Tasks.DailyTaskList[0].completeCount = 1;
        t.Tasks.SortDailyTaskList();
        Assert.Equal([2, 1], t.Tasks.DailyTaskList.Select(x => x.id));
    }
}
