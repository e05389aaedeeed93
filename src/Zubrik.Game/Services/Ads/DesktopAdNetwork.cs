using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// The built-in ad network of the desktop build. Loads take <see cref="LoadLatencySeconds"/> of
/// unscaled frame time and fill with the fill rate of their unit's tier, so the tier waterfall is
/// exercised in ordinary play; banners are drawn as a strip at the bottom of the screen and
/// interstitial and rewarded ads as a full-screen ad of our own with a countdown and a close
/// control. Every event is raised on <see cref="Events"/>, a thread of its own.
/// </summary>
public sealed class DesktopAdNetwork : Behaviour
{
    private readonly List<(AdBase Ad, AdRequest Request, double Due)> loads = new();
    private readonly ConcurrentQueue<Action> mainThread = new();
    private BannerView? banner;
    private BannerStrip? strip;
    private AdOverlay? overlay;
    private EngineHost? host;
    private double clock;
    private int loadsStarted;
    private volatile bool initialized;

    /// <summary>The network of the current host, made on first use.</summary>
    public static DesktopAdNetwork Instance => HostInstance<DesktopAdNetwork>.Get(nameof(DesktopAdNetwork));

    /// <summary>The network if one was made.</summary>
    public static DesktopAdNetwork? Registered => HostInstance<DesktopAdNetwork>.Registered;

    /// <summary>Fill rate of the high, mid and low tiers (0..1).</summary>
    public float[] FillRates { get; } = new float[3];

    public float LoadLatencySeconds { get; set; }

    /// <summary>Decides each fill; replace with a seeded one for repeatable runs.</summary>
    public Random Random { get; set; } = new();

    public AdEventThread Events { get; private set; } = null!;

    /// <summary>Loads started since the network was made.</summary>
    public int LoadsStarted => Volatile.Read(ref loadsStarted);

    /// <summary>Loads waiting for their result.</summary>
    public int LoadsPending
    {
        get { lock (loads) return loads.Count; }
    }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public AdOverlay? Overlay => overlay is { IsDestroyed: false } o ? o : null;

    /// <summary>The banner drawn at the bottom, if one exists.</summary>
    public BannerView? Banner => banner;

    public bool IsInitialized => initialized;

    protected override void Awake()
    {
        if (!HostInstance<DesktopAdNetwork>.Register(this))
        {
            Enabled = false;
            return;
        }
        Node.KeepAcrossLoads();
        host = Host;
        var log = host.LoggerFactory.CreateLogger<DesktopAdNetwork>();
        Events = host.Services.GetOrCreate(() => new AdEventThread(log));
        var ads = GameConfig.Settings.Ads;
        FillRates[0] = Rate(ads.FillRateHigh, 0.5);
        FillRates[1] = Rate(ads.FillRateMid, 0.7);
        FillRates[2] = Rate(ads.FillRateLow, 0.9);
        LoadLatencySeconds = (float)(GameSettingsValidator.ParseNumber(ads.LoadLatencySeconds, 0, 60) ?? 1.5);
    }

    private static float Rate(string text, double fallback) => (float)(GameSettingsValidator.ParseNumber(text, 0, 1) ?? fallback);

    /// <summary>Starts the network; <paramref name="onComplete"/> is raised on the callback thread.</summary>
    public void Initialize(Action<string>? onComplete)
    {
        initialized = true;
        if (onComplete is not null) Events.Post(() => onComplete("ready"));
    }

    internal void ScheduleLoad(AdBase ad, AdRequest request)
    {
        Interlocked.Increment(ref loadsStarted);
        lock (loads) loads.Add((ad, request, Volatile.Read(ref clock) + LoadLatencySeconds));
    }

    internal void AdoptBanner(BannerView view) => banner = view;

    internal void ShowFullScreen(FullScreenAd ad)
    {
        if (host is not null && host.IsMainThread) Open(ad);
        else mainThread.Enqueue(() => Open(ad));
    }

    protected override void Update()
    {
        var now = clock + (host?.Time.UnscaledDeltaTime ?? 0);
        Volatile.Write(ref clock, now);
        while (mainThread.TryDequeue(out var action)) action();
        List<(AdBase Ad, AdRequest Request)>? due = null;
        lock (loads)
        {
            for (var i = loads.Count - 1; i >= 0; i--)
            {
                if (loads[i].Due > now + 1e-9) continue;
                (due ??= new()).Insert(0, (loads[i].Ad, loads[i].Request));
                loads.RemoveAt(i);
            }
        }
        if (due is not null)
            foreach (var (ad, request) in due)
            {
                var error = Decide(ad, request);
                Events.Post(() => ad.CompleteLoad(error));
            }
        ShowBanner();
    }

    private AdError? Decide(AdBase ad, AdRequest request)
    {
        if (ad.IsDestroyed) return new AdError(AdError.InvalidRequest, "The ad was destroyed while it loaded");
        if (string.IsNullOrWhiteSpace(ad.AdUnitId)) return new AdError(AdError.InvalidRequest, "Invalid request: the ad unit id is empty");
        if (!initialized) return new AdError(AdError.InvalidRequest, "The ad network is not initialised");
        var rate = FillRates[TierOf(ad)];
        return Random.NextDouble() < rate ? null : new AdError(AdError.NoFill, $"No fill for {ad.AdUnitId}");
    }

    private int TierOf(AdBase ad)
    {
        var id = ad.AdUnitId;
        var ads = (host is null ? GameConfig.Settings : GameConfig.SettingsOf(host)).Ads;
        for (var t = 0; t < 3; t++)
            if (id == AdmobID.Banner(ads, t) || id == AdmobID.Inter(ads, t) || id == AdmobID.Reward(ads, t)) return t;
        return 0;
    }

    private void Open(FullScreenAd ad)
    {
        if (Overlay is { } current) current.CloseNow(reported: true);
        var node = new Node("AdOverlay");
        node.KeepAcrossLoads();
        overlay = node.AddComponent<AdOverlay>();
        overlay.Begin(this, ad);
        Events.Post(ad.RaiseOpening);
    }

    internal void Closed(AdOverlay which)
    {
        if (ReferenceEquals(overlay, which)) overlay = null;
    }

    private void ShowBanner()
    {
        var visible = banner is { IsDestroyed: false, IsVisible: true };
        if (!visible)
        {
            if (strip is { IsDestroyed: false }) strip.Node.SetActive(false);
            return;
        }
        if (strip is null || strip.IsDestroyed) strip = BannerStrip.Make();
        strip.Show(banner!);
    }

    protected override void OnDestroy()
    {
        if (strip is { IsDestroyed: false }) Destroy(strip.Node);
    }
}
