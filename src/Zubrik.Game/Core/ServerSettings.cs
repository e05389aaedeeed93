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
}
