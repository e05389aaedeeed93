using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Game.Tests.Core;
using Zubrik.Game.Tests.UI;
using Zubrik.Scenes;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Tasks;

/// <summary>
/// A headless host over a small task table: daily 1 (score 100, 40 coins), daily 2 (video 1,
/// 2 energy), achievement 10 (video, base 10, 50 coins), achievement 11 (revive, base 3, 1 energy).
/// The preference store and the clock can outlive one host, so a restart can be played.
/// </summary>
internal sealed class TaskHost : IDisposable
{
    public const string Table = """
        [
          {"id": 1, "sec": "Score {0} points today", "taskNum": 100, "rewardNum": 40, "isAchievement": "0", "type": 2, "rewardType": 1},
          {"id": "2", "sec": "Watch {0} video", "taskNum": "1", "rewardNum": "2", "isAchievement": 0, "type": "3", "rewardType": "2"},
          {"id": 10, "sec": "Watch {0} videos", "taskNum": 10, "rewardNum": 50, "isAchievement": "1", "type": 3, "rewardType": 1},
          {"id": 11, "sec": "Revive {0} times", "taskNum": 3, "rewardNum": 1, "isAchievement": 1, "type": 4, "rewardType": 2}
        ]
        """;

    private readonly string assets;

    public TaskHost(ManualClock clock, MemoryPreferenceStore prefs, string table = Table)
    {
        Clock = clock;
        assets = Directory.CreateTempSubdirectory("zubrik-tasks-").FullName;
        Directory.CreateDirectory(Path.Combine(assets, "GameData"));
        File.WriteAllText(Path.Combine(assets, "GameData", "task.json"), table);
        Directory.CreateDirectory(Path.Combine(assets, "Sounds"));
        foreach (var s in new[] { "tap", "getgold", "getEnergy", "popIn", "popOut" }) Wav.Write(Path.Combine(assets, "Sounds", s + ".wav"), 0.5);
        Backend = new HeadlessBackend(60);
        Host = new TestHostBuilder().Backend(Backend).Assets(assets).Preferences(new SharedPrefs(prefs)).Clock(clock).Logger(Log)
            // the panels are registered by the scene that shows them, as the game's scenes do
            .Then(h => PanelTemplates.Register(h.Resources)).Build();
        Host.Step();
    }

    public static MemoryPreferenceStore NewStore() => new();

    public CapturedLog Log { get; } = new();
    public ManualClock Clock { get; }
    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public TaskManager Tasks => TaskManager.Instance;

    public TaskData Task(int id) => Tasks.DailyTaskList.Concat(Tasks.AchiveTaskList).Single(t => t.id == id);

    /// <summary>Counts postings of <paramref name="e"/> from now on.</summary>
    public Func<int> Count(MainSceneEvent e)
    {
        var n = 0;
        EventManager<MainSceneEvent>.AddListener(e, Owner.Make(e.ToString()), _ => n++);
        return () => n;
    }

    public bool Playing(string sound) => AudioManager.Instance.AudioDict.TryGetValue(sound, out var p) && p.IsPlaying;

    public string? Tip => UIManager.Instance.GetPanel<TipPanel>(UIType.TIP) is { } tip && tip.Node.ActiveSelf ? tip.tipText!.Text : null;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(assets, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Keeps the store alive when the host disposes it, so the next host reads what this one wrote.</summary>
    private sealed class SharedPrefs(MemoryPreferenceStore inner) : IPreferenceStore
    {
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public void Dispose() { }
    }
}
