/*
 * Starts the real executable headless on packaged or downloaded songs and checks its exit code,
 * its output and the JSON report it writes. Tests that need a report go through one helper, which
 * demands a successful exit; the rest start the process directly, because they expect a refusal or
 * look only at the output. A new temporary folder is the data directory of each test, so
 * preferences, downloads and reports do not carry over between tests. What a run should find there
 * is written before the process starts, and what it left is read after it exits.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.App.Hosting;
using Zubrik.Engine;

namespace Zubrik.App.Tests;

/// <summary>Runs of a packaged song through the real executable, headless.</summary>
public class PlayModeTests
{
    private const string Song = "Paper Lanterns";

    /// <summary>
    /// Compared as an ordered sequence with the keys of a real report, so adding, renaming or
    /// moving a report field breaks the perfect-run test until this list follows.
    /// </summary>
    private static readonly string[] ReportKeys =
        ["song", "levelId", "difficulty", "score", "stars", "fullCombo", "extraCoins", "finished", "deaths", "landings", "frames", "frameTimeMs", "syncErrorMs", "theme", "skin", "battle", "audioOffsetMs"];

    /// <summary>
    /// Fits only runs that should succeed, since any other exit code fails here with the process's
    /// error text. Extra arguments go after the fixed ones. The raw text is returned beside the
    /// parsed report because number formatting can no longer be seen once the JSON is parsed.
    /// </summary>
    private static (ZubrikProcess.Result Result, JsonElement Report, string Text) Play(TempFolder data, int fps, params string[] args)
    {
        var report = data.File("report.json");
        // A comma-decimal machine must write the same report.
        var result = ZubrikProcess.Run(["--headless", "--fps", fps.ToString(CultureInfo.InvariantCulture), "--play", Song, "--report", report, "--data-dir", data.Path, .. args],
            new Dictionary<string, string> { ["LC_ALL"] = "de_DE.UTF-8", ["LANG"] = "de_DE.UTF-8" });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var text = File.ReadAllText(report);
        // Clone gives an element that does not depend on the lifetime of the document it was
        // parsed from, so callers can keep it.
        return (result, JsonDocument.Parse(text).RootElement.Clone(), text);
    }

    /// <summary>
    /// The two rates give frames of about 16.67 ms and 6.94 ms; every landing must be perfect at
    /// both, so the judgement cannot lean on one frame length.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void A_perfect_autoplay_finishes_the_song_with_every_landing_perfect_and_on_its_frame(int fps)
    {
        using var data = new TempFolder();
        var (_, r, _) = Play(data, fps, "--autoplay", "perfect");

        Assert.Equal(ReportKeys, r.EnumerateObject().Select(p => p.Name));
        Assert.Equal(Song, r.GetProperty("song").GetString());
        Assert.Equal(1001, r.GetProperty("levelId").GetInt32());
        Assert.Equal("normal", r.GetProperty("difficulty").GetString());
        // A fresh profile has the two starting scenes selected and the starting skin.
        Assert.Contains(r.GetProperty("theme").GetInt32(), new[] { 4, 7 });
        Assert.Equal(1001, r.GetProperty("skin").GetInt32());
        Assert.True(r.GetProperty("finished").GetBoolean());
        Assert.True(r.GetProperty("fullCombo").GetBoolean());
        Assert.Equal(0, r.GetProperty("deaths").GetInt32());
        var landings = r.GetProperty("landings").EnumerateArray().ToList();
        Assert.True(landings.Count > 100, $"{landings.Count} landings");
        // Jumps are numbered from 0 with no gap or repeat: a list of 120 landings must hold
        // exactly 0 to 119, in order.
        Assert.Equal(Enumerable.Range(0, landings.Count), landings.Select(l => l.GetProperty("jump").GetInt32()));
        Assert.All(landings, l => Assert.Equal(["jump", "noteTime", "landTime", "dx", "result"], l.EnumerateObject().Select(p => p.Name)));
        Assert.All(landings, l => Assert.Equal("perfect", l.GetProperty("result").GetString()));

        // A landing is judged on the first frame at or after its note: never early, at most one frame late
        // (and a few microseconds of the ball's single-precision hop clock).
        var frameMs = 1000.0 / fps;
        foreach (var l in landings)
        {
            var lag = l.GetProperty("landTime").GetDouble() - l.GetProperty("noteTime").GetDouble();
            // At 60 fps the lag may reach 16.667 + 0.05 = 16.717 ms, at 144 fps 6.944 + 0.05 =
            // 6.994 ms. The small negative bound only absorbs rounding.
            Assert.InRange(lag, -0.01, frameMs + 0.05);
        }
        // Equal to three decimals, which holds only if no frame is longer than the fixed step;
        // timing frames by a real clock would make this vary from machine to machine.
        Assert.Equal(frameMs, r.GetProperty("frameTimeMs").GetProperty("max").GetDouble(), 3);
        Assert.True(r.GetProperty("syncErrorMs").GetProperty("max").GetDouble() <= 0.5);
        // More than 100 seconds' worth of frames: over 6000 at 60 fps and over 14400 at 144 fps. A
        // run that stopped early but still claimed to be finished would fail here.
        Assert.True(r.GetProperty("frames").GetInt32() > 100 * fps);
    }

    [Fact]
    public void Miss_at_N_misses_the_Nth_hop_and_the_death_ends_the_run()
    {
        using var data = new TempFolder();
        // The option counts hops from 1 while the report numbers jumps from 0, so miss-at:5 is
        // jump 4. The report then holds five landings, jumps 0 to 4, the miss among them.
        var (result, r, text) = Play(data, 60, "--autoplay", "miss-at:5");

        Assert.Equal(1, r.GetProperty("deaths").GetInt32());
        Assert.False(r.GetProperty("finished").GetBoolean());
        Assert.False(r.GetProperty("fullCombo").GetBoolean());
        var landings = r.GetProperty("landings").EnumerateArray().ToList();
        var miss = Assert.Single(landings, l => l.GetProperty("result").GetString() == "miss");
        Assert.Equal(4, miss.GetProperty("jump").GetInt32());
        Assert.Equal(5, landings.Count);
        // No revive choice is passed, so the single death is enough to end the run, and the
        // process quits without being told when.
        Assert.Contains("The run ended (1 death(s)); quitting", result.Out);
        // Numbers as JSON numbers: no comma decimals on a comma-decimal machine.
        Assert.Matches("\"dx\": 0\\.5\\b", text);
    }

    [Fact]
    public void Quitting_before_the_end_reports_the_run_so_far()
    {
        using var data = new TempFolder();
        // Five seconds is far short of the whole song, which has more than 100 landings. The loose
        // range of 3 to 12 shows that play had begun and was cut off, without fixing the exact
        // count.
        var (_, r, _) = Play(data, 60, "--autoplay", "perfect", "--quit-after", "5");
        Assert.False(r.GetProperty("finished").GetBoolean());
        Assert.Equal(0, r.GetProperty("deaths").GetInt32());
        Assert.InRange(r.GetProperty("landings").GetArrayLength(), 3, 12);
    }

    [Fact]
    public void An_unknown_song_is_refused_with_the_songs_there_are_and_no_report()
    {
        using var data = new TempFolder();
        var report = data.File("report.json");
        // Started directly because the Play helper would fail on the exit code this test is
        // waiting for.
        var result = ZubrikProcess.Run(["--headless", "--play", "First Light", "--autoplay", "perfect", "--report", report, "--data-dir", data.Path]);
        Assert.Equal(ExitCodes.BadInput, result.ExitCode);
        // Chrome Horizon is missing from the list because its music is not in this fresh data
        // folder. Only the start of the message is compared, so text after the last title is free
        // to change.
        Assert.StartsWith("zubrik: --play: no song is called \"First Light\"; songs on this machine: \"Paper Lanterns\", \"Say Were Sorry\", \"Warehouse Sunrise\"", result.Error);
        Assert.False(File.Exists(report));
    }

    [Fact]
    public void The_benchmark_plays_the_first_packaged_song_and_prints_its_figures()
    {
        using var data = new TempFolder();
        var result = ZubrikProcess.Run(["--headless", "--bench", "--data-dir", data.Path]);
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("bench: Paper Lanterns (normal), headless, finished", result.Out);
        // Only the labels are checked, since measured times and memory differ between machines.
        // The passes line is fixed text because a headless run draws nothing.
        foreach (var line in new[] { "frame time ms (work):", "passes: none measured (headless: nothing is drawn)", "allocated bytes / frame:", "GC heap: peak" })
            Assert.Contains(line, result.Out);
    }

    [Fact]
    public void A_downloaded_song_plays_from_the_data_folder_and_a_damaged_download_is_refused()
    {
        using var data = new TempFolder();
        // Chrome Horizon is in the packaged song list, but its music only ever comes as a download.
        var download = data.File("Chrome Horizon.mp3");
        // Real music under the other song's name, so the file passes as a sound download and the
        // first run can play it.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "Musics", "Paper Lanterns.mp3"), download);
        // With its level beside it nothing is fetched: the run takes both from the data folder.
        Directory.CreateDirectory(data.File("Level"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "Level", "Paper Lanterns-hard.json"), data.File("Level/Chrome Horizon-hard.json"));
        var played = ZubrikProcess.Run(["--headless", "--play", "Chrome Horizon", "--quit-after", "1", "--data-dir", data.Path]);
        Assert.True(played.ExitCode == 0, played.Error);
        Assert.Contains("Playing Chrome Horizon (normal, level 1003)", played.Out);

        // A damaged download is refused before any decoder sees it, and deleted so it is fetched again.
        File.WriteAllText(download, "not music");
        // Being offline, this run cannot fetch the file again, so its absence at the end shows the
        // deletion.
        var refused = ZubrikProcess.Run(["--headless", "--offline", "--play", "Chrome Horizon", "--data-dir", data.Path]);
        Assert.Equal(ExitCodes.BadInput, refused.ExitCode);
        Assert.StartsWith($"zubrik: --play: the downloaded music {download} was refused", refused.Error);
        Assert.False(File.Exists(download));
    }

    /// <summary>
    /// The first value is the option as typed, the second the name printed for it, so medium must
    /// come out as Mid. That case matches the stored choice; only low and high can show that an
    /// override is not written back.
    /// </summary>
    [Theory]
    [InlineData("low", "Low")]
    [InlineData("medium", "Mid")]
    [InlineData("high", "High")]
    public void Quality_is_for_this_run_only_and_the_stored_choice_is_kept(string option, string used)
    {
        using var data = new TempFolder();
        // The same file the executable opens in this data folder. The store is closed before the
        // process starts and opened again only after it exits.
        var prefsFile = Path.Combine(data.Path, AppHost.PreferencesFileName);
        const string key = "PlayerQualityLevel";
        // The player chose Mid in the settings panel; High is the run's quality when nothing is asked.
        using (var prefs = SqlitePreferenceStore.Open(prefsFile, NullLogger.Instance)) prefs.SetInt(key, 2);

        var result = ZubrikProcess.Run(["--headless", "--bench", "--quality", option, "--quit-after", "2", "--data-dir", data.Path]);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains($"Graphics quality {used} for this run; the stored choice (Mid) is kept", result.Out);
        Assert.Contains($"graphics quality: {used} (for this run)", result.Out);
        using var after = SqlitePreferenceStore.Open(prefsFile, NullLogger.Instance);
        // The fallback of -1 differs from the stored 2, so a lost key fails as surely as an
        // overwritten one.
        Assert.Equal(2, after.GetInt(key, -1));
    }

    // The player calibrated to −30 ms; the option, when given, is for this run only.
    [Theory]
    [InlineData(null, -30.0)]
    [InlineData("12", 12.0)]
    [InlineData("0", 0.0)]
    public void The_stored_audio_offset_is_used_and_reported_unless_the_option_gives_one_for_this_run(string? option, double used)
    {
        using var data = new TempFolder();
        var prefsFile = Path.Combine(data.Path, AppHost.PreferencesFileName);
        const string key = "PlayerAudioOffset";
        using (var prefs = SqlitePreferenceStore.Open(prefsFile, NullLogger.Instance)) prefs.SetInt(key, -30);

        // A null option adds no argument at all, which is different from passing "0": zero must
        // replace the stored -30, not count as nothing given. Six seconds is long enough for some
        // landings to be reported.
        var (_, r, _) = Play(data, 60, ["--autoplay", "perfect", "--quit-after", "6", .. option is null ? Array.Empty<string>() : ["--audio-offset", option]]);

        Assert.Equal(used, r.GetProperty("audioOffsetMs").GetDouble());
        var landings = r.GetProperty("landings").EnumerateArray().ToList();
        Assert.NotEmpty(landings);
        // The bot must stay perfect whichever offset is in use.
        Assert.All(landings, l => Assert.Equal("perfect", l.GetProperty("result").GetString()));
        using var after = SqlitePreferenceStore.Open(prefsFile, NullLogger.Instance);
        // Read with a fallback of 0, so a missing key cannot pass for the stored -30.
        Assert.Equal(-30, after.GetInt(key, 0));
    }

    [Fact]
    public void A_bad_quality_is_refused_with_exit_code_2_before_anything_runs()
    {
        using var data = new TempFolder();
        var result = ZubrikProcess.Run(["--headless", "--play", Song, "--quality", "ultra", "--data-dir", data.Path]);
        Assert.Equal(ExitCodes.BadInput, result.ExitCode);
        Assert.Contains("--quality: must be one of low, mid (or medium), high", result.Error);
        // No preferences file exists, which shows the option was refused before the store was
        // created.
        Assert.False(File.Exists(Path.Combine(data.Path, AppHost.PreferencesFileName)));
    }
}
