/*
 * Renders avatars and covers in memory and checks the encoded bytes and the decoded pixels.
 * PictureChecks supplies the size check and two measures, colour count and contrast, whose lower
 * bounds catch blank or flat pictures. Uniqueness is tested by hashing the encoded bytes into a
 * set, and repeatability by rendering twice with the same arguments. Palette choice is tested
 * apart from drawing, through CoverPalette.For.
 */
using System.Security.Cryptography;
using Zubrik.ContentTool.Generate;

namespace Zubrik.ContentTool.Tests.Generate;

public class AvatarTests
{
    [Theory]
    [InlineData(100)]
    [InlineData(555)]
    [InlineData(998)]
    public void An_avatar_is_a_lively_jpeg_of_the_right_size(int number)
    {
        var jpeg = AvatarArt.Render(GenerateCommand.DefaultSeed, number);
        Assert.True(jpeg is [0xFF, 0xD8, ..], "JPEG signature");
        using var bitmap = PictureChecks.Decode(jpeg, AvatarArt.Size, AvatarArt.Size);
        // ColourCount keeps 4 bits a channel and looks at every second pixel, so a smooth shade
        // adds few colours and 40 takes real variety.
        Assert.True(PictureChecks.ColourCount(bitmap) > 40);
        Assert.True(PictureChecks.Contrast(bitmap) > 15);
        Assert.InRange(jpeg.Length, 1000, 16 * 1024);
    }

    [Fact]
    public void Every_number_of_the_range_has_its_own_avatar()
    {
        var hashes = new HashSet<string>();
        // Add returns false for a hash already in the set, so the message names the later of two
        // equal avatars.
        for (var n = AvatarArt.FirstNumber; n <= AvatarArt.LastNumber; n++)
            Assert.True(hashes.Add(Convert.ToHexString(SHA256.HashData(AvatarArt.Render(GenerateCommand.DefaultSeed, n)))), $"avatar {n} repeats another");
        Assert.Equal(899, hashes.Count);
    }

    [Fact]
    public void An_avatar_depends_only_on_seed_and_number()
    {
        Assert.Equal(AvatarArt.Render(7, 321), AvatarArt.Render(7, 321));
        // The number is the same and only the seed changes, 7 against 8, so the seed must reach
        // the drawing.
        Assert.NotEqual(AvatarArt.Render(7, 321), AvatarArt.Render(8, 321));
        Assert.Equal("robot_avatar_100.jpg", AvatarArt.FileName(100));
    }
}

public class CoverTests
{
    /// <summary>
    /// The third case has an empty style, which must still give a full cover rather than an error
    /// or a plain field.
    /// </summary>
    [Theory]
    [InlineData("Night Drive", "synthwave", 256)]
    [InlineData("Low Orbit", "drum and bass", 128)]
    [InlineData("Mystery", "", 300)]
    public void A_cover_is_a_striking_png_of_the_asked_size(string title, string style, int size)
    {
        var png = CoverArt.Render(title, "Artist", style, 1, size);
        Assert.True(png is [0x89, (byte)'P', (byte)'N', (byte)'G', ..], "PNG signature");
        using var bitmap = PictureChecks.Decode(png, size, size);
        Assert.True(PictureChecks.ColourCount(bitmap) > 60);
        Assert.True(PictureChecks.Contrast(bitmap) > 20);
    }

    [Fact]
    public void Every_fixture_cover_is_repeatable_and_different()
    {
        var seen = new HashSet<string>();
        foreach (var f in CoverArt.Fixtures)
        {
            var a = CoverArt.Render(f.Title, f.Artist, f.Style, 5, 96);
            Assert.Equal(a, CoverArt.Render(f.Title, f.Artist, f.Style, 5, 96));
            Assert.True(seen.Add(Convert.ToHexString(SHA256.HashData(a))));
        }
        // Title, artist, style and size are equal; 5 against 6 alone must change the picture.
        Assert.NotEqual(CoverArt.Render("A", "B", "pop", 5, 96), CoverArt.Render("A", "B", "pop", 6, 96));
    }

    /// <summary>
    /// Styles are matched inside longer text and regardless of case: "liquid drum and bass" finds
    /// the bass palette. Several styles may share one palette, as deep house does with electro.
    /// </summary>
    [Theory]
    [InlineData("Synthwave", "synthwave")]
    [InlineData("deep house", "electro")]
    [InlineData("lo-fi beats", "chill")]
    [InlineData("liquid drum and bass", "bass")]
    [InlineData("orchestral", "cinematic")]
    public void Styles_choose_their_palettes(string style, string palette)
    {
        Assert.Equal(palette, CoverPalette.For(style).Name);
    }

    [Fact]
    public void Unknown_styles_get_a_stable_palette()
    {
        // A style without a palette of its own must still get one, and the same one on both calls.
        Assert.Equal(CoverPalette.For("vaporglitch").Name, CoverPalette.For("vaporglitch").Name);
    }

    [Fact]
    public void Too_small_a_cover_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CoverArt.Render("a", "b", "pop", 1, 4));
    }
}
