using Zubrik.Data;
using Zubrik.Tests;

namespace Zubrik.Gameplay.Tests;

public class LevelLookupTests
{
    private const string Song = "Small Song";

    [Fact]
    public void APackagedLevelLoadsToItsGoldenNoteList()
    {
        using var world = new TestWorld();
        world.WriteAsset("Level/Small Song-hard.json", TestWorld.Encrypt(Fixtures.Read("Gameplay", "small-level.json")));
        var notes = new List<NoteData>();
        Assert.Equal(LevelSource.Packaged, LevelLoader.LoadLevel(Song, 120f, notes));
        Assert.Equal(Fixtures.ExpectedNotes("small-level.notes.json"), Fixtures.Rows(notes));
    }

    [Fact]
    public void ThePackagedLevelWinsOverADownloadedOne()
    {
        using var world = new TestWorld();
        world.WriteAsset("Level/Small Song-hard.json", TestWorld.Encrypt("[[\"1000\",\"1\",\"1\"]]"));
        var downloaded = world.WriteData("Level/Small Song-hard.json", TestWorld.Encrypt("[[\"2000\",\"1\",\"1\"]]"));
        var notes = new List<NoteData>();
        LevelLoader.LoadLevel(Song, 120f, notes);
        Assert.Equal(1000, Assert.Single(notes).Time);
        Assert.True(File.Exists(downloaded));
    }

    [Fact]
    public void ADownloadedLevelIsUsedWhenNoneIsPackaged()
    {
        using var world = new TestWorld();
        world.WriteData("Level/Small Song-hard.json", TestWorld.Encrypt(Fixtures.Read("Gameplay", "small-level.json")));
        var notes = new List<NoteData>();
        Assert.Equal(LevelSource.Downloaded, LevelLoader.LoadLevel(Song, 120f, notes));
        Assert.Equal(Fixtures.ExpectedNotes("small-level.notes.json"), Fixtures.Rows(notes));
    }

    [Fact]
    public void AMissingLevelLeavesTheListEmpty()
    {
        using var world = new TestWorld();
        var notes = new List<NoteData> { new(NoteType.Normal) };
        Assert.Equal(LevelSource.None, LevelLoader.LoadLevel(Song, 120f, notes));
        Assert.Empty(notes);
    }

    [Fact]
    public void ADamagedDownloadedLevelKeepsTheNotesBeforeTheFaultAndIsDeleted()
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
    public void ADamagedPackagedLevelKeepsItsFirstNotesWithoutCrashing()
    {
        using var world = new TestWorld();
        var path = world.WriteAsset("Level/Small Song-hard.json", TestWorld.Encrypt("[[\"1000\",\"1\",\"1\"],[\"oops\",\"1\",\"1\"]]"));
        var notes = new List<NoteData>();
        Assert.Equal(LevelSource.Packaged, LevelLoader.LoadLevel(Song, 120f, notes));
        Assert.Equal(1000, Assert.Single(notes).Time);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void ASongNameCannotReachOutsideTheLevelFolder()
    {
        using var world = new TestWorld();
        var outside = world.WriteData("evil-hard.json", TestWorld.Encrypt("[[\"1000\",\"1\",\"1\"]]"));
        var notes = new List<NoteData>();
        Assert.Equal(LevelSource.None, LevelLoader.LoadLevel("../evil", 120f, notes));
        Assert.StartsWith(world.DataFolder + "/Level/", GameFiles.DownloadedLevelPath("../evil"));
        Assert.True(File.Exists(outside));
    }

    [Theory]
    [InlineData("Plain Song", "Plain Song")]
    [InlineData("AC/DC: Live?", "AC~2FDC~3A Live~3F")]
    [InlineData("..", ".~2E")]
    [InlineData("", "~_")]
    [InlineData("a\\b\tc", "a~5Cb~09c")]
    public void SongNamesBecomeSafeFileNames(string name, string safe) => Assert.Equal(safe, GameFiles.SafeFileName(name));
}
