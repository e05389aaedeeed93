namespace Zubrik.Core;

/// <summary>
/// The values the game takes from settings rather than code: server addresses, the data-file
/// key and vector, store identifiers, analytics keys and ad unit ids. Bound from the top level
/// of the settings by the App; defaults are empty so a missing value is noticed, not silently used.
/// </summary>
public sealed class GameSettings
{
    public ServerSettings Servers { get; set; } = new();
    public DataFileSettings DataFiles { get; set; } = new();
    public StoreSettings Store { get; set; } = new();
    public AnalyticsSettings Analytics { get; set; } = new();
    public AdSettings Ads { get; set; } = new();
}

/// <summary>Base addresses of the servers the game talks to; empty means the embedded server.</summary>
public sealed class ServerSettings
{
    public string Content { get; set; } = "";
    public string Account { get; set; } = "";
    public string Promotion { get; set; } = "";
    public string Terms { get; set; } = "";
    public string IpEcho { get; set; } = "";
    public string Geo { get; set; } = "";
}

/// <summary>The data-file codec's secrets. Never logged.</summary>
public sealed class DataFileSettings
{
    /// <summary>32 ASCII letters and digits.</summary>
    public string Key { get; set; } = "";

    /// <summary>16 bytes as 32 hexadecimal digits.</summary>
    public string DefaultVector { get; set; } = "";

    public override string ToString() => "DataFiles(****)";
}

/// <summary>The app's store identifiers.</summary>
public sealed class StoreSettings
{
    public string PackName { get; set; } = "";
    public string PackNameIos { get; set; } = "";
    public string AppIdIos { get; set; } = "";

    /// <summary>The package id of the platform's store app, handed to the store link.</summary>
    public string MarketPackage { get; set; } = "";

    /// <summary>The store page on the web, https, with "{0}" where the package id goes.</summary>
    public string StorePageTemplate { get; set; } = "";

    /// <summary>The iOS store's review page, with "{0}" where the app id goes.</summary>
    public string IosReviewTemplate { get; set; } = "";

    /// <summary>The package ids of the apps the two house ads promote.</summary>
    public string HouseAdPackage1 { get; set; } = "";
    public string HouseAdPackage2 { get; set; } = "";
}

/// <summary>Analytics application keys, 24 hexadecimal characters each.</summary>
public sealed class AnalyticsSettings
{
    public string AndroidKey { get; set; } = "";
    public string IosKey { get; set; } = "";
    public string Channel { get; set; } = "desktop";

    /// <summary>Where batches of events are posted (absolute http or https); empty records them locally only.</summary>
    public string Endpoint { get; set; } = "";
}

/// <summary>
/// Ad unit identifiers (three per format, highest-paying first; the unsuffixed one is the top tier),
/// the test device id, and how the desktop ad network behaves: fill rate per tier (0..1) and load
/// latency in seconds, as invariant-culture numbers.
/// </summary>
public sealed class AdSettings
{
    public string AppId { get; set; } = "";
    public string BannerUnit { get; set; } = "";
    public string BannerUnitMid { get; set; } = "";
    public string BannerUnitLow { get; set; } = "";
    public string InterstitialUnit { get; set; } = "";
    public string InterstitialUnitMid { get; set; } = "";
    public string InterstitialUnitLow { get; set; } = "";
    public string RewardedUnit { get; set; } = "";
    public string RewardedUnitMid { get; set; } = "";
    public string RewardedUnitLow { get; set; } = "";
    public string TestDeviceId { get; set; } = "";
    public string FillRateHigh { get; set; } = "0.5";
    public string FillRateMid { get; set; } = "0.7";
    public string FillRateLow { get; set; } = "0.9";
    public string LoadLatencySeconds { get; set; } = "1.5";
}
