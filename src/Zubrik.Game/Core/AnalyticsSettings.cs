namespace Zubrik.Core;

/// <summary>Analytics application keys, 24 hexadecimal characters each.</summary>
public sealed class AnalyticsSettings
{
    public string AndroidKey { get; set; } = "";
    public string IosKey { get; set; } = "";
    public string Channel { get; set; } = "desktop";

    /// <summary>Where batches of events are posted (absolute http or https); empty records them locally only.</summary>
    public string Endpoint { get; set; } = "";
}
