namespace Zubrik.Gameplay;

/// <summary>What a <see cref="ProfileWrite"/> sets. Stored in pending bookings by number: never renumber.</summary>
public enum ProfileWriteKind
{
    Coin = 1,
    PlayerStar = 2,
    FirstPlay = 3,
    LevelScore = 4,
    LevelStar = 5,
    ThemeUnlock = 6,
    SelectTheme = 7,
    UnlockSong = 8,
    TaskValue = 9,
}
