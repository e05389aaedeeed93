/*
 * Builds a headless engine host whose ad fill rates the caller sets per tier, so a test decides
 * which loads succeed. Start brings up the ad manager, Settle then runs its loads to their end,
 * and Drain carries finished callbacks over to the main thread. Game time moves by stepped frames
 * at a fixed rate, so a test's seconds are frames, not wall time.
 */
using System.Text.Json;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Game.Tests.Core;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Services;

/// <summary>A headless host with the shipped service settings, a data folder for the analytics journal and the ad service.</summary>
internal sealed class AdHost : IDisposable
{
    public const int Fps = 60;
    private readonly string data = Directory.CreateTempSubdirectory("zubrik-ads-").FullName;

    public AdHost(float high = 1, float mid = 1, float low = 1, Action<GameSettings>? tune = null)
    {
        var settings = ServiceSettings.Shipped();
        settings.Ads.FillRateHigh = high.ToString(System.Globalization.CultureInfo.InvariantCulture);
        settings.Ads.FillRateMid = mid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        settings.Ads.FillRateLow = low.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Runs after the three rates are set, so a test's own change wins, and before Configure
        // hands the settings to the host.
        tune?.Invoke(settings);
        Backend = new HeadlessBackend(Fps);
        Host = new TestHostBuilder().Backend(Backend).DataFolder(data).Logger(Log).Build();
        GameConfig.Configure(Host, settings);
        Host.Step();
        Analytics.Start("fca2c81356e3497ced64e2d2", "test");
        Loom.Initialize();
    }

    public CapturedLog Log { get; } = new();
    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public DesktopAdNetwork Network => DesktopAdNetwork.Instance;

    public AdmobManager Start()
    {
        SDKManager.AddSingleton<AdmobManager>();
        return AdmobManager.GetInstance()!;
    }

    /// <summary>Runs frames until no load waits and every ad event has been raised.</summary>
    public void Settle(int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            // Callbacks must finish before the count is read: a failed load can start the next
            // tier's load from its callback, and an earlier look could see zero between two tiers.
            Assert.True(Network.Events.WaitIdle(TimeSpan.FromSeconds(5)));
            if (Network.LoadsPending == 0) return;
            Host.Step();
        }
        Assert.Fail("Ad loads did not settle");
    }

    /// <summary>Waits for the callback thread, then runs one frame so queued main-thread work runs.</summary>
    public void Drain()
    {
        Assert.True(Network.Events.WaitIdle(TimeSpan.FromSeconds(5)));
        Host.Step();
    }

    /// <summary>
    /// Rounds up to whole frames, so 4.5 s is 270; the tiny subtraction stops floating-point noise
    /// from adding a frame.
    /// </summary>
    public void Seconds(double seconds) => Host.Step((int)Math.Ceiling(seconds * Fps - 1e-6));

    public void PressKey(Key key)
    {
        Backend.QueueInput(i => i.PressKey(key));
        Host.Step();
    }

    /// <summary>The analytics events recorded so far, as (name, value).</summary>
    public List<(string Name, string? Value)> Events()
    {
        Assert.True(Analytics.Service!.Flush(TimeSpan.FromSeconds(5)));
        var path = Analytics.Service.JournalPath!;
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("name").GetString()!, e.TryGetProperty("value", out var v) ? v.GetString() : null)).ToList();
    }

    public void Dispose()
    {
        // Disposing the host also stops analytics, which journals into this folder, so the delete
        // comes second.
        Host.Dispose();
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }
}
