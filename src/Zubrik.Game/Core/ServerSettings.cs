namespace Zubrik.Core;

/// <summary>Base addresses of the servers the game talks to; empty means the embedded server.</summary>
public sealed class ServerSettings
{
    public string Content { get; set; } = "";
    public string Account { get; set; } = "";
    public string Promotion { get; set; } = "";
    public string Terms { get; set; } = "";
    public string IpEcho { get; set; } = "";
    public string Geo { get; set; } = "";

    /// <summary>The sign-in provider's base; empty means "/social/" on the account server.</summary>
    public string Social { get; set; } = "";

    /// <summary>"true" asks the IP echo and geolocation for the player's country (battle flags); "false" never asks.</summary>
    public string DetectCountry { get; set; } = "true";

    /// <summary>False only when <see cref="DetectCountry"/> says "false".</summary>
    public bool DetectsCountry => !string.Equals(DetectCountry.Trim(), "false", StringComparison.OrdinalIgnoreCase);
}
