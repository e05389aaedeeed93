using System.Text.Json;

namespace Zubrik.App.Tests;

/// <summary>The daily challenge walked as a player walks it, through the executable, against the embedded server.</summary>
public sealed class DailyChallengeScriptTests
{
    private static string StepsFile => Path.Combine(AppContext.BaseDirectory, "Scripts", "daily-challenge.txt");

    [Fact]
    public void Todays_song_is_downloaded_played_from_the_challenge_and_its_three_star_reward_collected()
    {
        using var data = new TempFolder();
        var report = data.File("report.json");
        // The script's last steps claim the reward and wait for its "Got 20 coins." tip: a failed claim exits 3.
        var result = ZubrikProcess.Run(["--headless", "--script", StepsFile, "--report", report, "--data-dir", data.File("data"), "--Ads:FillRateHigh=1"]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");

        var runs = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("runs").EnumerateArray().ToList();
        Assert.Equal(2, runs.Count);
        var daily = runs[1];
        // The first song of the daily rotation, outside the catalogue: its normal level, three stars.
        Assert.Equal(("Mango Static", 1013, 3), (daily.GetProperty("song").GetString(), daily.GetProperty("levelId").GetInt32(), daily.GetProperty("stars").GetInt32()));
        Assert.True(daily.GetProperty("finished").GetBoolean());
        Assert.True(File.Exists(Path.Combine(data.File("data"), "Mango Static.mp3")));
    }
}
