/*
 * Gives a test a temporary directory tree, a content server reading from it and a headless engine
 * host, with one lifetime for all three. StartAsync makes the directories, lets the caller fill
 * the content one, and only then starts the server; the private constructor adds the host. Tests
 * address the server through Url and run frames with StepUntil.
 */
using Zubrik.Server;

namespace Zubrik.Engine.Tests.Web;

/// <summary>A headless host and the real content server on a free loopback port over a temporary tree.</summary>
internal sealed class WebWorld : IAsyncDisposable
{
    private readonly string root;

    private WebWorld(string root, RunningServer server)
    {
        this.root = root;
        Server = server;
        Host = new TestHostBuilder().FrameRate(60).Build();
    }

    public EngineHost Host { get; }
    public RunningServer Server { get; }
    public string Url(string path) => Server.BaseAddress + path;

    public static async Task<WebWorld> StartAsync(Action<string>? fill = null)
    {
        // A new GUID in the name gives each world its own content and database, so worlds can run
        // side by side.
        var root = Path.Combine(Path.GetTempPath(), "zubrik-web-tests-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        fill?.Invoke(content);
        var server = await ZubrikServer.StartAsync(new ServerOptions { ContentRoot = content, DatabasePath = Path.Combine(root, "server.db") });
        return new WebWorld(root, server);
    }

    public static void Write(string content, string path, byte[] bytes)
    {
        var full = Path.Combine(content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>Frames until the condition holds: at most <paramref name="seconds"/> of wall time and 20000 frames.</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 15) => Host.StepUntilWallClock(condition, seconds);

    public async ValueTask DisposeAsync()
    {
        // The tree goes last because the server's database lies in it. An IOException from the
        // delete is swallowed, so leftover files do not fail a test.
        Host.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
