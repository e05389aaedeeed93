using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Profile;

namespace Zubrik.Gameplay;

/// <summary>How a song card looks and answers a tap; the numbers index the card's pictures.</summary>
public enum SongCardState
{
    LockedByStars = 0,
    LockedByCoins = 1,
    LockedByVideo = 2,
    Unlocked = 3,
    /// <summary>Locked by a rule this build does not know: the card shows it locked and a tap does nothing.</summary>
    LockedOther = 4,
}

/// <summary>The card's state from the song's first level and the player's profile.</summary>
public static class SongCards
{
    public static SongCardState StateOf(SongData firstLevel)
    {
        ArgumentNullException.ThrowIfNull(firstLevel);
        if (PlayerLocalData.IsSongUnlock(firstLevel)) return SongCardState.Unlocked;
        return firstLevel.UnlockType switch
        {
            SongUnlockType.Star => SongCardState.LockedByStars,
            SongUnlockType.Coin => SongCardState.LockedByCoins,
            SongUnlockType.Video => SongCardState.LockedByVideo,
            _ => SongCardState.LockedOther,
        };
    }

    /// <summary>The song's first (normal) level; the entry itself when the catalogue lists no levels for it.</summary>
    public static SongData FirstLevel(SongData song)
    {
        var levels = DataManager.Instance.GetLevelListBySongID(song.SongID);
        return levels.Count > 0 ? levels[0] : song;
    }

    /// <summary>The level a tap on an unlocked card runs: the endless level once the first has three stars.</summary>
    public static SongData LevelToPlay(SongData song)
    {
        var first = FirstLevel(song);
        if (first.LevelStar < 3) return first;
        return Endless(song) ?? first;
    }

    public static SongData? Endless(SongData song) =>
        DataManager.Instance.GetLevelListBySongID(song.SongID).FirstOrDefault(l => l.Difficulty == SongDifficulty.Endless);
}
