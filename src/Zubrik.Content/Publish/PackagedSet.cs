using Zubrik.Content.Tables;
using Zubrik.Core;
using Zubrik.Data;

namespace Zubrik.Content.Publish;

/// <summary>
/// The songs the app ships: the first song of the normal list (a new player's first run), the
/// trial-theme song and the next song of the normal list that stars unlock. Previews of every song are shipped,
/// because the song cards and the daily challenge play them only from the app's own resources.
/// </summary>
public static class PackagedSet
{
    public const string TrialThemeSong = "Say Were Sorry";
    public const int Size = 3;

    public static List<SongRecord> Songs(IReadOnlyList<SongRecord> songList)
    {
        var normal = songList.Where(r => r.Difficulty == SongDifficulty.Normal).ToList();
        var chosen = new List<SongRecord>();
        void Take(SongRecord? r)
        {
            if (r is not null && chosen.Count < Size && chosen.All(c => c.SongID != r.SongID)) chosen.Add(r);
        }
        Take(normal.FirstOrDefault());
        Take(normal.FirstOrDefault(r => r.SongName == TrialThemeSong));
        // A player without a network cannot watch a video or reach the coin shop's offers, so the
        // third song is one that stars open; any song will do when there is none.
        foreach (var r in normal.Where(r => r.UnlockType is SongUnlockType.Star or SongUnlockType.ClearHard)) Take(r);
        foreach (var r in normal) Take(r);
        return chosen;
    }

    /// <summary>The packaged files: encrypted lists, the packaged songs' audio, levels and covers, every preview.</summary>
    public static FilePlan Plan(RepoLayout layout)
    {
        var plan = new FilePlan();
        var key = GameConfig.aesKey;
        var (songText, dailyText) = ServerTree.ReadLists(layout);
        var songs = SongRecord.ReadList(songText);
        var daily = SongRecord.ReadList(dailyText);
        plan.AddText("GameData/SongList_v2.json", AESUtils.AESEncrypt(songText, key));
        plan.AddText("GameData/DailySongList.json", AESUtils.AESEncrypt(dailyText, key));
        foreach (var s in Songs(songs))
        {
            plan.AddCopy(AssetPath.Audio(s.SongName), SourceFiles.SongAudio(layout, s.SongName), $"audio of '{s.SongName}'");
            plan.AddCopy(AssetPath.Cover(s.SongID), SourceFiles.Cover(layout, s.SongID), $"cover of '{s.SongName}'");
            var level = SourceFiles.SongLevel(layout, s.SongName);
            if (!File.Exists(level)) plan.Problems.Add($"level of '{s.SongName}': {level} does not exist");
            else plan.AddText(AssetPath.Level(s.SongName), AESUtils.AESEncrypt(File.ReadAllText(level), key));
        }
        foreach (var name in songs.Concat(daily).Select(r => r.SongName).Distinct(StringComparer.Ordinal))
            plan.AddCopy(AssetPath.Preview(name), SourceFiles.SongPreview(layout, name), $"preview of '{name}'");
        return plan;
    }
}
