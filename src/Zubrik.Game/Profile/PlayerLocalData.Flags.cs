namespace Zubrik.Profile;

public static partial class PlayerLocalData
{
    private static readonly TimeSpan RateInterval = TimeSpan.FromHours(48);

    public static int GetNewSongNum() => Store.GetInt(PrefKeys.NewSongNum);

    public static void SetNewSongNum(int num) => Store.SetInt(PrefKeys.NewSongNum, num);

    public static bool ShowShopRed() => Store.GetInt(PrefKeys.ShowShopRed, PrefKeys.ShowShopRedDefault) != 0;

    public static void SetShowShopRed(int value) => Store.SetInt(PrefKeys.ShowShopRed, value);

    /// <summary>
    /// A new day since the daily box: today is another calendar date than the stored one. Comparing the
    /// day of the year alone would hide the box from 1 January until the stored day number came round
    /// again, and for a whole day a year later; a stored date ahead of today (the clock was set back)
    /// must not lock the box until that date either.
    /// </summary>
    public static bool CanShowDaily() => Now.Date != GetDailyTime().Date;

    /// <summary>When the daily box was last dealt with; long ago when never or unreadable.</summary>
    public static DateTime GetDailyTime() => ReadDate(PrefKeys.DailyTime);

    public static void SetDailyTime(DateTime time) => Store.SetString(PrefKeys.DailyTime, ProfileDates.ToText(time));

    /// <summary>More than 48 hours since the rating request was dismissed, and not rated.</summary>
    public static bool CanShowRate() => Now - ReadDate(PrefKeys.ShowRateTime) > RateInterval && !IsRate();

    public static void SetShowRateTime(DateTime time) => Store.SetString(PrefKeys.ShowRateTime, ProfileDates.ToText(time));

    public static bool IsRate() => Store.GetInt(PrefKeys.IsRate) != 0;

    public static void SetRate(int num) => Store.SetInt(PrefKeys.IsRate, num);

    public static bool IsAcceptProctol() => Store.GetInt(PrefKeys.IsAcceptProctol) != 0;

    public static void SetAcceptProctol(int num) => Store.SetInt(PrefKeys.IsAcceptProctol, num);

    public static int GetSaveVersion() => Store.GetInt(PrefKeys.SaveVersion);

    public static void SetSaveVersion(int num) => Store.SetInt(PrefKeys.SaveVersion, num);

    public static string GetUserId() => Store.GetString(PrefKeys.PlayerUserId);

    public static void SetUserId(string id) => Store.SetString(PrefKeys.PlayerUserId, id ?? "");

    public static int GetQualityData() => Store.GetInt(PrefKeys.PlayerQualityLevel, PrefKeys.PlayerQualityLevelDefault);

    /// <summary>True once the player (or an earlier launch) stored a quality level.</summary>
    public static bool HasQualityData() => Store.HasKey(PrefKeys.PlayerQualityLevel);

    public static void SetQuality(int level) => Store.SetInt(PrefKeys.PlayerQualityLevel, level);

    private static DateTime ReadDate(string key) => ProfileDates.ParseOrLongAgo(Store.GetString(key, PrefKeys.NeverDate));
}
