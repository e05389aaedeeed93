using Zubrik.Core;

namespace Zubrik.Data;

/// <summary>
/// Names of the files the game keeps for songs. Song names come from the content server, so they
/// are made safe before they become file names: a name can never leave its folder.
/// </summary>
public static class GameFiles
{
    // The same set on every platform, so a file named on one machine is found on another.
    private static readonly char[] Unsafe = ['/', '\\', ':', '*', '?', '"', '<', '>', '|'];

    /// <summary>The name with path separators, reserved and control characters replaced by '_'; never "", "." or "..".</summary>
    public static string SafeFileName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i]) || Array.IndexOf(Unsafe, chars[i]) >= 0) chars[i] = '_';
        var safe = new string(chars);
        return safe is "" or "." or ".." ? "_" + safe : safe;
    }

    /// <summary>The base name of a song's level file, the same for every difficulty: the song name and "-hard".</summary>
    public static string LevelBaseName(string songName) => SafeFileName(songName + "-hard");

    /// <summary>The packaged resource of a song's level.</summary>
    public static string PackagedLevelResource(string songName) => GameConfig.songLevelLocalPatch + LevelBaseName(songName);

    /// <summary>Where a downloaded level of a song is kept.</summary>
    public static string DownloadedLevelPath(string songName) => GameConfig.songLevelPatch + LevelBaseName(songName) + ".json";
}
