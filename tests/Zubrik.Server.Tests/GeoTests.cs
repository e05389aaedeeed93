/*
 * Checks how an address is turned into a country, first on GeoLocator and GeoRange directly, then
 * over HTTP through the echo and lookup routes. The direct tests build their own locator, so the
 * server options set in InitializeAsync affect only the HTTP tests.
 */
using System.Net;
using Zubrik.Server.Geo;

namespace Zubrik.Server.Tests;

public sealed class GeoTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(configure: o =>
    {
        // No range used in these tests maps to FR, so FR in an answer shows that the default was
        // applied.
        o.DefaultCountry = "FR";
        o.GeoRanges.Add(GeoRange.Parse("203.0.113.128/25,KR"));
    });

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Theory]
    [InlineData("127.0.0.1", "Reserved", "FR")]
    [InlineData("10.20.30.40", "Reserved", "FR")]
    [InlineData("172.31.255.255", "Reserved", "FR")]
    [InlineData("10.9.1.1", "Found", "IT")] // a configured private range comes before the default
    [InlineData("172.32.0.1", "Unknown", "")]
    [InlineData("192.168.1.20", "Reserved", "FR")]
    [InlineData("100.64.0.1", "Reserved", "FR")]
    [InlineData("::1", "Reserved", "FR")]
    [InlineData("fd12:3456::1", "Reserved", "FR")]
    [InlineData("192.0.2.77", "Found", "US")]
    [InlineData("::ffff:192.0.2.77", "Found", "US")]
    [InlineData("198.51.100.1", "Found", "GB")]
    [InlineData("203.0.113.5", "Found", "JP")]
    [InlineData("203.0.113.200", "Found", "KR")] // a configured range comes before the built-in one
    [InlineData("2001:db8::5", "Found", "DE")]
    [InlineData("2001:db8:1::5", "Found", "BR")]
    [InlineData("8.8.8.8", "Unknown", "")]
    public void Addresses_map_to_their_country(string address, string kind, string country)
    {
        var locator = new GeoLocator([GeoRange.Parse("203.0.113.128/25,KR"), GeoRange.Parse("10.9.0.0/16,IT")], "FR");

        var (foundKind, code) = locator.Locate(IPAddress.Parse(address));

        Assert.Equal(kind, foundKind.ToString());
        Assert.Equal(country, code);
    }

    /// <summary>
    /// The rows lack a country, use lower case, have no valid address, and use three letters, in
    /// that order.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.0/24")]
    [InlineData("203.0.113.0/24,jp")]
    [InlineData("not-a-range,JP")]
    [InlineData("203.0.113.0/24,JPN")]
    public void A_malformed_range_line_is_refused(string line) => Assert.Throws<FormatException>(() => GeoRange.Parse(line));

    [Fact]
    public async Task The_echo_answers_the_callers_address_and_the_lookup_its_country()
    {
        // The echo address is absolute and so replaces the client's base address, while the lookup
        // below is relative to it.
        var echoed = await server.Http.GetStringAsync(server.Server.IpEchoAddress);
        var located = await TestServer.JsonAsync(await server.Http.GetAsync(echoed + "/json/"));

        Assert.Equal("127.0.0.1", echoed);
        // Comparing the whole text also fixes the order of the properties.
        Assert.Equal("{\"ip\":\"127.0.0.1\",\"version\":\"IPv4\",\"country_code\":\"FR\",\"country\":\"FR\",\"reserved\":true}",
            TestServer.Compact(located));
    }

    [Theory]
    [InlineData("/203.0.113.5/json/", 200, "JP")]
    [InlineData("/203.0.113.5/json", 200, "JP")]
    [InlineData("/geo/2001:db8::9/json/", 200, "DE")]
    [InlineData("/8.8.4.4/json/", 404, null)]
    [InlineData("/geo/300.1.1.1/json/", 400, null)]
    [InlineData("/geo/1/json/", 400, null)]
    [InlineData("/1/json/", 404, null)] // not an address, so it is an ordinary (missing) content path
    public async Task The_lookup_answers_json_with_country_code(string path, int status, string? country)
    {
        using var reply = await server.Http.GetAsync(path.TrimStart('/'));

        Assert.Equal(status, (int)reply.StatusCode);
        if (country is not null)
            Assert.Equal(country, (string)(await TestServer.JsonAsync(reply))["country_code"]!);
    }
}
