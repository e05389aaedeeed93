/*
 * Checks the planning of a booking without any results screen: ResultBooking.Plan turns a run and
 * a profile snapshot into a list of writes plus the data for the theme banner. The tests look at
 * the planned writes and do not apply them. The same goes for the score count-up and for the
 * journal's text form, which are called directly. A TestWorld is created before a song's stars are
 * set, because those are stored through the host.
 */
using System.Globalization;
using System.Text.Json;
using Zubrik.Data;
using Zubrik.Features;
using Zubrik.Gameplay;
using Zubrik.Tests;

namespace Zubrik.Game.Tests.Results;

/// <summary>The booking planned from a run and the profile before it (the level's stored stars on a bare host).</summary>
public sealed class ResultBookingTests
{
    /// <summary>
    /// Fields count by position: the id is first and the difficulty fourth.
    /// </summary>
    private static SongData Level(string difficulty, int id = 1001) =>
        SongData.FromFileFields(JsonDocument.Parse(JsonSerializer.Serialize(new[]
        {
            id.ToString(CultureInfo.InvariantCulture), "Song", "A", difficulty, "star", "0", "u", "3", "i", "calm", "120", "0", "60000", "", "0", "0", "1",
        })).RootElement);

    /// <summary>
    /// The tasks start at 50 for score, 4 for stars and 7 for crowns, and the expected task values
    /// below build on these.
    /// </summary>
    private static ProfileSnapshot Profile(int playerStar = 0, bool theme2 = false, bool theme3 = false, int video2 = 0, int video3 = 0, int coin = 0) =>
        new(coin, playerStar, false,
            new Dictionary<int, bool> { [2] = theme2, [3] = theme3 },
            new Dictionary<int, int> { [2] = video2, [3] = video3 },
            [new TaskProgress(1, TaskData.TaskType.SCORE, 50), new TaskProgress(3, TaskData.TaskType.STAR, 4), new TaskProgress(4, TaskData.TaskType.CROWN, 7)]);

    /// <summary>
    /// The result has to reach three stars for the first time: from 3 to 3 counts nothing, and
    /// neither does 1 to 2.
    /// </summary>
    [Theory]
    [InlineData("normal", 2, 3, TaskData.TaskType.STAR)]
    [InlineData("hard", 0, 3, TaskData.TaskType.STAR)]
    [InlineData("endless", 2, 3, TaskData.TaskType.CROWN)]
    [InlineData("endless", 3, 3, null)]
    [InlineData("normal", 3, 3, null)]
    [InlineData("normal", 1, 2, null)]
    public void A_first_three_star_result_counts_a_crown_on_endless_and_a_star_elsewhere(string difficulty, int oldStars, int stars, TaskData.TaskType? expected)
    {
        using var world = new TestWorld();
        var song = Level(difficulty);
        song.SetLevelStar(oldStars);
        var plan = ResultBooking.Plan(new RunResult(song, 900, stars, 0), Profile());
        Assert.Equal(expected, plan.StarTask);
        var taskWrites = plan.Writes.Where(w => w.Kind == ProfileWriteKind.TaskValue).ToDictionary(w => w.Id, w => w.Value);
        // The run's 900 points are added to the 50 already there, whatever the stars.
        Assert.Equal(950, taskWrites[1]);
        // Null stands for no write at all, so a task that does not count must be missing from the
        // plan, not written with its old value.
        Assert.Equal(expected == TaskData.TaskType.STAR ? 5 : (int?)null, taskWrites.TryGetValue(3, out var star) ? star : null);
        Assert.Equal(expected == TaskData.TaskType.CROWN ? 8 : (int?)null, taskWrites.TryGetValue(4, out var crown) ? crown : null);
    }

    /// <summary>
    /// Video stars count toward the theme but not toward the star total. With 14 stars and 2 from
    /// videos the banner starts at 16 / 18, and two new stars complete the theme while the total is
    /// only 16.
    /// </summary>
    [Theory]
    // difficulty, daily, total, old, new, theme 2 / 3 unlocked, video stars of the target → total after, banner theme (0 none), completes, start fill
    [InlineData("normal", false, 15, 1, 3, false, false, 0, 17, 2, false, 15f / 18)]
    [InlineData("normal", false, 16, 1, 3, false, false, 0, 18, 2, true, 16f / 18)]
    [InlineData("normal", false, 14, 0, 2, false, false, 2, 16, 2, true, 16f / 18)]
    [InlineData("normal", false, 57, 0, 2, true, false, 0, 59, 3, false, 57f / 60)]
    [InlineData("normal", false, 58, 0, 2, true, false, 0, 60, 3, true, 0f)]
    [InlineData("normal", false, 70, 0, 1, true, true, 0, 71, 0, false, 0f)]
    [InlineData("normal", true, 16, 1, 3, false, false, 0, 16, 0, false, 0f)]
    [InlineData("hard", false, 16, 1, 3, false, false, 0, 16, 0, false, 0f)]
    [InlineData("endless", false, 16, 1, 3, false, false, 0, 16, 0, false, 0f)]
    [InlineData("normal", false, 16, 3, 3, false, false, 0, 16, 0, false, 0f)]
    public void New_stars_feed_the_star_total_and_its_theme_only_on_a_normal_level(
        string difficulty, bool daily, int total, int oldStars, int stars, bool theme2, bool theme3, int video,
        int totalAfter, int bannerTheme, bool completes, float startFill)
    {
        using var world = new TestWorld();
        var song = Level(difficulty);
        song.isDailySong = daily;
        song.SetLevelStar(oldStars);
        var plan = ResultBooking.Plan(new RunResult(song, 100, stars, 0), Profile(total, theme2, theme3, video2: video, video3: video));
        Assert.Equal(totalAfter, plan.StarTotalAfter);
        // Theme 0 stands for no banner, in the expected data and in this fallback.
        Assert.Equal(bannerTheme, plan.Theme?.ThemeId ?? 0);
        Assert.Equal(completes, plan.Theme?.Completes ?? false);
        if (plan.Theme is { } t) Assert.Equal(startFill, t.StartFill, 3);
        // Completing a theme has to plan both its unlock and its selection.
        Assert.Equal(completes, plan.Writes.Contains(ProfileWrite.ThemeUnlock(bannerTheme)) && plan.Writes.Contains(ProfileWrite.SelectTheme(bannerTheme)));
        Assert.Equal(totalAfter != total, plan.Writes.Contains(ProfileWrite.PlayerStar(totalAfter)));
        // The level's own stars are written on any improvement, even on daily, hard and endless
        // songs that leave the total alone.
        Assert.Equal(oldStars < stars, plan.Writes.Contains(ProfileWrite.LevelStar(1001, stars)));
    }

    /// <summary>
    /// The last column counts the values shown. A score of 99 shows 1 to 99 and then 99 once more,
    /// so 100; 12,345 shows 100 multiples of 123 up to 12,300 and then the score, so 101.
    /// </summary>
    [Theory]
    [InlineData(99, 1, 100)]
    [InlineData(12_345, 123, 101)]
    [InlineData(100, 1, 101)]
    [InlineData(5_000, 50, 101)]
    [InlineData(0, 1, 1)]
    public void The_count_up_steps_evenly_and_lands_exactly_on_the_score(int score, int step, int steps)
    {
        var shown = new List<int>();
        var num = 0;
        // The first value is shown before the end is tested, which is why a score of 0 still takes
        // one step.
        do
        {
            num = ScoreCountUp.Next(score, num);
            shown.Add(ScoreCountUp.Shown(score, num));
        }
        while (!ScoreCountUp.IsDone(score, num) && shown.Count < 10_000);
        Assert.Equal(steps, shown.Count);
        Assert.Equal(score, shown[^1]);
        // All values but the last are exact multiples of the step; the last is left out because it
        // may be a shorter jump, as from 12,300 to 12,345.
        Assert.All(shown.Take(shown.Count - 1).Select((v, i) => (v, i)), p => Assert.Equal((p.i + 1) * step, p.v));
    }

    [Fact]
    public void A_stored_booking_reads_back_as_written_and_anything_else_reads_as_none()
    {
        ProfileWrite[] writes = [ProfileWrite.Coin(40), ProfileWrite.LevelScore(1001, 12_345), ProfileWrite.TaskValue(3, 5), ProfileWrite.FirstPlayDone()];
        // The writes must come back equal and in the same order.
        Assert.Equal(writes, ResultJournal.Parse(ResultJournal.Serialize(writes)));
        // An entry that begins with 99, one with too few numbers, and text that is not JSON each
        // give null and do not throw.
        Assert.Null(ResultJournal.Parse("[[99,0,1]]"));
        Assert.Null(ResultJournal.Parse("[[1,2]]"));
        Assert.Null(ResultJournal.Parse("not json"));
    }
}
