/*
 * Checks that a scene bought in one run is worn by the next, through the real program and its
 * stored profile. A first short start creates the preference file, the test then writes coins into
 * it, and a second start plays the steps of theme-flow.txt and writes a JSON report. The
 * assertions read the two runs and the final profile from that report.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.App.Hosting;
using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.App.Tests;

/// <summary>A scene bought and chosen on the looks screen dresses the next run, walked as a player walks it.</summary>
public sealed class ThemeFlowTests
{
    private const int Price = 600;
    private const int BoughtScene = 6;

    private static string StepsFile => Path.Combine(AppContext.BaseDirectory, "Scripts", "theme-flow.txt");

    [Fact]
    public void A_scene_bought_with_coins_and_selected_alone_dresses_the_next_run()
    {
        using var data = new TempFolder();
        var dataDir = data.File("data");
        // The first start stores the starting values (no coins), so the profile is started once before it is given any.
        var first = ZubrikProcess.Run(["--headless", "--quit-after", "0.1", "--data-dir", dataDir]);
        Assert.True(first.ExitCode == 0, first.Error);
        // The block closes the store before the second start opens the same file.
        using (var store = SqlitePreferenceStore.Open(Path.Combine(dataDir, AppHost.PreferencesFileName), NullLogger.Instance))
        {
            Assert.True(store.IsPersistent);
            store.SetInt(PrefKeys.PlayerCoin, Price);
        }

        var report = data.File("report.json");
        var result = ZubrikProcess.Run(["--headless", "--script", StepsFile, "--report", report, "--data-dir", dataDir, "--Ads:FillRateHigh=1"]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");

        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        var runs = r.GetProperty("runs").EnumerateArray().ToList();
        Assert.Equal(2, runs.Count);
        // Before the purchase the run may draw either of two scenes, so both are accepted.
        Assert.Contains(runs[0].GetProperty("theme").GetInt32(), new[] { 4, 7 });
        Assert.Equal(BoughtScene, runs[1].GetProperty("theme").GetInt32());
        Assert.All(runs, x => Assert.Equal(1001, x.GetProperty("skin").GetInt32()));

        var profile = r.GetProperty("profile");
        var themes = profile.GetProperty("themes");
        Assert.Contains(BoughtScene, themes.GetProperty("unlocked").EnumerateArray().Select(e => e.GetInt32()));
        // Stricter than the check on unlocked, which may hold other scenes: the bought one must be
        // the sole selection, or the second run's scene would be left to chance.
        Assert.Equal([BoughtScene], themes.GetProperty("selected").EnumerateArray().Select(e => e.GetInt32()));
    }
}
