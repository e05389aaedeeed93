/*
 * Pins down how song names become audio addresses, and which addresses map back to a path in the
 * published tree, by running tables of inputs through ContentAddress.
 */
using Zubrik.Content;

namespace Zubrik.Content.Tests;

public sealed class ContentAddressTests
{
    /// <summary>
    /// Accents are dropped and other characters collapse to single hyphens; a name that leaves
    /// nothing falls back to the song ID, here 5.
    /// </summary>
    [Theory]
    [InlineData("Say Were Sorry", "say-were-sorry")]
    [InlineData("Café Noir", "cafe-noir")]
    [InlineData("Rock 'n' Roll!", "rock-n-roll")]
    [InlineData("  --Night//Bus--  ", "night-bus")]
    [InlineData("夜の街", "song-5")]
    [InlineData("../x", "x")]
    public void Audio_addresses_use_a_safe_slug(string name, string slug) =>
        Assert.Equal("Zubrik/music/" + slug + ".mp3", ContentAddress.SongUrl(name, 5));

    /// <summary>
    /// Escapes are decoded before the path is judged: %20 becomes a space, while escaped dots and
    /// backslashes still give null.
    /// </summary>
    [Theory]
    [InlineData("Zubrik/music/a.mp3", "Zubrik/music/a.mp3")]
    [InlineData("Zubrik/music/Paper%20Lanterns.mp3", "Zubrik/music/Paper Lanterns.mp3")]
    [InlineData("Zubrik//a.mp3", null)]
    [InlineData("Zubrik/./a.mp3", null)]
    [InlineData("Zubrik/%2E%2E/a.mp3", null)]
    [InlineData("Zubrik/a%5Cb.mp3", null)]
    [InlineData("Zubrik/a.mp3?x=1", null)]
    [InlineData("ftp://host/a.mp3", null)]
    [InlineData("", null)]
    public void Only_plain_relative_addresses_name_tree_files(string address, string? path) =>
        Assert.Equal(path, ContentAddress.ToTreePath(address, out _));
}
