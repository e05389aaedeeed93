using System.Net;
using System.Net.Sockets;

namespace Zubrik.Server.Geo;

/// <summary>What an address lookup found.</summary>
internal enum GeoKind { Found, Reserved, Unknown }

/// <summary>
/// Country of an address, deterministically: first the configured ranges (so a LAN can map its
/// own private ranges); then loopback, private, link-local and shared addresses get the default
/// country; then a small built-in table over the documentation ranges, so tests and demos have
/// public-looking addresses with known answers.
/// </summary>
internal sealed class GeoLocator
{
    internal static readonly GeoRange[] BuiltIn =
    [
        new(IPNetwork.Parse("192.0.2.0/24"), "US"),
        new(IPNetwork.Parse("198.51.100.0/24"), "GB"),
        new(IPNetwork.Parse("203.0.113.0/24"), "JP"),
        new(IPNetwork.Parse("2001:db8::/48"), "DE"),
        new(IPNetwork.Parse("2001:db8:1::/48"), "BR"),
    ];

    private static readonly IPNetwork[] Reserved =
    [
        IPNetwork.Parse("0.0.0.0/8"),
        IPNetwork.Parse("10.0.0.0/8"),
        IPNetwork.Parse("100.64.0.0/10"),
        IPNetwork.Parse("127.0.0.0/8"),
        IPNetwork.Parse("169.254.0.0/16"),
        IPNetwork.Parse("172.16.0.0/12"),
        IPNetwork.Parse("192.168.0.0/16"),
        IPNetwork.Parse("::1/128"),
        IPNetwork.Parse("::/128"),
        IPNetwork.Parse("fc00::/7"),
        IPNetwork.Parse("fe80::/10"),
    ];

    private readonly GeoRange[] configured;
    private readonly string defaultCountry;

    public GeoLocator(IEnumerable<GeoRange> configured, string defaultCountry)
    {
        if (!IsCountryCode(defaultCountry))
            throw new ArgumentException("The default country must be two upper-case letters.", nameof(defaultCountry));
        this.configured = [.. configured];
        this.defaultCountry = defaultCountry;
    }

    public (GeoKind Kind, string CountryCode) Locate(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (configured.FirstOrDefault(r => r.Network.Contains(address)) is { } mapped)
            return (GeoKind.Found, mapped.CountryCode);
        if (Reserved.Any(n => n.Contains(address)))
            return (GeoKind.Reserved, defaultCountry);
        if (BuiltIn.FirstOrDefault(r => r.Network.Contains(address)) is { } known)
            return (GeoKind.Found, known.CountryCode);
        return (GeoKind.Unknown, "");
    }

    /// <summary>Parses a full IPv4 dotted quad or an IPv6 address; the short forms IPAddress accepts ("1", "1.2") are refused.</summary>
    public static bool TryParseAddress(string text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IPAddress? address)
    {
        address = null;
        if (text.Length is 0 or > 45 || !(text.Contains(':') || text.Count(c => c == '.') == 3))
            return false;
        if (text.Contains('%') || !IPAddress.TryParse(text, out address))
            return false;
        return true;
    }

    public static bool IsCountryCode(string code) => code.Length == 2 && code.All(char.IsAsciiLetterUpper);

    public static string Version(IPAddress address) =>
        address.AddressFamily == AddressFamily.InterNetworkV6 && !address.IsIPv4MappedToIPv6 ? "IPv6" : "IPv4";
}
