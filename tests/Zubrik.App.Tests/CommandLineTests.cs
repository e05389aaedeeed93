/*
 * Checks how command line arguments become AppOptions, in the two stages the app uses.
 * CommandLine.Parse judges the shape of the line (unknown names, missing or repeated values) and
 * SettingsLoader.Load judges the values against a settings folder written by TestSettings.
 * Accepted lines go through both stages by way of Options, which fails on a complaint from either.
 * Malformed lines stop after Parse, while bad values must pass Parse and then give exactly one
 * problem in Load. Moving a check from one stage to the other therefore breaks tests even if the
 * user would still be refused.
 */
using Zubrik.App.Settings;

namespace Zubrik.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Runs both stages and insists that each is silent, so a row in Good also proves that its
    /// whole combination of options is accepted, not just the one it reads back. The folder is
    /// disposed on return, so the readers work on values already loaded.
    /// </summary>
    private static AppOptions Options(params string[] args)
    {
        using var folder = new TempFolder();
        TestSettings.Write(folder);
        var commandLine = CommandLine.Parse(args);
        Assert.Empty(commandLine.Errors);
        var loaded = SettingsLoader.Load(commandLine, TestSettings.Environment(), folder.Path);
        Assert.Empty(loaded.Problems);
        return loaded.App;
    }

    /// <summary>
    /// Each row holds the arguments, a reader that picks one option, and the value expected from
    /// it. The rows with no matching argument pin the defaults: 60 fps, difficulty "normal", and
    /// null for an audio offset or revive choice not given. Relative script and screenshot paths
    /// must come back absolute, resolved against the current directory. A window size may be split
    /// by x, X or ×, and "miss-at:5,9" must survive the round trip through ToString.
    /// </summary>
    public static TheoryData<string[], Func<AppOptions, object?>, object?> Good => new()
    {
        { ["--offline"], o => o.Offline, true },
        { [], o => o.Offline, false },
        { ["--windowed", "1280x720"], o => o.Windowed, new WindowSize(1280, 720) },
        { ["--windowed", "1280×720"], o => o.Windowed, new WindowSize(1280, 720) },
        { ["--windowed=640X480"], o => o.Windowed, new WindowSize(640, 480) },
        { ["--fullscreen"], o => o.Fullscreen, true },
        { ["--play", "Song With Spaces"], o => o.Play, "Song With Spaces" },
        { ["--play", "Song", "--difficulty", "endless"], o => o.Difficulty, "endless" },
        { ["--play", "Song"], o => o.Difficulty, "normal" },
        { ["--play=Song", "--difficulty=online"], o => o.Difficulty, "online" },
        { ["--play", "Song", "--autoplay", "perfect"], o => o.Autoplay, new AutoplayMode(AutoplayKind.Perfect) },
        { ["--play", "Song", "--autoplay", "cool"], o => o.Autoplay, new AutoplayMode(AutoplayKind.Cool) },
        { ["--play", "Song", "--autoplay", "miss-at:12"], o => o.Autoplay, new AutoplayMode(AutoplayKind.MissAt, 12) },
        { ["--bench", "--autoplay", "miss-at:1"], o => o.Autoplay, new AutoplayMode(AutoplayKind.MissAt, 1) },
        { ["--play", "Song", "--autoplay", "miss-at:5,9,40"], o => o.Autoplay, new AutoplayMode(AutoplayKind.MissAt, 5, 9, 40) },
        { ["--play", "Song", "--autoplay", "miss-at:5,9"], o => o.Autoplay?.ToString(), "miss-at:5,9" },
        { ["--play", "Song", "--autoplay", "perfect"], o => o.Revive, null },
        { ["--play", "Song", "--autoplay", "miss-at:5", "--revive", "coins"], o => o.Revive, ReviveChoice.Coins },
        { ["--play", "Song", "--autoplay", "miss-at:5", "--revive=video"], o => o.Revive, ReviveChoice.Video },
        { ["--bench", "--autoplay", "miss-at:5", "--revive", "decline"], o => o.Revive, ReviveChoice.Decline },
        { ["--headless", "--quit-after", "1"], o => o.Headless, true },
        { ["--headless", "--play", "Song", "--fps", "240"], o => o.Fps, 240 },
        { ["--script", "steps.txt"], o => o.Script, Path.GetFullPath("steps.txt") },
        { ["--script", "steps.txt", "--headless", "--report", "/tmp/runs.json"], o => o.Report, "/tmp/runs.json" },
        { ["--profile"], o => o.Profile, true },
        { ["--play", "Song", "--audio-offset", "-40"], o => o.AudioOffsetMs, -40.0 },
        { ["--play", "Song", "--audio-offset=12.5"], o => o.AudioOffsetMs, 12.5 },
        { ["--play", "Song"], o => o.AudioOffsetMs, null },
        { ["--profile", "--data-dir", "/tmp/zubrik-data"], o => o.DataDir, "/tmp/zubrik-data" },
        { [], o => o.Fps, 60 },
        { ["--quit-after", "2"], o => o.QuitAfterSeconds, 2.0 },
        { ["--quit-after", "0.25"], o => o.QuitAfterSeconds, 0.25 },
        { ["--bench"], o => o.Bench, true },
        { ["--preview", "SETTING"], o => o.Preview, "SETTING" },
        { ["--play", "Song", "--report", "/tmp/run.json"], o => o.Report, "/tmp/run.json" },
        { ["--bench", "--report", "/tmp/run.json"], o => o.Report, "/tmp/run.json" },
        { ["--screenshot", "shot.png"], o => o.Screenshot, Path.GetFullPath("shot.png") },
        { ["--data-dir", "/tmp/zubrik-data"], o => o.DataDir, "/tmp/zubrik-data" },
        { ["--App:LogLevel=Debug"], o => o.LogLevel, Microsoft.Extensions.Logging.LogLevel.Debug },
        { ["--App:Offline", "true"], o => o.Offline, true },
    };

    /// <summary>
    /// The reader runs only after Options has returned, so a row fails on a parse error or a load
    /// problem before its value is compared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Good))]
    public void Good_options_are_read(string[] args, Func<AppOptions, object?> read, object? expected) =>
        Assert.Equal(expected, read(Options(args)));

    /// <summary>
    /// Only Parse runs here, so no settings folder is needed, and the expected text may be any part
    /// of any one error. Positions count from 1: in "--play Two Words" the option takes "Two",
    /// which leaves "Words" as argument 3. A following word that starts with "--" is not taken as a
    /// value, though Good shows that "-40" is. An empty value counts as a missing one, and a short
    /// option and its --App: form may not both set the same setting.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frobnicate" }, "unknown option --frobnicate")]
    [InlineData(new[] { "-x" }, "unexpected argument 1")]
    [InlineData(new[] { "--play", "Two", "Words" }, "unexpected argument 3")]
    [InlineData(new[] { "--fps" }, "--fps: needs a value")]
    [InlineData(new[] { "--play", "--headless" }, "--play: needs a value")]
    [InlineData(new[] { "--headless=yes" }, "--headless: takes no value")]
    [InlineData(new[] { "--fps", "30", "--fps", "60" }, "--fps: given more than once")]
    [InlineData(new[] { "--fps", "30", "--App:Fps=60" }, "sets the same setting as --fps")]
    [InlineData(new[] { "--Servers:=http://x/" }, "written --Section:Name=value")]
    [InlineData(new[] { "--DataFiles:Key" }, "--DataFiles:Key: needs a value")]
    [InlineData(new[] { "--settings" }, "--settings: needs a value")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir: needs a value")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir: needs a value")]
    public void Bad_command_lines_are_refused_with_a_reason(string[] args, string error) =>
        Assert.Contains(CommandLine.Parse(args).Errors, e => e.Contains(error));

    /// <summary>
    /// These lines are well formed, so only the value can be at fault. The rows fix the limits: fps
    /// is a positive whole number that fits an int (99999999999 does not), and quit-after must be
    /// positive and finite. Hops in miss-at count from 1 and must rise strictly, so "5,9" passes
    /// while "9,5" and "5,5" do not, nor do signs, spaces or empty items. Names are case-sensitive,
    /// and "--revive 1" shows that an enum's number is no substitute for its name.
    /// </summary>
    [Theory]
    [InlineData("--windowed", "0x720", "--windowed:")]
    [InlineData("--windowed", "1280x", "--windowed:")]
    [InlineData("--windowed", "1280x720x2", "--windowed:")]
    [InlineData("--windowed", "-1280x720", "--windowed:")]
    [InlineData("--windowed", "99999x720", "--windowed:")]
    [InlineData("--fps", "0", "--fps:")]
    [InlineData("--fps", "-30", "--fps:")]
    [InlineData("--fps", "30.5", "--fps:")]
    [InlineData("--fps", "99999999999", "--fps:")]
    [InlineData("--quit-after", "0", "--quit-after:")]
    [InlineData("--quit-after", "soon", "--quit-after:")]
    [InlineData("--quit-after", "Infinity", "--quit-after:")]
    [InlineData("--autoplay", "best", "--autoplay:")]
    [InlineData("--autoplay", "miss-at:", "--autoplay:")]
    [InlineData("--autoplay", "miss-at:-1", "--autoplay:")]
    [InlineData("--autoplay", "miss-at:0", "--autoplay:")]
    [InlineData("--autoplay", "Perfect", "--autoplay:")]
    [InlineData("--autoplay", "miss-at:9,5", "--autoplay:")]
    [InlineData("--autoplay", "miss-at:5,5", "--autoplay:")]
    [InlineData("--autoplay", "miss-at:5,", "--autoplay:")]
    [InlineData("--autoplay", "miss-at:,5", "--autoplay:")]
    [InlineData("--autoplay", "miss-at:5,+9", "--autoplay:")]
    [InlineData("--autoplay", "miss-at:5, 9", "--autoplay:")]
    [InlineData("--autoplay", "miss-at:5;9", "--autoplay:")]
    [InlineData("--autoplay", "miss-at:5,99999999999", "--autoplay:")]
    [InlineData("--revive", "Coins", "--revive: must be coins, video or decline")]
    [InlineData("--revive", "free", "--revive: must be coins, video or decline")]
    [InlineData("--revive", "1", "--revive: must be coins, video or decline")]
    [InlineData("--preview", "../etc", "--preview:")]
    [InlineData("--play", " ", "--play:")]
    public void Bad_values_are_refused_naming_the_option(string option, string value, string prefix)
    {
        using var folder = new TempFolder();
        TestSettings.Write(folder);
        var commandLine = CommandLine.Parse([option, value]);
        // An empty list here proves that the refusal below comes from loading the settings and not
        // from parsing.
        Assert.Empty(commandLine.Errors);
        // Assert.Single also forbids follow-on complaints: one bad value must give one line,
        // without a second about an option that might have gone with it.
        var line = Assert.Single(SettingsLoader.Load(commandLine, TestSettings.Environment(), folder.Path).Problems);
        Assert.StartsWith(prefix, line);
    }

    /// <summary>
    /// "Normal" is refused although "normal" is the default, so the comparison is case-sensitive.
    /// The message must list the accepted names in this order.
    /// </summary>
    [Theory]
    [InlineData("easy")]
    [InlineData("Normal")]
    [InlineData("expert")]
    public void An_unknown_difficulty_is_refused(string difficulty)
    {
        using var folder = new TempFolder();
        TestSettings.Write(folder);
        var problems = SettingsLoader.Load(CommandLine.Parse(["--play", "Song", "--difficulty", difficulty]),
            TestSettings.Environment(), folder.Path).Problems;
        Assert.StartsWith("--difficulty: must be one of normal, hard, endless, online", Assert.Single(problems));
    }

    /// <summary>
    /// Both spellings of help must set the flag without any settings being loaded. The usage text
    /// is searched for each name in the array, so a new option is covered only once its name is
    /// added there.
    /// </summary>
    [Fact]
    public void Help_lists_every_option()
    {
        Assert.True(CommandLine.Parse(["--help"]).Help);
        Assert.True(CommandLine.Parse(["-h"]).Help);
        var usage = CommandLine.Usage();
        foreach (var option in new[] { "--data-dir", "--offline", "--windowed", "--fullscreen", "--play", "--difficulty",
                     "--autoplay", "--revive", "--headless", "--fps", "--report", "--screenshot", "--quit-after", "--bench", "--preview", "--settings" })
            Assert.Contains(option, usage);
    }
}
