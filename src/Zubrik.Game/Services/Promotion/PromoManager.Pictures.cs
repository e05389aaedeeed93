using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Services;

public sealed partial class PromoManager
{
    /// <summary>Icons and banners larger than this on a side are refused.</summary>
    public const int MaxPictureSide = 1024;

    private readonly Dictionary<string, (long Length, DateTime Written, bool Good)> checkedFiles = new(StringComparer.Ordinal);

    /// <summary>Null when the picture file of <paramref name="kind"/> is fit to show; otherwise why not.</summary>
    public static string? PictureProblem(AppType kind, string path)
    {
        if (!File.Exists(path)) return "missing";
        if (kind == AppType.TYPE_PICTURE) return AnimatedPicture.Load(path, out var reason) is null ? reason : null;
        return StillPicture.Load(path, MaxPictureSide, out var why) is null ? why : null;
    }

    // The animated icon is the widget's "picture"; icon and banner are stills.
    private static IEnumerable<(AppType Kind, string Local, string Server)> Pictures(AppData app) =>
    [
        (AppType.TYPE_ICON, app.iconPath, app.iconPath_down),
        (AppType.TYPE_PICTURE, app.gifPath, app.gifPath_down),
        (AppType.TYPE_BANNER, app.bannerPath, app.bannerPath_down),
    ];

    private void Fetch(AppData app)
    {
        if (downUrl.Length == 0) return;
        foreach (var (kind, local, server) in Pictures(app))
        {
            if (local.Length == 0 || File.Exists(local) || !fetching.Add(local)) continue;
            StartRoutine(FileTool.DownLoadFile(downUrl + server, local, ok =>
            {
                fetching.Remove(local);
                if (ok && PictureProblem(kind, local) is { } problem)
                {
                    Log.LogWarning("The promotion picture {Server} was refused: {Problem}", server, problem);
                    TryDelete(local);
                }
                // The offer changes once, when the last picture is in, not once per picture.
                if (fetching.Count == 0) RebuildList();
            }));
        }
    }

    /// <summary>Offers the catalogue's apps whose three pictures are good, in catalogue order; the bag starts over when the offer changes.</summary>
    private void RebuildList()
    {
        var ready = catalogue.Where(a => Pictures(a).All(p => IsGood(p.Kind, p.Local))).ToList();
        if (ready.Select(a => a.packageName).SequenceEqual(appList.Select(a => a.packageName), StringComparer.Ordinal)) return;
        appList = ready;
        indexNums1.Clear();
        indexNums2.Clear();
        appIndex = -1;
        AppsChanged?.Invoke();
    }

    private bool IsGood(AppType kind, string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return false;
        if (checkedFiles.TryGetValue(path, out var seen) && seen.Length == info.Length && seen.Written == info.LastWriteTimeUtc) return seen.Good;
        var problem = PictureProblem(kind, path);
        if (problem is not null)
        {
            // A bad cached picture is fetched again on a later start.
            Log.LogWarning("The promotion picture {Path} is unusable: {Problem}", path, problem);
            TryDelete(path);
            checkedFiles.Remove(path);
            return false;
        }
        checkedFiles[path] = (info.Length, info.LastWriteTimeUtc, true);
        return true;
    }
}
