namespace Zubrik.App.Hosting;

public enum DesktopPlatform { Linux, Windows, MacOS }

/// <summary>Where the data folder is on each platform, and making sure it can be used.</summary>
public static class DataFolder
{
    public const string AppFolderName = "Zubrik";

    public static DesktopPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Linux;

    /// <summary>
    /// The data folder: <paramref name="overrideFolder"/> when given, otherwise
    /// $XDG_DATA_HOME/Zubrik (~/.local/share/Zubrik) on Linux and other Unix systems,
    /// %APPDATA%\Zubrik on Windows, ~/Library/Application Support/Zubrik on macOS.
    /// </summary>
    /// <param name="getEnvironment">Reads an environment variable (null when unset).</param>
    /// <param name="homeFolder">The user's home folder.</param>
    public static string Resolve(string? overrideFolder, DesktopPlatform platform, Func<string, string?> getEnvironment, string homeFolder)
    {
        if (!string.IsNullOrEmpty(overrideFolder)) return overrideFolder;
        switch (platform)
        {
            case DesktopPlatform.Windows:
                var appData = getEnvironment("APPDATA");
                if (string.IsNullOrEmpty(appData)) appData = Join(homeFolder, @"AppData\Roaming", '\\');
                return Join(appData, AppFolderName, '\\');
            case DesktopPlatform.MacOS:
                return Join(Join(homeFolder, "Library/Application Support", '/'), AppFolderName, '/');
            default:
                // The XDG rules ignore a relative XDG_DATA_HOME.
                var dataHome = getEnvironment("XDG_DATA_HOME");
                if (string.IsNullOrEmpty(dataHome) || !dataHome.StartsWith('/')) dataHome = Join(homeFolder, ".local/share", '/');
                return Join(dataHome, AppFolderName, '/');
        }
    }

    /// <summary>The data folder of this machine and user.</summary>
    public static string ResolveForCurrentUser(string? overrideFolder) =>
        Path.GetFullPath(Resolve(overrideFolder, CurrentPlatform, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));

    /// <summary>Creates the folder when missing and proves it can be written; null on success, else why not.</summary>
    public static string? Prepare(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the data folder {folder} cannot be created: {e.Message}";
        }
        var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder {folder} cannot be written: {e.Message}";
        }
        return null;
    }

    private static string Join(string root, string child, char separator) =>
        root.TrimEnd('/', separator) + separator + child;
}
