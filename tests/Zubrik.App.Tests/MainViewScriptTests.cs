using System.Text.Json;

namespace Zubrik.App.Tests;

/// <summary>The main view in the App: the results close onto it, and a later launch opens it and plays from its card.</summary>
public sealed class MainViewScriptTests
{
    [Fact]
    public void The_results_close_onto_the_main_view_and_a_later_launch_plays_its_recommended_song()
    {
        using var data = new TempFolder();
        var first = data.File("first.txt");
        File.WriteAllText(first, $"""
            autoplay miss-at:3
            {ScriptRunTests.ThroughTheFirstScreen}
            until REVIVE
            tap "No, thanks"
            until GAMEOVER
            wait 2.5
            tap CloseClick
            {ScriptRunTests.PastTheAdAndTheDailyBox}
            """);
        string[] ads = ["--Ads:FillRateHigh=1", "--Ads:FillRateMid=1", "--Ads:FillRateLow=1"];
        var run1 = ZubrikProcess.Run(["--headless", "--script", first, "--data-dir", data.File("data"), .. ads]);
        Assert.True(run1.ExitCode == 0, $"exit {run1.ExitCode}: {run1.Error}");

        var second = data.File("second.txt");
        File.WriteAllText(second, """
            autoplay miss-at:3
            until LoginPanel
            tap StartBtnClick
            until MAIN 20
            tap PlayGameBtnClick
            until GameManager 30
            until REVIVE
            """);
        var run2 = ZubrikProcess.Run(["--headless", "--script", second, "--data-dir", data.File("data"), .. ads]);
        Assert.True(run2.ExitCode == 0, $"exit {run2.ExitCode}: {run2.Error}");

        var profile = JsonDocument.Parse(ZubrikProcess.Run(["--profile", "--data-dir", data.File("data")]).Out).RootElement;
        // Eleven to start with: the first launch's run and the main view's run took one each.
        Assert.Equal(9, profile.GetProperty("energy").GetInt32());
        // The first day's treasure box was taken on the first launch and not offered again on the second.
        Assert.True(profile.GetProperty("coins").GetInt32() >= 200);
    }
}
