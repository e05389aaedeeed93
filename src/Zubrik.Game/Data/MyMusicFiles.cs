using System.Text.RegularExpressions;
using Zubrik.Core;

namespace Zubrik.Data;

/// <summary>
/// Where the player's own imported songs live: the "MyMusic" folder of the data folder, with one
/// level file and one audio file per song, both named by the audio's content hash. Imported levels
/// have ids in a range of their own, so their best scores and stars never meet a catalogue level's.
/// </summary>
public static partial class MyMusicFiles
{
    public const string FolderName = "MyMusic";

    /// <summary>The first and last level id an imported song may have; catalogue ids stay far below.</summary>
    public const int FirstLevelId = 1_000_000;
    public const int LastLevelId = 1_999_999;

    /// <summary>The song address prefix an imported record carries instead of a server path.</summary>
    public const string UrlPrefix = "mymusic:";

    /// <summary>The record list of the imported songs.</summary>
    public const string ListFileName = "songs.json";

    public static bool IsImportedLevel(int levelId) => levelId is >= FirstLevelId and <= LastLevelId;

    public static bool IsImported(SongData song) => IsImportedLevel(song.LevelID) && AudioFileName(song) is not null;

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    public static string Folder() => GameConfig.persistentDataPath + "/" + FolderName;

    /// <summary>
    /// The audio file's name from the record ("mymusic:HASH.ogg"), or null when the record's text is
    /// anything else: only names this importer makes are ever turned into a path.
    /// </summary>
    public static string? AudioFileName(SongData song) =>
        song.SongUrl.StartsWith(UrlPrefix, StringComparison.Ordinal) && StoredAudioName().IsMatch(song.SongUrl[UrlPrefix.Length..])
            ? song.SongUrl[UrlPrefix.Length..]
            : null;

    public static string AudioName(string hash, string extension) => hash + extension;

    public static string LevelName(string hash) => hash + ".json";

    /// <summary>The imported song's audio in the data folder.</summary>
    public static string ClipPath(SongData song) =>
        Folder() + "/" + (AudioFileName(song) ?? throw new ArgumentException($"{song} is not an imported song", nameof(song)));

    /// <summary>The imported song's plain level file in the data folder.</summary>
    public static string LevelPath(SongData song) =>
        Folder() + "/" + LevelName(Path.GetFileNameWithoutExtension(AudioFileName(song) ?? throw new ArgumentException($"{song} is not an imported song", nameof(song))));

    /// <summary>A content hash: 32 lower-case hex digits.</summary>
    public static bool IsHash(string text) => HashPattern().IsMatch(text);

    [GeneratedRegex("^[0-9a-f]{32}\\.(mp3|ogg|wav)$")]
    private static partial Regex StoredAudioName();

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex HashPattern();
}
