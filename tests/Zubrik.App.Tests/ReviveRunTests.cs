using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.App.Hosting;
using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.App.Tests;

/// <summary>Headless runs of a packaged song in which the bot answers the revive offer through the panel's controls.</summary>
public class ReviveRunTests
{
    private const string Song = "Paper Lanterns";
    private const int Price = 120;

    private static readonly string[] RunKeys =
        ["song", "levelId", "difficulty", "score", "stars", "fullCombo", "extraCoins", "finished", "deaths", "landings", "frames", "frameTimeMs", "syncErrorMs"];

    private static (ZubrikProcess.Result Result, JsonElement Report) Play(TempFolder data, string name, params string[] args)
    {
        var report = data.File(name + ".json");
        var result = ZubrikProcess.Run(["--headless", "--play", Song, "--report", report, "--data-dir", data.File("data"), .. args]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        return (result, JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone());
    }

    /// <summary>Sets the profile's coins through the game's own store, as a run would have left them.</summary>
    private static void GiveCoins(TempFolder data, int coins)
    {
        // The first start stores the starting values (no coins), so the profile is started once before it is given any.
        if (!File.Exists(Path.Combine(data.File("data"), AppHost.PreferencesFileName)))
        {
            var first = ZubrikProcess.Run(["--headless", "--quit-after", "0.1", "--data-dir", data.File("data")]);
            Assert.True(first.ExitCode == 0, first.Error);
        }
        using var store = SqlitePreferenceStore.Open(Path.Combine(data.File("data"), AppHost.PreferencesFileName), NullLogger.Instance);
        Assert.True(store.IsPersistent);
        store.SetInt(PrefKeys.PlayerCoin, coins);
    }

    private static JsonElement Revive(JsonElement r) => r.GetProperty("revive");

    private static List<string> Events(JsonElement r) =>
        Revive(r).GetProperty("analytics").EnumerateArray().Select(e => e.GetProperty("name").GetString()!).ToList();

    private static string[] Strings(JsonElement r, string name) =>
        Revive(r).GetProperty(name).EnumerateArray().Select(e => e.GetString()!).ToArray();

    /// <summary>How much each task row of <paramref name="type"/> grew during the run.</summary>
    private static int[] TaskGrowth(JsonElement r, string type) =>
        Revive(r).GetProperty("tasks").EnumerateArray().Where(t => t.GetProperty("type").GetString() == type)
            .Select(t => t.GetProperty("after").GetInt32() - t.GetProperty("before").GetInt32()).ToArray();

    private static int Int(JsonElement r, string name) => Revive(r).GetProperty(name).GetInt32();

    private static List<(int Jump, string Result)> Landings(JsonElement r) =>
        r.GetProperty("landings").EnumerateArray().Select(l => (l.GetProperty("jump").GetInt32(), l.GetProperty("result").GetString()!)).ToList();

    [Fact]
    public void Coins_a_fresh_profile_cannot_pay_and_declines_then_a_paid_revival_survives_one_miss_and_the_second_miss_ends_the_run()
    {
        using var data = new TempFolder();
        // A fresh profile starts with no coins: the panel says so, the bot declines, the death ends the run.
        var (shortResult, broke) = Play(data, "short", "--autoplay", "miss-at:5", "--revive", "coins");
        Assert.Equal(RunKeys, broke.EnumerateObject().Select(p => p.Name).Take(RunKeys.Length));
        Assert.Equal(1, broke.GetProperty("deaths").GetInt32());
        Assert.False(broke.GetProperty("finished").GetBoolean());
        Assert.Equal(["coins short", "declined"], Strings(broke, "outcomes"));
        Assert.Equal((0, 0, 1, 0), (Int(broke, "coinsBefore"), Int(broke, "coinsAfter"), Int(broke, "offers"), Int(broke, "revivals")));
        Assert.DoesNotContain("coin_revive", Events(broke));
        Assert.Contains("0 coins are fewer than the price of 120: the bot declines", shortResult.Out);

        // die (hop 5) -> revive by coins -> die (hop 9): no second offer, the results follow.
        GiveCoins(data, 2 * Price + 7);
        var (_, twice) = Play(data, "twice", "--autoplay", "miss-at:5,9", "--revive", "coins");
        Assert.Equal(2, twice.GetProperty("deaths").GetInt32());
        Assert.False(twice.GetProperty("finished").GetBoolean());
        Assert.Equal((1, 1, 0), (Int(twice, "offers"), Int(twice, "coinRevivals"), Int(twice, "declines")));
        Assert.Equal((2 * Price + 7, Price + 7), (Int(twice, "coinsBefore"), Int(twice, "coinsAfter")));
        // The ad service loads its ads from start-up, and a load that fails is an event of its own.
        Assert.Equal(["coin_revive"], Events(twice).Where(e => e != "loadad_fail"));
        Assert.All(TaskGrowth(twice, "REVIVE"), g => Assert.Equal(1, g));
        Assert.All(TaskGrowth(twice, "VIDEO"), g => Assert.Equal(0, g));
        Assert.NotEmpty(TaskGrowth(twice, "REVIVE"));
        // Play went on from the missed tile: the hop after it, up to the second miss, which is the last landing.
        var landings = Landings(twice);
        Assert.Equal([(4, "miss"), (8, "miss")], landings.Where(l => l.Result == "miss"));
        Assert.Equal(Enumerable.Range(0, 9), landings.Select(l => l.Jump));
        Assert.Equal((8, "miss"), landings[^1]);

        // die -> revive by coins with exactly the price left -> the end of the song, at 0 coins.
        var (_, finish) = Play(data, "finish", "--autoplay", "miss-at:5", "--revive", "coins");
        Assert.True(finish.GetProperty("finished").GetBoolean());
        Assert.Equal(1, finish.GetProperty("deaths").GetInt32());
        // The results book the coins the run collected on top of what was left.
        Assert.Equal((Price + 7, 7 + finish.GetProperty("extraCoins").GetInt32(), 1), (Int(finish, "coinsBefore"), Int(finish, "coinsAfter"), Int(finish, "coinRevivals")));
        Assert.True(Landings(finish).Count > 100);
    }

    [Theory]
    [InlineData("1", "network", "video_revive")]
    [InlineData("0", "house", "complete_ourvideo")]
    public void Video_the_bot_watches_the_ad_the_waterfall_gives_to_its_end_and_plays_on_to_the_end_of_the_song(string fill, string from, string watched)
    {
        using var data = new TempFolder();
        var (_, r) = Play(data, "video", "--autoplay", "miss-at:5", "--revive", "video",
            "--Ads:FillRateHigh=" + fill, "--Ads:FillRateMid=" + fill, "--Ads:FillRateLow=" + fill);
        Assert.True(r.GetProperty("finished").GetBoolean());
        Assert.Equal([from], Strings(r, "ads"));
        Assert.Equal((1, 1, 0), (Int(r, "videoRevivals"), Int(r, "revivals"), Int(r, "coinRevivals")));
        Assert.Equal(Int(r, "coinsBefore") + r.GetProperty("extraCoins").GetInt32(), Int(r, "coinsAfter"));
        var events = Events(r);
        Assert.Single(events, watched);
        Assert.DoesNotContain("uncomplete_video", events);
        Assert.All(TaskGrowth(r, "VIDEO").Concat(TaskGrowth(r, "REVIVE")), g => Assert.Equal(1, g));
    }

    [Fact]
    public void Decline_ends_the_run_at_the_first_death_without_charging()
    {
        using var data = new TempFolder();
        GiveCoins(data, 500);
        var (_, r) = Play(data, "decline", "--autoplay", "miss-at:5", "--revive", "decline");
        Assert.Equal(1, r.GetProperty("deaths").GetInt32());
        Assert.False(r.GetProperty("finished").GetBoolean());
        Assert.Equal((1, 0, 1), (Int(r, "offers"), Int(r, "revivals"), Int(r, "declines")));
        Assert.Equal((500, 500), (Int(r, "coinsBefore"), Int(r, "coinsAfter")));
        Assert.All(TaskGrowth(r, "REVIVE"), g => Assert.Equal(0, g));
    }

    [Theory]
    [InlineData(new[] { "--autoplay", "miss-at:5", "--revive", "maybe" }, "zubrik: --revive: must be coins, video or decline")]
    [InlineData(new[] { "--revive", "coins" }, "zubrik: --revive: tells the bot what to do with a revive offer; give --autoplay too")]
    [InlineData(new[] { "--autoplay", "miss-at:9,5" }, "zubrik: --autoplay: must be perfect, cool, or miss-at:N[,M...]")]
    public void A_bad_revive_or_miss_list_is_refused_before_anything_runs(string[] args, string error)
    {
        using var data = new TempFolder();
        var result = ZubrikProcess.Run(["--headless", "--play", Song, "--data-dir", data.Path, .. args]);
        Assert.Equal(ExitCodes.BadInput, result.ExitCode);
        Assert.StartsWith(error, result.Error);
        Assert.False(Directory.Exists(Path.Combine(data.Path, "logs")));
    }
}
