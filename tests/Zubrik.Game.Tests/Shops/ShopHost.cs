/*
 * Builds a separate game for each test and offers the helpers that act on it. The constructor
 * writes the asset files, builds the host on them, applies the settings and then starts analytics
 * and the task list. After that the tests open panels, click, let frames pass and read the
 * results; the acting helpers step the host, so what they queued has been handled when they
 * return. Ads come in two kinds: the house ad is an ordinary panel, while the network's video is
 * an overlay whose reports pass through an event queue that has to drain first.
 */
using System.Text.Json;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Game.Tests.Core;
using Zubrik.Game.Tests.Services;
using Zubrik.Game.Tests.Tasks;
using Zubrik.Game.Tests.UI;
using Zubrik.Profile;
using Zubrik.Scenes;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Shops;

/// <summary>
/// A headless host for the shops and the daily box: the game's panel templates, the task table, the
/// sounds they play, the shipped ad settings with a chosen network fill rate, a manual clock and an
/// analytics journal.
/// </summary>
internal sealed class ShopHost : IDisposable
{
    public const int Fps = 60;
    /// <summary>
    /// Midday is far from both midnights, so a test that only lets seconds pass stays within one
    /// calendar day.
    /// </summary>
    public static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0);
    private readonly string assets = Directory.CreateTempSubdirectory("zubrik-shops-").FullName;
    private readonly string data = Directory.CreateTempSubdirectory("zubrik-shops-data-").FullName;

    public ShopHost(float fillRate = 0f, DateTime? now = null)
    {
        Clock = new ManualClock(now ?? Noon);
        var settings = ServiceSettings.Shipped();
        // The settings hold the rates as text, and the invariant culture keeps the decimal point
        // whatever the machine's language.
        var rate = fillRate.ToString(System.Globalization.CultureInfo.InvariantCulture);
        settings.Ads.FillRateHigh = settings.Ads.FillRateMid = settings.Ads.FillRateLow = rate;
        Directory.CreateDirectory(Path.Combine(assets, "GameData"));
        File.WriteAllText(Path.Combine(assets, "GameData", "task.json"), TaskHost.Table);
        Directory.CreateDirectory(Path.Combine(assets, "Sounds"));
        foreach (var s in new[] { "tap", "pay", "popIn", "popOut", "mainBGM", "getgold" }) Wav.Write(Path.Combine(assets, "Sounds", s + ".wav"), 0.2);
        Backend = new HeadlessBackend(Fps, new System.Numerics.Vector2(720, 1280));
        Host = new TestHostBuilder().Backend(Backend).Assets(assets).DataFolder(data).Clock(Clock).Logger(Log)
            .Then(h => PanelTemplates.Register(h.Resources)).Build();
        GameConfig.Configure(Host, settings);
        Host.Step();
        Analytics.Start("fca2c81356e3497ced64e2d2", "test");
        Loom.Initialize();
        // Only the read matters: it has the task manager in place before a test opens a panel or
        // watches a video.
        _ = TaskManager.Instance;
    }

    /// <summary>
    /// The initializer runs before the constructor body, which already hands this log to the
    /// builder.
    /// </summary>
    public CapturedLog Log { get; } = new();
    public ManualClock Clock { get; }
    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public DesktopAdNetwork Network => DesktopAdNetwork.Instance;

    /// <summary>
    /// Progress of the task with id 10, searched in the daily and the achievement lists together.
    /// Single throws if the id is missing or appears twice.
    /// </summary>
    public int Videos => TaskManager.Instance.DailyTaskList.Concat(TaskManager.Instance.AchiveTaskList).Single(t => t.id == 10).completeValue;

    public string? Tip => UIManager.Instance.GetPanel<TipPanel>(UIType.TIP) is { } tip && tip.Node.ActiveSelf ? tip.tipText!.Text : null;

    /// <summary>
    /// Stricter than IsActive: a panel already playing its hide counts as gone.
    /// </summary>
    public bool Shown(UIType type) => UIManager.Instance.IsActive(type) && UIManager.Instance.GetPanel<UIBase>(type) is { IsHiding: false };

    public T Open<T>(UIType type) where T : UIBase
    {
        var panel = Assert.IsType<T>(UIManager.Instance.ShowPanel(type, true));
        Host.Step();
        return panel;
    }

    /// <summary>The house ad on screen, or null.</summary>
    public AdsPanel? HouseAd => OurAdsManager.Instance.panel is { } ad && ad.Node.ActiveSelf ? ad : null;

    /// <summary>
    /// Counted from the journal, not the screen. The daily box shows a house ad without logging
    /// this event, so its ads are not included.
    /// </summary>
    public int HouseAdsShown => Events().Count(e => e == Zubrik.Gameplay.VideoOffer.ClickVideoFailEvent);

    /// <summary>
    /// Part of a frame rounds up: 0.99 s is 59.4 and runs 60 frames. The small subtraction keeps a
    /// floating-point excess over a whole number from adding one more.
    /// </summary>
    public void Seconds(double seconds) => Host.Step((int)Math.Ceiling(seconds * Fps - 1e-6));

    /// <summary>The house ad on screen closed at <paramref name="seconds"/> into it (15: its end).</summary>
    public void CloseHouseAd(float seconds = 15f)
    {
        var ad = Assert.IsType<AdsPanel>(HouseAd);
        // Jumps to the position instead of playing up to it; the step lets the panel take in the
        // new time before it is closed.
        ad.video!.Seek(seconds);
        Host.Step();
        ad.CloseBtn();
        Host.Step();
    }

    /// <summary>Starts the ad service and waits until its loads are done.</summary>
    public void StartAds()
    {
        SDKManager.AddSingleton<AdmobManager>();
        // The && binds tighter than the ||, so the first pass runs even when no load is pending
        // yet. Later passes go on only while loads remain, 2000 at most, and the check after the
        // loop fails if some are still open.
        for (var i = 0; i < 2000 && Network.LoadsPending > 0 || i == 0; i++)
        {
            Assert.True(Network.Events.WaitIdle(TimeSpan.FromSeconds(5)));
            Host.Step();
        }
        Assert.Equal(0, Network.LoadsPending);
    }

    /// <summary>The network's video on screen closed after <paramref name="seconds"/>; its report is queued and run.</summary>
    public void CloseNetworkAd(double seconds)
    {
        Assert.NotNull(Network.Overlay);
        Seconds(seconds);
        Network.Overlay!.Close();
        // Closing only queues the network's report; the queue must be idle and one more frame run
        // before the game has acted on it.
        Assert.True(Network.Events.WaitIdle(TimeSpan.FromSeconds(5)));
        Host.Step();
    }

    /// <summary>Clicks every node within one frame, in order, through the pointer path.</summary>
    public void Click(params Node[] nodes)
    {
        var toScreen = UIManager.Instance.Canvas.ToScreen(Backend.ScreenSize);
        // Positions are taken before any click is sent, so a second tap lands where its node stood
        // even if the first tap hid or moved it.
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

    public List<(string name, string? value)> Journal()
    {
        // Events are written in the background, so without the flush the latest ones could be
        // missing. No file yet means nothing was logged and gives an empty list.
        Assert.True(Analytics.Service!.Flush(TimeSpan.FromSeconds(5)));
        var path = Analytics.Service.JournalPath!;
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l =>
        {
            var e = JsonDocument.Parse(l).RootElement;
            return (e.GetProperty("name").GetString()!, e.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null);
        }).ToList();
    }

    public List<string> Events() => Journal().Select(e => e.name).ToList();

    public void Dispose()
    {
        // The host goes first so that it lets go of its files; a folder that still cannot be
        // deleted does not fail the test.
        Host.Dispose();
        foreach (var dir in new[] { assets, data })
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
