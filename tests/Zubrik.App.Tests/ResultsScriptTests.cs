using System.Text.Json;

namespace Zubrik.App.Tests;

/// <summary>The results screen in the App, driven by a script as a player would.</summary>
public sealed class ResultsScriptTests
{
    [Fact]
    public void A_failed_first_run_books_its_best_on_the_results_and_again_spends_one_energy()
    {
        using var data = new TempFolder();
        var file = data.File("steps.txt");
        File.WriteAllText(file, $"""
            autoplay miss-at:3
            {ScriptRunTests.ThroughTheFirstScreen}
            until REVIVE
            tap "No, thanks"
            until GAMEOVER
            wait 2.5
            tap GameAgain
            wait 1
            """);
        // The network always fills: its interstitial goes on at once, where a house ad would wait to be closed.
        var result = ZubrikProcess.Run(["--headless", "--script", file, "--data-dir", data.File("data"),
            "--Ads:FillRateHigh=1", "--Ads:FillRateMid=1", "--Ads:FillRateLow=1"]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");

        var profileRun = ZubrikProcess.Run(["--profile", "--data-dir", data.File("data")]);
        Assert.True(profileRun.ExitCode == 0, profileRun.Error);
        var profile = JsonDocument.Parse(profileRun.Out).RootElement;
        // The first launch plays the first song; its run landed two hops before the miss.
        Assert.True(profile.GetProperty("levels").GetProperty("1001").GetProperty("score").GetInt32() > 0);
        Assert.Equal(0, profile.GetProperty("levels").GetProperty("1001").GetProperty("stars").GetInt32());
        // Eleven to start with: the first run took one, again another.
        Assert.Equal(9, profile.GetProperty("energy").GetInt32());
        Assert.False(profile.GetProperty("firstPlay").GetBoolean());
    }
}
