using System.Text.Json;
using Zubrik.App.Hosting;

namespace Zubrik.App.Tests;

/// <summary>The pause menu driven through the real executable, headless, with Escape and taps as a player would.</summary>
public class PauseScriptTests
{
    private static (ZubrikProcess.Result Result, JsonElement Report) Script(TempFolder data, string steps, params string[] args)
    {
        var file = data.File("steps.txt");
        File.WriteAllText(file, steps);
        var report = data.File("report.json");
        var result = ZubrikProcess.Run(["--headless", "--script", file, "--report", report, "--data-dir", data.File("data"), .. args]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        return (result, JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone());
    }

    [Fact]
    public void Escape_pauses_the_first_song_the_resume_button_closes_the_menu_and_play_goes_on_perfect()
    {
        using var data = new TempFolder();
        var (_, report) = Script(data, $"""
            autoplay perfect
            {ScriptRunTests.ThroughTheFirstScreen}
            until GameManager
            wait 3
            back
            until SETTING
            wait 2
            tap "Resume"
            wait 0.5
            autoplay perfect
            wait 3
            quit
            """);
        var run = Assert.Single(report.GetProperty("runs").EnumerateArray());
        Assert.Equal(0, run.GetProperty("deaths").GetInt32());
        var landings = run.GetProperty("landings").EnumerateArray().ToList();
        // About three hops a bar's worth of seconds before the pause; as many again only if play went on.
        Assert.True(landings.Count >= 5, $"{landings.Count} landings in 6 s of play");
        Assert.All(landings, l => Assert.Equal("perfect", l.GetProperty("result").GetString()));
    }

    [Fact]
    public void Restart_from_the_pause_menu_plays_the_song_again_with_its_interstitial_and_spends_no_energy()
    {
        using var data = new TempFolder();
        var (_, report) = Script(data, $"""
            autoplay perfect
            {ScriptRunTests.ThroughTheFirstScreen}
            until GameManager
            wait 3
            tap ClickPauseBtn
            until SETTING
            tap RestartGame
            wait 5.2
            tap AdsPanel/Close
            wait 0.5
            autoplay perfect
            wait 2
            quit
            """, // No network ad: the house interstitial, which lets the run go on only once it is closed.
            "--Ads:FillRateHigh=0", "--Ads:FillRateMid=0", "--Ads:FillRateLow=0");
        // Starting the song spent one of the first start's 11; the restart spent none.
        Assert.Equal(10, report.GetProperty("profile").GetProperty("energy").GetInt32());
        var run = Assert.Single(report.GetProperty("runs").EnumerateArray());
        Assert.Equal("Paper Lanterns", run.GetProperty("song").GetString());
        Assert.Equal(0, run.GetProperty("deaths").GetInt32());
        // The song began again: 3 s of play before the pause, then only 2 s of the new run.
        var notes = run.GetProperty("landings").EnumerateArray().Select(l => l.GetProperty("noteTime").GetDouble()).ToList();
        Assert.NotEmpty(notes);
        Assert.True(notes.Max() < 3000, $"last landing at {notes.Max()} ms of song time");
    }
}
