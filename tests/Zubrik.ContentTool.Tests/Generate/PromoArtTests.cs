/*
 * Covers the promo pictures and the GIF writer behind them. GifWriter's output goes through
 * AnimatedPicture, the decoder the game uses, so the test proves that the game can show it, not
 * just that the file is well formed. The second test then walks PromoApps.All and checks the GIF,
 * icon and banner of each app.
 */
using System.Security.Cryptography;
using Zubrik.ContentTool.Generate;
using Zubrik.Engine;

namespace Zubrik.ContentTool.Tests.Generate;

public class PromoArtTests
{
    [Fact]
    public void The_gif_writer_round_trips_through_the_games_decoder()
    {
        // Four flat frames of distinct colours and a gradient frame over fewer buckets than the palette holds.
        const int w = 37, h = 23;
        var colours = new[] { (255, 0, 0), (0, 255, 0), (0, 0, 255), (250, 250, 250) };
        var frames = colours.Select(c => Enumerable.Range(0, w * h).SelectMany(_ => new[] { (byte)c.Item1, (byte)c.Item2, (byte)c.Item3, (byte)255 }).ToArray()).ToList();
        // Red runs from 0 to 216 over 37 columns and blue from 0 to 44 over 23 rows. In buckets 8
        // wide that is 28 by 6, or 168 colours, which fits a GIF palette of 256.
        frames.Add(Enumerable.Range(0, w * h).SelectMany(i => new[] { (byte)(i % w * 6), (byte)90, (byte)(i / w * 2), (byte)255 }).ToArray());
        var gif = AnimatedPicture.Decode(GifWriter.Encode(frames, w, h, 80), out var reason);
        // Decode returns null on failure and puts the cause in reason, which becomes the failure
        // message.
        Assert.True(gif is not null, reason);
        Assert.Equal((w, h, 5), (gif.Width, gif.Height, gif.Frames.Count));
        Assert.All(gif.DurationsMs, d => Assert.Equal(80, d));
        // Flat colours are palette entries of their own; the gradient lands within its 8-wide bucket.
        for (var f = 0; f < colours.Length; f++) Assert.Equal(frames[f], gif.Frames[f]);
        // Byte subtraction is done in int, so a negative difference does not wrap before Abs.
        for (var i = 0; i < frames[4].Length; i++) Assert.InRange(Math.Abs(gif.Frames[4][i] - frames[4][i]), 0, 8);
    }

    [Fact]
    public void Every_app_has_its_own_pictures_within_the_games_bounds_and_they_are_rebuilt_byte_for_byte()
    {
        var seen = new HashSet<string>();
        foreach (var app in PromoApps.All)
        {
            var gif = AnimatedPicture.Decode(PromoArt.Gif(app), out var reason);
            Assert.True(gif is not null, reason);
            Assert.Equal(PromoArt.GifFrames, gif.Frames.Count);
            // The first and middle frames must differ, which shows that the picture really moves.
            Assert.NotEqual(gif.Frames[0], gif.Frames[PromoArt.GifFrames / 2]);
            using var icon = PictureChecks.Decode(PromoArt.Icon(app), PromoArt.IconSize, PromoArt.IconSize);
            Assert.True(PictureChecks.ColourCount(icon) > 40);
            using var banner = PictureChecks.Decode(PromoArt.Banner(app), PromoArt.BannerWidth, PromoArt.BannerHeight);
            Assert.True(seen.Add(Convert.ToHexString(SHA256.HashData(PromoArt.Icon(app)))), app.Title);
            // Two separate calls, so this compares two full builds of the GIF.
            Assert.Equal(PromoArt.Gif(app), PromoArt.Gif(app));
        }
        Assert.InRange(PromoApps.All.Count, 6, 10);
        Assert.Equal(PromoApps.All.Count, PromoApps.All.Select(a => a.Package).Distinct().Count());
    }
}
