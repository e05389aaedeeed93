using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.Content.Publish;

/// <summary>
/// The promotion catalogue in the server tree: content/promotion/GameAndroid.xml as
/// "V2/GameAndroid.xml", and every picture it names, found under content/promotion/ by the same
/// relative path less its "V2/". The catalogue is read as the game reads it, and each picture is
/// decoded within the game's bounds, so what the game would refuse is never published.
/// </summary>
public static class PromotionFiles
{
    public const string CataloguePath = PromoManager.CatalogueAddress;
    public const string ServerFolder = "V2/";

    public static void Plan(RepoLayout layout, FilePlan plan)
    {
        var source = Path.Combine(layout.Promotion, "GameAndroid.xml");
        // A content tree without promotion publishes none; the server then serves an empty catalogue.
        if (!File.Exists(source)) return;
        var apps = PromoCatalogue.Read(source, out var reason);
        if (apps is null)
        {
            plan.Problems.Add($"promotion catalogue: {reason}");
            return;
        }
        plan.AddCopy(CataloguePath, source, "promotion catalogue");
        foreach (var app in apps)
            foreach (var (kind, path) in new[] { (AppType.TYPE_ICON, app.iconPath_down), (AppType.TYPE_PICTURE, app.gifPath_down), (AppType.TYPE_BANNER, app.bannerPath_down) })
            {
                if (!path.StartsWith(ServerFolder, StringComparison.Ordinal))
                {
                    plan.Problems.Add($"promotion picture of {app.packageName}: '{path}' is not under {ServerFolder}");
                    continue;
                }
                var file = ContentAddress.Inside(layout.Promotion, path[ServerFolder.Length..]);
                if (File.Exists(file) && Problem(kind, file) is { } problem)
                    plan.Problems.Add($"promotion picture of {app.packageName}: {file}: {problem}");
                else
                    plan.AddCopy(path, file, $"promotion picture of {app.packageName}");
            }
    }

    private static string? Problem(AppType kind, string file) => kind == AppType.TYPE_PICTURE
        ? AnimatedPicture.Load(file, out var why) is null ? why : null
        : StillPicture.Load(file, PromoManager.MaxPictureSide, out var reason) is null ? reason : null;
}
