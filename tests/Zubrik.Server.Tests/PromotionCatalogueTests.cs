/*
 * The promotion catalogue is fetched over HTTP and parsed as XML, once with two configured apps
 * and once with none. Parsing does part of the checking, since LoadXml throws on text that is not
 * well formed.
 */
using System.Xml;
using Zubrik.Server.Promotion;

namespace Zubrik.Server.Tests;

public sealed class PromotionCatalogueTests
{
    [Fact]
    public async Task Without_a_catalogue_file_one_is_generated_from_the_configured_apps()
    {
        await using var server = await TestServer.StartAsync(configure: o =>
        {
            // The ampersand, angle brackets and quotes would break the XML or change the text if
            // they were written unescaped.
            o.PromotionApps.Add(new PromotionApp("Tiles & <Tunes>", "Tap \"fast\"", "com.example.tiles", "V2/tiles_icon.png", "V2/tiles.gif", "V2/tiles_banner.jpg"));
            // Only three values are given here, to see what the catalogue writes for pictures that
            // are not configured.
            o.PromotionApps.Add(new PromotionApp("Second", "Info", "com.example.second"));
        });

        using var reply = await server.Http.GetAsync("V2/GameAndroid.xml");
        var xml = new XmlDocument();
        xml.LoadXml(await reply.Content.ReadAsStringAsync());

        var gifts = xml.SelectNodes("//gift")!;
        Assert.Equal("text/xml; charset=utf-8", reply.Content.Headers.ContentType!.ToString());
        Assert.Equal(2, gifts.Count);
        // InnerText is unescaped, so it must equal the configured string. Index 0 also fixes the
        // order: gifts come out as the apps were added.
        Assert.Equal("Tiles & <Tunes>", gifts[0]!["title"]!.InnerText);
        Assert.Equal("Tap \"fast\"", gifts[0]!["info"]!.InnerText);
        Assert.Equal("com.example.tiles", gifts[0]!["packagename"]!.InnerText);
        Assert.Equal("V2/tiles_icon.png", gifts[0]!["icon_imagePath"]!.InnerText);
        Assert.Equal("V2/tiles.gif", gifts[0]!["icon_gifPath"]!.InnerText);
        Assert.Equal("V2/tiles_banner.jpg", gifts[0]!["icon_bannerPath"]!.InnerText);
        // The element must be present though empty; a missing one would fail on the null before
        // the comparison.
        Assert.Equal("", gifts[1]!["icon_gifPath"]!.InnerText);
    }

    [Fact]
    public async Task With_no_apps_the_catalogue_is_empty_but_well_formed()
    {
        await using var server = await TestServer.StartAsync();

        var xml = new XmlDocument();
        xml.LoadXml(await server.Http.GetStringAsync("V2/GameAndroid.xml"));

        Assert.Equal(0, xml.SelectNodes("//gift")!.Count);
    }
}
