/*
 * Checks either a published folder or the repository's packaged resources and reports whether the
 * content is consistent. Run parses the arguments, applies the settings, finds the repository
 * layout and hands one of the two targets to a Validator, which gathers its findings in Skipped
 * and Problems. The findings are printed only after the check returns, and CommandRunner.Run maps
 * exceptions to exit codes.
 */
using Zubrik.Content;
using Zubrik.Content.Publish;
using Zubrik.Content.Tables;
using Zubrik.Content.Validation;
using Zubrik.ContentTool.Commands;

namespace Zubrik.ContentTool.Publish;

/// <summary>
/// <c>validate DIR</c> checks a published tree; <c>validate --assets</c> checks the repository's
/// packaged resources against content/. Problems go to standard error, one per line, and make the exit code 1.
/// </summary>
public static class ValidateCommand
{
    public const string Usage =
        "usage: zubrik-content validate DIR [--root DIR] [--settings FILE] [--pathweight FILE]\n" +
        "       zubrik-content validate --assets [--root DIR] [--settings FILE]";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr) => CommandRunner.Run("validate", stderr, () =>
    {
        var a = ToolArgs.Parse(args, new HashSet<string> { "--root", "--settings", "--pathweight" }, new HashSet<string> { "--assets" });
        var assets = a.Flag("--assets");
        // The two modes exclude each other: with --assets no positional is allowed, without it
        // exactly one is.
        if (assets ? a.Positional.Count != 0 : a.Positional.Count != 1)
            throw new ToolException(ExitCodes.Usage, (assets ? "--assets takes no DIR" : "validate needs a DIR or --assets") + "\n" + Usage);
        // Settings go in before the validator opens anything, because they install the codec's key
        // and vector.
        a.ApplySettings();
        var layout = RepoLayout.Find(a.Value("--root"));
        var validator = new Validator();
        string what;
        if (assets)
        {
            validator.CheckRepository(layout);
            what = layout.Assets;
        }
        else
        {
            what = Path.GetFullPath(a.Positional[0]);
            // A missing folder counts as a mistake in the command line, so it gives Usage and not
            // DataError.
            if (!Directory.Exists(what)) throw new ToolException(ExitCodes.Usage, $"{what} is not a folder");
            validator.CheckTree(new FolderTree(what), PathWeightTitles.Read(a.Value("--pathweight") ?? PathWeightFile(layout)));
        }
        // Skipped checks are only reported; the exit code depends on Problems alone.
        foreach (var s in validator.Skipped) stderr.WriteLine("validate: skipped: " + s);
        foreach (var p in validator.Problems) stderr.WriteLine(p);
        if (validator.Problems.Count > 0)
        {
            stderr.WriteLine($"validate: {validator.Problems.Count} problem(s) in {what}");
            return ExitCodes.DataError;
        }
        stdout.WriteLine($"validate: {what} is consistent");
        return ExitCodes.Ok;
    });

    // A tree does not carry the path-weight table: the game packages it.
    private static string PathWeightFile(RepoLayout layout)
    {
        // The packaged table wins when it exists; otherwise the layout's own path is returned
        // without checking that a file is there.
        var packaged = Path.Combine(layout.Assets, "GameData", "PathWeight.json");
        return File.Exists(packaged) ? packaged : layout.PathWeight;
    }
}
