/*
 * Runs PublishCommand through PublishFixture.Run, which returns the exit code with the text of
 * both output streams. Code 0 means published, 1 means that sources are missing, and 2 means that
 * the arguments or the target folder were refused. What the published files contain is tested in
 * PublishTests; here the messages and codes matter, since scripts and people act on them.
 */
using Zubrik.Content.Publish;
using Zubrik.Content.Tests;
using Zubrik.ContentTool.Publish;

namespace Zubrik.ContentTool.Tests.Publish;

/// <summary>The <c>publish</c> command around the library's publisher: what it prints and the exit code of each outcome.</summary>
public sealed class PublishCommandTests : IDisposable
{
    private readonly PublishFixture fixture = new();
    private readonly string outDir;

    /// <summary>
    /// Set in the constructor because a C# field initialiser cannot read another instance field
    /// such as fixture.
    /// </summary>
    public PublishCommandTests() => outDir = Path.Combine(fixture.Root, "out", "tree");

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Publishing_prints_the_files_and_bytes_written_and_succeeds()
    {
        fixture.AddStandardSongs();

        var (code, output, err) = fixture.Run(PublishCommand.Run, outDir, "--app-version", "2.1.0", "--update");

        Assert.True(code == 0, err);
        // The printed total is held against the sizes on disk, so the command must count what it
        // really wrote.
        var bytes = Directory.GetFiles(outDir, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        // 14 lists, levels, audio files, covers and terms, plus 898 avatars. A change to the
        // standard songs or the avatar range changes these numbers.
        Assert.Contains($"publish: {14 + 898} files, {bytes} bytes", output);
        Assert.Contains($"in {outDir}", output);
        var version = File.ReadAllText(Path.Combine(outDir, ServerTree.VersionPath));
        Assert.Contains("\"version\": \"2.1.0\"", version);
        // The value is the text "true", not a JSON boolean.
        Assert.Contains("\"update\": \"true\"", version);
    }

    [Fact]
    public void Missing_sources_are_listed_on_standard_error_with_exit_code_1()
    {
        fixture.AddStandardSongs();
        File.Delete(Path.Combine(fixture.Root, "content/levels/Late Tram-hard.json"));

        var (code, output, err) = fixture.Run(PublishCommand.Run, outDir);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        // Line endings are normalised because the console text uses those of the platform.
        Assert.StartsWith("publish: nothing was written:\n  level of 'Late Tram'", err.ReplaceLineEndings("\n"));
        Assert.False(Directory.Exists(outDir));
    }

    [Theory]
    [InlineData("notes.txt", "not a published tree")]
    [InlineData(null, "refusing to publish over the repository")]
    public void A_refused_folder_is_a_usage_error_with_exit_code_2(string? existingFile, string expected)
    {
        fixture.AddStandardSongs();
        // Null selects the repository's own content folder as the target; otherwise the target is
        // an output folder that already holds a foreign file.
        var target = existingFile is null ? fixture.Layout.Content : outDir;
        if (existingFile is not null) fixture.Write("out/tree/" + existingFile, "mine");

        var (code, _, err) = fixture.Run(PublishCommand.Run, target);

        Assert.Equal(2, code);
        Assert.Contains(expected, err);
    }

    [Theory]
    [InlineData(new string[0], "publish needs one OUTDIR")]
    [InlineData(new[] { "a", "b" }, "publish needs one OUTDIR")]
    [InlineData(new[] { "--assets", "a" }, "--assets takes no OUTDIR")]
    [InlineData(new[] { "a", "--bogus" }, "unknown option '--bogus'")]
    public void Wrong_arguments_print_the_usage_with_exit_code_2(string[] args, string expected)
    {
        // No songs are added, so the arguments must be refused before missing sources could turn
        // the code into 1.
        var (code, _, err) = fixture.Run(PublishCommand.Run, args);

        Assert.Equal(2, code);
        Assert.Contains(expected, err);
    }

    [Fact]
    public void The_assets_refresh_reports_the_stale_files_it_removed()
    {
        fixture.AddStandardSongs();
        // Old Song is in no song list, so the refresh has to treat its audio as left over.
        fixture.WriteBytes("assets/Musics/Old Song.mp3", PublishFixture.Mp3(1000));

        var (code, output, err) = fixture.Run(PublishCommand.Run, "--assets");

        Assert.True(code == 0, err);
        Assert.Contains("; 1 stale files removed", output);
        // The refreshed assets must also satisfy the validate command, run on the same fixture.
        Assert.Equal(0, fixture.Run(ValidateCommand.Run, "--assets").Code);
    }
}
