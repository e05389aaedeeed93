using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// The cross-promotion service: our other apps from the promotion server's catalogue, minus the
/// ones installed here, with their icon, animated icon and banner downloaded once and kept. Only
/// apps whose three pictures are on disk and pass their checks are offered (<see cref="appList"/>),
/// so a catalogue naming pictures that do not exist, or bad ones, shows nothing.
/// </summary>
public sealed partial class PromoManager : Singleton<PromoManager>
{
    public const string CatalogueAddress = "V2/GameAndroid.xml";
    public const string SaveFolder = "/Promotion/savePath/";
    public const string NewKey = "appIsNew";
    /// <summary>A catalogue download that fails is tried again this many times, this far apart (the server may still be starting).</summary>
    public const int CatalogueRetries = 3;
    public const float CatalogueRetrySeconds = 10f;

    public const string IconSuffix = "_icon_.bytes", GifSuffix = "_gif_.bytes", BannerSuffix = "_banner_.bytes";

    /// <summary>The apps on offer, in catalogue order.</summary>
    public List<AppData> appList = new();

    /// <summary>The draw bag and the drawn list of <see cref="GetAppIndex"/>.</summary>
    public List<int> indexNums1 = new(), indexNums2 = new();

    public int appIndex = -1;
    public bool isInit;
    public string urlXML = "", downUrl = "", savePath = "", xmlPath = "";

    // Kept for the widgets' sake; nothing raises them.
    public Action? RefreshIcon, RefreshGif, RefreshBanner;

    /// <summary>Picks positions out of the bag; tests give a seeded one.</summary>
    public Random random = new();

    /// <summary>Raised when <see cref="appList"/> gains or loses apps.</summary>
    public event Action? AppsChanged;

    // The parsed catalogue minus installed apps; an app moves into appList once its pictures are in place.
    private readonly List<AppData> catalogue = new();
    private readonly HashSet<string> fetching = new(StringComparer.Ordinal);
    private bool catalogueLoading;

    /// <summary>True while pictures are being downloaded.</summary>
    public bool IsFetching => fetching.Count > 0 || catalogueLoading;

    /// <summary>True when at least one app is on offer.</summary>
    public static bool HasApps => GetInstance() is { appList.Count: > 0 };

    public override void Init() => isInit = true;

    protected override void Start()
    {
        downUrl = ServerBase();
        urlXML = downUrl.Length == 0 ? "" : downUrl + CatalogueAddress;
        savePath = GameConfig.persistentDataPath + SaveFolder;
        xmlPath = savePath + "Game.xml";
        FileTool.CreatPath(savePath);
        ParsePathXml();
        DownloadXML(true);
    }

    /// <summary>Fetches the catalogue beside the cached one; a download that arrives whole and reads as a catalogue replaces it.</summary>
    public void DownloadXML(bool parse) => DownloadXML(parse, CatalogueRetries);

    private void DownloadXML(bool parse, int retries)
    {
        if (urlXML.Length == 0 || xmlPath.Length == 0) return;
        var fresh = xmlPath + ".new";
        catalogueLoading = true;
        StartRoutine(FileTool.DownLoadFile(urlXML, fresh, ok =>
        {
            catalogueLoading = false;
            if (!ok)
            {
                if (retries > 0) Invoke(() => DownloadXML(parse, retries - 1), CatalogueRetrySeconds);
                return;
            }
            if (PromoCatalogue.Read(fresh, out var reason) is null)
            {
                Log.LogWarning("The downloaded promotion catalogue was refused ({Reason}); the cached one stays", reason);
                TryDelete(fresh);
                return;
            }
            try { File.Move(fresh, xmlPath, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.LogWarning("The promotion catalogue could not be stored: {Reason}", e.Message);
                return;
            }
            if (parse) ParsePathXml();
        }));
    }

    /// <summary>Reads the cached catalogue, drops installed apps, gives the rest their local paths and fetches their missing pictures.</summary>
    public void ParsePathXml()
    {
        if (!ParseXml(xmlPath)) return;
        for (var i = 0; i < catalogue.Count;)
        {
            var app = catalogue[i];
            if (PlatformTool.InstalledApk(app.packageName))
            {
                catalogue.RemoveAt(i);
                continue;
            }
            app.iconPath = FileTool.SafePathIn(savePath, app.packageName + IconSuffix);
            app.gifPath = FileTool.SafePathIn(savePath, app.packageName + GifSuffix);
            app.bannerPath = FileTool.SafePathIn(savePath, app.packageName + BannerSuffix);
            i++;
        }
        RebuildList();
        foreach (var app in catalogue.ToArray()) Fetch(app);
    }

    /// <summary>Replaces the catalogue with the apps of <paramref name="path"/>; false (and nothing changed) when the file is missing or refused.</summary>
    public bool ParseXml(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;
        var apps = PromoCatalogue.Read(path, out var reason);
        if (apps is null)
        {
            Log.LogWarning("The promotion catalogue {Path} was refused: {Reason}", path, reason);
            return false;
        }
        catalogue.Clear();
        catalogue.AddRange(apps);
        return true;
    }

    /// <summary>
    /// Draws an app index without repetition: every app once per round, the bag's last entry only
    /// when it is alone, a finished round refilled in the order it was drawn. 0 with no apps.
    /// </summary>
    public int GetAppIndex()
    {
        var n = appList.Count;
        if (n == 0) return 0;
        if (indexNums1.Count == 0)
        {
            if (indexNums2.Count == n) indexNums1.AddRange(indexNums2);
            else for (var i = 0; i < n; i++) indexNums1.Add(i);
            indexNums2.Clear();
        }
        var p = indexNums1.Count == 1 ? 0 : random.Next(indexNums1.Count - 1);
        appIndex = indexNums1[p];
        indexNums2.Add(appIndex);
        indexNums1.RemoveAt(p);
        return appIndex;
    }

    /// <summary>Hands the pictures of app <paramref name="index"/> to <paramref name="callback"/>(isIcon, isGif, isBanner), one call per picture on disk.</summary>
    public void DownloadAppData(int index, Action<bool, bool, bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (index < 0 || index >= appList.Count) return;
        var app = appList[index];
        // Offered apps have their pictures already; a file gone since is fetched again.
        if (File.Exists(app.iconPath)) callback(true, false, false);
        if (File.Exists(app.gifPath)) callback(false, true, false);
        if (File.Exists(app.bannerPath)) callback(false, false, true);
        if (!File.Exists(app.iconPath) || !File.Exists(app.gifPath) || !File.Exists(app.bannerPath)) Fetch(app);
    }

    public bool IsNewApp(string pkg) => Preferences.GetInt(NewKey + pkg, 0) == 0;

    public void SetIsNewFasle(string pkg) => Preferences.SetInt(NewKey + pkg, 1);

    /// <summary>How many offered apps are still marked new.</summary>
    public int GetNewAppNum() => appList.Count(a => IsNewApp(a.packageName));

    private static string ServerBase()
    {
        var s = GameConfig.Settings.Servers.Promotion;
        return s.Length == 0 || s.EndsWith('/') ? s : s + "/";
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static ILogger Log => EngineHost.RequireCurrent().LoggerFactory.CreateLogger<PromoManager>();
}
