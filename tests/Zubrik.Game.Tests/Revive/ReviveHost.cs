using System.Text.Json;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Game.Tests.Core;
using Zubrik.Game.Tests.Services;
using Zubrik.Game.Tests.Tasks;
using Zubrik.Game.Tests.UI;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Scenes;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Revive;

/// <summary>
/// A headless host for the revive offer: the small task table, the sounds it plays, the shipped ad
/// settings with a chosen network fill rate, an analytics journal, and a record of every
/// <see cref="GameSceneEvent.Resurrect"/> posted.
/// </summary>
internal sealed class ReviveHost : IDisposable
{
    public const int Fps = 60;
    private readonly string assets = Directory.CreateTempSubdirectory("zubrik-revive-").FullName;
    private readonly string data = Directory.CreateTempSubdirectory("zubrik-revive-data-").FullName;

    public ReviveHost(float fillRate = 0f, int coins = 0)
    {
        var settings = ServiceSettings.Shipped();
        var rate = fillRate.ToString(System.Globalization.CultureInfo.InvariantCulture);
        settings.Ads.FillRateHigh = settings.Ads.FillRateMid = settings.Ads.FillRateLow = rate;
        Directory.CreateDirectory(Path.Combine(assets, "GameData"));
        File.WriteAllText(Path.Combine(assets, "GameData", "task.json"), TaskHost.Table);
        Directory.CreateDirectory(Path.Combine(assets, "Sounds"));
        foreach (var s in new[] { "tap", "pay", "popIn", "popOut", "mainBGM" }) Wav.Write(Path.Combine(assets, "Sounds", s + ".wav"), 0.3);
        Backend = new HeadlessBackend(Fps);
        Host = new TestHostBuilder().Backend(Backend).Assets(assets).DataFolder(data).Logger(Log)
            // the panels are registered by the scene that shows them, as the game's scenes do
            .Then(h => PanelTemplates.Register(h.Resources)).Build();
        GameConfig.Configure(Host, settings);
        Host.Step();
        Analytics.Start("fca2c81356e3497ced64e2d2", "test");
        Loom.Initialize();
        PlayerLocalData.Coin = coins;
        EventManager<GameSceneEvent, bool>.AddListener(GameSceneEvent.Resurrect, Owner.Make("run"), (_, reborn) => Resurrects.Add(reborn));
    }

    public CapturedLog Log { get; } = new();
    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public List<bool> Resurrects { get; } = new();
    public DesktopAdNetwork Network => DesktopAdNetwork.Instance;

    public int Progress(int taskId) => TaskManager.Instance.DailyTaskList.Concat(TaskManager.Instance.AchiveTaskList).Single(t => t.id == taskId).completeValue;
    public int Videos => Progress(10);
    public int Revives => Progress(11);

    /// <summary>Shows the offer (animated, as the run opens it).</summary>
    public RevivePanel Open() => Assert.IsType<RevivePanel>(UIManager.Instance.ShowPanel(UIType.REVIVE, true));

    public bool Shown => UIManager.Instance.IsActive(UIType.REVIVE);

    public string? Tip => UIManager.Instance.GetPanel<TipPanel>(UIType.TIP) is { } tip && tip.Node.ActiveSelf ? tip.tipText!.Text : null;

    public void Seconds(double seconds) => Host.Step((int)Math.Ceiling(seconds * Fps - 1e-6));

    /// <summary>Starts the ad service and waits until its loads are done.</summary>
    public void StartAds()
    {
        SDKManager.AddSingleton<AdmobManager>();
        for (var i = 0; i < 2000 && Network.LoadsPending > 0 || i == 0; i++)
        {
            Assert.True(Network.Events.WaitIdle(TimeSpan.FromSeconds(5)));
            Host.Step();
        }
        Assert.Equal(0, Network.LoadsPending);
    }

    /// <summary>Waits for the ad network's thread, then runs one frame so what it queued runs.</summary>
    public void Drain()
    {
        Assert.True(Network.Events.WaitIdle(TimeSpan.FromSeconds(5)));
        Host.Step();
    }

    /// <summary>A click through the pointer path at the centre of <paramref name="node"/>.</summary>
    public void Click(Node node) => Click([node]);

    /// <summary>Clicks on every node within one frame, in order.</summary>
    public void Click(Node[] nodes)
    {
        var size = Backend.ScreenSize;
        var toScreen = UIManager.Instance.Canvas.ToScreen(size);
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

    public List<string> Events()
    {
        Assert.True(Analytics.Service!.Flush(TimeSpan.FromSeconds(5)));
        var path = Analytics.Service.JournalPath!;
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToList();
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
}
