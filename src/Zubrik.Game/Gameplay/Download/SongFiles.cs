using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// Where a level's audio and level file come from: packaged resources, earlier downloads in the data
/// folder, or the content server. Song names are made safe before they name a file.
/// </summary>
public static class SongFiles
{
    /// <summary>The packaged clip of the song, named without extension.</summary>
    public static string PackagedClip(SongData song) => GameConfig.musicLocalPatch + GameFiles.SafeFileName(song.SongName);

    /// <summary>Where the downloaded audio of the song is kept.</summary>
    public static string DownloadedClip(SongData song) => MyMusicFiles.IsImported(song)
        ? MyMusicFiles.ClipPath(song)
        : GameConfig.persistentDataPath + "/" + GameFiles.SafeFileName(song.SongName) + ".mp3";

    /// <summary>Where the level of the song is kept once downloaded (or imported).</summary>
    public static string DownloadedLevel(SongData song) =>
        MyMusicFiles.IsImported(song) ? MyMusicFiles.LevelPath(song) : GameFiles.DownloadedLevelPath(song.SongName);

    public static bool HasPackagedClip(EngineHost host, SongData song) => host.Resources.Resolve<AudioClip>(PackagedClip(song)) is not null;

    public static bool HasPackagedLevel(EngineHost host, SongData song) =>
        host.Resources.Resolve<TextAsset>(GameFiles.PackagedLevelResource(song.SongName)) is not null;

    /// <summary>True when the song's audio is packaged or already downloaded.</summary>
    public static bool HasClip(EngineHost host, SongData song) => HasPackagedClip(host, song) || File.Exists(DownloadedClip(song));

    /// <summary>
    /// The address of the song's audio: a path on the content server, or a full http(s) address; null for
    /// anything else (another scheme must not reach the downloader) and when no content server is set.
    /// </summary>
    public static string? ClipUrl(SongData song) =>
        string.IsNullOrWhiteSpace(song.SongUrl) ? null
        : song.SongUrl.Contains("://", StringComparison.Ordinal) ? Web(song.SongUrl)
        : Web(GameConfig.contentServer + song.SongUrl.TrimStart('/'));

    /// <summary>The address of the level file in the content server's level folder; null when no content server is set.</summary>
    public static string? LevelUrl(SongData song) =>
        Web(GameConfig.contentServer + GameConfig.songLevelURL + Uri.EscapeDataString(GameFiles.LevelBaseName(song.SongName)) + ".json");

    private static string? Web(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? address
            : null;
}
