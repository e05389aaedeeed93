/*
 * Runs the program's benchmark in a real window and checks the text it prints. The two attributes
 * skip their tests where no window can be opened. Each test starts a child on its own data folder,
 * picks the figures out of the output with regular expressions, and then checks how they relate to
 * one another, since absolute times depend on the machine.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zubrik.App.Tests;

/// <summary>A test that needs a display (CI runs the suite under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // A null answer leaves Skip unset, and the test runs; otherwise the reason shows up in the
        // test results.
        if (Zubrik.Engine.Raylib.RaylibBackend.WhyNoWindow() is { } problem) Skip = "needs a display: " + problem;
    }
}

/// <summary>A table of tests that need a display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Zubrik.Engine.Raylib.RaylibBackend.WhyNoWindow() is { } problem) Skip = "needs a display: " + problem;
    }
}

public class WindowBenchTests
{
    /// <summary>
    /// Parses with the invariant culture because the patterns expect a decimal point, whatever the
    /// locale of the test machine.
    /// </summary>
    private static double Number(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [WindowFact]
    public void The_window_benchmark_sets_its_frames_against_empty_frames_of_the_same_window()
    {
        using var data = new TempFolder();
        var result = ZubrikProcess.Run(["--bench", "--play", "Paper Lanterns", "--quality", "low", "--quit-after", "3", "--data-dir", data.Path]);
        Assert.True(result.ExitCode == 0, result.Error);

        // Shared by the patterns below; the named groups let Number fetch the same figure from
        // different lines.
        const string figures = @"median (?<median>[\d.]+)  p99 (?<p99>[\d.]+)  max (?<max>[\d.]+)";
        var run = Regex.Match(result.Out, @"frame time ms \(work\): +" + figures);
        var empty = Regex.Match(result.Out, @"empty frame ms \(clear, present\): " + figures + @"  \((?<n>\d+) frames before the run, same window, unpaced\)");
        var ratio = Regex.Match(result.Out, @"run / empty: +median (?<median>[\d.]+)x  p99 (?<p99>[\d.]+)x  max (?<max>[\d.]+)x");
        // Passing the whole output as the message shows which line changed its wording when a
        // pattern stops matching.
        Assert.True(run.Success && empty.Success && ratio.Success, result.Out);

        Assert.InRange(int.Parse(empty.Groups["n"].Value, CultureInfo.InvariantCulture), 30, 600);
        Assert.True(Number(empty, "median") > 0);
        // Holds for any set of times, so a failure points at the statistics or at mixed-up
        // columns.
        Assert.True(Number(empty, "median") <= Number(empty, "p99") && Number(empty, "p99") <= Number(empty, "max"));
        foreach (var figure in new[] { "median", "p99", "max" })
        {
            var expected = Number(run, figure) / Number(empty, figure);
            // The report prints rounded figures, so the recomputed ratio gets 1 % and 0.01 of
            // slack: 4.00 ms over 2.00 ms expects 2.00 and accepts 1.97 to 2.03.
            Assert.InRange(Number(ratio, figure), expected * 0.99 - 0.01, expected * 1.01 + 0.01);
        }
        Assert.Contains("graphics quality: Low (for this run)", result.Out);
        // The dot does not match a line break, so both memory figures must stand on one line.
        Assert.Matches(@"GC heap: peak [\d.]+ MiB.*peak working set [\d.]+ MiB", result.Out);
    }

    [WindowFact]
    public void The_window_benchmark_splits_the_frame_into_its_passes_with_their_draw_calls_and_the_3D_resolution()
    {
        using var data = new TempFolder();
        var result = ZubrikProcess.Run(["--bench", "--play", "Paper Lanterns", "--quit-after", "3", "--windowed", "540x960", "--data-dir", data.Path]);
        Assert.True(result.ExitCode == 0, result.Error);

        const string figures = @"median (?<median>[\d.]+)  p99 (?<p99>[\d.]+)  max (?<max>[\d.]+)";
        var work = Regex.Match(result.Out, @"frame time ms \(work\): +" + figures);
        // The line break in the pattern pins the end of the line: the 3D pass must print nothing
        // after its draw calls, unlike the UI pass with its count in list order.
        var scene = Regex.Match(result.Out, @"3D pass ms: +" + figures + @"; draw calls median (?<calls>\d+)  max (?<maxCalls>\d+)\r?\n");
        var ui = Regex.Match(result.Out, @"UI pass ms: +" + figures + @"; draw calls median (?<calls>\d+)  max (?<maxCalls>\d+) \((?<order>\d+) in list order\)");
        var bloom = Regex.Match(result.Out, @"bloom pass ms: +" + figures);
        var resolution = Regex.Match(result.Out, @"internal resolution: +(?<w>\d+)x(?<h>\d+) \((?<share>[\d.]+) of the viewport 540x960; (?<frames>\d+) of (?<all>\d+) frames\)");
        var present = Regex.Match(result.Out, @"present ms: +" + figures);
        var update = Regex.Match(result.Out, @"update ms \(before draw\): +" + figures);
        Assert.True(work.Success && scene.Success && ui.Success && bloom.Success && resolution.Success && present.Success && update.Success, result.Out);

        foreach (var part in new[] { present, update })
        {
            // Both are parts of the same frames' work.
            Assert.InRange(Number(part, "median"), 0, Number(work, "median"));
            Assert.True(Number(part, "median") <= Number(part, "p99") && Number(part, "p99") <= Number(part, "max"));
        }
        foreach (var pass in new[] { scene, ui })
        {
            // A pass is part of the frame's work, so no pass's median exceeds the frame's.
            Assert.InRange(Number(pass, "median"), 0.001, Number(work, "median"));
            Assert.True(Number(pass, "median") <= Number(pass, "p99") && Number(pass, "p99") <= Number(pass, "max"));
            Assert.True(Number(pass, "calls") >= 1, result.Out);
        }
        // The UI pass may merge draws but must not need more calls than drawing in list order
        // would.
        Assert.InRange(Number(ui, "calls"), 1, Number(ui, "order"));
        Assert.InRange(Number(bloom, "median"), 0, Number(work, "median"));
        // The 3D pass's own size: the viewport's, or below it at a reduced internal resolution (Low on a software renderer).
        var share = Number(resolution, "share");
        Assert.InRange(share, 0.5, 1.0);
        // The share is printed rounded and pixels are whole, hence the 2 pixels of slack: a share
        // of 0.5 expects about 270x480.
        Assert.InRange(Number(resolution, "w"), 540 * share - 2, 540 * share + 2);
        Assert.InRange(Number(resolution, "h"), 960 * share - 2, 960 * share + 2);
        Assert.Contains($"3D scene drawn at {resolution.Groups["w"].Value}x{resolution.Groups["h"].Value}", result.Out);
        // Equal counts mean that the reported resolution held for the whole run.
        Assert.Equal(resolution.Groups["frames"].Value, resolution.Groups["all"].Value);
        Assert.Contains("pass times: ", result.Out);
    }
}
