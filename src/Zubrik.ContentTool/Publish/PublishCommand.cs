/*
 * Turns the publish command line into one call on ContentPublisher, either for the server tree or
 * for the packaged assets. Arguments are checked and settings applied before the repository layout
 * is looked up and the publisher runs. The publisher reports trouble as a status, which is
 * translated here into a ToolException with an exit code; the summary is printed only when none
 * was thrown.
 */
using System.Globalization;
using Zubrik.Content;
using Zubrik.Content.Publish;
using Zubrik.ContentTool.Commands;

namespace Zubrik.ContentTool.Publish;

/// <summary>
/// <c>publish OUTDIR</c>: writes the content server's tree from content/, whole or not at all.
/// <c>publish --assets</c>: refreshes the packaged copies under assets/ from content/.
/// </summary>
public static class PublishCommand
{
    public const string Usage =
        "usage: zubrik-content publish OUTDIR [--root DIR] [--settings FILE] [--app-version V] [--update]\n" +
        "       zubrik-content publish --assets [--root DIR] [--settings FILE]";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr) => CommandRunner.Run("publish", stderr, () =>
    {
        var a = ToolArgs.Parse(args, new HashSet<string> { "--root", "--settings", "--app-version" }, new HashSet<string> { "--assets", "--update" });
        var assets = a.Flag("--assets");
        // The two modes need opposite things: --assets allows no positional argument, the server
        // tree exactly one.
        if (assets ? a.Positional.Count != 0 : a.Positional.Count != 1)
            throw new ToolException(ExitCodes.Usage, (assets ? "--assets takes no OUTDIR" : "publish needs one OUTDIR") + "\n" + Usage);
        a.ApplySettings();
        var layout = RepoLayout.Find(a.Value("--root"));
        var publisher = new ContentPublisher();
        // The output folder, app version and update flag are used only for the server tree.
        var result = assets
            ? publisher.RefreshAssets(layout)
            : publisher.PublishServerTree(layout, a.Positional[0], a.Value("--app-version") ?? ServerTree.DefaultAppVersion, a.Flag("--update"));
        // A refused target counts as a usage error, the other two as data errors. Any other status
        // falls through to the summary, so a new failure status needs its own case.
        switch (result.Status)
        {
            case PublishStatus.ContentProblems:
                throw new ToolException(ExitCodes.DataError, "nothing was written:\n  " + string.Join("\n  ", result.Problems));
            case PublishStatus.TargetRefused:
                throw new ToolException(ExitCodes.Usage, string.Join("\n", result.Problems));
            case PublishStatus.Failed:
                throw new ToolException(ExitCodes.DataError, string.Join("\n", result.Problems));
        }
        // Invariant culture keeps the decimal point: 1572864 bytes print as 1.5 MiB.
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"publish: {result.Files} files, {result.Bytes} bytes ({result.Bytes / 1048576.0:0.0} MiB) in {result.Target}{(result.Removed > 0 ? $"; {result.Removed} stale files removed" : "")}"));
        return ExitCodes.Ok;
    });
}
