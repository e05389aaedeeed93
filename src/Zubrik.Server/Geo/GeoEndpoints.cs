using System.Net;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Zubrik.Server.Geo;

/// <summary>
/// The IP echo ("/ip": the caller's address as plain text) and the geolocation service
/// ("/{address}/json/", also under "/geo/"): {"ip", "version", "country_code", …}.
/// </summary>
internal static class GeoEndpoints
{
    public const string AddressConstraint = "ipaddress";

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/ip", (HttpContext context) =>
            Results.Text(Caller(context)?.ToString() ?? "", "text/plain; charset=utf-8"));
        routes.MapGet("/geo/{address}/json", Locate);
        // The bare form only takes what parses as an address, so content folders keep their paths.
        routes.MapGet("/{address:" + AddressConstraint + "}/json", Locate);
    }

    private static IResult Locate(string address, GeoLocator locator)
    {
        if (!GeoLocator.TryParseAddress(address, out var ip))
        {
            return Results.Json(new JsonObject
            {
                ["ip"] = address.Length > 64 ? address[..64] : address,
                ["error"] = true,
                ["reason"] = "Invalid IP Address",
            }, statusCode: 400);
        }
        var (kind, code) = locator.Locate(ip);
        var canonical = (ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip).ToString();
        if (kind == GeoKind.Unknown)
        {
            return Results.Json(new JsonObject
            {
                ["ip"] = canonical,
                ["error"] = true,
                ["reason"] = "Address not in the location table",
            }, statusCode: 404);
        }
        return Results.Json(new JsonObject
        {
            ["ip"] = canonical,
            ["version"] = GeoLocator.Version(ip),
            ["country_code"] = code,
            ["country"] = code,
            ["reserved"] = kind == GeoKind.Reserved,
        });
    }

    private static IPAddress? Caller(HttpContext context)
    {
        var remote = context.Connection.RemoteIpAddress;
        return remote is { IsIPv4MappedToIPv6: true } ? remote.MapToIPv4() : remote;
    }
}

/// <summary>Route constraint: the segment parses as an IPv4 or IPv6 address.</summary>
internal sealed class IpAddressRouteConstraint : IRouteConstraint
{
    public bool Match(HttpContext? httpContext, IRouter? route, string routeKey, RouteValueDictionary values, RouteDirection routeDirection) =>
        values.TryGetValue(routeKey, out var value) && value is string text && GeoLocator.TryParseAddress(text, out _);
}
