using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.Data;

namespace Zubrik.Content.Publish;

/// <summary>
/// Publishes content: the content server's tree into an output folder, whole or not at all, and the
/// packaged copies under assets/. It never prints or exits; every outcome comes back as a
/// <see cref="PublishResult"/>. Lists and levels are encrypted with the codec key installed in
/// <see cref="Core.GameConfig"/>, so the caller configures that first.
/// </summary>
public sealed class ContentPublisher(ILogger? logger = null, IProgress<PublishProgress>? progress = null)
{
    private readonly ILogger log = logger ?? NullLogger.Instance;

    /// <summary>The server tree of a content folder (lists, version file, levels, audio, covers, avatars, terms) into <paramref name="outputFolder"/>.</summary>
    public PublishResult PublishServerTree(string contentFolder, string outputFolder, string appVersion = ServerTree.DefaultAppVersion, bool needUpdate = false) =>
        PublishServerTree(RepoLayout.ForContent(contentFolder), outputFolder, appVersion, needUpdate);

    /// <summary>
    /// Writes the tree into a temporary folder beside the target, then swaps it in, so the target
    /// is either the old tree or the whole new one. A folder that is not an earlier tree is never replaced.
    /// </summary>
    public PublishResult PublishServerTree(RepoLayout layout, string outputFolder, string appVersion = ServerTree.DefaultAppVersion, bool needUpdate = false)
    {
        var target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(outputFolder));
        if (Refusal(layout, target) is { } refusal) return Finish(new PublishResult(PublishStatus.TargetRefused, target, [refusal]));
        return Run(target, () => ServerTree.Plan(layout, appVersion, needUpdate), plan =>
        {
            WriteWhole(plan, target);
            return 0;
        });
    }

    /// <summary>Refreshes the packaged lists, songs and previews under assets/ from content/, removing packaged song files no list needs.</summary>
    public PublishResult RefreshAssets(RepoLayout layout) =>
        Run(layout.Assets, () => PackagedSet.Plan(layout), plan => RefreshAssets(plan, layout.Assets));

    private PublishResult Run(string target, Func<FilePlan> makePlan, Func<FilePlan, int> write)
    {
        try
        {
            var plan = makePlan();
            if (plan.Problems.Count > 0) return Finish(new PublishResult(PublishStatus.ContentProblems, target, plan.Problems.ToList()));
            var removed = write(plan);
            return Finish(new PublishResult(PublishStatus.Published, target, [], plan.Count, plan.Bytes, removed));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException or DataFileException)
        {
            return Finish(new PublishResult(PublishStatus.Failed, target, [e.Message]));
        }
    }

    private PublishResult Finish(PublishResult result)
    {
        if (result.Succeeded)
            log.LogInformation("Published {Files} files ({Bytes} bytes) to {Target}; {Removed} stale files removed", result.Files, result.Bytes, result.Target, result.Removed);
        else
            log.LogWarning("Nothing was published to {Target} ({Status}): {Problems}", result.Target, result.Status, string.Join("; ", result.Problems));
        return result;
    }

    // The content, the folder holding it, and any folder that is not an earlier tree are never replaced.
    private static string? Refusal(RepoLayout layout, string target)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(layout.Root));
        var content = Path.TrimEndingDirectorySeparator(Path.GetFullPath(layout.Content));
        if (IsSameOrInside(root, target) || IsSameOrInside(content, target) || IsSameOrInside(target, content))
            return $"{target}: refusing to publish over the repository or its content";
        if (Directory.Exists(target) && Directory.EnumerateFileSystemEntries(target).Any()
            && !File.Exists(Path.Combine(target, ServerTree.VersionPath)))
            return $"{target} holds files that are not a published tree; give an empty or new folder";
        return null;
    }

    private static bool IsSameOrInside(string path, string folder) =>
        path == folder || path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private void WriteWhole(FilePlan plan, string target)
    {
        var parent = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(parent);
        var stamp = Guid.NewGuid().ToString("N")[..8];
        var staging = Path.Combine(parent, $".{Path.GetFileName(target)}.partial-{stamp}");
        var old = Path.Combine(parent, $".{Path.GetFileName(target)}.old-{stamp}");
        try
        {
            plan.WriteTo(staging, progress);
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
    }

    // Each packaged file goes through a temporary file, so a stopped refresh leaves no half-written resource.
    private int RefreshAssets(FilePlan plan, string assets)
    {
        var written = 0;
        foreach (var path in plan.Paths)
        {
            var full = ContentAddress.Inside(assets, path);
            var bytes = plan.Read(path);
            if (!(File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                var temp = full + ".partial";
                File.WriteAllBytes(temp, bytes);
                File.Move(temp, full, overwrite: true);
            }
            progress?.Report(new PublishProgress(++written, plan.Count));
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
