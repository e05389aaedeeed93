/*
 * Checks where LevelLoader.LoadLevel finds a song's level and what it leaves behind when the file
 * is missing or damaged. Each loading test writes encrypted files into a fresh TestWorld, as
 * packaged assets or downloaded data, then loads into a list it owns and compares the returned
 * source, the notes or the files on disk. The last tests cover how a song name becomes a file name
 * that stays in the level folder.
 */
using Zubrik.Data;
using Zubrik.Tests;

namespace Zubrik.Gameplay.Tests;

public class LevelLookupTests
{
    private const string Song = "Small Song";

    [Fact]
    public void A_packaged_level_loads_to_its_golden_note_list()
    {
        using var world = new TestWorld();
        world.WriteAsset("Level/Small Song-hard.json", TestWorld.Encrypt(Fixtures.Read("Gameplay", "small-level.json")));
        var notes = new List<NoteData>();
        Assert.Equal(LevelSource.Packaged, LevelLoader.LoadLevel(Song, 120f, notes));
        Assert.Equal(Fixtures.ExpectedNotes("small-level.notes.json"), Fixtures.Rows(notes));
    }

    [Fact]
    public void The_packaged_level_wins_over_a_downloaded_one()
    {
        using var world = new TestWorld();
        // The two files differ only in their note's time, so 1000 or 2000 tells which one was
        // read.
        world.WriteAsset("Level/Small Song-hard.json", TestWorld.Encrypt("[[\"1000\",\"1\",\"1\"]]"));
        var downloaded = world.WriteData("Level/Small Song-hard.json", TestWorld.Encrypt("[[\"2000\",\"1\",\"1\"]]"));
        var notes = new List<NoteData>();
        LevelLoader.LoadLevel(Song, 120f, notes);
        Assert.Equal(1000, Assert.Single(notes).Time);
        // Losing to the packaged level must not cost the player the downloaded file.
        Assert.True(File.Exists(downloaded));
    }

    [Fact]
    public void A_downloaded_level_is_used_when_none_is_packaged()
    {
        using var world = new TestWorld();
        world.WriteData("Level/Small Song-hard.json", TestWorld.Encrypt(Fixtures.Read("Gameplay", "small-level.json")));
        var notes = new List<NoteData>();
        Assert.Equal(LevelSource.Downloaded, LevelLoader.LoadLevel(Song, 120f, notes));
        Assert.Equal(Fixtures.ExpectedNotes("small-level.notes.json"), Fixtures.Rows(notes));
    }

    [Fact]
    public void A_missing_level_leaves_the_list_empty()
    {
        using var world = new TestWorld();
        // The list starts with a note in it, to show that a failed lookup still clears what an
        // earlier load left.
        var notes = new List<NoteData> { new(NoteType.Normal) };
        Assert.Equal(LevelSource.None, LevelLoader.LoadLevel(Song, 120f, notes));
        Assert.Empty(notes);
    }

    [Fact]
    public void A_damaged_downloaded_level_keeps_the_notes_before_the_fault_and_is_deleted()
    {
        using var world = new TestWorld();
        var path = world.WriteData("Level/Small Song-hard.json",
            TestWorld.Encrypt("[[\"1000\",\"1\",\"1\"],[\"2000\",\"1\",\"1\"],[\"3000\",\"1\",\"x\"],[\"4000\",\"1\",\"1\"]]"));
        var notes = new List<NoteData>();
        LevelLoader.LoadLevel(Song, 120f, notes);
        Assert.Equal([1000, 2000], notes.Select(n => n.Time));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_damaged_packaged_level_keeps_its_first_notes_without_crashing()
    {
        using var world = new TestWorld();
        var path = world.WriteAsset("Level/Small Song-hard.json", TestWorld.Encrypt("[[\"1000\",\"1\",\"1\"],[\"oops\",\"1\",\"1\"]]"));
        var notes = new List<NoteData>();
        Assert.Equal(LevelSource.Packaged, LevelLoader.LoadLevel(Song, 120f, notes));
        Assert.Equal(1000, Assert.Single(notes).Time);
        // A damaged packaged file stays on disk, unlike a downloaded one, which is deleted.
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_song_name_cannot_reach_outside_the_level_folder()
    {
        using var world = new TestWorld();
        // This is where Level/../evil-hard.json would lead, so a name used unescaped would find a
        // real level and return Downloaded.
        var outside = world.WriteData("evil-hard.json", TestWorld.Encrypt("[[\"1000\",\"1\",\"1\"]]"));
        var notes = new List<NoteData>();
        Assert.Equal(LevelSource.None, LevelLoader.LoadLevel("../evil", 120f, notes));
        Assert.StartsWith(world.DataFolder + "/Level/", GameFiles.DownloadedLevelPath("../evil"));
        Assert.True(File.Exists(outside));
    }

    /// <summary>
    /// An escaped character becomes ~ and its two-digit hex code, so / gives ~2F and a tab ~09. In
    /// ".." only the last dot is escaped, which is enough to stop it meaning the parent folder, and
    /// an empty name becomes ~_ so that there is still a name.
    /// </summary>
    [Theory]
    [InlineData("Plain Song", "Plain Song")]
    [InlineData("AC/DC: Live?", "AC~2FDC~3A Live~3F")]
    [InlineData("..", ".~2E")]
    [InlineData("", "~_")]
    [InlineData("a\\b\tc", "a~5Cb~09c")]
    public void Song_names_become_safe_file_names(string name, string safe) => Assert.Equal(safe, GameFiles.SafeFileName(name));
}
