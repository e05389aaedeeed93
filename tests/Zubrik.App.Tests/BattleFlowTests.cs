using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.App.Tests;

/// <summary>A battle walked as a player walks it, through the executable: main view, matching, a perfect run under the live board, the settlement.</summary>
public sealed class BattleFlowTests
{
    /// <summary>The flow's script, shared with .ci/run.</summary>
    private static string StepsFile => Path.Combine(AppContext.BaseDirectory, "Scripts", "battle-flow.txt");

    [Fact]
    public void A_perfect_battle_from_the_main_view_finishes_first_pays_fifty_coins_and_reports_the_opponents()
    {
        using var data = new TempFolder();
        var first = data.File("first.txt");
        // The first launch's run, which ends the first play; its stars are then raised to unlock battles.
        File.WriteAllText(first, "revive decline\nautoplay miss-at:3\n" + ScriptRunTests.ThroughTheFirstScreen + "until GAMEOVER 120\nwait 4\nquit\n");
        var run1 = ZubrikProcess.Run(["--headless", "--script", first, "--data-dir", data.File("data")]);
        Assert.True(run1.ExitCode == 0, $"exit {run1.ExitCode}: {run1.Error}");
        using (var store = SqlitePreferenceStore.Open(data.File("data/prefs.db"), NullLogger.Instance))
            store.SetInt(PrefKeys.PlayerStar, 30);

        var report = data.File("report.json");
        var run2 = ZubrikProcess.Run(["--headless", "--script", StepsFile, "--report", report, "--data-dir", data.File("data")]);
        Assert.True(run2.ExitCode == 0, $"exit {run2.ExitCode}: {run2.Error}");

        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        var run = Assert.Single(r.GetProperty("runs").EnumerateArray(), x => x.GetProperty("difficulty").GetString() == "online");
        Assert.True(run.GetProperty("finished").GetBoolean());
        Assert.All(run.GetProperty("landings").EnumerateArray(), l => Assert.Equal("perfect", l.GetProperty("result").GetString()));
        var battle = run.GetProperty("battle");
        Assert.True(battle.GetProperty("settled").GetBoolean());
        Assert.Equal(1, battle.GetProperty("place").GetInt32());
        Assert.Equal(50, battle.GetProperty("coins").GetInt32());
        var players = battle.GetProperty("players").EnumerateArray().ToList();
        Assert.Equal(4, players.Count);
        Assert.Equal(("You", "8888", run.GetProperty("score").GetInt32()), (players[0].GetProperty("name").GetString(), players[0].GetProperty("id").GetString(), players[0].GetProperty("score").GetInt32()));
        var opponents = players.Skip(1).ToList();
        Assert.Equal(["1", "2", "3"], opponents.Select(p => p.GetProperty("id").GetString()).Order());
        Assert.All(opponents, p => Assert.False(string.IsNullOrEmpty(p.GetProperty("name").GetString())));
        // Ranked: scores never rise down the list.
        var scores = players.Select(p => p.GetProperty("score").GetInt32()).ToList();
        Assert.Equal(scores.OrderDescending(), scores);

        // The battle's 50, the coins the run picked up, and the day's treasure box taken on the way to the button.
        Assert.Equal(50 + run.GetProperty("extraCoins").GetInt32() + Zubrik.Gameplay.DailyPanel.Coins, r.GetProperty("profile").GetProperty("coins").GetInt32());
        using var after = SqlitePreferenceStore.Open(data.File("data/prefs.db"), NullLogger.Instance);
        Assert.Equal(1, after.GetInt(PrefKeys.BattleGameNumWin));
    }

    [Theory]
    [InlineData("normal", "perfect", false)]
    [InlineData("online", "perfect", true)]
    [InlineData("online", "miss-at:3", true)]
    public void A_run_reports_a_battle_only_in_the_online_mode(string difficulty, string bot, bool battle)
    {
        using var data = new TempFolder();
        var report = data.File("report.json");
        var result = ZubrikProcess.Run(["--headless", "--play", "Paper Lanterns", "--difficulty", difficulty, "--autoplay", bot, "--report", report, "--data-dir", data.File("data")]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        var b = r.GetProperty("battle");
        Assert.Equal(battle ? JsonValueKind.Object : JsonValueKind.Null, b.ValueKind);
        if (!battle) return;
        // A command-line battle makes its own match. The player's row is at their place, out exactly when the run died.
        var place = b.GetProperty("place").GetInt32();
        var players = b.GetProperty("players").EnumerateArray().ToList();
        Assert.Equal(4, players.Count);
        Assert.Equal("8888", players[place - 1].GetProperty("id").GetString());
        Assert.Equal(!r.GetProperty("finished").GetBoolean(), players[place - 1].GetProperty("out").GetBoolean());
        // A finished song is ranked at once (a perfect run comes first); a death may leave opponents playing when the App quits.
        if (r.GetProperty("finished").GetBoolean()) Assert.Equal((1, true, 50), (place, b.GetProperty("settled").GetBoolean(), b.GetProperty("coins").GetInt32()));
        else if (!b.GetProperty("settled").GetBoolean()) Assert.Equal(0, b.GetProperty("coins").GetInt32());
    }
}
