/*
 * Builds a whole headless game around a song list, so that tests can press its cards and read what
 * followed. The constructor writes a small catalogue and sounds to a temporary folder, builds and
 * configures the host over it, then puts the list on its own canvas. A test sets the profile,
 * calls ShowAll to get a card, clicks it and reads Tip, Downloads or Music. Time passes only when
 * the host is stepped, and Dispose removes the folders.
 */
using System.Numerics;
using System.Text.Json;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Game.Tests.Core;
using Zubrik.Game.Tests.Results;
using Zubrik.Game.Tests.Services;
using Zubrik.Game.Tests.UI;
using Zubrik.Gameplay;
using Zubrik.Kit;
using Zubrik.Scenes;
using Zubrik.Services;
using Zubrik.Testing;
using Zubrik.Tests;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Menu;

/// <summary>
/// A headless host with the song list on its all tab over a small catalogue, house ads only and a
/// download screen that records what it is asked for. Songs (level ids): 1001 stars 0 (hot) with its
/// endless level 3001; 1002 stars 10 (new); 1003 coins 200; 1004 video; 1005 clearHard; 1006 an
/// unknown rule; 1007 coins 0. No song has a packaged cover or a cover address.
/// </summary>
internal sealed class SongListHost : IDisposable
{
    public const int Fps = 60;
    private readonly string assets = Directory.CreateTempSubdirectory("zubrik-songlist-").FullName;
    private readonly string data = Directory.CreateTempSubdirectory("zubrik-songlist-data-").FullName;

    public SongListHost()
    {
        // The files must be in place before the host is built on this folder and the managers
        // below come up.
        WriteAssets();
        var settings = ServiceSettings.Shipped();
        settings.Ads.FillRateHigh = settings.Ads.FillRateMid = settings.Ads.FillRateLow = "0";
        // The catalogue is encrypted through TestWorld, so the settings need TestWorld's key and
        // vector for it to be read back.
        settings.DataFiles = new DataFileSettings { Key = TestWorld.Key, DefaultVector = TestWorld.VectorHex };
        Backend = new HeadlessBackend(Fps, new Vector2(720, 1280));
        Host = new TestHostBuilder().Backend(Backend).Assets(assets).DataFolder(data).Preferences(Store).Logger(Log)
            .Then(h => PanelTemplates.Register(h.Resources)).Then(StandInDownload.Register).Build();
        GameConfig.Configure(Host, settings);
        Host.Step();
        Analytics.Start("fca2c81356e3497ced64e2d2", "test");
        Loom.Initialize();
        // Reading Instance is the point here and the values are dropped. It comes after Configure,
        // so the managers start with the test's host and settings.
        _ = DataManager.Instance;
        _ = TaskManager.Instance;
        _ = UIManager.Instance;
        // A player between runs, with energy to play.
        Zubrik.Profile.PlayerLocalData.Power = GameConfig.maxPower;
        var canvas = UiKit.Canvas("ListCanvas");
        var area = UiKit.Rect(canvas, "Area", new Vector2(0.5f, 0.5f), new Vector2(720, 1280));
        List = SongListView.Build(area);
        List.mainView = Music;
        Host.Step();
    }

    public CapturedLog Log { get; } = new();
    public MemoryPreferenceStore Store { get; } = new();
    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public SongListView List { get; }
    public MenuMusic Music { get; } = new();

    public SongData Level(int levelId) => DataManager.Instance.GetLevelDataByLevelID(levelId)!;

    /// <summary>The card bound to <paramref name="levelId"/> (the list shown again first, so it reflects the profile).</summary>
    public SongItem Card(int levelId) => List.Items.Single(i => i.Node.ActiveSelf && i.curSong?.LevelID == levelId);

    /// <summary>
    /// Call it after changing the profile, as the cards are bound when the list is shown. The wait
    /// lets them settle before a click.
    /// </summary>
    public SongItem ShowAll(int levelId)
    {
        List.Show(SongListView.AllTab);
        Seconds(1.5);
        return Card(levelId);
    }

    /// <summary>
    /// Gives an empty list while there is no download panel, so a test can assert that nothing was
    /// requested.
    /// </summary>
    public List<SongData> Downloads => UIManager.Instance.GetPanel<StandInDownload>(UIType.DOWNLOAD)?.Levels ?? new();

    public string? Tip => UIManager.Instance.GetPanel<TipPanel>(UIType.TIP) is { } tip && tip.Node.ActiveSelf ? tip.tipText!.Text : null;

    /// <summary>
    /// Rounds up to whole frames: 1.5 seconds is 90 and 0.01 seconds is 1. The tiny subtraction
    /// keeps a product just above a whole number from costing an extra frame.
    /// </summary>
    public void Seconds(double seconds) => Host.Step((int)Math.Ceiling(seconds * Fps - 1e-6));

    /// <summary>Clicks every node within one frame, in order, through the pointer path.</summary>
    public void Click(params Node[] nodes)
    {
        var toScreen = UIManager.Instance.Canvas.ToScreen(Backend.ScreenSize);
        // The points are worked out before any press is delivered, so a click that moves the
        // layout does not shift the later ones.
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

    public string DataFolder => data;

    /// <summary>
    /// The host goes first, so it is no longer using the folders when they are deleted. A folder
    /// that still cannot be deleted for an IOException is left behind and does not fail the test.
    /// </summary>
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
        (int id, string diff, string unlock, int num, string hot, string fresh)[] levels =
        [
            (1001, "normal", "star", 0, "1", "0"), (3001, "endless", "star", 0, "0", "0"),
            (1002, "normal", "star", 10, "0", "1"), (1003, "normal", "coin", 200, "0", "0"),
            (1004, "normal", "video", 0, "0", "0"), (1005, "normal", "clearHard", 0, "0", "0"),
            (1006, "normal", "gem", 5, "0", "0"), (1007, "normal", "coin", 0, "0", "0"),
        ];
        // The title comes from the id modulo 1000, so 1001 and 3001 are both "Song 1", which ties
        // the endless level to its song.
        var records = levels.Select(l => new[]
        {
            l.id.ToString(), "Song " + l.id % 1000, "Artist", l.diff, l.unlock, l.num.ToString(), "u", "3", "", "calm", "120", "0", "60000", "", l.hot, l.fresh, "1",
        });
        Write("GameData/SongList_v2.json", TestWorld.Encrypt(JsonSerializer.Serialize(records)));
        Write("GameData/task.json", ResultsHost.TaskTable);
        Directory.CreateDirectory(Path.Combine(assets, "Sounds"));
        foreach (var s in new[] { "tap", "popIn", "popOut", "mainBGM", "unlock_song" })
            Wav.Write(Path.Combine(assets, "Sounds", s + ".wav"), 0.2);
        Directory.CreateDirectory(Path.Combine(assets, "Songs"));
        // Just songs 1 and 5 get an audio file; the other titles have none in the assets.
        Wav.Write(Path.Combine(assets, "Songs", "Song 1.wav"), 2.0);
        Wav.Write(Path.Combine(assets, "Songs", "Song 5.wav"), 2.0);
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(assets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>The main view's music as the cards see it.</summary>
    internal sealed class MenuMusic : IMenuMusic
    {
        /// <summary>
        /// Starts as playing and can be changed only through the two methods, so a false value
        /// shows that StopMusic was called.
        /// </summary>
        public bool Playing { get; private set; } = true;

        public void StopMusic() => Playing = false;

        public void PlayMusic() => Playing = true;
    }
}
