/*
 * Checks which source decides a setting when the settings file, the environment and the command
 * line disagree, in that order of rising priority. A test prepares a settings file in a temporary
 * folder through TestSettings, hands parsed arguments, a made-up environment and the folder to
 * SettingsLoader.Load, and reads the outcome from loaded.Game or loaded.App. Problems must be
 * empty throughout, so that a value is not judged after a load that also complained.
 */
using System.Text.Json.Nodes;
using Zubrik.App.Settings;

namespace Zubrik.App.Tests;

public class SettingsPrecedenceTests
{
    /// <summary>
    /// A null json leaves the file as TestSettings writes it, and a null env passes no variable.
    /// The colon path becomes a variable name by doubling underscores: App:Fps with 40 is passed as
    /// ZUBRIK__App__Fps=40.
    /// </summary>
    private static LoadedSettings Load(TempFolder folder, string? json, string? env, string[] args, string key)
    {
        TestSettings.Write(folder, z => { if (json is not null) TestSettings.Set(z, key, json); });
        var variables = env is null
            ? TestSettings.Environment()
            : TestSettings.Environment($"ZUBRIK__{key.Replace(":", "__")}={env}");
        var loaded = SettingsLoader.Load(CommandLine.Parse(args), variables, folder.Path);
        Assert.Empty(loaded.Problems);
        return loaded;
    }

    [Theory]
    // json                  environment           command line                                   wins
    [InlineData("http://j/", null, null, "http://j/")]
    [InlineData("http://j/", "http://e/", null, "http://e/")]
    [InlineData("http://j/", null, "http://c/", "http://c/")]
    [InlineData("http://j/", "http://e/", "http://c/", "http://c/")]
    [InlineData(null, "http://e/", "http://c/", "http://c/")]
    [InlineData(null, null, null, "")]
    public void Later_sources_win_for_game_settings(string? json, string? env, string? cmd, string expected)
    {
        using var folder = new TempFolder();
        // Game settings are overridden by their full path in one argument; the app option below
        // has its own switch with the value as a separate argument.
        string[] args = cmd is null ? [] : [$"--Servers:Content={cmd}"];
        var loaded = Load(folder, json, env, args, "Servers:Content");
        Assert.Equal(expected, loaded.Game.Servers.Content);
    }

    /// <summary>
    /// The last row names App:Fps in no source and expects 60.
    /// </summary>
    [Theory]
    [InlineData("30", null, null, 30)]
    [InlineData("30", "40", null, 40)]
    [InlineData("30", "40", "50", 50)]
    [InlineData(null, "40", "50", 50)]
    [InlineData(null, null, null, 60)]
    public void Later_sources_win_for_app_options(string? json, string? env, string? cmd, int expectedFps)
    {
        using var folder = new TempFolder();
        string[] args = cmd is null ? [] : ["--fps", cmd];
        var loaded = Load(folder, json, env, args, "App:Fps");
        Assert.Equal(expectedFps, loaded.App.Fps);
    }

    [Fact]
    public void Environment_names_are_matched_without_regard_to_case_and_other_variables_are_ignored()
    {
        using var folder = new TempFolder();
        TestSettings.Write(folder);
        // The second name lacks the double underscore after ZUBRIK, so it must not reach
        // Servers:Content, which stays empty below.
        var env = TestSettings.Environment(
            "zubrik__servers__account=http://a.example/",
            "ZUBRIKSERVERS__Content=http://ignored/",
            "PATH=/usr/bin");
        var loaded = SettingsLoader.Load(CommandLine.Parse([]), env, folder.Path);
        Assert.Empty(loaded.Problems);
        Assert.Equal("http://a.example/", loaded.Game.Servers.Account);
        Assert.Equal("", loaded.Game.Servers.Content);
    }

    [Fact]
    public void Another_settings_file_replaces_the_one_beside_the_executable()
    {
        using var beside = new TempFolder();
        using var other = new TempFolder();
        TestSettings.Write(beside, z => TestSettings.Set(z, "Store:PackName", "com.beside.app"));
        var otherFile = TestSettings.Write(other, z => TestSettings.Set(z, "Store:PackName", "com.other.app"));
        // Both files are valid and differ in PackName, so the value read shows which file was used
        // even though the folder passed in holds one too.
        var loaded = SettingsLoader.Load(CommandLine.Parse(["--settings", otherFile]), TestSettings.Environment(), beside.Path);
        Assert.Empty(loaded.Problems);
        Assert.Equal("com.other.app", loaded.Game.Store.PackName);
        Assert.Equal(otherFile, loaded.App.SettingsFile);
    }

    [Fact]
    public void The_shipped_settings_file_is_valid()
    {
        // Reads the settings file in the test's own output folder, so the build has to put it
        // there.
        var loaded = SettingsLoader.Load(CommandLine.Parse([]), TestSettings.Environment(), AppContext.BaseDirectory);
        Assert.Empty(loaded.Problems);
        Assert.Equal("com.zubrik.game", loaded.Game.Store.PackName);
        Assert.Equal("", loaded.Game.Servers.Content);
    }

    [Fact]
    public void Json_numbers_and_booleans_are_read_as_settings()
    {
        using var folder = new TempFolder();
        // JsonValue.Create stores a real JSON boolean and number, where other tests pass text.
        TestSettings.Write(folder, z =>
        {
            TestSettings.Set(z, "App:Offline", JsonValue.Create(true));
            TestSettings.Set(z, "App:QuitAfter", JsonValue.Create(1.5));
        });
        var loaded = SettingsLoader.Load(CommandLine.Parse([]), TestSettings.Environment(), folder.Path);
        Assert.Empty(loaded.Problems);
        Assert.True(loaded.App.Offline);
        Assert.Equal(1.5, loaded.App.QuitAfterSeconds);
    }
}
