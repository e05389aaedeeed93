using System.Text.Json;
using Zubrik.Core;
using Zubrik.Data;

namespace Zubrik.Gameplay.Tests;

/// <summary>
/// The songs the App packages, read from their source under content/: the song list's records,
/// the path-weight table, the levels and the music's lengths.
/// </summary>
internal static class PackagedSongs
{
    private static readonly Lazy<string> Root = new(() =>
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zubrik.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Zubrik.slnx not found above " + AppContext.BaseDirectory);
    });

    private static string Content(string relative) => Path.Combine(Root.Value, "content", relative);

    public static string PathWeights => File.ReadAllText(Content("gamedata/PathWeight.json"));

    /// <summary>The first normal song whose music is packaged: the one a first launch plays.</summary>
    public static string FirstNormal() =>
        Records().First(r => r.Difficulty == SongDifficulty.Normal
            && File.Exists(Path.Combine(Root.Value, "assets", "Musics", r.SongName + ".mp3"))).SongName;

    public static SongData Record(string name, string difficulty = SongDifficulty.Normal) =>
        Records().Single(r => r.SongName == name && r.Difficulty == difficulty);

    /// <summary>Writes the song's level into <paramref name="world"/> and returns its record and the music's length in seconds.</summary>
    public static (SongData Song, double ClipSeconds) Install(RunWorld world, string name, string difficulty = SongDifficulty.Normal)
    {
        var song = Record(name, difficulty);
        world.Level(name, File.ReadAllText(Content($"levels/{name}-hard.json")));
        using var manifest = JsonDocument.Parse(File.ReadAllText(Content("songs.json")));
        var entry = manifest.RootElement.GetProperty("songs").EnumerateArray().Single(s => s.GetProperty("name").GetString() == name);
        return (song, entry.GetProperty("durationMs").GetDouble() / 1000.0);
    }

    private static IEnumerable<SongData> Records()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Content("gamedata/SongList_v2.json")));
        return doc.RootElement.EnumerateArray().Select(r => SongData.FromFileFields(r.Clone())).ToList();
    }
}
