using Xunit.Abstractions;
using Zubrik.ContentTool.Publish;
using Zubrik.ContentTool.Tests.Generate;

namespace Zubrik.ContentTool.Tests.Publish;

/// <summary>
/// The committed assets/ and content/ pass validation with the App's own key. Until the
/// synthesiser's manifest is committed the song files are not checked (and the reason is printed);
/// from then on every check runs and any inconsistent committed file fails this test.
/// </summary>
public sealed class RepositoryContentTests(ITestOutputHelper output)
{
    [Fact]
    public void TheCommittedContentValidates()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = ValidateCommand.Run(["--assets", "--root", RepoFiles.Root, "--settings", RepoFiles.Path("src", "Zubrik.App", "settings.json")], stdout, stderr);

        output.WriteLine(stdout.ToString() + stderr);
        Assert.True(code == 0, stderr.ToString());
        if (File.Exists(RepoFiles.Path("content", "songs.json"))) Assert.DoesNotContain("skipped", stderr.ToString());
    }

    [SkippableFact]
    public void TheCommittedListsAreWhatTheTablesBuildAndTheDailyListBorrowsNothing()
    {
        var layout = RepoLayout.Find(RepoFiles.Root);
        Skip.IfNot(File.Exists(layout.Manifest), "the synthesiser's manifest is not committed, so the tables cannot be rebuilt");

        var tables = SongTablesCommand.Build(layout);

        Assert.Empty(tables.Shortfall);
        Assert.Equal(SongRecord.ListText(tables.SongList), File.ReadAllText(layout.SongList));
        Assert.Equal(SongRecord.ListText(tables.DailySongList), File.ReadAllText(layout.DailySongList));
        Assert.All(tables.DailySongList, r => Assert.True(r.SongID < SongTables.BorrowedIdBase, $"'{r.SongName}' repeats a catalogue song"));
    }
}
