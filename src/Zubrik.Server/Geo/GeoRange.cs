using System.Net;

namespace Zubrik.Server.Geo;

/// <summary>An address range and the two-letter country code it belongs to.</summary>
public sealed record GeoRange(IPNetwork Network, string CountryCode)
{
    /// <summary>Parses "CIDR,CC", e.g. "203.0.113.0/24,JP".</summary>
    public static GeoRange Parse(string line)
    {
        var parts = line.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 2 || !IPNetwork.TryParse(parts[0], out var network) || !GeoLocator.IsCountryCode(parts[1]))
            throw new FormatException("Expected \"CIDR,CC\": " + line);
        return new GeoRange(network, parts[1]);
    }
}
