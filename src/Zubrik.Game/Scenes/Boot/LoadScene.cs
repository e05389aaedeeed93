using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>
/// The boot screen: starts analytics, loads the next scene in the background behind the loading
/// panel, reads the content server's version file, refreshes stale song lists in the background,
/// and lets the next scene appear after a minimum wait.
/// </summary>
/// <remarks>
/// The version file is fetched with <see cref="DownloadMgr.DownloadSync"/> on a worker thread and
/// the check runs when it arrives, queued to the main thread; frames go on meanwhile. The check does
/// not belong to this screen: when the 5 s rule lets the next scene in first, it still runs there.
/// </remarks>
public sealed class LoadScene : Behaviour
{
    public const float MinimumSeconds = 2.5f;
    public const float VersionWaitSeconds = 5f;
    public const float NetworkTipSeconds = 6f;
    public const int BootFrameRate = 120;

    /// <summary>The most the loading panel shows while the version file is still awaited.</summary>
    public const float VersionPendingShare = 0.95f;

    /// <summary>The scene to load; nothing happens when it is empty.</summary>
    public string nextScene = "";

    /// <summary>The installed app's version string, compared with the version file's.</summary>
    public string appVersion = InstalledVersion();

    public VersionData versionData = new();
    public bool isDownFinish;
    public float waitTime;

    private SceneLoadOperation? operation;
    private EngineHost? bootHost;
    private DownLoadPanel? loadingPanel;
    private long shownOnFrame = -1;
    private bool activated;

    /// <summary>
    /// Waits for the content server (an embedded one starts beside the first frame); false when it
    /// did not come up, which counts as a version file that could not be read. Null: no wait.
    /// </summary>
    public Func<Task<bool>>? WaitForServers { get; set; }

    /// <summary>The scene load, once started.</summary>
    public SceneLoadOperation? Operation => operation;

    /// <summary>Set on the main thread once the version check has run.</summary>
    public VersionCheckResult? CheckResult { get; private set; }

    /// <summary>Raised on the main thread once the version check has run (also after this screen is gone).</summary>
    public event Action<VersionCheckResult>? VersionChecked;

    protected override void Awake() =>
        GameAnalytics.Start(GameConfig.analyticsKeyAndroid, GameConfig.Settings.Analytics.Channel, logEnabled: false);

    protected override void Start()
    {
        var host = bootHost = Host;
        host.Time.TargetFrameRate = BootFrameRate;
        if (string.IsNullOrEmpty(nextScene)) return;
        Loom.Initialize();
        loadingPanel = UIManager.Instance.ShowPanel(UIType.DOWNLOAD, false) as DownLoadPanel;
        shownOnFrame = host.Time.FrameCount;

        if (!NetworkTool.IsNetworkReachability()) UIManager.Instance.ShowTip(GameStrings.checkNetworke, NetworkTipSeconds);

        var versionPath = GameConfig.versionPatch;
        VersionCheck.Delete(versionPath, Log);
        var unit = new DownloadUnit { name = "version", downUrl = GameConfig.contentServer + GameConfig.versionURL, savePath = versionPath };
        _ = FetchVersionAsync(host, DownloadMgr.Instance, unit, Log);
    }

    private async Task FetchVersionAsync(EngineHost host, DownloadMgr manager, DownloadUnit unit, ILogger log)
    {
        bool downloaded;
        try
        {
            var ready = WaitForServers is not { } wait || await wait().ConfigureAwait(false);
            downloaded = ready && await Task.Run(() => manager.DownloadSync(unit)).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log.LogError(e, "Fetching the version file failed");
            downloaded = false;
        }
        Loom.QueueOnMainThread(host, () => OnVersionFile(downloaded, unit.savePath));
    }

    private void OnVersionFile(bool downloaded, string versionPath)
    {
        // A late answer of a host that has gone must not act on the next one.
        if (EngineHost.Current is not { } host || !ReferenceEquals(host, bootHost)) return;
        if (downloaded)
        {
            if (!versionData.Fill(ResourceIOTool.ReadStringByFile(versionPath)))
                Log.LogWarning("The version file is not a JSON object");
        }
        else
        {
            GameAnalytics.Event("down_version_fail");
        }
        isDownFinish = true;
        CheckResult = VersionCheck.Run(versionData, appVersion);
        VersionChecked?.Invoke(CheckResult);
    }

    // From the frame after the loading panel was first drawn: that frame then shows at once, and
    // the next scene is built in steps behind it.
    private SceneLoadOperation BeginLoad()
    {
        var op = Host.Scenes.LoadSceneAsync(nextScene);
        op.AllowSceneActivation = false;
        op.Completed += _ =>
        {
            if (UIManager._instance is { } ui) ui.HidePanel(UIType.DOWNLOAD, false);
        };
        return op;
    }

    /// <summary>
    /// What the loading panel shows (0..1): the next scene's build, held by the minimum time, and
    /// short of full until the version file has been read or given up on.
    /// </summary>
    public static float Progress(float sceneProgress, float waitSeconds, bool versionDone)
    {
        var built = Math.Clamp(sceneProgress / 0.9f, 0f, 1f);
        var shown = MathF.Min(built, Math.Clamp(waitSeconds / MinimumSeconds, 0f, 1f));
        return versionDone ? shown : MathF.Min(shown, VersionPendingShare);
    }

    protected override void Update()
    {
        DownloadMgr.Instance.Pump();
        if (shownOnFrame < 0 || activated) return;
        waitTime += Time.DeltaTime;
        if (waitTime > VersionWaitSeconds) isDownFinish = true;
        if (operation is null && Host.Time.FrameCount <= shownOnFrame) return;
        var op = operation ??= BeginLoad();
        loadingPanel?.ShowLoading(Progress(op.Progress, waitTime, isDownFinish));
        if (op.Progress >= 0.9f && isDownFinish && waitTime > MinimumSeconds)
        {
            activated = true;
            GameAnalytics.Event("startScene", waitTime.ToString(CultureInfo.InvariantCulture));
            op.AllowSceneActivation = true;
        }
    }

    /// <summary>The entry program's version, without build metadata.</summary>
    public static string InstalledVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var text = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly?.GetName().Version?.ToString(3)
            ?? "";
        var plus = text.IndexOf('+');
        return plus < 0 ? text : text[..plus];
    }

    private ILogger Log => Host.LoggerFactory.CreateLogger<LoadScene>();
}
