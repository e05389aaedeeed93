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
    public void The_committed_content_validates()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = ValidateCommand.Run(["--assets", "--root", RepoFiles.Root, "--settings", RepoFiles.Path("src", "Zubrik.App", "settings.json")], stdout, stderr);

        output.WriteLine(stdout.ToString() + stderr);
        Assert.True(code == 0, stderr.ToString());
        if (File.Exists(RepoFiles.Path("content", "songs.json"))) Assert.DoesNotContain("skipped", stderr.ToString());
    }

    [Fact]
    public void The_committed_lists_are_what_the_tables_build_and_the_daily_list_borrows_nothing()
    {
        var layout = RepoLayout.Find(RepoFiles.Root);
        if (!File.Exists(layout.Manifest)) return;

        var tables = SongTablesCommand.Build(layout);

        Assert.Empty(tables.Shortfall);
        Assert.Equal(SongRecord.ListText(tables.SongList), File.ReadAllText(layout.SongList));
        Assert.Equal(SongRecord.ListText(tables.DailySongList), File.ReadAllText(layout.DailySongList));
        Assert.All(tables.DailySongList, r => Assert.True(r.SongID < SongTables.BorrowedIdBase, $"'{r.SongName}' repeats a catalogue song"));
    }
}
