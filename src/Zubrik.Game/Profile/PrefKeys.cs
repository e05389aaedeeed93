namespace Zubrik.Profile;

/// <summary>
/// Every key of the preference store. A key ending in a text takes an id appended with no
/// separator ("PlayerThemeUnlock" + 4); the level keys take the level id in front.
/// </summary>
public static class PrefKeys
{
    /// <summary>The text of a date that never happened; every date key reads it when absent.</summary>
    public const string NeverDate = "1970-1-1 00:00:00";

    // The profile.
    public const string FirstEnterGame = "firstEnterGame";
    public const string PlayerCoin = "PlayerCoin";
    public const string PlayerPower = "PlayerPower";
    public const string PlayerStar = "PlayerStar";
    public const string PlayerSensitivity = "PlayerSensitivity";
    public const string PlayerVibration = "PlayerVibration";
    public const string PlayerBgmVolume = "PlayerBgmVolume";
    public const string PlayerSoundsVolume = "PlayerSoundsVolume";
    public const string PlayerIsFirstPlay = "PlayerIsFirstPlay";
    public const string PlayerRecordEnergyTime = "PlayerRecordEnergyTime";
    public const string TrialThemeNum = "TrialThemeNum";
    public const string CanShowTrialTheme = "CanShowTrialTheme";
    public const string BattleGameNum = "BattleGameNum";
    public const string BattleGameNumWin = "BattleGameNumWin";
    public const string PlayerThemeUnlock = "PlayerThemeUnlock";
    public const string PlayerSelectTheme = "PlayerSelectTheme";
    public const string SetThemeVideoTimes = "SetThemeVideoTimes";
    public const string PlayerThemeStarVideo = "PlayerThemeStarVideo";
    /// <summary>Level id + this: 1 when a coin or video level has been unlocked.</summary>
    public const string UnlockSong = "UnlockSong";
    public const string NewSongNum = "NewSongNum";
    public const string ShowShopRed = "ShowShopRed";
    public const string PlaySongIdx = "PlaySongIdx";
    public const string DailyTime = "DailyTime";
    public const string ShowRateTime = "ShowRateTime";
    public const string IsRate = "IsRate";
    public const string IsAcceptProctol = "IsAcceptProctol";
    public const string SaveVersion = "SaveVersion";
    public const string PlayerUserId = "PlayerUserId";
    /// <summary>1 while the local save holds progress the account server has not accepted yet.</summary>
    public const string SaveUploadPending = "SaveUploadPending";
    public const string PlayerQualityLevel = "PlayerQualityLevel";
    public const string ColourBlindTiles = "ColourBlindTiles";
    public const string ReducedFlashes = "ReducedFlashes";
    /// <summary>The interface scale in percent: 100, 115, 130 or 150.</summary>
    public const string UiScalePercent = "UiScalePercent";
    /// <summary>The player's audio offset in whole milliseconds, added to the music's position in every run.</summary>
    public const string PlayerAudioOffset = "PlayerAudioOffset";

    // The catalogue (level id + suffix).
    public const string LevelScore = "LevelScore";
    public const string LevelStar = "LevelStar";
    public const string IsFavorite = "IsFavorite";

    // Tasks and the daily challenge.
    public const string TaskCompleteCount = "TaskCompleteCount";
    public const string TaskCompleteValue = "TaskCompleteValue";
    public const string DailyTaskTime = "DailyTaskTime";
    public const string DailySongIndex = "DailySongIndex";
    public const string DailySongTime = "DailySongTime";
    public const string DailySongAcieveMent = "DailySongAcieveMent";

    // Battle-mode country, social login, cross-promotion.
    public const string MyCountryCode = "mycountrycode";
    public const string FacebookID = "BrivantTools_facebookID";
    public const string FacebookName = "BrivantTools_facebookName";
    public const string FacebookAvatarUrl = "BrivantTools_facebookAvatarUrl";
    public const string FacebookAvatarPath = "BrivantTools_facebookAvatarPath";
    public const string FacebookIsLoggedIn = "BrivantTools_facebookIsLoggedIn";
    public const string AppIsNew = "appIsNew";

    // Defaults that are not the store's zero or empty text.
    public const int ShowShopRedDefault = 1;
    public const int PlayerQualityLevelDefault = 3;
    public const int DailySongIndexDefault = -1;
    public const int UiScalePercentDefault = 100;
}
