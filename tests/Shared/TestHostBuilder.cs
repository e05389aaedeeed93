using System.Numerics;
using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.Testing;

/// <summary>
/// The one way tests make an engine host: headless at 60 frames a second with in-memory
/// preferences unless told otherwise. The host is current on the thread that builds it, so
/// build it where the test runs its frames (after any await that may move the test's thread).
/// </summary>
internal sealed class TestHostBuilder
{
    private IBackend? backend;
    private IPreferenceStore? preferences;
    private string? assets;
    private string? data;
    private IClock? clock;
    private ILoggerFactory? logger;
    private readonly List<Action<EngineHost>> setup = new();

    /// <summary>A headless backend running <paramref name="framesPerSecond"/> frames a second on a screen of <paramref name="screen"/>.</summary>
    public TestHostBuilder FrameRate(int framesPerSecond, Vector2? screen = null) => Backend(new HeadlessBackend(framesPerSecond, screen));

    public TestHostBuilder Backend(IBackend value) { backend = value; return this; }

    public TestHostBuilder Preferences(IPreferenceStore value) { preferences = value; return this; }

    public TestHostBuilder Assets(string folder) { assets = folder; return this; }

    public TestHostBuilder DataFolder(string folder) { data = folder; return this; }

    public TestHostBuilder Clock(IClock value) { clock = value; return this; }

    public TestHostBuilder Logger(ILoggerFactory? value) { logger = value; return this; }

    /// <summary>Runs <paramref name="action"/> on the new host before it is handed out (settings, scenes to load, services).</summary>
    public TestHostBuilder Then(Action<EngineHost> action) { setup.Add(action); return this; }

    public EngineHost Build()
    {
        var host = new EngineHost(new EngineHostOptions
        {
            Backend = backend ?? new HeadlessBackend(60),
            Preferences = preferences,
            AssetsFolder = assets,
            DataFolder = data,
            Clock = clock,
            LoggerFactory = logger,
        });
        try
        {
            foreach (var a in setup) a(host);
        }
        catch
        {
            // A half-made host would block the next test on this thread.
            host.Dispose();
            throw;
        }
        return host;
    }
}

internal static class TestHostSteps
{
    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, at most <paramref name="seconds"/> of wall
    /// time and 20000 frames, resting 1 ms between frames so worker threads and sockets get their turn.
    /// </summary>
    public static bool StepUntilWallClock(this EngineHost host, Func<bool> condition, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        for (var i = 0; i < 20000 && DateTime.UtcNow < deadline; i++)
        {
            if (condition()) return true;
            host.RunFrame();
            Thread.Sleep(1);
        }
        return condition();
    }
}
