/*
 * Builds the path weight, task and country tables in memory and reads them back through
 * TableReader, so the checks see values as the game would parse them. Most rules here guard play
 * balance rather than format: lanes that can be reached, difficulty that rises, rewards within a
 * day's bounds. Changing a number in a table can therefore fail a test although the JSON is still
 * valid. The flag test draws each country and checks the picture itself.
 */
using Zubrik.ContentTool.Generate;

namespace Zubrik.ContentTool.Tests.Generate;

public class PathWeightTableTests
{
    /// <summary>
    /// An instance field, so xUnit builds and parses the table anew for each test. A table that
    /// cannot be parsed fails them all in the constructor.
    /// </summary>
    private readonly List<TableReader.PathRow> rows = TableReader.PathWeights(PathWeightTable.Build());

    [Fact]
    public void Entries_are_named_one_to_six_in_order()
    {
        Assert.Equal(Enumerable.Range(1, 6).Select(i => "PathWeight" + i), rows.Select(r => r.Title));
    }

    [Fact]
    public void Every_entry_can_always_draw_a_lane_inside_the_track()
    {
        foreach (var row in rows)
        {
            // Checked before the pool is built, because Enumerable.Repeat throws on a negative
            // count.
            Assert.All(row.CountWeight, w => Assert.True(w >= 0));
            // The pool holds +i and -i per unit of weight; from each lane some change must land in lanes 1-4.
            var pool = Enumerable.Range(0, 4).SelectMany(i => Enumerable.Repeat(i, row.CountWeight[i]).SelectMany(c => new[] { c, -c })).ToList();
            // From lane 1 only changes of 0 or more stay on the track, and from lane 4 only 0 or
            // less. Weight on a change of 3 alone would fail at lane 2, where the results are 5
            // and -1.
            for (var lane = 1; lane <= 4; lane++)
                Assert.Contains(pool, change => lane + change is >= 1 and <= 4);
        }
    }

    [Fact]
    public void Entries_go_from_calm_to_wild()
    {
        // Each unit of weight puts +i and -i in the pool, hence the factor 2 above and below the
        // line. Weights 1, 1, 0, 0 give 2 / 4 = 0.5 lanes on average. The cast keeps the division
        // from being done in integers.
        double MeanChange(int[] w) => (double)(w[1] * 2 * 1 + w[2] * 2 * 2 + w[3] * 2 * 3) / (2 * w.Sum());
        var changes = rows.Select(r => MeanChange(r.CountWeight)).ToList();
        var shifts = rows.Select(r => r.SingleOffset.Average()).ToList();
        // Lane changes must rise strictly from entry to entry, while the mean shift may stay
        // level.
        for (var i = 1; i < rows.Count; i++)
        {
            Assert.True(changes[i] > changes[i - 1], $"{rows[i].Title} should change lanes more than {rows[i - 1].Title}");
            Assert.True(shifts[i] >= shifts[i - 1], $"{rows[i].Title} should shift at least as far as {rows[i - 1].Title}");
        }
    }

    [Fact]
    public void Shifts_keep_tiles_within_half_a_lane()
    {
        Assert.All(rows, r => Assert.All(r.SingleOffset, o => Assert.InRange(o, 0f, 0.5f)));
    }
}

public class TaskTableTests
{
    private readonly List<TableReader.TaskRow> rows = TableReader.Tasks(TaskTable.Build());

    [Fact]
    public void Ids_are_unique()
    {
        Assert.Equal(rows.Count, rows.Select(r => r.Id).Distinct().Count());
    }

    [Fact]
    public void Achievements_cover_all_six_task_types_and_the_table_has_daily_tasks()
    {
        // Distinct and Order make this an exact match: a type outside 1 to 6 fails as much as a
        // missing one.
        Assert.Equal(Enumerable.Range(1, 6), rows.Where(r => r.IsAchievement).Select(r => r.Type).Distinct().Order());
        Assert.Equal(Enumerable.Range(1, 6), rows.Select(r => r.Type).Distinct().Order());
        Assert.True(rows.Count(r => !r.IsAchievement) >= 5);
    }

    [Fact]
    public void Rows_are_well_formed()
    {
        Assert.All(rows, r =>
        {
            // The description takes one argument, so {0} must be there and a {1} would have
            // nothing to fill it.
            Assert.Contains("{0}", r.Describe);
            Assert.DoesNotContain("{1}", r.Describe);
            Assert.True(r.TaskNum > 0 && r.RewardNum > 0);
            Assert.Contains(r.RewardType, new[] { 1, 2 });
        });
    }

    [Fact]
    public void Daily_rewards_fit_about_ten_minutes_of_play()
    {
        var daily = rows.Where(r => !r.IsAchievement).ToList();
        // Reward type 1 is summed as coins and 2 as energy. The coin bounds of 160 and 480 equal
        // two and six videos at 80 coins.
        var coins = daily.Where(r => r.RewardType == 1).Sum(r => r.RewardNum);
        var energy = daily.Where(r => r.RewardType == 2).Sum(r => r.RewardNum);
        // A reward video pays 80 coins; the day's tasks are worth a handful of them, and a few runs of energy.
        Assert.InRange(coins, 160, 480);
        Assert.InRange(energy, 1, 5);
        // Three to five runs of 15,000-30,000 points reach every daily score target.
        Assert.All(daily.Where(r => r.Type == 2), r => Assert.True(r.TaskNum <= 5 * 25000));
    }
}

public class CountryTableTests
{
    private readonly List<(string Code, int Id)> rows = TableReader.Countries(FlagArt.BuildTable(Countries.All));

    [Fact]
    public void Has_at_least_forty_countries_with_unique_codes_and_ids()
    {
        Assert.True(rows.Count >= 40);
        Assert.Equal(rows.Count, rows.Select(r => r.Code).Distinct().Count());
        Assert.Equal(rows.Count, rows.Select(r => r.Id).Distinct().Count());
        Assert.All(rows, r =>
        {
            // Codes are two capital ASCII letters, the anchors ruling out anything longer.
            Assert.Matches("^[A-Z]{2}$", r.Code);
            Assert.True(r.Id > 0, "id 0 is the cleared entry");
        });
    }

    [Fact]
    public void Every_flag_is_a_tidy_picture_of_its_own()
    {
        // Holds the hash of each flag drawn so far; two countries with identical pictures would
        // collide here.
        var hashes = new HashSet<string>();
        foreach (var country in Countries.All)
        {
            var png = FlagArt.Render(country);
            using var bitmap = PictureChecks.Decode(png, FlagArt.Width, FlagArt.Height);
            Assert.True(PictureChecks.ColourCount(bitmap) >= 2, country.Code);
            // Rounded corners: the very corner is see-through, the middle is solid.
            Assert.Equal(0, bitmap.GetPixel(0, 0).Alpha);
            Assert.Equal(255, bitmap.GetPixel(FlagArt.Width / 2, FlagArt.Height / 2).Alpha);
            Assert.True(hashes.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(png))), country.Code + " looks like another flag");
        }
    }
}
