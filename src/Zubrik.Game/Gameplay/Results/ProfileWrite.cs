namespace Zubrik.Gameplay;

/// <summary>
/// One absolute change of the profile (a value to set, never an amount to add), so a booking
/// that is replayed after a crash lands on the same values instead of adding twice.
/// </summary>
public readonly record struct ProfileWrite(ProfileWriteKind Kind, int Id, int Value)
{
    public static ProfileWrite Coin(int total) => new(ProfileWriteKind.Coin, 0, total);
    public static ProfileWrite PlayerStar(int total) => new(ProfileWriteKind.PlayerStar, 0, total);
    public static ProfileWrite FirstPlayDone() => new(ProfileWriteKind.FirstPlay, 0, 0);
    public static ProfileWrite LevelScore(int levelId, int score) => new(ProfileWriteKind.LevelScore, levelId, score);
    public static ProfileWrite LevelStar(int levelId, int stars) => new(ProfileWriteKind.LevelStar, levelId, stars);
    public static ProfileWrite ThemeUnlock(int themeId) => new(ProfileWriteKind.ThemeUnlock, themeId, 1);
    public static ProfileWrite SelectTheme(int themeId) => new(ProfileWriteKind.SelectTheme, themeId, 1);
    public static ProfileWrite UnlockSong(int levelId) => new(ProfileWriteKind.UnlockSong, levelId, 1);
    public static ProfileWrite TaskValue(int taskId, int value) => new(ProfileWriteKind.TaskValue, taskId, value);
}
