using System.Text.Json;
using Zubrik.App.Hosting;

namespace Zubrik.App.Tests;

/// <summary>The game driven by scripts through the real executable, headless, as a player's mouse and keys would drive it.</summary>
public class ScriptRunTests
{
    private static (ZubrikProcess.Result Result, JsonElement? Report) Script(TempFolder data, string steps, params string[] args)
    {
        var file = data.File("steps.txt");
        File.WriteAllText(file, steps);
        var report = data.File("report.json");
        var result = ZubrikProcess.Run(["--headless", "--script", file, "--report", report, "--data-dir", data.File("data"), .. args]);
        JsonElement? parsed = File.Exists(report) ? JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone() : null;
        return (result, parsed);
    }

    /// <summary>A first launch as a player goes through it: the boot screen, the terms, start, the first song with the bot.</summary>
    internal const string FirstLaunch = "autoplay perfect\n" + ThroughTheFirstScreen + "until GameManager\n";

    /// <summary>From launch to the first song: the terms accepted, start pressed.</summary>
    internal const string ThroughTheFirstScreen = "until ProtocolPanel\ntap AcceptTouch\ntap StartBtnClick\n";

    /// <summary>From the first results closed to the main view: the ad the network always fills closed, the day's treasure box put away.</summary>
    internal const string PastTheAdAndTheDailyBox = "until AdOverlay 10\nwait 5.5\ntap AdOverlay/Close\nuntil MAIN 20\nuntil DAILY 5\nwait 1.2\ntap DailyPanel.CancelClick\nwait 2.6\n";

    private static JsonElement Profile(TempFolder data)
    {
        var result = ZubrikProcess.Run(["--profile", "--data-dir", data.File("data")]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        return JsonDocument.Parse(result.Out).RootElement.Clone();
    }

    private static int[] Ints(JsonElement e) => e.EnumerateArray().Select(x => x.GetInt32()).ToArray();

    [Fact]
    public void A_script_plays_the_first_launch_with_the_bot_and_reports_its_run_and_the_first_start_profile()
    {
        using var data = new TempFolder();
        var (result, report) = Script(data, FirstLaunch + "wait 4\nquit\n");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");

        // The game came up through the boot screen, which let the game scene in after its minimum wait.
        var events = File.ReadAllLines(Path.Combine(data.File("data"), "analytics", "events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var startScene = Assert.Single(events, e => e.GetProperty("name").GetString() == "startScene");
        Assert.True(double.Parse(startScene.GetProperty("value").GetString()!, System.Globalization.CultureInfo.InvariantCulture) > 2.5);

        var r = report!.Value;
        var run = Assert.Single(r.GetProperty("runs").EnumerateArray());
        Assert.Equal("Paper Lanterns", run.GetProperty("song").GetString());
        var landings = run.GetProperty("landings").EnumerateArray().ToList();
        Assert.True(landings.Count >= 4, $"{landings.Count} landings in 4 s");
        Assert.All(landings, l => Assert.Equal("perfect", l.GetProperty("result").GetString()));

        // The start-up steps ran: a fresh profile got its starting values, the run spent one energy, and the report's profile is the stored one.
        var profile = r.GetProperty("profile");
        Assert.Equal(10, profile.GetProperty("energy").GetInt32());
        Assert.Equal(0, profile.GetProperty("coins").GetInt32());
        Assert.True(profile.GetProperty("firstPlay").GetBoolean());
        Assert.Equal([4, 7], Ints(profile.GetProperty("themes").GetProperty("selected")));
        Assert.Equal(1001, profile.GetProperty("skins").GetProperty("selected").GetInt32());
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(profile.GetRawText()),
            System.Text.Json.Nodes.JsonNode.Parse(Profile(data).GetRawText())), "the report's profile is the stored one");
    }

    [Theory]
    [InlineData("RevivePanel.CoinBtnClick", "CancelText")]
    [InlineData("REVIVE/CoinBtn", "\"No, thanks\"")]
    public void A_script_taps_the_revive_offer_by_handler_name_path_or_label_and_closes_the_coin_shop_it_opens(string pay, string decline)
    {
        using var data = new TempFolder();
        // A fresh profile has no coins: paying opens the coin shop over the offer; the back key closes
        // it, and the decline link shows when the countdown runs out.
        var (result, report) = Script(data, $"""
            autoplay miss-at:3
            until ProtocolPanel
            tap AcceptTouch
            tap StartBtnClick
            until REVIVE
            tap {pay}
            until COINSHOP 5
            wait 0.5
            back
            wait 0.5
            tap {decline}
            wait 1
            """);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var run = Assert.Single(report!.Value.GetProperty("runs").EnumerateArray());
        Assert.Equal(1, run.GetProperty("deaths").GetInt32());
        Assert.False(run.GetProperty("finished").GetBoolean());
        Assert.Equal("miss", run.GetProperty("landings").EnumerateArray().Last().GetProperty("result").GetString());
    }

    [Fact]
    public void The_whole_loop_books_a_finished_run_plays_again_and_the_profile_keeps_both()
    {
        using var data = new TempFolder();
        // first launch -> terms -> the first song to its end -> results -> three stars offer the next mode (after its
        // interstitial) -> a run that dies -> results.
        var (result, report) = Script(data, FirstLaunch + """
            until GAMEOVER 300
            wait 4
            autoplay miss-at:3
            revive decline
            tap GamePlayNext
            until AdOverlay 10
            wait 5.5
            tap AdOverlay/Close
            until GAMEOVER 120
            wait 4
            """, "--Ads:FillRateHigh=1");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var runs = report!.Value.GetProperty("runs").EnumerateArray().ToList();
        Assert.Equal(2, runs.Count);
        Assert.True(runs[0].GetProperty("finished").GetBoolean());
        Assert.Equal(3, runs[0].GetProperty("stars").GetInt32());
        Assert.Equal(1, runs[1].GetProperty("deaths").GetInt32());
        // The log's closing figures are each run's own, though both were played on one run object.
        foreach (var run in runs)
            Assert.Contains($"Run: score {run.GetProperty("score").GetInt32()}, stars {run.GetProperty("stars").GetInt32()}", result.Out);

        // The finished run's best and stars are booked; each start spent one energy.
        var profile = Profile(data);
        var level = profile.GetProperty("levels").GetProperty("1001");
        Assert.Equal(runs[0].GetProperty("score").GetInt32(), level.GetProperty("score").GetInt32());
        Assert.Equal(3, level.GetProperty("stars").GetInt32());
        Assert.Equal(3, profile.GetProperty("playerStar").GetInt32());
        Assert.Equal(9, profile.GetProperty("energy").GetInt32());
        Assert.False(profile.GetProperty("firstPlay").GetBoolean());
        Assert.Equal(runs.Sum(r => r.GetProperty("extraCoins").GetInt32()), profile.GetProperty("coins").GetInt32());
    }

    [Fact]
    public void A_script_scrolls_a_list_like_a_finger_and_taps_the_button_of_one_row_and_a_preview_never_touches_the_profile()
    {
        using var data = new TempFolder();
        // The achievements preview fills the rows with sample progress; the first row's reward is ready to claim.
        var (result, report) = Script(data, """
            scroll-to "Score 2000000 points in total"
            scroll-to "Score 250000 points in total"
            tap BtnGetClick in "Score 250000 points in total"
            tip "Got 150 coins."
            """, "--preview", "TASK_ACHIEVEMENTS");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Empty(report!.Value.GetProperty("runs").EnumerateArray());
        Assert.Equal(150, report.Value.GetProperty("profile").GetProperty("coins").GetInt32());
        Assert.Equal(0, Profile(data).GetProperty("coins").GetInt32());
    }

    [Theory]
    [InlineData("--play", "Paper Lanterns", "--autoplay", "perfect", "--report", "REPORT")]
    [InlineData("--quit-after", "0.3")]
    public void Every_way_of_starting_runs_the_start_up_steps_on_a_fresh_profile(params string[] args)
    {
        using var data = new TempFolder();
        var reportPath = data.File("report.json");
        var result = ZubrikProcess.Run(["--headless", "--data-dir", data.File("data"), .. args.Select(a => a == "REPORT" ? reportPath : a)]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var profile = Profile(data);
        Assert.Equal(11, profile.GetProperty("energy").GetInt32());
        // No coins to start with; a played run's results book the coins it collected.
        var collected = File.Exists(reportPath) ? JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement.GetProperty("extraCoins").GetInt32() : 0;
        Assert.Equal(args.Contains("--play"), File.Exists(reportPath));
        Assert.Equal(collected, profile.GetProperty("coins").GetInt32());
        Assert.Equal([4, 7], Ints(profile.GetProperty("themes").GetProperty("unlocked")));
        Assert.Equal([1001], Ints(profile.GetProperty("skins").GetProperty("unlocked")));
        Assert.Equal(1001, profile.GetProperty("skins").GetProperty("selected").GetInt32());
    }

    [Theory]
    [InlineData("wait 0.5\nuntil REVIVE 1\n", "script line 2: REVIVE did not show within 1 s")]
    [InlineData("wait 0.2\ntap NoSuchHandler\n", "script line 2: no visible button NoSuchHandler within 10 s")]
    [InlineData("wait 0.2\ntip \"Never said\" 0.5\n", "script line 2: no tip \"Never said\" showed within 0.5 s")]
    [InlineData("wait 0.2\nscreenshot shot.png\n", "script line 2: screenshot needs the window")]
    [InlineData("# fine\nwait 1\nwiat 2\n", "script line 3: unknown step 'wiat'")]
    public void The_first_failing_step_names_its_line_and_exits_3(string steps, string message)
    {
        using var data = new TempFolder();
        var (result, _) = Script(data, steps);
        Assert.Equal(ExitCodes.ScriptFailed, result.ExitCode);
        Assert.Contains(message, result.Error);
    }

    [Fact]
    public void A_missing_script_file_is_bad_input()
    {
        using var data = new TempFolder();
        var result = ZubrikProcess.Run(["--headless", "--script", data.File("none.txt"), "--data-dir", data.File("data")]);
        Assert.Equal(ExitCodes.BadInput, result.ExitCode);
        Assert.Contains("cannot be read", result.Error);
    }

    [Fact]
    public void Printing_the_profile_changes_nothing_in_the_data_folder()
    {
        using var data = new TempFolder();
        var (played, _) = Script(data, FirstLaunch + "wait 1\n");
        Assert.True(played.ExitCode == 0, played.Error);
        var folder = data.File("data");
        var before = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

        var profile = Profile(data);
        Assert.Equal(10, profile.GetProperty("energy").GetInt32());
        var after = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, kv => Assert.Equal(kv.Value, after[kv.Key]));

        // No data folder at all: the empty profile, and still nothing is made.
        var none = data.File("never-played");
        var empty = ZubrikProcess.Run(["--profile", "--data-dir", none]);
        Assert.Equal(0, empty.ExitCode);
        Assert.Equal(0, JsonDocument.Parse(empty.Out).RootElement.GetProperty("energy").GetInt32());
        Assert.False(Directory.Exists(none));
    }
}
