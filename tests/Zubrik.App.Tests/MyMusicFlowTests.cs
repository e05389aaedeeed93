using System.Text.Json;

namespace Zubrik.App.Tests;

/// <summary>The player's own song from the seat: dropped on the menu, charted by the real import, played from its card.</summary>
public sealed class MyMusicFlowTests
{
    [Fact]
    public void A_song_dropped_on_the_main_view_is_imported_played_from_its_card_and_stays_stored()
    {
        using var data = new TempFolder();
        var song = data.File("Night Drive.wav");
        File.WriteAllBytes(song, WavFiles.Beat(40, 120));
        var script = data.File("my-music.txt");
        // First launch to the main view as in the menu flow, then the drop, the card and a run to its results.
        // The import works on the machine's clock while a headless frame takes no time: the wait is long in game seconds.
        File.WriteAllText(script, $"""
            revive decline
            autoplay perfect
            {ScriptRunTests.ThroughTheFirstScreen}
            until GAMEOVER 300
            wait 4
            tap GameOverPanel.CloseClick
            {ScriptRunTests.PastTheAdAndTheDailyBox}
            drop "{song}"
            tip "Added “Night Drive”" 3000
            tap BtnPlayClick in "Night Drive"
            until GameManager
            until GAMEOVER 120
            """);
        var report = data.File("report.json");
        var result = ZubrikProcess.Run(["--headless", "--script", script, "--report", report, "--data-dir", data.File("data"), "--Ads:FillRateHigh=1"]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");

        var runs = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("runs").EnumerateArray().ToList();
        Assert.Equal(["Paper Lanterns", "Night Drive"], runs.Select(x => x.GetProperty("song").GetString()));
        var own = runs[1];
        Assert.True(own.GetProperty("finished").GetBoolean());
        Assert.InRange(own.GetProperty("levelId").GetInt32(), 1_000_000, 1_999_999);
        Assert.All(own.GetProperty("landings").EnumerateArray(), l => Assert.Equal("perfect", l.GetProperty("result").GetString()));
        Assert.True(own.GetProperty("landings").GetArrayLength() > 20);
        // The stored copy and the level stay in the data folder for the next start.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(data.File("data"), "MyMusic"), "*.*").Count(f => !f.EndsWith("songs.json", StringComparison.Ordinal)));
    }
}
