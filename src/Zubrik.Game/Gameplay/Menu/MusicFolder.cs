namespace Zubrik.Gameplay;

/// <summary>
/// What the music chooser lists in a folder: its visible sub-folders, then the audio files the game
/// imports, each sorted by name. Listing only reads names; nothing found is opened or run.
/// </summary>
public static class MusicFolder
{
    /// <summary>The file endings the import takes.</summary>
    public static readonly string[] AudioExtensions = [".mp3", ".ogg", ".wav", ".flac"];

    /// <summary>A folder of thousands would make thousands of rows: the list stops here and says so.</summary>
    public const int MaxEntries = 300;

    public sealed record Entry(string Name, string Path, bool IsFolder);

    /// <summary>The listing of a folder, whether it was cut at <see cref="MaxEntries"/>, or why it could not be read.</summary>
    public sealed record Listing(string Folder, IReadOnlyList<Entry> Entries, bool Truncated, string? Problem);

    public static bool IsAudio(string path) =>
        AudioExtensions.Contains(System.IO.Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    public static Listing List(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        try
        {
            var dir = new DirectoryInfo(folder);
            var options = new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System };
            var folders = dir.EnumerateDirectories("*", options).Where(d => !d.Name.StartsWith('.'))
                .OrderBy(d => d.Name, StringComparer.CurrentCultureIgnoreCase).Select(d => new Entry(d.Name, d.FullName, true));
            var files = dir.EnumerateFiles("*", options).Where(f => !f.Name.StartsWith('.') && IsAudio(f.Name))
                .OrderBy(f => f.Name, StringComparer.CurrentCultureIgnoreCase).Select(f => new Entry(f.Name, f.FullName, false));
            var all = folders.Concat(files).Take(MaxEntries + 1).ToList();
            var cut = all.Count > MaxEntries;
            if (cut) all.RemoveAt(all.Count - 1);
            return new Listing(dir.FullName, all, cut, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException)
        {
            return new Listing(folder, [], false, "This folder cannot be read.");
        }
    }

    /// <summary>The folder above <paramref name="folder"/>, or null at the top.</summary>
    public static string? Parent(string folder) => Directory.GetParent(System.IO.Path.TrimEndingDirectorySeparator(folder))?.FullName;

    /// <summary>Where the chooser starts and its shortcuts lead: the player's music folder and home, those that exist.</summary>
    public static IReadOnlyList<(string Label, string Path)> Places()
    {
        var places = new List<(string, string)>();
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var music = Environment.GetFolderPath(Environment.SpecialFolder.MyMusic);
        if (string.IsNullOrEmpty(music) && !string.IsNullOrEmpty(home)) music = System.IO.Path.Combine(home, "Music");
        if (!string.IsNullOrEmpty(music) && Directory.Exists(music)) places.Add(("Music", music));
        if (!string.IsNullOrEmpty(home) && Directory.Exists(home)) places.Add(("Home", home));
        return places;
    }
}
