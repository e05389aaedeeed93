/*
 * Checks how an imported song is told from a catalogue song, by level id and address together, and
 * which song id each gets. Records are built from a JSON row through SongData.FromFileFields, with
 * only those two values varying.
 */
using System.Text.Json;

namespace Zubrik.Data.Tests;

public class MyMusicFilesTests
{
    private static SongData Record(int levelId, string url) => SongData.FromFileFields(JsonDocument.Parse(
        $"[{levelId},\"Mine\",\"\",\"normal\",\"star\",0,{JsonSerializer.Serialize(url)},100,\"\",\"PathWeight2\",120,0,60000,\"normal\",\"0\",\"0\",1]").RootElement);

    private const string Hash = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// The whole address has to match: an added path before or after the name, another extension or
    /// upper-case hex digits are all refused.
    /// </summary>
    [Theory]
    [InlineData(1_000_001, "mymusic:" + Hash + ".ogg", true)]
    [InlineData(1_999_999, "mymusic:" + Hash + ".wav", true)]
    // A catalogue id, or an address that is not one the importer makes, is never an imported file.
    [InlineData(1001, "mymusic:" + Hash + ".ogg", false)]
    [InlineData(1_000_001, "Zubrik/music/x.mp3", false)]
    [InlineData(1_000_001, "mymusic:../" + Hash + ".ogg", false)]
    [InlineData(1_000_001, "mymusic:" + Hash + ".ogg/../../prefs.db", false)]
    [InlineData(1_000_001, "mymusic:" + Hash + ".exe", false)]
    [InlineData(1_000_001, "mymusic:0123456789ABCDEF0123456789ABCDEF.ogg", false)]
    public void Only_records_in_the_import_range_with_a_name_the_importer_makes_are_imported_songs(int levelId, string url, bool imported) =>
        Assert.Equal(imported, MyMusicFiles.IsImported(Record(levelId, url)));

    /// <summary>
    /// Catalogue levels keep the last three digits, so 2014 gives 14. By that rule 1,000,007 would
    /// become 7 and mix with catalogue song 7, so an imported level keeps its full id.
    /// </summary>
    [Theory]
    [InlineData(1001, 1)]
    [InlineData(2014, 14)]
    [InlineData(1_000_007, 1_000_007)]
    public void An_imported_level_is_a_song_of_its_own_while_catalogue_levels_share_their_song(int levelId, int songId) =>
        Assert.Equal(songId, Record(levelId, "x").SongID);
}
