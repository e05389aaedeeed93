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
}

/// <summary>Analytics application keys, 24 hexadecimal characters each.</summary>
public sealed class AnalyticsSettings
{
    public string AndroidKey { get; set; } = "";
    public string IosKey { get; set; } = "";
    public string Channel { get; set; } = "desktop";
}

/// <summary>Ad unit identifiers and the test device id.</summary>
public sealed class AdSettings
{
    public string BannerUnit { get; set; } = "";
    public string InterstitialUnit { get; set; } = "";
    public string RewardedUnit { get; set; } = "";
    public string TestDeviceId { get; set; } = "";
}
