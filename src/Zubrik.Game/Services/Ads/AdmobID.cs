using Zubrik.Core;

namespace Zubrik.Services;

/// <summary>The ad account's identifiers, three units per format in falling order of price; all from the settings.</summary>
public static class AdmobID
{
    private static AdSettings Ads => GameConfig.Settings.Ads;

    public static string appId => Ads.AppId;
    public static string bannerId_hi => Ads.BannerUnit;
    public static string bannerId_mid => Ads.BannerUnitMid;
    public static string bannerId_low => Ads.BannerUnitLow;
    public static string interId_hi => Ads.InterstitialUnit;
    public static string interId_mid => Ads.InterstitialUnitMid;
    public static string interId_low => Ads.InterstitialUnitLow;
    public static string rewardId_hi => Ads.RewardedUnit;
    public static string rewardId_mid => Ads.RewardedUnitMid;
    public static string rewardId_low => Ads.RewardedUnitLow;

    /// <summary>The banner unit of <paramref name="tier"/> (0 high, 1 mid, 2 low).</summary>
    public static string Banner(int tier) => tier switch { 0 => bannerId_hi, 1 => bannerId_mid, _ => bannerId_low };
    public static string Inter(int tier) => tier switch { 0 => interId_hi, 1 => interId_mid, _ => interId_low };
    public static string Reward(int tier) => tier switch { 0 => rewardId_hi, 1 => rewardId_mid, _ => rewardId_low };
}

/// <summary>Banner tiers, highest-paying first.</summary>
public enum BannerType { HIGH = 0, MID = 1, LOW = 2 }

/// <summary>Interstitial tiers, highest-paying first.</summary>
public enum InterType { HIGH = 0, MID = 1, LOW = 2 }

/// <summary>Rewarded tiers, highest-paying first.</summary>
public enum RewardType { HIGH = 0, MID = 1, LOW = 2 }
