/*
 * Checks how SongLookup.Find picks a level by title and difficulty, or explains why it cannot. The
 * tests share a small catalogue and a HasMusic predicate passed in as a delegate, so no music
 * files are needed. A result carries either a Level or a Problem, and the other is null.
 */
using System.Text.Json;
using Zubrik.App.Play;
using Zubrik.Data;

namespace Zubrik.App.Tests;

public class SongLookupTests
{
    /// <summary>
    /// Fields are read by position, so their order must match what SongData.FromFileFields expects.
    /// Clone detaches the element from the document, which is disposed on return.
    /// </summary>
    private static SongData Level(int levelId, string name, string difficulty)
    {
        var record = new object[] { levelId, name, "Artist", difficulty, "star", 0, "", 100, "", "PathWeight1", "120", 0, 60000, "", "0", "0", "1" };
        using var doc = JsonDocument.Parse(JsonSerializer.Serialize(record));
        return SongData.FromFileFields(doc.RootElement.Clone());
    }

    /// <summary>
    /// One title can appear once per difficulty, each with its own level id.
    /// </summary>
    private static readonly SongData[] Catalogue =
    [
        Level(1001, "Paper Lanterns", "normal"), Level(2001, "Paper Lanterns", "hard"),
        Level(1002, "Chrome Horizon", "normal"),
        Level(1003, "Say Were Sorry", "normal"), Level(3003, "Say Were Sorry", "endless"),
    ];

    // Chrome Horizon is in the list but its music was never downloaded.
    private static bool HasMusic(SongData s) => s.SongName != "Chrome Horizon";

    [Theory]
    [InlineData("Paper Lanterns", "normal", 1001)]
    [InlineData("Paper Lanterns", "hard", 2001)]
    [InlineData("Say Were Sorry", "endless", 3003)]
    public void The_level_of_the_title_and_difficulty_is_found(string title, string difficulty, int levelId)
    {
        var choice = SongLookup.Find(Catalogue, title, difficulty, HasMusic);
        Assert.Null(choice.Problem);
        Assert.Equal(levelId, choice.Level!.LevelID);
    }

    /// <summary>
    /// Titles match by exact case; another casing only earns a suggestion. In the first row, two of
    /// the three titles have music, which leaves 1 to download. Problems are compared by their
    /// beginning, so more text may follow.
    /// </summary>
    [Theory]
    [InlineData("First Light", "normal", "no song is called \"First Light\"; songs on this machine: \"Paper Lanterns\", \"Say Were Sorry\"; 1 more in the song list need downloading")]
    [InlineData("paper lanterns", "normal", "no song is called \"paper lanterns\" (did you mean \"Paper Lanterns\"?)")]
    [InlineData("Paper Lanterns", "online", "\"Paper Lanterns\" has no online level; it has normal, hard")]
    [InlineData("Say Were Sorry", "hard", "\"Say Were Sorry\" has no hard level; it has normal, endless")]
    [InlineData("Chrome Horizon", "normal", "the music of \"Chrome Horizon\" is neither packaged nor downloaded")]
    public void A_song_that_cannot_be_played_says_why(string title, string difficulty, string problem)
    {
        var choice = SongLookup.Find(Catalogue, title, difficulty, HasMusic);
        Assert.Null(choice.Level);
        Assert.StartsWith(problem, choice.Problem);
    }

    /// <summary>
    /// The predicate accepts everything, so only the empty list can cause the problem.
    /// </summary>
    [Fact]
    public void An_empty_catalogue_is_named_as_such() =>
        Assert.Equal("the song list is empty or could not be read", SongLookup.Find([], "Any", "normal", _ => true).Problem);
}
