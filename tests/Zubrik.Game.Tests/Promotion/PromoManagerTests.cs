/*
 * Checks the promotion service from catalogue download to the list of apps on offer, and the
 * shuffled bag that picks which app to show next. The server tests publish a catalogue and
 * pictures into a PromoWorld, start the service and assert once its downloads have settled. The
 * bag tests need no host: they work on a bare PromoManager, filling appList by hand where they
 * need apps.
 */
using Zubrik.Services;

namespace Zubrik.Game.Tests.Promotion;

public sealed class PromoManagerTests
{
    [Fact]
    public async Task Only_apps_whose_three_pictures_arrive_and_decode_are_offered_and_installed_ones_are_dropped()
    {
        await using var w = await PromoWorld.StartAsync();
        w.Bridge.Installed = [new("com.zubrik.installed", 0)];
        // The refused apps each fail in their own way: no pictures at all, only the banner
        // missing, PNG bytes where a GIF is due, and an icon that starts like a PNG but cannot be
        // decoded. Good apps stand on both sides of them, so order is checked too.
        w.PublishCatalogue(
            TestApp.Good("com.zubrik.installed"),
            TestApp.Good("com.zubrik.first"),
            TestApp.Good("com.zubrik.nopictures") with { Icon = null, Gif = null, Banner = null },
            TestApp.Good("com.zubrik.nobanner") with { Banner = null },
            TestApp.Good("com.zubrik.badgif") with { Gif = PromoPictures.Png(8, 8) },
            TestApp.Good("com.zubrik.badicon") with { Icon = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3] },
            TestApp.Good("com.zubrik.second"));
        var promo = w.Start();
        Assert.Equal(["com.zubrik.first", "com.zubrik.second"], w.Offered);
        Assert.Equal(2, promo.GetNewAppNum());
        // A refused picture is not kept, so a later start fetches it again.
        Assert.False(File.Exists(Path.Combine(promo.savePath, "com.zubrik.badgif" + PromoManager.GifSuffix)));
        Assert.True(File.Exists(Path.Combine(promo.savePath, "com.zubrik.first" + PromoManager.GifSuffix)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("<games></games>")]
    [InlineData("<games><gift><title>Half")]
    [InlineData("<!DOCTYPE games [<!ENTITY x \"com.zubrik.first\">]><games><gift><title>A</title><packagename>&x;</packagename></gift></games>")]
    public async Task An_empty_or_malformed_catalogue_offers_nothing(string catalogue)
    {
        await using var w = await PromoWorld.StartAsync();
        w.PublishCatalogue(TestApp.Good("com.zubrik.first"));
        // Replaces only the catalogue; the pictures stay published, so an empty offer can come
        // only from the catalogue text.
        w.Publish(PromoManager.CatalogueAddress, System.Text.Encoding.UTF8.GetBytes(catalogue));
        var promo = w.Start();
        Assert.Empty(w.Offered);
        Assert.False(PromoManager.HasApps);
        // Zero is also the index of a first app, so a caller has to check HasApps before using the
        // answer.
        Assert.Equal(0, promo.GetAppIndex());
    }

    [Fact]
    public async Task A_malformed_download_keeps_the_cached_catalogue_in_use()
    {
        await using var w = await PromoWorld.StartAsync();
        w.PublishCatalogue(TestApp.Good("com.zubrik.first"));
        var promo = w.Start();
        Assert.Equal(["com.zubrik.first"], w.Offered);
        w.Publish(PromoManager.CatalogueAddress, "<games><gift>"u8.ToArray());
        promo.DownloadXML(true);
        w.Settle();
        Assert.Equal(["com.zubrik.first"], w.Offered);
        // The cached file itself must still hold the good text, or the next start would read the
        // broken one.
        Assert.Contains("<packagename>com.zubrik.first</packagename>", File.ReadAllText(promo.xmlPath));
    }

    [Fact]
    public async Task A_later_start_works_from_the_cached_catalogue_and_pictures_without_the_server()
    {
        await using var w = await PromoWorld.StartAsync();
        w.PublishCatalogue(TestApp.Good("com.zubrik.first"), TestApp.Good("com.zubrik.second"));
        var promo = w.Start();
        // The server keeps running but has nothing left to serve.
        Directory.Delete(w.Content, recursive: true);
        // Emptying the list proves that the apps come from ParsePathXml. No frame runs afterwards,
        // so the list has to be complete when that call returns.
        promo.appList = new();
        promo.ParsePathXml();
        Assert.Equal(["com.zubrik.first", "com.zubrik.second"], w.Offered);
    }

    [Theory]
    [InlineData(1, 7)]
    [InlineData(2, 7)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(8, 42)]
    public void The_bag_draws_every_app_once_a_round_and_its_last_entry_only_when_alone(int n, int seed)
    {
        // A seeded Random makes a failing draw order repeatable.
        var promo = new PromoManager { random = new Random(seed) };
        for (var i = 0; i < n; i++) promo.appList.Add(new AppData { packageName = "com.zubrik.a" + i });
        var previousRound = Enumerable.Range(0, n).ToList();
        for (var round = 0; round < 5; round++)
        {
            // One round is n draws. As a round ends with the index that ended the one before, n−1
            // closes all five: with n = 3, 0 and 1 come in either order, then 2.
            var drawn = Enumerable.Range(0, n).Select(_ => promo.GetAppIndex()).ToList();
            Assert.Equal(Enumerable.Range(0, n), drawn.Order());
            // The bag's last entry is the last of the round before (the first round's bag is 0 … n−1).
            Assert.Equal(previousRound[^1], drawn[^1]);
            Assert.Equal(drawn[^1], promo.appIndex);
            previousRound = drawn;
        }
    }

    [Fact]
    public void With_no_apps_the_bag_answers_zero()
    {
        var promo = new PromoManager();
        Assert.Equal(0, promo.GetAppIndex());
        // Answering zero is not a draw, so appIndex keeps its starting value of -1.
        Assert.Equal(-1, promo.appIndex);
    }
}
