/*
 * Reads encrypted song lists into records, checks the records against each other and collects the
 * findings of the whole class. ReadEncryptedList chains Decrypt and ReadRecords; a failure adds a
 * problem and gives null or a shorter list, so callers can go on. CheckLists takes both lists
 * together: first the rules for each record, then for each song through CheckSongs, then clashes
 * across the lists, and last the star prices of the song list through CheckProgression. Problems
 * and Skipped grow from call to call, so separate results need separate instances.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Zubrik.Content.Publish;
using Zubrik.Content.Tables;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Gameplay;

namespace Zubrik.Content.Validation;

/// <summary>
/// Checks song lists, levels, audio and pictures against the formats the game reads and against
/// each other. Every fault becomes one line in <see cref="Problems"/>; checks that could not run
/// because their inputs are not generated yet are listed in <see cref="Skipped"/>.
/// </summary>
public sealed partial class Validator
{
    /// <summary>
    /// CheckLevel demands exactly this number after thinning, and CheckProgression uses it as the
    /// most a normal level can give, so a change moves both rules.
    /// </summary>
    public const int StarsPerLevel = 3;

    private static readonly HashSet<string> Difficulties = [SongDifficulty.Normal, SongDifficulty.Hard, SongDifficulty.Endless, SongDifficulty.Online];
    private static readonly HashSet<string> UnlockTypes = [SongUnlockType.Star, SongUnlockType.Coin, SongUnlockType.Video, SongUnlockType.ClearHard];

    public List<string> Problems { get; } = new();
    public List<string> Skipped { get; } = new();

    private void Problem(string where, string what) => Problems.Add(where + ": " + what);

    /// <summary>An encrypted list file: one line of Base64, decrypted with the settings' key, then its records.</summary>
    public (string Plain, List<SongRecord> Records)? ReadEncryptedList(string where, byte[]? file)
    {
        if (file is null)
        {
            Problem(where, "does not exist");
            return null;
        }
        var plain = Decrypt(where, file);
        if (plain is null) return null;
        // A text that decrypts but is not a JSON array gives an empty record list, not null, and
        // CheckLists then reports that list as holding no levels.
        return (plain, ReadRecords(where, plain));
    }

    /// <summary>The plain text of an encrypted data file, or null (with the problem noted).</summary>
    public string? Decrypt(string where, byte[] file)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, true).GetString(file);
        }
        catch (DecoderFallbackException)
        {
            Problem(where, "is not text");
            return null;
        }
        // White space is a fault in the file but does not stop the check: the ends are trimmed and
        // decryption is still tried, so the records can be examined in the same run.
        if (text.Any(char.IsWhiteSpace)) Problem(where, "has line breaks or spaces; an encrypted file is one run of Base64");
        try
        {
            return AESUtils.AESDecrypt(text.Trim(), GameConfig.aesKey);
        }
        catch (DataFileException e)
        {
            Problem(where, "cannot be decrypted: " + e.Reason);
            return null;
        }
    }

    /// <summary>Every record of a plain list, each with its 17 values, as the game reads them.</summary>
    public List<SongRecord> ReadRecords(string where, string plain)
    {
        var list = new List<SongRecord>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(plain);
        }
        catch (JsonException e)
        {
            Problem(where, "is not valid JSON: " + e.Message);
            return list;
        }
        // The records are built inside this block, because the elements cannot be read once the
        // document is disposed.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Problem(where, "is not a JSON array of records");
                return list;
            }
            var i = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                // The index starts at 0 and moves on for failed records too, so 'record 2' is the
                // third element of the array.
                var at = $"{where} record {i++}";
                try
                {
                    // A wrong count alone does not drop the record; it is left out when reading it
                    // throws, and the loop goes on with the next.
                    var count = DataRecords.Count(e);
                    if (count != SongData.FieldCount) Problem(at, $"has {count} values, not {SongData.FieldCount}");
                    list.Add(SongRecord.From(SongData.FromFileFields(e)));
                }
                catch (DataFileException ex)
                {
                    Problem(at, ex.Reason);
                }
            }
        }
        return list;
    }

    /// <summary>Format rules and cross-references of the song list and the daily song list.</summary>
    public void CheckLists(string songWhere, IReadOnlyList<SongRecord> songs, string dailyWhere, IReadOnlyList<SongRecord> daily, IReadOnlyCollection<string> pathWeights)
    {
        if (songs.Count == 0) Problem(songWhere, "holds no levels");
        if (daily.Count == 0) Problem(dailyWhere, "holds no levels");
        // One dictionary covers both lists, so a level id may appear once in total. Borrowed daily
        // songs keep to this: the first gets song id 901 and so levels 1901 and 3901, clear of a
        // catalogue level such as 1005.
        var levelIds = new Dictionary<int, string>();
        foreach (var (where, list) in new[] { (songWhere, songs), (dailyWhere, daily) })
        {
            foreach (var r in list)
            {
                var at = Level(where, r);
                if (r.LevelID <= 0) Problem(at, "the level id is not positive");
                if (!levelIds.TryAdd(r.LevelID, where)) Problem(at, $"the level id is used twice (also in {levelIds[r.LevelID]})");
                if (r.SongName.Length == 0) Problem(at, "has no song name");
                if (r.Artist.Length == 0) Problem(at, "has no artist");
                if (!Difficulties.Contains(r.Difficulty)) Problem(at, $"difficulty '{r.Difficulty}' is none of normal, hard, endless, online");
                if (!UnlockTypes.Contains(r.UnlockType)) Problem(at, $"unlock type '{r.UnlockType}' is none of star, coin, video, clearHard; the level could never be played");
                if (r.UnlockNum < 0) Problem(at, "the unlock amount is negative");
                if (!pathWeights.Contains(r.RandomPath)) Problem(at, $"RandomPath '{r.RandomPath}' names no entry of the path-weight table");
                if (r.StartTime < 0 || r.EndTime <= r.StartTime) Problem(at, $"the playable part {r.StartTime}–{r.EndTime} ms is empty or negative");
                if ((r.IsHotSong || r.IsNewSong) && r.Difficulty != SongDifficulty.Normal)
                    Problem(at, "only a song's normal level may be hot or new; the other levels would show the song twice in those lists");
                CheckAddress(at, "SongUrl", r.SongUrl, ".mp3");
                CheckAddress(at, "ImgUrl", r.ImgUrl, ".png");
            }
            // The label tells which list this is, so the caller must give the two lists different
            // labels; with equal ones the daily list would be held to the song list's rules.
            CheckSongs(where, list, where == songWhere);
        }

        // A song id is the level id modulo 1000: 1005 and 3005 both belong to song 5, so a daily
        // level 3005 clashes with a catalogue level 1005 although the level ids differ. One report
        // is made for each clashing song id.
        var catalogueIds = songs.Select(r => r.SongID).ToHashSet();
        foreach (var r in daily.Where(r => catalogueIds.Contains(r.SongID)).DistinctBy(r => r.SongID))
            Problem(Level(dailyWhere, r), $"song id {r.SongID} is also a song of the song list; covers are kept by song id, so one would show the other's");

        // Files are named by song name: one name, one audio file and one level; two names, two of each.
        var all = songs.Concat(daily).ToList();
        // A song in both lists must give the same audio address in each. Its cover address may
        // differ, because SongTables builds that one from the song id.
        foreach (var byName in all.GroupBy(r => r.SongName, StringComparer.Ordinal))
            if (byName.Select(r => r.SongUrl).Distinct().Count() > 1)
                Problem($"song '{byName.Key}'", "its levels give different audio addresses, but the game keeps one audio file per song name");
        foreach (var byUrl in all.GroupBy(r => r.SongUrl, StringComparer.Ordinal))
            if (byUrl.Select(r => r.SongName).Distinct().Count() > 1)
                Problem($"audio '{byUrl.Key}'", "is the address of several songs: " + string.Join(", ", byUrl.Select(r => "'" + r.SongName + "'").Distinct()));
        // Safe names are distinct, but Windows and macOS do not tell letter case (nor, on macOS, composed and decomposed accents) apart.
        foreach (var byFile in all.Select(r => r.SongName).Distinct().GroupBy(GameFiles.FileNameKey))
            if (byFile.Count() > 1)
                Problem($"song file '{GameFiles.SafeFileName(byFile.First())}'", "is shared by the songs " + string.Join(", ", byFile.Select(n => "'" + n + "'")) +
                    " on file systems that ignore letter case or accent composition");

        CheckProgression(songWhere, songs);
    }

    private void CheckSongs(string where, IReadOnlyList<SongRecord> list, bool catalogue)
    {
        // Grouping keeps the order of the file, so levels[0] is the song's first level as listed;
        // the others are measured against it, and it must itself be the normal one.
        foreach (var song in list.GroupBy(r => r.SongID))
        {
            var levels = song.ToList();
            var first = levels[0];
            var at = $"{where} song {song.Key} '{first.SongName}'";
            foreach (var r in levels.Skip(1))
            {
                if (r.SongName != first.SongName || r.Artist != first.Artist) Problem(Level(where, r), $"has another name or artist than level {first.LevelID} of the same song");
                if (r.SongUrl != first.SongUrl || r.ImgUrl != first.ImgUrl) Problem(Level(where, r), $"has other audio or cover addresses than level {first.LevelID} of the same song");
                if (r.SongBPM != first.SongBPM) Problem(Level(where, r), $"has another tempo than level {first.LevelID}; every level of a song shares one level file");
            }
            foreach (var twice in levels.GroupBy(r => r.Difficulty).Where(g => g.Count() > 1))
                Problem(at, $"has {twice.Count()} '{twice.Key}' levels");
            if (first.Difficulty != SongDifficulty.Normal) Problem(at, $"its first level is '{first.Difficulty}'; the first level of a song must be its normal level");
            // A hard level is optional in both lists, and so are the endless level in the song
            // list and the online level in the daily list.
            var needed = catalogue ? new[] { SongDifficulty.Normal, SongDifficulty.Online } : new[] { SongDifficulty.Normal, SongDifficulty.Endless };
            foreach (var d in needed)
                if (levels.All(r => r.Difficulty != d)) Problem(at, $"has no '{d}' level");
        }
        // This looks within one list. The same name under another id in the other list is allowed,
        // which is how a borrowed daily song appears.
        foreach (var byName in list.GroupBy(r => r.SongName).Where(g => g.Select(r => r.SongID).Distinct().Count() > 1))
            Problem($"{where} song '{byName.Key}'", "appears under several song ids");
    }

    // A star price must be reachable with the stars of the normal levels before the song.
    private void CheckProgression(string where, IReadOnlyList<SongRecord> songs)
    {
        var normal = songs.Where(r => r.Difficulty == SongDifficulty.Normal).ToList();
        // No message is needed here: CheckLists reports an empty list, and CheckSongs a song
        // without a normal level.
        if (normal.Count == 0) return;
        var first = normal[0];
        // A clearHard rule counts as open whatever its amount, a star or coin rule just at 0, and
        // a video rule does not count as open.
        var free = first.UnlockType == SongUnlockType.ClearHard || (first.UnlockType is SongUnlockType.Star or SongUnlockType.Coin && first.UnlockNum == 0);
        if (!free) Problem(Level(where, first), "the first song of the list is locked for a new player");
        // The index equals the number of normal levels before this one; stars from other
        // difficulties are not counted. At index 3 the limit is 9, and NormalUnlock asks (5 × 3 +
        // 1) / 3 = 5 there by integer division, which passes. At index 0 the limit is 0.
        for (var i = 0; i < normal.Count; i++)
            if (normal[i].UnlockType == SongUnlockType.Star && normal[i].UnlockNum > StarsPerLevel * i)
                Problem(Level(where, normal[i]), $"asks for {normal[i].UnlockNum} stars; the {i} songs before it give at most {StarsPerLevel * i}");
    }

    private void CheckAddress(string at, string field, string address, string extension)
    {
        // The ending is tested on the tree path, not on the address as written, and letter case
        // does not matter, so .MP3 passes.
        var path = ContentAddress.ToTreePath(address, out var reason);
        if (path is null) Problem(at, $"{field} '{address}' {reason}");
        else if (!path.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) Problem(at, $"{field} '{address}' does not end in {extension}");
    }

    private static string Level(string where, SongRecord r) =>
        $"{where} level {r.LevelID.ToString(CultureInfo.InvariantCulture)} '{r.SongName}' ({r.Difficulty})";
}
