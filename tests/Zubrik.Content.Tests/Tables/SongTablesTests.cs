/*
 * Builds the song tables from small in-memory manifests and from the committed one, and checks
 * which songs land in which list. The last test ties code and data together: the committed lists
 * must equal, character for character, what the builder makes of the committed manifest.
 */
using Zubrik.Content.Tables;

namespace Zubrik.Content.Tests.Tables;

public sealed class SongTablesTests
{
    [Fact]
    public void With_enough_songs_the_daily_list_borrows_nothing()
    {
        // Ids 1 to 12 stay out of the daily list, which takes the last seven, 13 to 19; no daily
        // row then repeats a catalogue song.
        var songs = Enumerable.Range(1, 19).Select(i => new ManifestSong(i, $"Song {i}", "Band", "house", 100 + i, i == 1, 90000, 0, 87000, "Calm")).ToList();

        var result = SongTables.Build(songs, ["Calm", "Busy"]);

        Assert.Empty(result.Shortfall);
        Assert.Equal(48, result.SongList.Count);
        Assert.Equal(Enumerable.Range(13, 7), result.DailySongList.Select(r => r.SongID).Distinct());
        Assert.All(result.DailySongList, r => Assert.StartsWith("Song 1", r.SongName));
    }

    [Fact]
    public void A_manifest_naming_an_unknown_path_weight_is_refused()
    {
        var songs = new[] { new ManifestSong(1, "Lone", "Band", "house", 100, true, 90000, 0, 87000, "Nowhere") };

        var e = Assert.Throws<InvalidDataException>(() => SongTables.Build(songs, ["Calm"]));
        Assert.Contains("'Nowhere'", e.Message);
    }

    /// <summary>
    /// The index counts from zero, so the first song costs 0 stars and is open to a new player.
    /// </summary>
    [Theory]
    [InlineData(0, "star", 0)]
    [InlineData(1, "star", 2)]
    [InlineData(2, "video", 0)]
    [InlineData(3, "star", 5)]
    [InlineData(4, "coin", 200)]
    [InlineData(8, "coin", 300)]
    [InlineData(11, "star", 18)]
    public void Unlock_rules_spread_over_the_list(int index, string type, int amount) =>
        Assert.Equal((type, amount), SongTables.NormalUnlock(index));

    [SkippableFact]
    public void The_committed_lists_are_what_the_tables_build_and_the_daily_list_borrows_nothing()
    {
        var layout = RepoLayout.Find(RepoFiles.Root);
        // A checkout without the manifest reports a skip, not a failure.
        Skip.IfNot(File.Exists(layout.Manifest), "the synthesiser's manifest is not committed, so the tables cannot be rebuilt");

        var tables = SongTables.Build(layout);

        Assert.Empty(tables.Shortfall);
        Assert.Equal(SongRecord.ListText(tables.SongList), File.ReadAllText(layout.SongList));
        Assert.Equal(SongRecord.ListText(tables.DailySongList), File.ReadAllText(layout.DailySongList));
        // Borrowed songs carry ids from BorrowedIdBase upwards, so a smaller id proves the row is
        // the daily list's own.
        Assert.All(tables.DailySongList, r => Assert.True(r.SongID < SongTables.BorrowedIdBase, $"'{r.SongName}' repeats a catalogue song"));
    }
}
