/*
 * Checks how ValidateCommand reports on a tree: the exit code is 0 for a consistent tree, 1 for
 * problems and 2 for wrong arguments. The constructor first publishes a complete tree with
 * PublishCommand, and each test then validates it as it is, damages it, or works on the
 * repository's assets instead.
 */
using Zubrik.Content.Tests;
using Zubrik.ContentTool.Publish;

namespace Zubrik.ContentTool.Tests.Publish;

/// <summary>The <c>validate</c> command around the library's validator: a line per problem and the exit code.</summary>
public sealed class ValidateCommandTests : IDisposable
{
    private readonly PublishFixture fixture = new();
    private readonly string tree;

    public ValidateCommandTests()
    {
        tree = Path.Combine(fixture.Root, "tree");
        fixture.AddStandardSongs();
        var (code, _, err) = fixture.Run(PublishCommand.Run, tree);
        // A failed publish stops the test here with the publisher's own errors, before it can look
        // like a validation failure.
        Assert.True(code == 0, err);
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_good_tree_is_reported_consistent()
    {
        var (code, output, err) = fixture.Run(ValidateCommand.Run, tree);

        Assert.True(code == 0, err);
        Assert.Equal($"validate: {tree} is consistent", output.Trim());
    }

    [Fact]
    public void Each_problem_gets_a_line_and_the_count_ends_the_report_with_exit_code_1()
    {
        File.Delete(Path.Combine(tree, "protocol/privacy.txt"));
        File.Delete(Path.Combine(tree, "Zubrik/avatar/robot_avatar_500.jpg"));

        var (code, output, err) = fixture.Run(ValidateCommand.Run, tree);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        // Line endings are unified first so that the split gives the same lines on Windows and
        // Unix.
        var lines = err.ReplaceLineEndings("\n").TrimEnd().Split('\n');
        // The list is exact and ordered: the avatar comes first although it was deleted second, so
        // the order is that of the checks.
        Assert.Equal(["Zubrik/avatar/robot_avatar_500.jpg: does not exist; opponents draw avatars 100 to 997", "protocol/privacy.txt: does not exist",
            $"validate: 2 problem(s) in {tree}"], lines);
    }

    [Fact]
    public void Skipped_checks_are_named_on_standard_error_without_failing()
    {
        // The assets have to be published into the repository before --assets can validate them.
        Assert.Equal(0, fixture.Run(PublishCommand.Run, "--assets").Code);

        var (code, _, err) = fixture.Run(ValidateCommand.Run, "--assets");

        Assert.True(code == 0, err);
        Assert.StartsWith("validate: skipped: content/songs.json is not in the repository yet", err);
    }

    [Theory]
    [InlineData(new string[0], "validate needs a DIR or --assets")]
    [InlineData(new[] { "--assets", "x" }, "--assets takes no DIR")]
    [InlineData(new[] { "no-such-folder" }, "is not a folder")]
    public void Wrong_arguments_are_usage_errors_with_exit_code_2(string[] args, string expected)
    {
        var (code, _, err) = fixture.Run(ValidateCommand.Run, args);

        Assert.Equal(2, code);
        Assert.Contains(expected, err);
    }
}
