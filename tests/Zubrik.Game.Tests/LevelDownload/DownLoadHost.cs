using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Game.Tests.Core;
using Zubrik.Game.Tests.Download;
using Zubrik.Gameplay;
using Zubrik.Scenes;
using Zubrik.Tests;
using Zubrik.UI;

namespace Zubrik.Game.Tests.LevelDownload;

/// <summary>
/// The download screen on a headless host, with the game's own song list and the real content
/// server behind a <see cref="GateProxy"/>; every run the screen starts is recorded.
/// </summary>
internal sealed class DownLoadHost : IAsyncDisposable
{
    public const int Fps = 60;
    private readonly ContentWorld world;

    private DownLoadHost(ContentWorld world, bool serverOpen, int pauseMs)
    {
        this.world = world;
        Proxy = new GateProxy(world.Server!.BaseAddress, serverOpen, pauseMs);
        GameConfig.Settings.Servers.Content = Proxy.BaseUrl;
        Write(Path.Combine(world.Assets, "GameData", "SongList_v2.json"), TestWorld.Encrypt(File.ReadAllText(Repo("content/gamedata/SongList_v2.json"))));
        PanelTemplates.Register(Host.Resources);
        Host.Step();
        EventManager<MainSceneEvent, (SongData, AudioClip?, int)>.AddListener(MainSceneEvent.GamePlay, Owner.Make("run"), (_, run) => Runs.Add(run));
    }

    public static async Task<DownLoadHost> StartAsync(bool serverOpen = true, int pauseMs = 0) =>
        new(await ContentWorld.StartAsync(), serverOpen, pauseMs);

    public EngineHost Host => world.Host;
    public GateProxy Proxy { get; }
    public RecordingAnalytics Analytics => world.Analytics;
    public string DataFolder => world.DataFolder;
    public List<(SongData Song, AudioClip? Clip, int Theme)> Runs { get; } = new();

    /// <summary>A level of the catalogue (normal levels carry their list position).</summary>
    public static SongData Song(string name, string difficulty = SongDifficulty.Normal) =>
        DataManager.Instance.GetAllSongList(difficulty).Single(s => s.SongName == name);

    /// <summary>The song's audio and level as packaged resources.</summary>
    public void Package(string name)
    {
        Copy(Repo($"content/music/{name}.mp3"), Path.Combine(world.Assets, "Musics", name + ".mp3"));
        Copy(Repo($"content/levels/{name}-hard.json"), Path.Combine(world.Assets, "Level", name + "-hard.json"));
    }

    /// <summary>The song's audio (from <paramref name="audio"/>, the whole song by default) and level as earlier downloads.</summary>
    public string Downloaded(string name, string? audio = null)
    {
        var mp3 = Path.Combine(DataFolder, name + ".mp3");
        Copy(audio ?? Repo($"content/music/{name}.mp3"), mp3);
        Copy(Repo($"content/levels/{name}-hard.json"), Path.Combine(DataFolder, "Level", name + "-hard.json"));
        return mp3;
    }

    /// <summary>The song's audio (unless told not to) and level on the content server, at the addresses the song list gives.</summary>
    public void Publish(string name, bool audio = true)
    {
        var song = Song(name);
        if (audio) world.Publish(song.SongUrl, File.ReadAllBytes(Repo($"content/music/{name}.mp3")));
        world.Publish(GameConfig.songLevelURL + name + "-hard.json", File.ReadAllBytes(Repo($"content/levels/{name}-hard.json")));
    }

    /// <summary>Shows the screen and starts preparing <paramref name="song"/> as the panels below the run do: by type, through the interface.</summary>
    public DownLoadPanel Open(SongData song)
    {
        var shown = UIManager.Instance.ShowPanel(UIType.DOWNLOAD);
        Assert.IsAssignableFrom<ILevelDownload>(shown).InitData(song);
        return Assert.IsType<DownLoadPanel>(shown);
    }

    public bool Shown => UIManager.Instance.IsActive(UIType.DOWNLOAD);

    public string? Tip => UIManager.Instance.GetPanel<TipPanel>(UIType.TIP) is { } tip && tip.Node.ActiveSelf ? tip.tipText!.Text : null;

    /// <summary>Runs <paramref name="seconds"/> of engine time, letting sockets and workers have their turn.</summary>
    public void Seconds(double seconds)
    {
        for (var i = 0; i < (int)Math.Ceiling(seconds * Fps - 1e-6); i++)
        {
            Host.RunFrame();
            if (i % 30 == 0) Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames (1 ms apart) until <paramref name="condition"/> holds or 20 s of wall time pass.</summary>
    public bool Until(Func<bool> condition) => Host.StepUntilWallClock(condition, 20);

    /// <summary>A tap through the pointer path at the centre of <paramref name="node"/>.</summary>
    public void Tap(Node node)
    {
        var backend = (HeadlessBackend)Host.Backend;
        var p = UIManager.Instance.Canvas.ToScreen(backend.ScreenSize).Apply(node.GetComponent<RectLayout>()!.CanvasRect.Center);
        backend.QueueInput(i =>
        {
            i.AddPointer(new PointerEvent(0, PointerPhase.Down, p));
            i.AddPointer(new PointerEvent(0, PointerPhase.Up, p));
        });
        Host.Step();
    }

    public static string Repo(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zubrik.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("Zubrik.slnx not found"), relative);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to, overwrite: true);
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public async ValueTask DisposeAsync()
    {
        Proxy.Dispose();
        await world.DisposeAsync();
    }
}
