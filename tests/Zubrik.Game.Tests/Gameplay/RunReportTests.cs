/*
 * Checks the JSON report that RunReport writes for a run, and the median, p99 and maximum it draws
 * from a list of samples. One test plays a level to its end while the perFrame callback collects
 * frame times, then parses the report and compares it with the run. Another reports frame times
 * that are not finite.
 */
using System.Text.Json;

namespace Zubrik.Gameplay.Tests;

public class RunReportTests
{
    /// <summary>
    /// Sorted, the last row is 1, 2, 3, 4: the median is the lower middle value 2, not the average
    /// 2.5, and with so few samples p99 equals the maximum. An empty list gives zeros.
    /// </summary>
    [Theory]
    [InlineData(new double[0], 0, 0, 0)]
    [InlineData(new double[] { 5 }, 5, 5, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2, 4, 4)]
    public void Figures_are_median_p99_and_max(double[] values, double median, double p99, double max) =>
        Assert.Equal((median, p99, max), RunReport.Summarise(values));

    [Fact]
    public void A_finished_autoplay_run_is_reported_hop_by_hop()
    {
        using var world = new RunWorld();
        world.PlayLevel([new Note(2000), Note.Star(2500), new Note(3000)]);
        world.BeginDrag();
        var frames = new List<double>();
        Assert.True(world.AutoPlay(() => world.Gm.IsFinished, perFrame: () => frames.Add(world.FrameMs)));

        using var doc = JsonDocument.Parse(RunReport.Write(world.Gm, frames));
        var r = doc.RootElement;
        Assert.Equal("Test Song", r.GetProperty("song").GetString());
        Assert.Equal(1001, r.GetProperty("levelId").GetInt32());
        // Three lead-in tiles and three notes make six perfect landings: five at 150 and the star
        // at 250, 1000 in all.
        Assert.Equal(5 * 150 + 250, r.GetProperty("score").GetInt32());
        Assert.Equal(1, r.GetProperty("stars").GetInt32());
        Assert.True(r.GetProperty("fullCombo").GetBoolean());
        Assert.True(r.GetProperty("finished").GetBoolean());
        Assert.Equal(0, r.GetProperty("deaths").GetInt32());
        var landings = r.GetProperty("landings").EnumerateArray().ToList();
        Assert.Equal(6, landings.Count);
        // Index 4 is the star, after three lead-in landings and the note at 2000.
        Assert.Equal(2500, landings[4].GetProperty("noteTime").GetDouble());
        Assert.All(landings, l => Assert.Equal("perfect", l.GetProperty("result").GetString()));
        Assert.Equal(frames.Count, r.GetProperty("frames").GetInt32());
        Assert.Equal(world.FrameMs, r.GetProperty("frameTimeMs").GetProperty("max").GetDouble(), 3);
        Assert.Equal(0, r.GetProperty("syncErrorMs").GetProperty("max").GetDouble());
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void A_value_that_is_no_finite_number_is_reported_as_null(double frameMs)
    {
        using var world = new RunWorld();
        world.PlayLevel([new Note(2000)]);
        // JSON has no way to write NaN or infinity as a number, so the maximum must become null
        // for the report to parse at all. The sample still counts as one frame.
        using var doc = JsonDocument.Parse(RunReport.Write(world.Gm, [frameMs]));
        var figures = doc.RootElement.GetProperty("frameTimeMs");
        Assert.Equal(JsonValueKind.Null, figures.GetProperty("max").ValueKind);
        Assert.Equal(1, doc.RootElement.GetProperty("frames").GetInt32());
    }
}
