namespace Zubrik.Core;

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
