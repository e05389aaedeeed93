/*
 * Checks that a wrong setting or a contradictory set of options comes back as a message that names
 * the key, its source and the reason. Bad input goes through SettingsLoader.Load, which collects
 * messages in Problems instead of throwing; the Problems helper wraps that for tests that only
 * alter a valid file, the options or the environment. One test calls GameSettingsValidator
 * directly, and another starts the executable to see the same message on standard error. Many
 * tests use Assert.Single, so one mistake must give exactly one message.
 */
using System.Text.Json.Nodes;
using Zubrik.App.Hosting;
using Zubrik.App.Settings;
using Zubrik.Core;

namespace Zubrik.App.Tests;

public class SettingsValidationTests
{
    /// <summary>
    /// The change is applied to an otherwise valid file, so a reported problem comes from that
    /// change, the options or the variables. The list is obtained before the using block deletes
    /// the folder.
    /// </summary>
    private static IReadOnlyList<string> Problems(Action<JsonObject> change, string[]? args = null, params string[] env)
    {
        using var folder = new TempFolder();
        TestSettings.Write(folder, change);
        return SettingsLoader.Load(CommandLine.Parse(args ?? []), TestSettings.Environment(env), folder.Path).Problems;
    }

    /// <summary>
    /// Each row breaks one rule. The length rows are one character short (31 for the key and the
    /// vector, 23 for AndroidKey), while their neighbours have the right length but a character
    /// outside the allowed set; é counts as such although it is a letter. NaN and the log level 2
    /// are refused too, though .NET's own number and enum parsing can accept such text. The third
    /// column is the key the message must name: for a misspelt section it is the section alone, so
    /// Sever:Content is reported as Sever.
    /// </summary>
    [Theory]
    [InlineData("DataFiles:Key", "", "DataFiles:Key", "missing")]
    [InlineData("DataFiles:Key", "abcdefghijABCDEFGHIJ0123456789x", "DataFiles:Key", "32 characters")]
    [InlineData("DataFiles:Key", "abcdefghijABCDEFGHIJ0123456789x!", "DataFiles:Key", "letters and digits")]
    [InlineData("DataFiles:Key", "abcdefghijABCDEFGHIJ0123456789é1", "DataFiles:Key", "letters and digits")]
    [InlineData("DataFiles:DefaultVector", "00112233445566778899aabbccddeef", "DataFiles:DefaultVector", "32 hexadecimal")]
    [InlineData("DataFiles:DefaultVector", "00112233445566778899aabbccddeefg", "DataFiles:DefaultVector", "32 hexadecimal")]
    [InlineData("Servers:Content", "content.example.com", "Servers:Content", "absolute http")]
    [InlineData("Servers:Account", "ftp://files.example.com/", "Servers:Account", "absolute http")]
    [InlineData("Servers:Geo", "http://geo.example.com/?q=1", "Servers:Geo", "without query")]
    [InlineData("Servers:Terms", "/relative/path", "Servers:Terms", "absolute http")]
    [InlineData("Servers:DetectCountry", "sometimes", "Servers:DetectCountry", "true or false")]
    [InlineData("Store:PackName", "zubrik", "Store:PackName", "dot-separated")]
    [InlineData("Store:PackName", "", "Store:PackName", "missing")]
    [InlineData("Store:AppIdIos", "id123", "Store:AppIdIos", "digits")]
    [InlineData("Analytics:AndroidKey", "0123456789abcdef0123456", "Analytics:AndroidKey", "24 hexadecimal")]
    [InlineData("Analytics:IosKey", "0123456789abcdef0123456z", "Analytics:IosKey", "24 hexadecimal")]
    [InlineData("Ads:BannerUnit", "two words", "Ads:BannerUnit", "spaces")]
    [InlineData("App:Fps", "0", "App:Fps", "greater than 0")]
    [InlineData("App:Fps", "sixty", "App:Fps", "whole number")]
    [InlineData("App:Fps", "59.9", "App:Fps", "whole number")]
    [InlineData("App:QuitAfter", "2,5", "App:QuitAfter", "seconds")]
    [InlineData("App:QuitAfter", "-1", "App:QuitAfter", "seconds")]
    [InlineData("App:QuitAfter", "NaN", "App:QuitAfter", "seconds")]
    [InlineData("App:Headless", "yes", "App:Headless", "true or false")]
    [InlineData("App:Windowed", "800", "App:Windowed", "WIDTHxHEIGHT")]
    [InlineData("App:LogLevel", "Loud", "App:LogLevel", "Information")]
    [InlineData("App:LogLevel", "2", "App:LogLevel", "Information")]
    [InlineData("Servers:Contnet", "http://x/", "Servers:Contnet", "not a known setting")]
    [InlineData("Sever:Content", "http://x/", "Sever", "not a setting section")]
    [InlineData("App:Fsp", "30", "App:Fsp", "not a known setting")]
    [InlineData("Ads", "banner-1", "Ads", "not a single value")]
    [InlineData("App", "fast", "App", "not a single value")]
    public void A_bad_value_in_the_settings_file_names_its_key_and_the_problem(string path, string value, string key, string problem)
    {
        var problems = Problems(z => TestSettings.Set(z, path, value));
        // A single line also means no follow-on complaints: an empty key is reported as missing
        // and not as too short as well.
        var line = Assert.Single(problems);
        Assert.StartsWith(key + " (in ", line);
        Assert.Contains(problem, line);
    }

    [Fact]
    public void An_unknown_top_level_section_is_refused()
    {
        using var folder = new TempFolder();
        var file = TestSettings.Write(folder);
        var root = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        // Sections belong at the top level of the file, so a Zubrik object wrapped around them is
        // itself an unknown section. Its contents add no second problem.
        root["Zubrik"] = new JsonObject { ["DataFiles"] = new JsonObject { ["Key"] = TestSettings.Key } };
        File.WriteAllText(file, root.ToJsonString());
        var line = Assert.Single(SettingsLoader.Load(CommandLine.Parse([]), TestSettings.Environment(), folder.Path).Problems);
        Assert.StartsWith("Zubrik ", line);
        Assert.Contains("not a setting section", line);
    }

    /// <summary>
    /// The prefix tells the user where to look: a variable is given by its full name beside the
    /// key, a switch by its own name, and an override by the path as typed.
    /// </summary>
    [Fact]
    public void The_source_of_a_bad_value_is_named()
    {
        var fromEnv = Assert.Single(Problems(_ => { }, null, "ZUBRIK__App__Fps=fast"));
        Assert.StartsWith("App:Fps (environment variable ZUBRIK__App__Fps):", fromEnv);

        var fromOption = Assert.Single(Problems(_ => { }, ["--fps", "fast"]));
        Assert.StartsWith("--fps:", fromOption);

        var fromSetting = Assert.Single(Problems(_ => { }, ["--Servers:Content=nowhere"]));
        Assert.StartsWith("--Servers:Content:", fromSetting);
    }

    /// <summary>
    /// The values fail on length, with 33, 12 and 24 characters where 32 are needed, and carry the
    /// marker SECRET. Each is tried from the file, the environment and the command line, because
    /// each source has its own message form that could repeat the value.
    /// </summary>
    [Theory]
    [InlineData("DataFiles:Key", "SECRETsecretSECRETsecret12345678!")]
    [InlineData("DataFiles:Key", "SECRETsecret")]
    [InlineData("DataFiles:DefaultVector", "SECRETsecretSECRETsecret")]
    public void Secrets_are_never_echoed_in_a_problem(string path, string value)
    {
        foreach (var problems in new[]
                 {
                     Problems(z => TestSettings.Set(z, path, value)),
                     Problems(_ => { }, null, $"ZUBRIK__{path.Replace(":", "__")}={value}"),
                     Problems(_ => { }, [$"--{path}={value}"]),
                 })
        {
            var line = Assert.Single(problems);
            Assert.Contains(path, line);
            Assert.DoesNotContain("SECRET", line);
        }
    }

    [Fact]
    public void A_malformed_settings_file_names_the_file_and_position_but_not_its_text()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("settings.json"), "{\n  \"Zubrik\": { \"DataFiles\": { \"Key\": SECRETKEY } }\n}");
        var line = Assert.Single(SettingsLoader.Load(CommandLine.Parse([]), TestSettings.Environment(), folder.Path).Problems);
        Assert.Contains("settings.json is not valid JSON (line 2", line);
        Assert.DoesNotContain("SECRET", line);
    }

    /// <summary>
    /// Both texts are well-formed JSON. Fps and fps clash because keys are compared without regard
    /// to case, and the duplicate is the only problem reported, although the Zubrik wrapper would
    /// be refused as a section in a file without one.
    /// </summary>
    [Theory]
    [InlineData("[1]", "must be an object")]
    [InlineData("{\"Zubrik\":{\"App\":{\"Fps\":1,\"fps\":2}}}", "duplicate key")]
    public void A_settings_file_of_the_wrong_shape_says_what_is_wrong(string text, string problem)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("settings.json"), text);
        var line = Assert.Single(SettingsLoader.Load(CommandLine.Parse([]), TestSettings.Environment(), folder.Path).Problems);
        Assert.Contains(problem, line);
    }

    /// <summary>
    /// The folder exists but nothing is written to it. Only the missing file is reported, with its
    /// full path, and not the required settings that are absent as a result.
    /// </summary>
    [Fact]
    public void A_missing_settings_file_is_an_error()
    {
        using var folder = new TempFolder();
        var line = Assert.Single(SettingsLoader.Load(CommandLine.Parse([]), TestSettings.Environment(), folder.Path).Problems);
        Assert.Equal($"settings file not found: {folder.File("settings.json")}", line);
    }

    /// <summary>
    /// Each row gives two options, with null where a switch takes no value. The texts are matched
    /// as fragments, some cut short. An audio offset must lie within -500 to 500, so 600 fails, and
    /// NaN and 1e3 are refused as well. Quality names are matched exactly: High and 3 are not
    /// accepted for high.
    /// </summary>
    [Theory]
    [InlineData("--windowed", "800x600", "--fullscreen", null, "cannot be combined")]
    [InlineData("--headless", null, "--windowed", "800x600", "has no window")]
    [InlineData("--headless", null, "--fullscreen", null, "has no window")]
    [InlineData("--difficulty", "hard", "--headless", null, "give --play too")]
    [InlineData("--autoplay", "perfect", "--headless", null, "--autoplay: steers a run started with --play")]
    [InlineData("--report", "r.json", "--headless", null, "--report: reports a run started with --play or --import or the runs of a --script")]
    [InlineData("--headless", null, "--fps", "30", "--headless: has nothing to end it: give --play, --import, --script or --quit-after")]
    [InlineData("--script", "s.txt", "--play", "Song", "--script: starts the game as a player would")]
    [InlineData("--audio-offset", "600", "--play", "Song", "--audio-offset: must be a number of milliseconds from -500 to 500")]
    [InlineData("--audio-offset", "NaN", "--play", "Song", "--audio-offset: must be a number of milliseconds")]
    [InlineData("--audio-offset", "1e3", "--play", "Song", "--audio-offset: must be a number of milliseconds")]
    [InlineData("--script", "s.txt", "--bench", null, "--script: starts the game as a player would")]
    [InlineData("--profile", null, "--script", "s.txt", "--profile: only prints the stored profile")]
    [InlineData("--profile", null, "--preview", "TIP", "--profile: only prints the stored profile")]
    [InlineData("--revive", "coins", "--play", "Song", "--revive: tells the bot what to do with a revive offer; give --autoplay too")]
    [InlineData("--revive", "decline", "--bench", null, "--revive: tells the bot what to do with a revive offer; give --autoplay too")]
    [InlineData("--preview", "TIP", "--play", "Song", "--preview: shows a panel on its own")]
    [InlineData("--quality", "low", "--headless", null, "--quality: sets the graphics of a run started with --play or --bench")]
    [InlineData("--quality", "ultra", "--bench", null, "--quality: must be one of low, mid (or medium), high")]
    [InlineData("--quality", "High", "--bench", null, "--quality: must be one of low")]
    [InlineData("--quality", "3", "--bench", null, "--quality: must be one of low")]
    [InlineData("--import", "song.ogg", "--play", "Song", "--import: imports a file and plays it; it cannot be combined with --play")]
    [InlineData("--import", "song.ogg", "--script", "s.txt", "--import: imports a file and plays it")]
    [InlineData("--import", "song.ogg", "--difficulty", "hard", "--difficulty: applies to a run started with --play")]
    public void Options_that_contradict_each_other_are_refused(string a, string? aValue, string b, string? bValue, string problem)
    {
        // OfType drops the nulls. Contains is used instead of Single because a pair can break
        // several rules: --difficulty hard with --headless lacks both --play and anything to end
        // the run.
        var args = new[] { a, aValue, b, bValue }.OfType<string>().ToArray();
        Assert.Contains(Problems(_ => { }, args), p => p.Contains(problem));
    }

    /// <summary>
    /// The settings are built in code, without a file or the loader. Servers is first left
    /// untouched and then given an https address with a path; both must pass. The vector's 32
    /// hexadecimal digits become 16 bytes.
    /// </summary>
    [Fact]
    public void Empty_servers_mean_the_embedded_server_and_are_valid()
    {
        var settings = new GameSettings
        {
            DataFiles = { Key = TestSettings.Key, DefaultVector = TestSettings.Vector },
            Store = { PackName = "com.a.b", PackNameIos = "com.a.c", AppIdIos = "1" },
            Analytics = { AndroidKey = new string('a', 24), IosKey = new string('0', 24) },
        };
        Assert.Empty(GameSettingsValidator.Validate(settings));
        settings.Servers.Content = "https://cdn.example.com/base/";
        Assert.Empty(GameSettingsValidator.Validate(settings));
        Assert.Equal(Convert.FromHexString(TestSettings.Vector), GameSettingsValidator.DefaultVectorBytes(settings.DataFiles));
    }

    [Fact]
    public void The_executable_reports_a_bad_setting_on_standard_error_and_exits_non_zero()
    {
        using var data = new TempFolder();
        // --quit-after satisfies the rule that a headless run needs an end, and stops the process
        // after a second if the bad key were ever accepted. The key comes from the environment, so
        // the message must name that variable.
        var result = ZubrikProcess.Run(["--headless", "--quit-after", "1", "--data-dir", data.Path],
            new Dictionary<string, string> { ["ZUBRIK__DataFiles__Key"] = "SECRETsecret" });
        Assert.Equal(ExitCodes.BadInput, result.ExitCode);
        Assert.Contains("DataFiles:Key (environment variable ZUBRIK__DataFiles__Key): must be exactly 32 characters", result.Error);
        // Both streams are searched, since the value could leak through either.
        Assert.DoesNotContain("SECRET", result.Error + result.Out);
        // Nothing ran, so nothing was written.
        Assert.False(Directory.Exists(Path.Combine(data.Path, "logs")));
    }
}
