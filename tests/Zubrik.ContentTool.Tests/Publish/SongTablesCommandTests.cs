/*
 * Runs SongTablesCommand in process against a repository folder supplied by PublishFixture, then
 * checks the exit code, the messages and the files left on disk. Each test puts the golden
 * manifest at content/songs.json before the command runs, since the song lists are derived from
 * it. xUnit creates a new instance for each test, so files written or replaced by one test do not
 * reach another.
 */
using Zubrik.Content.Tests;
using Zubrik.Content.Validation;
using Zubrik.ContentTool.Publish;

namespace Zubrik.ContentTool.Tests.Publish;

/// <summary>The <c>tables</c> command: the lists and covers it writes into a repository, and what stops it.</summary>
public sealed class SongTablesCommandTests : IDisposable
{
    private readonly PublishFixture fixture = new(allAvatars: false);

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Appends the fixture root and --no-covers to the arguments, so the list tests do no picture
    /// work; the cover test calls the command directly for that reason.
    /// </summary>
    private (int Code, string Out, string Err) Tables(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = SongTablesCommand.Run([.. args, "--root", fixture.Root, "--no-covers"], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Tables_from_the_fixture_manifest_match_the_golden_lists()
    {
        fixture.Write("content/songs.json", File.ReadAllText(PublishFixture.FixturePath("manifest.json")));

        var (code, _, err) = Tables("--catalogue", "3");

        Assert.Equal(0, code);
        // Whole texts are compared, so a change in record order, number format or whitespace also
        // fails here.
        Assert.Equal(File.ReadAllText(PublishFixture.FixturePath("SongList_v2.expected.json")), File.ReadAllText(fixture.Layout.SongList));
        Assert.Equal(File.ReadAllText(PublishFixture.FixturePath("DailySongList.expected.json")), File.ReadAllText(fixture.Layout.DailySongList));
        // One song beyond the catalogue: six daily slots are missing, three can be borrowed.
        Assert.Contains("the manifest has 1, so 3 daily slot(s) repeat catalogue songs (Café Noir, Say Were Sorry, Morning Steps) until 6 further song(s) are rendered", err);
    }

    [Fact]
    public void The_lists_the_tables_write_are_valid()
    {
        fixture.Write("content/songs.json", File.ReadAllText(PublishFixture.FixturePath("manifest.json")));
        Assert.Equal(0, Tables("--catalogue", "3").Code);

        var validator = new Validator();
        var songs = validator.ReadRecords("songs", File.ReadAllText(fixture.Layout.SongList));
        var daily = validator.ReadRecords("daily", File.ReadAllText(fixture.Layout.DailySongList));
        // One validator reads both lists and compares them, so the single check of Problems covers
        // both steps.
        validator.CheckLists("songs", songs, "daily", daily, ["Calm", "Busy", "Wild"]);

        Assert.Empty(validator.Problems);
    }

    [Fact]
    public void Every_song_of_both_lists_gets_a_cover_under_its_song_id()
    {
        fixture.Write("content/songs.json", File.ReadAllText(PublishFixture.FixturePath("manifest.json")));
        var stdout = new StringWriter();

        Assert.Equal(0, SongTablesCommand.Run(["--root", fixture.Root, "--catalogue", "3"], stdout, new StringWriter()));

        var validator = new Validator();
        // The catalogue gives ids 1 to 3, the one further song is 4, and the three repeated daily
        // slots have their own ids from 901: 3 + 1 + 3 = 7 covers.
        foreach (var id in new[] { 1, 2, 3, 4, 901, 902, 903 })
            validator.CheckPicture($"cover {id}", File.ReadAllBytes(fixture.Layout.Cover(id)));
        Assert.Empty(validator.Problems);
        Assert.Equal(7, Directory.GetFiles(fixture.Layout.Pictures).Length);
        Assert.Contains("7 covers", stdout.ToString());
    }

    [Fact]
    public void Audio_shorter_than_the_end_time_stops_the_tables()
    {
        fixture.Write("content/songs.json", File.ReadAllText(PublishFixture.FixturePath("manifest.json")));
        fixture.WriteBytes("content/music/Night Bus.mp3", PublishFixture.Mp3(60000));

        var (code, _, err) = Tables();

        Assert.Equal(1, code);
        Assert.Contains("Night Bus.mp3", err);
        Assert.Contains("shorter than the end time 92000 ms", err);
        // The audio check has to come before the list is written, so a failed run leaves no song
        // list behind.
        Assert.False(File.Exists(fixture.Layout.SongList));
    }
}
