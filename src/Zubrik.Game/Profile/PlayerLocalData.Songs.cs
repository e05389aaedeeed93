using System.Globalization;
using Zubrik.Core;
using Zubrik.Data;

namespace Zubrik.Profile;

public static partial class PlayerLocalData
{
    /// <summary>Whether a level may be played: by its stars, coins, video or "clearHard" rule.</summary>
    public static bool IsSongUnlock(SongData sd) => sd.UnlockType switch
    {
        SongUnlockType.Star => PlayerStar >= sd.UnlockNum,
        SongUnlockType.ClearHard => true,
        SongUnlockType.Coin => sd.UnlockNum == 0 || IsUnlockStored(sd.LevelID),
        SongUnlockType.Video => IsUnlockStored(sd.LevelID),
        _ => false,
    };

    public static void UnlockSong(SongData sd) => UnlockSong(sd.LevelID);

    public static void UnlockSong(int levelID) => Store.SetInt(UnlockKey(levelID), 1);

    public static int GetPlayingSongIdx() => Store.GetInt(PrefKeys.PlaySongIdx);

    public static void SetPlayingSongIdx(int idx) => Store.SetInt(PrefKeys.PlaySongIdx, idx);

    /// <summary>
    /// The level the main view suggests: from position <paramref name="idx"/> (or the first song when
    /// past the end) onward, the first unlocked song whose first level lacks three stars, or an unlocked
    /// endless level lacking them; otherwise the first song. Null only for an empty catalogue.
    /// </summary>
    public static SongData? GetNextPlaySongDataMain(int idx)
    {
        var dm = DataManager.Instance;
        var all = dm.GetAllSongList(SongDifficulty.Normal);
        if (all.Count == 0) return null;
        var start = idx >= 0 && idx < all.Count ? idx : 0;
        for (var i = start; i < all.Count; i++)
        {
            var levels = dm.GetLevelListBySongID(all[i].SongID);
            for (var j = 0; j < levels.Count; j++)
            {
                var level = levels[j];
                if (!IsSongUnlock(level)) break;
                if (level.LevelStar >= 3) continue;
                if (j == 0 || level.Difficulty == SongDifficulty.Endless) return level;
            }
        }
        return all[0];
    }

    /// <summary>
    /// The level suggested after a run: the first level of the first later song that is unlocked or
    /// can be opened at once (coin or video); otherwise the song at <paramref name="idx"/>.
    /// </summary>
    public static SongData? GetNextPlaySongData(int idx)
    {
        var dm = DataManager.Instance;
        var all = dm.GetAllSongList(SongDifficulty.Normal);
        if (all.Count == 0) return null;
        for (var i = Math.Max(idx + 1, 0); i < all.Count; i++)
        {
            var levels = dm.GetLevelListBySongID(all[i].SongID);
            var first = levels.Count > 0 ? levels[0] : all[i];
            if (IsSongUnlock(first) || first.UnlockType is SongUnlockType.Coin or SongUnlockType.Video) return first;
        }
        return idx >= 0 && idx < all.Count ? all[idx] : all[0];
    }

    private static bool IsUnlockStored(int levelID) => Store.GetInt(UnlockKey(levelID)) != 0;

    private static string UnlockKey(int levelID) => levelID.ToString(CultureInfo.InvariantCulture) + PrefKeys.UnlockSong;
}
