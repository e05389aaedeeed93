namespace Zubrik.Server;

/// <summary>
/// The base address of each service a running server offers, in the shape a client's settings
/// take them: the content, promotion and terms bases end with '/', the account and geolocation
/// bases do not (the client appends "/third" or "/" + address + "/json/").
/// </summary>
public sealed record ServiceAddresses(string Content, string Account, string Promotion, string Terms, string IpEcho, string Geo);
