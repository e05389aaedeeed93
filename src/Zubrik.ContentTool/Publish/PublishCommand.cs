using System.Globalization;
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

    public const string DefaultAppVersion = "1.0.0";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr) => CommandRunner.Run("publish", stderr, () =>
    {
        var a = ToolArgs.Parse(args, new HashSet<string> { "--root", "--settings", "--app-version" }, new HashSet<string> { "--assets", "--update" });
        var assets = a.Flag("--assets");
        if (assets ? a.Positional.Count != 0 : a.Positional.Count != 1)
            throw new ToolException(ExitCodes.Usage, (assets ? "--assets takes no OUTDIR" : "publish needs one OUTDIR") + "\n" + Usage);
        a.ApplySettings();
        var layout = RepoLayout.Find(a.Value("--root"));
        var plan = assets ? PackagedSet.Plan(layout) : ServerTree.Plan(layout, a.Value("--app-version") ?? DefaultAppVersion, a.Flag("--update"));
        if (plan.Problems.Count > 0)
            throw new ToolException(ExitCodes.DataError, "nothing was written:\n  " + string.Join("\n  ", plan.Problems));
        var target = assets ? layout.Assets : Path.GetFullPath(a.Positional[0]);
        var removed = assets ? RefreshAssets(plan, layout.Assets) : WriteWhole(plan, target, layout);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"publish: {plan.Count} files, {plan.Bytes} bytes ({plan.Bytes / 1048576.0:0.0} MiB) in {target}{(removed > 0 ? $"; {removed} stale files removed" : "")}"));
        return ExitCodes.Ok;
    });

    /// <summary>
    /// Writes the tree into a temporary folder beside the target, then swaps it in, so the target
    /// is either the old tree or the whole new one. A folder that is not an earlier tree is never replaced.
    /// </summary>
    public static int WriteWhole(FilePlan plan, string target, RepoLayout layout)
    {
        target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(target));
        var repo = Path.GetFullPath(layout.Root);
        if (repo.StartsWith(target + Path.DirectorySeparatorChar, StringComparison.Ordinal) || repo == target
            || target.StartsWith(Path.GetFullPath(layout.Content) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ToolException(ExitCodes.Usage, $"{target}: refusing to publish over the repository or its content");
        if (Directory.Exists(target) && Directory.EnumerateFileSystemEntries(target).Any()
            && !File.Exists(Path.Combine(target, ServerTree.VersionPath)))
            throw new ToolException(ExitCodes.Usage, $"{target} holds files that are not a published tree; give an empty or new folder");

        var parent = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(parent);
        var stamp = Guid.NewGuid().ToString("N")[..8];
        var staging = Path.Combine(parent, $".{Path.GetFileName(target)}.partial-{stamp}");
        var old = Path.Combine(parent, $".{Path.GetFileName(target)}.old-{stamp}");
        try
        {
            plan.WriteTo(staging);
            if (Directory.Exists(target)) Directory.Move(target, old);
            Directory.Move(staging, target);
        }
        catch
        {
            if (Directory.Exists(old) && !Directory.Exists(target)) Directory.Move(old, target);
            throw;
        }
        finally
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
            if (Directory.Exists(old)) Directory.Delete(old, recursive: true);
        }
        return 0;
    }

    /// <summary>Writes each packaged file through a temporary file and removes packaged song files no list needs.</summary>
    public static int RefreshAssets(FilePlan plan, string assets)
    {
        foreach (var path in plan.Paths)
        {
            var full = ContentAddress.Inside(assets, path);
            var bytes = plan.Read(path);
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var temp = full + ".partial";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, full, overwrite: true);
        }
        var wanted = plan.Paths.ToHashSet(StringComparer.Ordinal);
        var removed = 0;
        foreach (var folder in new[] { "Musics", "Songs", "Level", "Pictures" })
        {
            var dir = Path.Combine(assets, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir))
            {
                var relative = folder + "/" + Path.GetFileName(file);
                if (AssetPath.IsOwned(relative) && !wanted.Contains(relative))
                {
                    File.Delete(file);
                    removed++;
                }
            }
        }
        return removed;
    }
}
