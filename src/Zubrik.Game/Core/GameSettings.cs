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
