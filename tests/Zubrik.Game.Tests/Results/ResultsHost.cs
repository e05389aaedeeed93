using System.Text.Json;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Game.Tests.Core;
using Zubrik.Game.Tests.Services;
using Zubrik.Game.Tests.UI;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Scenes;
using Zubrik.Services;
using Zubrik.Tests;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Results;

/// <summary>
/// A headless host for the results screen over a small catalogue and task table, with house ads only.
/// Song 1: 1001 normal, 2001 hard, 3001 endless (200 coins); song 2: 1002 normal, 3002 endless (video);
/// song 3: 1003 normal. Tasks: 1 score, 2 video, 3 star, 4 crown, 5 unlock song. The preference
/// store can outlive the host (a restart) and can be made to die after a number of writes (a kill).
/// </summary>
internal sealed class ResultsHost : IDisposable
{
    public const string TaskTable = """
        [
          {"id": 1, "sec": "Score {0} points", "taskNum": 100000, "rewardNum": 40, "isAchievement": "0", "type": 2, "rewardType": 1},
          {"id": 2, "sec": "Watch {0} video", "taskNum": 3, "rewardNum": 2, "isAchievement": "0", "type": 3, "rewardType": 2},
          {"id": 3, "sec": "Get 3 stars {0} times", "taskNum": 10, "rewardNum": 50, "isAchievement": "1", "type": 5, "rewardType": 1},
          {"id": 4, "sec": "Get {0} crowns", "taskNum": 10, "rewardNum": 50, "isAchievement": "1", "type": 6, "rewardType": 1},
          {"id": 5, "sec": "Unlock {0} songs", "taskNum": 5, "rewardNum": 50, "isAchievement": "1", "type": 1, "rewardType": 1}
        ]
        """;

    public const int Fps = 60;
    private readonly string assets = Directory.CreateTempSubdirectory("zubrik-results-").FullName;
    private readonly string data = Directory.CreateTempSubdirectory("zubrik-results-data-").FullName;

    public ResultsHost(KillableStore? store = null, IClock? clock = null)
    {
        Store = store ?? new KillableStore(new MemoryPreferenceStore());
        WriteAssets();
        var settings = ServiceSettings.Shipped();
        settings.Ads.FillRateHigh = settings.Ads.FillRateMid = settings.Ads.FillRateLow = "0";
        settings.DataFiles = new DataFileSettings { Key = TestWorld.Key, DefaultVector = TestWorld.VectorHex };
        Backend = new HeadlessBackend(Fps, new System.Numerics.Vector2(720, 1280));
        var builder = new TestHostBuilder();
        if (clock is not null) builder.Clock(clock);
        Host = builder.Backend(Backend).Assets(assets).DataFolder(data).Preferences(Store).Logger(Log)
            .Then(h => PanelTemplates.Register(h.Resources)).Build();
        GameConfig.Configure(Host, settings);
        Host.Step();
        Analytics.Start("fca2c81356e3497ced64e2d2", "test");
        Loom.Initialize();
        // The start-up makes these before any run: the catalogue, and the tasks with their day's reset.
        _ = DataManager.Instance;
        _ = TaskManager.Instance;
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.Restart, Owner.Make("run"), _ => Restarts++);
    }

    public CapturedLog Log { get; } = new();
    public KillableStore Store { get; }
    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public int Restarts { get; private set; }

    public SongData Level(int levelId) => DataManager.Instance.GetLevelDataByLevelID(levelId)!;

    public int Task(int id) => TaskManager.Instance.DailyTaskList.Concat(TaskManager.Instance.AchiveTaskList).Single(t => t.id == id).completeValue;

    public GameOverPanel? Panel => UIManager.Instance.GetPanel<GameOverPanel>(UIType.GAMEOVER);

    public bool Shown => UIManager.Instance.IsActive(UIType.GAMEOVER);

    public string? Tip => UIManager.Instance.GetPanel<TipPanel>(UIType.TIP) is { } tip && tip.Node.ActiveSelf ? tip.tipText!.Text : null;

    public bool Played(string sound) => AudioManager.Instance.AudioDict.ContainsKey(sound);

    /// <summary>A new run of <paramref name="result"/>'s level ended: its results open, as the run opens them.</summary>
    public GameOverPanel EndRun(RunResult result)
    {
        EventManager<MainSceneEvent, (SongData, AudioClip?, int)>.PostNotification(MainSceneEvent.GamePlay, null, (result.Song, null, 4));
        return ShowResults(result);
    }

    /// <summary>Opens the results (animated) of <paramref name="result"/> without a new run starting.</summary>
    public GameOverPanel ShowResults(RunResult result)
    {
        var manager = UIManager.Instance;
        if (Panel is null)
        {
            // Made once, before any run is handed to it.
            manager.ShowPanel(UIType.GAMEOVER, false);
            manager.HidePanel(UIType.GAMEOVER, false);
        }
        Panel!.ReadResult = () => result;
        return Assert.IsType<GameOverPanel>(manager.ShowPanel(UIType.GAMEOVER, true));
    }

    public void Seconds(double seconds) => Host.Step((int)Math.Ceiling(seconds * Fps - 1e-6));

    /// <summary>Clicks every node within one frame, in order, through the pointer path.</summary>
    public void Click(params Node[] nodes)
    {
        var toScreen = UIManager.Instance.Canvas.ToScreen(Backend.ScreenSize);
        var points = nodes.Select(n => toScreen.Apply(n.GetComponent<RectLayout>()!.CanvasRect.Center)).ToArray();
        Backend.QueueInput(i =>
        {
            foreach (var p in points)
            {
                i.AddPointer(new PointerEvent(0, PointerPhase.Down, p));
                i.AddPointer(new PointerEvent(0, PointerPhase.Up, p));
            }
        });
        Host.Step();
    }

    /// <summary>The house ad on screen, run to its end and closed (an interstitial after its 5 s).</summary>
    public void FinishHouseAd()
    {
        var ad = OurAdsManager.Instance.panel!;
        Assert.True(ad.Node.ActiveSelf);
        Seconds(5.5);
        ad.video?.Seek(15f);
        Host.Step();
        ad.CloseBtn();
        Host.Step();
    }

    public List<string> Events()
    {
        Assert.True(Analytics.Service!.Flush(TimeSpan.FromSeconds(5)));
        var path = Analytics.Service.JournalPath!;
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToList() : new();
    }

    public void Dispose()
    {
        Host.Dispose();
        foreach (var dir in new[] { assets, data })
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private void WriteAssets()
    {
        (int id, string diff, string unlock, int num)[] levels =
        [
            (1001, "normal", "star", 0), (2001, "hard", "star", 0), (3001, "endless", "coin", 200),
            (1002, "normal", "star", 0), (3002, "endless", "video", 0),
            (1003, "normal", "star", 0),
        ];
        var records = levels.Select(l => new[]
        {
            l.id.ToString(), "Song " + l.id % 1000, "Artist", l.diff, l.unlock, l.num.ToString(), "u", "3", "i", "calm", "120", "0", "60000", "", "0", "0", "1",
        });
        Write("GameData/SongList_v2.json", TestWorld.Encrypt(JsonSerializer.Serialize(records)));
        Write("GameData/task.json", TaskTable);
        Directory.CreateDirectory(Path.Combine(assets, "Sounds"));
        foreach (var s in new[] { "tap", "popIn", "popOut", "mainBGM", "star_01", "star_02", "star_03", "unlock_song", "getgold" })
            Wav.Write(Path.Combine(assets, "Sounds", s + ".wav"), 0.2);
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(assets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
