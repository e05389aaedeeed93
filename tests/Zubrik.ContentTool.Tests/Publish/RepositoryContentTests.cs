using Xunit.Abstractions;
using Zubrik.Content.Tests;
using Zubrik.ContentTool.Publish;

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
}
