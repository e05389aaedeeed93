using System.Text.Json;

namespace Zubrik.App.Tests;

/// <summary>The menu and a run walked with keys only, through the executable.</summary>
public sealed class KeyboardFlowTests
{
    private static string StepsFile => Path.Combine(AppContext.BaseDirectory, "Scripts", "keyboard-flow.txt");

    // The first launch, by taps: terms, the first song to its end, the results and the day's box, onto the main view.
    private const string FirstLaunch = $"""
        autoplay miss-at:3
        {ScriptRunTests.ThroughTheFirstScreen}
        until REVIVE
        tap "No, thanks"
        until GAMEOVER
        wait 2.5
        tap CloseClick
        {ScriptRunTests.PastTheAdAndTheDailyBox}
        """;

    [Fact]
    public void Keys_alone_go_from_the_first_screen_through_the_settings_and_back_to_a_run_of_the_up_next_song()
    {
        using var data = new TempFolder();
        var first = data.File("first.txt");
        File.WriteAllText(first, FirstLaunch);
        string[] ads = ["--Ads:FillRateHigh=1", "--Ads:FillRateMid=1", "--Ads:FillRateLow=1"];
        var setUp = ZubrikProcess.Run(["--headless", "--script", first, "--data-dir", data.File("data"), .. ads]);
        Assert.True(setUp.ExitCode == 0, $"exit {setUp.ExitCode}: {setUp.Error}");

        var report = data.File("report.json");
        var result = ZubrikProcess.Run(["--headless", "--script", StepsFile, "--report", report, "--data-dir", data.File("data")]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");

        var run = Assert.Single(JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("runs").EnumerateArray());
        Assert.Equal("Paper Lanterns", run.GetProperty("song").GetString());
        Assert.True(run.GetProperty("landings").GetArrayLength() > 0);
        Assert.Equal(1, run.GetProperty("deaths").GetInt32());
    }
}
