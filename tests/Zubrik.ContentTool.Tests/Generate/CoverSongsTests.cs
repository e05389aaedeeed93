/*
 * Feeds inline JSON to CoverSongs.Read and checks the CoverRequest list it returns, or the
 * InvalidDataException it throws for input that cannot give a song.
 */
using Zubrik.ContentTool.Generate;

namespace Zubrik.ContentTool.Tests.Generate;

public class CoverSongsTests
{
    [Fact]
    public void Reads_songs_in_either_shape_and_merges_levels_of_one_song()
    {
        var songs = CoverSongs.Read("""
            {"songs": [
              {"id": 1007, "title": "Night Drive", "artist": "Lab", "style": "synthwave", "packaged": true},
              {"id": "2007", "title": "Night Drive", "artist": "Lab", "style": "synthwave"},
              {"songId": 8, "songName": "Low Orbit", "genre": "dnb", "seed": "42"}
            ]}
            """);
        // Ids 1007 and "2007" both come out as song 7, so three rows give two requests. The merged
        // request stays packaged although the second row does not say so.
        Assert.Equal(2, songs.Count);
        Assert.Equal(new CoverRequest(7, "Night Drive", "Lab", "synthwave", null, true), songs[0]);
        Assert.Equal(new CoverRequest(8, "Low Orbit", "", "dnb", 42UL, false), songs[1]);
        // A bare array works as well as the "songs" wrapper, and "name" is accepted for the title.
        Assert.Single(CoverSongs.Read("""[{"id": 3, "name": "X"}]"""));
    }

    [Theory]
    [InlineData("""{"tracks": []}""")]
    [InlineData("""[{"title": "no id"}]""")]
    [InlineData("""[{"id": "seven", "title": "bad id"}]""")]
    [InlineData("""[{"id": 7}]""")]
    [InlineData("""[{"id": 7, "title": "t", "seed": -1}]""")]
    [InlineData("""[3]""")]
    public void Refuses_a_song_file_it_cannot_use(string json)
    {
        Assert.Throws<InvalidDataException>(() => CoverSongs.Read(json));
    }
}
