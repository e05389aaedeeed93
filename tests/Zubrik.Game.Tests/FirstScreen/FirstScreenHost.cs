using System.Text.Json;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Game.Tests.Core;
using Zubrik.Game.Tests.Services;
using Zubrik.Game.Tests.UI;
using Zubrik.Scenes;
using Zubrik.Services;
using Zubrik.Tests;
using Zubrik.UI;

namespace Zubrik.Game.Tests.FirstScreen;

/// <summary>
/// One launch of the game on the headless backend, from the first screen: packaged sounds, a
/// small song list and the two documents, the shipped settings, a manual clock, a recording
/// browser, and a preference store that outlives the launch so the next one starts from it.
/// The game scene is a bare stand-in (its own tests cover it) and the download screen a recorder
/// of the levels it is asked to start.
/// </summary>
internal sealed class FirstScreenHost : IDisposable
{
    public const int Fps = 60;
    public const string PackagedTerms = "ZUBRIK - TERMS OF USE\n\nThe packaged terms.\n";
    public const string PackagedPrivacy = "ZUBRIK - PRIVACY NOTICE\n\nThe packaged notice.\n";

    /// <summary>Songs 1 to 3 of the normal list, each with a hard level (song id = level id mod 1000).</summary>
    public static readonly int[] LevelIds = [1001, 2001, 1002, 2002, 1003, 2003];

    private readonly string assets;
    private readonly string data;

    public FirstScreenHost(MemoryPreferenceStore? store = null, string terms = "", DateTime? now = null, bool loadScene = true)
    {
        assets = Directory.CreateTempSubdirectory("zubrik-first-").FullName;
        data = Directory.CreateTempSubdirectory("zubrik-first-data-").FullName;
        WriteAssets(assets);
        Store = store ?? new MemoryPreferenceStore();
        Clock = new ManualClock(now ?? new DateTime(2026, 3, 14, 12, 0, 0));
        Backend = new HeadlessBackend(Fps);
        Host = new TestHostBuilder().Backend(Backend).Assets(assets).DataFolder(data).Clock(Clock).Preferences(Store).Logger(Log)
            .Then(h =>
            {
                var settings = ServiceSettings.Shipped();
                settings.DataFiles = new DataFileSettings { Key = TestWorld.Key, DefaultVector = TestWorld.VectorHex };
                settings.Servers.Terms = terms;
                GameConfig.Configure(h, settings);
                PlatformBridge.Install(new DesktopBridge(Browser));
                h.Resources.RegisterTemplate(UIManager.TemplatePath(UIType.DOWNLOAD), DownloadRecorder.Build);
                h.Scenes.Register(GameScene.SceneName, _ => new Node(GameStandIn));
                PanelTemplates.Register(h.Resources);
            }).Build();
        if (loadScene) Login = LoginScene.Load(Host);
    }

    public const string GameStandIn = "GameStandIn";

    public CapturedLog Log { get; } = new();
    public MemoryPreferenceStore Store { get; }
    public ManualClock Clock { get; }
    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public RecordingBrowser Browser { get; } = new();
    public LoginPanel? Login { get; }

    public ProtocolPanel Protocol => LoginScene.FindProtocol(Host) ?? throw new InvalidOperationException("No terms dialog.");

    public bool TermsShown => Protocol.Node.ActiveSelf && !Protocol.IsHiding;

    public bool InGameScene => Host.Scenes.ActiveScene.Name == GameScene.SceneName;

    public DownloadRecorder? Download => UIManager.Instance.GetPanel<DownloadRecorder>(UIType.DOWNLOAD);

    public string? Tip => UIManager.Instance.GetPanel<TipPanel>(UIType.TIP) is { } tip && tip.Node.ActiveSelf ? tip.tipText!.Text : null;

    public void Seconds(double seconds) => Host.Step((int)Math.Ceiling(seconds * Fps - 1e-6));

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    public bool Until(Func<bool> condition, double seconds = 5)
    {
        for (var i = 0; i < seconds * Fps; i++)
        {
            if (condition()) return true;
            Host.Step();
        }
        return condition();
    }

    /// <summary>A click through the pointer path at the centre of <paramref name="node"/>.</summary>
    public void Click(Node node)
    {
        var toScreen = UIManager.Instance.Canvas.ToScreen(Backend.ScreenSize);
        var p = toScreen.Apply(node.GetComponent<RectLayout>()!.CanvasRect.Center);
        Backend.QueueInput(i =>
        {
            i.AddPointer(new PointerEvent(0, PointerPhase.Down, p));
            i.AddPointer(new PointerEvent(0, PointerPhase.Up, p));
        });
        Host.Step();
    }

    /// <summary>The node at <paramref name="path"/> under <paramref name="from"/>.</summary>
    public static Node At(Component from, string path) => from.Node.Find(path) ?? throw new InvalidOperationException($"No {path} under {from.Node.Path}.");

    public void Dispose()
    {
        Host.Dispose();
        foreach (var dir in new[] { assets, data })
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void WriteAssets(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        foreach (var s in new[] { "tap", "popIn", "popOut", "mainBGM" }) Wav.Write(Path.Combine(root, "Sounds", s + ".wav"), 0.3);
        Directory.CreateDirectory(Path.Combine(root, "GameData"));
        File.WriteAllText(Path.Combine(root, "GameData", "PathWeight.json"), "[[\"calm\",6,3,1,0,\"0;0.1\"]]");
        var songs = LevelIds.Select(id => new[]
        {
            id.ToString(System.Globalization.CultureInfo.InvariantCulture), "Song " + id % 1000, "Artist",
            id < 2000 ? SongDifficulty.Normal : "hard", "star", "0", "u", "3", "i", "calm", "120", "0", "60000", "1", "0", "0", "1",
        });
        File.WriteAllText(Path.Combine(root, "GameData", "SongList_v2.json"), TestWorld.Encrypt(JsonSerializer.Serialize(songs)));
        Directory.CreateDirectory(Path.Combine(root, "protocol"));
        File.WriteAllText(Path.Combine(root, "protocol", "tos.txt"), PackagedTerms);
        File.WriteAllText(Path.Combine(root, "protocol", "privacy.txt"), PackagedPrivacy);
    }
}

/// <summary>The download screen's stand-in: remembers every level it was asked to start.</summary>
internal sealed class DownloadRecorder : UIBase, ILevelDownload
{
    public readonly List<SongData> Levels = new();

    public void InitData(SongData level) => Levels.Add(level);

    public static Node Build(Node? parent)
    {
        var root = new Node("DownLoadPanel", parent);
        root.AddComponent<RectLayout>().Stretch();
        root.AddComponent<DownloadRecorder>();
        return root;
    }
}
