using System.Text.Json;

namespace Zubrik.App.Tests;

/// <summary>The menu walked as a player walks it, through the executable, against the embedded server.</summary>
public sealed class MenuFlowTests
{
    /// <summary>The flow's script, shared with .ci/run.</summary>
    private static string StepsFile => Path.Combine(AppContext.BaseDirectory, "Scripts", "menu-flow.txt");

    [Fact]
    public void A_song_locked_by_video_is_unlocked_downloaded_played_and_booked_from_the_main_view()
    {
        using var data = new TempFolder();
        var file = StepsFile;
        var report = data.File("report.json");
        // The network always fills, so every ad is the desktop network's overlay the script closes.
        var result = ZubrikProcess.Run(["--headless", "--script", file, "--report", report, "--data-dir", data.File("data"), "--Ads:FillRateHigh=1"]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");

        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        var runs = r.GetProperty("runs").EnumerateArray().ToList();
        Assert.Equal(["Paper Lanterns", "Chrome Horizon"], runs.Select(x => x.GetProperty("song").GetString()));
        Assert.All(runs, x => Assert.True(x.GetProperty("finished").GetBoolean()));
        // Chrome Horizon's music and level are not packaged: they came from the embedded server.
        Assert.True(File.Exists(Path.Combine(data.File("data"), "Chrome Horizon.mp3")));
        var level = r.GetProperty("profile").GetProperty("levels").GetProperty(runs[1].GetProperty("levelId").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(level.GetProperty("unlocked").GetBoolean());
        Assert.Equal(runs[1].GetProperty("score").GetInt32(), level.GetProperty("score").GetInt32());
        Assert.Equal(runs[1].GetProperty("stars").GetInt32(), level.GetProperty("stars").GetInt32());
        Assert.Equal(9, r.GetProperty("profile").GetProperty("energy").GetInt32());
    }
}
