using System.Globalization;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Content.Tables;

/// <summary>The two song lists built from the manifest, and what the daily list had to borrow.</summary>
public sealed record SongTablesResult(IReadOnlyList<SongRecord> SongList, IReadOnlyList<SongRecord> DailySongList, IReadOnlyList<string> Shortfall);

/// <summary>
/// Builds the song list and the daily song list from the manifest. The first songs form the
/// catalogue (four levels each), the rest the daily rotation (a normal and an endless level each).
/// Song ids are the manifest's order, so covers and preferences never collide between the lists.
/// </summary>
public static class SongTables
{
    public const int CatalogueSize = 12;
    public const int DailySongsWanted = 7;

    /// <summary>Song ids of daily songs that repeat a catalogue song start here, clear of every manifest order.</summary>
    public const int BorrowedIdBase = 900;

    private const int HP = 100;

    /// <summary>The tables for a repository's manifest; where a song's audio is already rendered it must last to the level's end.</summary>
    public static SongTablesResult Build(RepoLayout layout, int catalogueSize = CatalogueSize)
    {
        if (!File.Exists(layout.Manifest)) throw new InvalidDataException($"{layout.Manifest} does not exist: run 'zubrik-content synth' first");
        var songs = ManifestSong.Read(File.ReadAllText(layout.Manifest));
        var result = Build(songs, PathWeightTitles.Read(layout.PathWeight), catalogueSize);
        var problems = new List<string>();
        foreach (var s in songs)
        {
            var audio = SourceFiles.SongAudio(layout, s.Name);
            if (!File.Exists(audio)) continue;
            if (Mp3Info.Read(audio) is not { StreamFrames: > 0 } info)
            {
                problems.Add($"{audio}: is not MP3 audio");
                continue;
            }
            var length = info.StreamLengthSeconds * 1000;
            if (length < s.EndTimeMs) problems.Add(string.Create(CultureInfo.InvariantCulture, $"{audio}: {length:0} ms of audio, shorter than the end time {s.EndTimeMs} ms"));
        }
        if (problems.Count > 0) throw new InvalidDataException(string.Join("\n", problems));
        return result;
    }

    public static SongTablesResult Build(IReadOnlyList<ManifestSong> songs, IReadOnlyList<string> pathWeights, int catalogueSize = CatalogueSize)
    {
        if (songs.Count == 0) throw new InvalidDataException("the manifest lists no songs");
        foreach (var s in songs)
            if (!pathWeights.Contains(s.RandomPath))
                throw new InvalidDataException($"'{s.Name}' names the path-weight entry '{s.RandomPath}', which the table does not have");
        if (songs.Count >= BorrowedIdBase) throw new InvalidDataException($"the manifest lists {songs.Count} songs; song ids stop at {BorrowedIdBase - 1}");

        var catalogue = songs.Take(catalogueSize).ToList();
        var list = new List<SongRecord>();
        for (var i = 0; i < catalogue.Count; i++) list.AddRange(CatalogueLevels(catalogue[i], i, catalogue.Count, pathWeights));

        var daily = songs.Skip(catalogueSize).Select(s => (Song: s, Id: s.Order)).ToList();
        var shortfall = new List<string>();
        if (daily.Count < DailySongsWanted)
        {
            var missing = DailySongsWanted - daily.Count;
            var borrowed = catalogue.AsEnumerable().Reverse().Take(missing).ToList();
            for (var k = 0; k < borrowed.Count; k++) daily.Add((borrowed[k], BorrowedIdBase + 1 + k));
            shortfall.Add($"the daily list wants {DailySongsWanted} songs beyond the {catalogueSize} of the catalogue; the manifest has {songs.Count - catalogue.Count}, " +
                $"so {borrowed.Count} daily slot(s) repeat catalogue songs ({string.Join(", ", borrowed.Select(b => b.Name))}) " +
                $"until {missing} further song(s) are rendered");
        }
        var dailyList = daily.SelectMany(d => DailyLevels(d.Song, d.Id, pathWeights)).ToList();
        return new SongTablesResult(list, dailyList, shortfall);
    }

    private static IEnumerable<SongRecord> CatalogueLevels(ManifestSong s, int index, int count, IReadOnlyList<string> pathWeights)
    {
        var id = s.Order;
        var (unlock, price) = NormalUnlock(index);
        var starNeed = unlock == SongUnlockType.Star ? price : 0;
        var (endlessUnlock, endlessPrice) = (index % 3) switch
        {
            0 => (SongUnlockType.ClearHard, 0),
            1 => (SongUnlockType.Coin, 100 + 20 * index),
            _ => (SongUnlockType.Video, 0),
        };
        // The second song and every few after it are on the hot list; the last three are the new ones.
        var hot = index % 5 is 1 or 3;
        var isNew = index >= count - 3 && index > 0;
        const string types = "normal;hard;endless;online";
        var harder = NextPath(s.RandomPath, pathWeights);
        yield return Record(s, 1000 + id, SongDifficulty.Normal, unlock, price, s.RandomPath, types, hot, isNew);
        yield return Record(s, 2000 + id, SongDifficulty.Hard, SongUnlockType.Star, starNeed + 3, harder, types, false, false);
        yield return Record(s, 3000 + id, SongDifficulty.Endless, endlessUnlock, endlessPrice, harder, types, false, false);
        yield return Record(s, 4000 + id, SongDifficulty.Online, SongUnlockType.ClearHard, 0, s.RandomPath, types, false, false);
    }

    /// <summary>
    /// The unlock rule of a catalogue song's first level: the first is free; then stars, a video,
    /// stars and coins in turn. A star price asks for about two stars per song before it.
    /// </summary>
    public static (string Type, int Num) NormalUnlock(int index) => index == 0
        ? (SongUnlockType.Star, 0)
        : (index % 4) switch
        {
            1 or 3 => (SongUnlockType.Star, (5 * index + 1) / 3),
            2 => (SongUnlockType.Video, 0),
            _ => (SongUnlockType.Coin, 100 * (1 + index / 4)),
        };

    private static IEnumerable<SongRecord> DailyLevels(ManifestSong s, int id, IReadOnlyList<string> pathWeights)
    {
        const string types = "normal;endless";
        yield return Record(s, 1000 + id, SongDifficulty.Normal, SongUnlockType.Star, 0, s.RandomPath, types, false, false, id);
        yield return Record(s, 3000 + id, SongDifficulty.Endless, SongUnlockType.ClearHard, 0, NextPath(s.RandomPath, pathWeights), types, false, false, id);
    }

    private static SongRecord Record(ManifestSong s, int levelId, string difficulty, string unlock, int price, string path,
        string types, bool hot, bool isNew, int? songId = null) =>
        new(levelId, s.Name, s.Artist, difficulty, unlock, price, ContentAddress.SongUrl(s.Name, s.Order), HP,
            ContentAddress.ImgUrl(songId ?? s.Order), path, s.Bpm, s.StartTimeMs, s.EndTimeMs, types, hot, isNew, 1f);

    // Harder levels change lanes more: the path-weight entry after the song's own.
    private static string NextPath(string path, IReadOnlyList<string> table)
    {
        var i = table.ToList().IndexOf(path);
        return table[Math.Min(i + 1, table.Count - 1)];
    }
}
