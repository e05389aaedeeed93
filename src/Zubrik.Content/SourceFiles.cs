using Zubrik.Data;

namespace Zubrik.Content;

/// <summary>
/// The source files of a song under content/ and its packaged copies under assets/, named from the
/// song name made safe, so that no name from a list can reach outside its folder.
/// </summary>
public static class SourceFiles
{
    public static string SongAudio(RepoLayout l, string songName) => In(l.Music, GameFiles.SafeFileName(songName) + ".mp3");
    public static string SongPreview(RepoLayout l, string songName) => In(l.Previews, GameFiles.SafeFileName(songName) + ".mp3");
    public static string SongLevel(RepoLayout l, string songName) => In(l.Levels, GameFiles.LevelBaseName(songName) + ".json");
    public static string Cover(RepoLayout l, int songId) => l.Cover(songId);

    public static string PackagedAudio(RepoLayout l, string songName) => In(Path.Combine(l.Assets, "Musics"), GameFiles.SafeFileName(songName) + ".mp3");
    public static string PackagedPreview(RepoLayout l, string songName) => In(Path.Combine(l.Assets, "Songs"), GameFiles.SafeFileName(songName) + ".mp3");
    public static string PackagedLevel(RepoLayout l, string songName) => In(Path.Combine(l.Assets, "Level"), GameFiles.LevelBaseName(songName) + ".json");
    public static string PackagedCover(RepoLayout l, int songId) => In(Path.Combine(l.Assets, "Pictures"), songId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
    public static string PackagedList(RepoLayout l, string fileName) => Path.Combine(l.Assets, "GameData", fileName);

    private static string In(string folder, string fileName) => ContentAddress.Inside(folder, fileName);
}
