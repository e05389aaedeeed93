/*
 * Checks how a song record turns into addresses and file paths: which audio addresses are
 * accepted, what happens without a content server, and how awkward names are escaped. Each test
 * sets the server address in the shared settings after creating its TestWorld.
 */
using System.Text.Json;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Gameplay;
using Zubrik.Tests;

namespace Zubrik.Game.Tests.LevelDownload;

public class SongFilesTests
{
    private const string Server = "http://content.test/";

    /// <summary>
    /// Fields are read by position, with the name second and the audio address seventh. Clone
    /// detaches the element from the document, which is disposed on return.
    /// </summary>
    private static SongData Record(string name, string songUrl)
    {
        var record = new object[] { 1003, name, "Artist", "normal", "star", 0, songUrl, 100, "Zubrik/pictures/3.png", "PathWeight1", "92", 0, 1000, "normal", "0", "0", "1" };
        using var doc = JsonDocument.Parse(JsonSerializer.Serialize(record));
        return SongData.FromFileFields(doc.RootElement.Clone());
    }

    /// <summary>
    /// A relative address is joined to the server without doubling the slash, a full web address is
    /// kept, and other schemes or an empty address give null.
    /// </summary>
    [Theory]
    [InlineData("Zubrik/music/chrome-horizon.mp3", Server + "Zubrik/music/chrome-horizon.mp3")]
    [InlineData("/Zubrik/music/a.mp3", Server + "Zubrik/music/a.mp3")]
    [InlineData("https://cdn.test/a.mp3", "https://cdn.test/a.mp3")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("ftp://cdn.test/a.mp3", null)]
    [InlineData("", null)]
    public void The_audio_comes_only_from_the_content_server_or_a_web_address(string songUrl, string? expected)
    {
        using var world = new TestWorld();
        GameConfig.Settings.Servers.Content = Server;
        Assert.Equal(expected, SongFiles.ClipUrl(Record("Chrome Horizon", songUrl)));
    }

    [Fact]
    public void Without_a_content_server_nothing_on_it_has_an_address()
    {
        using var world = new TestWorld();
        GameConfig.Settings.Servers.Content = "";
        var song = Record("Chrome Horizon", "Zubrik/music/chrome-horizon.mp3");
        Assert.Null(SongFiles.ClipUrl(song));
        Assert.Null(SongFiles.LevelUrl(song));
        Assert.Equal("https://cdn.test/a.mp3", SongFiles.ClipUrl(Record("Chrome Horizon", "https://cdn.test/a.mp3")));
    }

    /// <summary>
    /// Separators become a tilde and their hex code, so "../../outside" turns into one plain file
    /// name instead of a climb through folders. In the level address a space becomes %20.
    /// </summary>
    [Theory]
    [InlineData("Chrome Horizon", "Chrome Horizon.mp3", "Chrome%20Horizon-hard.json")]
    [InlineData("../../outside", "..~2F..~2Foutside.mp3", "..~2F..~2Foutside-hard.json")]
    [InlineData("a/b\\c:d", "a~2Fb~5Cc~3Ad.mp3", "a~2Fb~5Cc~3Ad-hard.json")]
    public void A_song_name_never_leads_a_file_out_of_the_data_folder(string name, string mp3, string levelAddress)
    {
        using var world = new TestWorld();
        GameConfig.Settings.Servers.Content = Server;
        var song = Record(name, "");
        var path = Path.GetFullPath(SongFiles.DownloadedClip(song));
        Assert.Equal(Path.Combine(Path.GetFullPath(world.DataFolder), mp3), path);
        Assert.Equal(Server + GameConfig.songLevelURL + levelAddress, SongFiles.LevelUrl(song));
        Assert.StartsWith(Path.GetFullPath(world.DataFolder), Path.GetFullPath(GameFiles.DownloadedLevelPath(name)));
    }
}
