/*
 * Checks where the data folder is placed and how it is made ready. DataFolder.Resolve only
 * computes a path from its arguments, so the rules of all three platforms are tested on any
 * machine, while DataFolder.Prepare touches the disk and returns null or a message. The last test
 * follows such a message through the real executable to its exit code.
 */
using Zubrik.App.Hosting;

namespace Zubrik.App.Tests;

public class DataFolderTests
{
    /// <summary>
    /// An empty variable means none is set. XDG_DATA_HOME counts on Linux only, and there an empty
    /// or relative value falls back to .local/share under the home folder. The expected paths use
    /// the separators of the platform under test, not those of the machine running it.
    /// </summary>
    [Theory]
    [InlineData(DesktopPlatform.Linux, "XDG_DATA_HOME=/data/home", "/home/ann", "/data/home/Zubrik")]
    [InlineData(DesktopPlatform.Linux, "XDG_DATA_HOME=/data/home/", "/home/ann", "/data/home/Zubrik")]
    [InlineData(DesktopPlatform.Linux, "", "/home/ann", "/home/ann/.local/share/Zubrik")]
    [InlineData(DesktopPlatform.Linux, "XDG_DATA_HOME=", "/home/ann", "/home/ann/.local/share/Zubrik")]
    [InlineData(DesktopPlatform.Linux, "XDG_DATA_HOME=relative/dir", "/home/ann", "/home/ann/.local/share/Zubrik")]
    [InlineData(DesktopPlatform.Windows, @"APPDATA=C:\Users\ann\AppData\Roaming", @"C:\Users\ann", @"C:\Users\ann\AppData\Roaming\Zubrik")]
    [InlineData(DesktopPlatform.Windows, "", @"C:\Users\ann", @"C:\Users\ann\AppData\Roaming\Zubrik")]
    [InlineData(DesktopPlatform.Windows, "XDG_DATA_HOME=/ignored", @"C:\Users\ann", @"C:\Users\ann\AppData\Roaming\Zubrik")]
    [InlineData(DesktopPlatform.MacOS, "", "/Users/ann", "/Users/ann/Library/Application Support/Zubrik")]
    [InlineData(DesktopPlatform.MacOS, "XDG_DATA_HOME=/ignored", "/Users/ann", "/Users/ann/Library/Application Support/Zubrik")]
    public void The_data_folder_follows_each_platform(DesktopPlatform platform, string variable, string home, string expected)
    {
        // An empty string is no NAME=value pair, so it must not be handed on as one.
        var env = variable.Length == 0 ? TestSettings.Environment() : TestSettings.Environment(variable);
        Assert.Equal(expected, DataFolder.Resolve(null, platform, n => env[n] as string, home));
    }

    [Theory]
    [InlineData(DesktopPlatform.Linux)]
    [InlineData(DesktopPlatform.Windows)]
    [InlineData(DesktopPlatform.MacOS)]
    public void The_data_dir_option_wins_everywhere(DesktopPlatform platform) =>
        Assert.Equal("/chosen", DataFolder.Resolve("/chosen", platform, _ => "/env", "/home"));

    [Fact]
    public void A_missing_folder_is_created()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "a", "b", "Zubrik");
        Assert.Null(DataFolder.Prepare(folder));
        Assert.True(Directory.Exists(folder));
        // Prepare may test the folder, but it must leave nothing in it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_reported()
    {
        using var temp = new TempFolder();
        // A plain file in the place of the parent folder makes creation fail on each platform,
        // without relying on permissions.
        var blocker = temp.File("file");
        File.WriteAllText(blocker, "");
        var problem = DataFolder.Prepare(Path.Combine(blocker, "Zubrik"));
        Assert.NotNull(problem);
        Assert.StartsWith($"the data folder {Path.Combine(blocker, "Zubrik")} cannot be created", problem);
    }

    [Fact]
    public void The_executable_reports_an_unusable_data_folder_and_exits_non_zero()
    {
        using var temp = new TempFolder();
        var blocker = temp.File("file");
        File.WriteAllText(blocker, "");
        var result = ZubrikProcess.Run(["--headless", "--quit-after", "1", "--data-dir", Path.Combine(blocker, "data")]);
        Assert.Equal(ExitCodes.Failure, result.ExitCode);
        Assert.Contains("cannot be created", result.Error);
    }
}
