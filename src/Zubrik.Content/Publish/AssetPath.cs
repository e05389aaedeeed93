using Zubrik.Core;
using Zubrik.Data;

namespace Zubrik.Content.Publish;

/// <summary>Packaged resource files under assets/, by the resource paths the game loads.</summary>
public static class AssetPath
{
    public static string Audio(string songName) => GameConfig.musicLocalPatch + GameFiles.SafeFileName(songName) + ".mp3";
    public static string Preview(string songName) => "Songs/" + GameFiles.SafeFileName(songName) + ".mp3";
    public static string Level(string songName) => GameConfig.songLevelLocalPatch + GameFiles.LevelBaseName(songName) + ".json";
    public static string Cover(int songId) => "Pictures/" + songId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    /// <summary>Files in the refreshed folders that a refresh owns and removes when no song needs them any more.</summary>
    public static bool IsOwned(string relative) =>
        (relative.StartsWith(GameConfig.musicLocalPatch, StringComparison.Ordinal) && relative.EndsWith(".mp3", StringComparison.Ordinal)) ||
        (relative.StartsWith("Songs/", StringComparison.Ordinal) && relative.EndsWith(".mp3", StringComparison.Ordinal)) ||
        (relative.StartsWith(GameConfig.songLevelLocalPatch, StringComparison.Ordinal) && relative.EndsWith("-hard.json", StringComparison.Ordinal)) ||
        (relative.StartsWith("Pictures/", StringComparison.Ordinal) && relative.EndsWith(".png", StringComparison.Ordinal)
            && relative["Pictures/".Length..^4].All(char.IsAsciiDigit) && relative.Length > "Pictures/.png".Length);
}
