using System.Collections.Concurrent;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Game.Tests.Core;
using Zubrik.Server;
using Zubrik.Services;
using Zubrik.Tests;

namespace Zubrik.Game.Tests.Download;

/// <summary>
/// A headless host over temporary assets and data folders, and the real content server on a free
/// loopback port over a temporary content tree. The content setting points at the server.
/// </summary>
internal sealed class ContentWorld : IAsyncDisposable
{
    private readonly string root;

    private ContentWorld(string root, RunningServer? server, string contentRoot, GameSettings settings, CapturedLog log, RecordingAnalytics analytics)
    {
        this.root = root;
        Server = server;
        ContentRoot = contentRoot;
        Log = log;
        Analytics = analytics;
        Assets = Path.Combine(root, "assets");
        DataFolder = Path.Combine(root, "data");
        Directory.CreateDirectory(Assets);
        Directory.CreateDirectory(DataFolder);
        Host = new TestHostBuilder().FrameRate(60).Assets(Assets).DataFolder(DataFolder).Logger(log).Build();
        GameConfig.Configure(Host, settings);
        GameAnalytics.Use(analytics);
        NetworkTool.Override(() => true);
    }

    public EngineHost Host { get; }
    public RunningServer? Server { get; }
    public string ContentRoot { get; }
    public string Assets { get; }
    public string DataFolder { get; }
    public CapturedLog Log { get; }
    public RecordingAnalytics Analytics { get; }

    /// <summary>The content server's base address ("http://127.0.0.1:PORT/").</summary>
    public string BaseUrl => GameConfig.contentServer;

    /// <summary>Starts the server (or, with <paramref name="serverDown"/>, points the setting at a closed port).</summary>
    public static async Task<ContentWorld> StartAsync(bool serverDown = false)
    {
        var root = Path.Combine(Path.GetTempPath(), "zubrik-content-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        RunningServer? server = null;
        string address;
        if (serverDown) address = "http://127.0.0.1:" + ClosedPort() + "/";
        else
        {
            server = await ZubrikServer.StartAsync(new ServerOptions { ContentRoot = content, DatabasePath = Path.Combine(root, "server.db") });
            address = server.BaseAddress.ToString();
        }
        var settings = new GameSettings
        {
            DataFiles = new DataFileSettings { Key = TestWorld.Key, DefaultVector = TestWorld.VectorHex },
            Servers = new ServerSettings { Content = address },
        };
        return new ContentWorld(root, server, content, settings, new CapturedLog(), new RecordingAnalytics());
    }

    /// <summary>A port nothing listens on: bound and released at once.</summary>
    public static int ClosedPort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Writes a file of the content tree; returns its bytes.</summary>
    public byte[] Publish(string path, byte[] bytes)
    {
        var full = Path.Combine(ContentRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return bytes;
    }

    public byte[] Publish(string path, string text) => Publish(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Bytes that differ at every offset, so a misplaced block shows.</summary>
    public static byte[] Pattern(int length, int seed = 7)
    {
        var b = new byte[length];
        for (var i = 0; i < length; i++) b[i] = (byte)((i * 31 + seed + (i >> 8)) & 0xFF);
        return b;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="seconds"/> of wall time and 20000 frames.</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 15) => Host.StepUntilWallClock(condition, seconds);

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        if (Server is not null) await Server.DisposeAsync();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Keeps every analytics call.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly ConcurrentQueue<(string Name, string? Value)> Events = new();
    public (string AppKey, string Channel, bool Log)? Started;

    public void Start(string appKey, string channel, bool logEnabled) => Started = (appKey, channel, logEnabled);
    public void Event(string name, string? value) => Events.Enqueue((name, value));
    public void Event(string name, IReadOnlyDictionary<string, string> attributes) => Events.Enqueue((name, string.Join(",", attributes.Select(a => a.Key + "=" + a.Value))));

    public IEnumerable<string?> ValuesOf(string name) => Events.Where(e => e.Name == name).Select(e => e.Value);
}
