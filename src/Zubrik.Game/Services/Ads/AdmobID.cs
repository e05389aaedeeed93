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
    public static string Banner(int tier) => Banner(Ads, tier);
    public static string Inter(int tier) => Inter(Ads, tier);
    public static string Reward(int tier) => Reward(Ads, tier);

    /// <summary>The units of <paramref name="ads"/>, for the network's thread, which has no current host.</summary>
    public static string Banner(AdSettings ads, int tier) => tier switch { 0 => ads.BannerUnit, 1 => ads.BannerUnitMid, _ => ads.BannerUnitLow };
    public static string Inter(AdSettings ads, int tier) => tier switch { 0 => ads.InterstitialUnit, 1 => ads.InterstitialUnitMid, _ => ads.InterstitialUnitLow };
    public static string Reward(AdSettings ads, int tier) => tier switch { 0 => ads.RewardedUnit, 1 => ads.RewardedUnitMid, _ => ads.RewardedUnitLow };
}
