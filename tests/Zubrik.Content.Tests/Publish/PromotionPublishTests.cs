/*
 * Checks that the repository's real promotion catalogue publishes as part of the server tree, and
 * that a damaged one stops the whole publish. The constructor copies the shipped catalogue and
 * pictures into a temporary fixture repository, so a test can damage the copy and leave the
 * checkout alone. Each test then publishes to the same unused output folder and reads the result,
 * or checks that the folder was not created.
 */
using Zubrik.Content.Publish;
using Zubrik.Services;

namespace Zubrik.Content.Tests.Publish;

public sealed class PromotionPublishTests : IDisposable
{
    private readonly PublishFixture fixture = new();
    private readonly string outDir;

    public PromotionPublishTests()
    {
        // Not created here: the failure test relies on the folder being absent until a publish
        // succeeds.
        outDir = Path.Combine(fixture.Root, "out", "tree");
        fixture.AddStandardSongs();
        // The shipped catalogue and its pictures, as the content tool made them.
        var shipped = RepoFiles.Path("content", "promotion");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            fixture.WriteBytes(Path.Combine("content", "promotion", Path.GetRelativePath(shipped, file)), File.ReadAllBytes(file));
    }

    public void Dispose() => fixture.Dispose();

    private PublishResult Publish()
    {
        // The configuration is set through a static call, so it is put back to the fixture's key
        // before publishing.
        fixture.UseSettings();
        return new ContentPublisher().PublishServerTree(fixture.Layout, outDir);
    }

    [Fact]
    public void The_shipped_catalogue_is_published_with_every_picture_it_names_and_reads_as_the_game_reads_it()
    {
        var result = Publish();
        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        var apps = PromoCatalogue.Read(Path.Combine(outDir, "V2", "GameAndroid.xml"), out var reason);
        Assert.True(apps is not null, reason);
        // Adding an eleventh app to the shipped catalogue, or dropping below six, fails here.
        Assert.InRange(apps.Count, 6, 10);
        Assert.All(apps, a => Assert.StartsWith("com.zubrik.", a.packageName, StringComparison.Ordinal));
        Assert.Equal(apps.Count, apps.Select(a => a.name).Distinct().Count());
        foreach (var a in apps)
        {
            // PictureProblem gives null for an acceptable picture, otherwise a reason; the
            // catalogue's paths are taken relative to the tree root.
            Assert.Null(PromoManager.PictureProblem(AppType.TYPE_ICON, Path.Combine(outDir, a.iconPath_down)));
            Assert.Null(PromoManager.PictureProblem(AppType.TYPE_PICTURE, Path.Combine(outDir, a.gifPath_down)));
            Assert.Null(PromoManager.PictureProblem(AppType.TYPE_BANNER, Path.Combine(outDir, a.bannerPath_down)));
        }
    }

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("broken gif", "promotion picture")]
    [InlineData("malformed", "not well-formed")]
    [InlineData("outside V2", "is not under V2/")]
    public void A_catalogue_the_game_would_refuse_publishes_nothing(string fault, string problem)
    {
        var xml = Path.Combine(fixture.Root, "content", "promotion", "GameAndroid.xml");
        var pictures = Path.Combine(fixture.Root, "content", "promotion", "pictures");
        switch (fault)
        {
            case "missing": File.Delete(Directory.GetFiles(pictures, "*_banner.png")[0]); break;
            // A valid signature with three bytes after it, so a check of the signature alone would
            // not catch it.
            case "broken gif": File.WriteAllBytes(Directory.GetFiles(pictures, "*.gif")[0], [.. "GIF89a"u8, 1, 2, 3]); break;
            // The cut leaves XML elements unclosed; the slice needs a catalogue of at least 200
            // characters.
            case "malformed": File.WriteAllText(xml, File.ReadAllText(xml)[..200]); break;
            // The pictures stay where they are, so the changed addresses alone cause the refusal.
            case "outside V2": File.WriteAllText(xml, File.ReadAllText(xml).Replace("V2/pictures/", "pictures/", StringComparison.Ordinal)); break;
        }
        var result = Publish();
        Assert.False(result.Succeeded);
        Assert.Contains(result.Problems, p => p.Contains(problem, StringComparison.Ordinal));
        Assert.False(Directory.Exists(outDir));
    }
}
