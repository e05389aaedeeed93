using Zubrik.Server;

namespace Zubrik.Game.Tests.Save;

/// <summary>The real server on loopback over an SQLite file in a fresh temporary folder.</summary>
internal sealed class AccountServer : IAsyncDisposable
{
    private readonly string folder;

    private AccountServer(string folder, RunningServer server)
    {
        this.folder = folder;
        Server = server;
        BaseAddress = server.BaseAddress;
    }

    public RunningServer Server { get; private set; }
    public Uri BaseAddress { get; }
    private bool stopped;

    public static async Task<AccountServer> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("zubrik-save-server-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "content"));
        return new AccountServer(folder, await ZubrikServer.StartAsync(Options(folder, "http://127.0.0.1:0")));
    }

    /// <summary>Takes the server down: its address answers nothing until <see cref="RestartAsync"/>.</summary>
    public async Task StopAsync()
    {
        await Server.DisposeAsync();
        stopped = true;
    }

    /// <summary>Takes the server down without leaving the calling thread (a test's host belongs to it).</summary>
    public void Stop() => StopAsync().GetAwaiter().GetResult();

    /// <summary>Brings the server back without leaving the calling thread.</summary>
    public void Restart() => RestartAsync().GetAwaiter().GetResult();

    /// <summary>The same server again, at the same address over the same database.</summary>
    public async Task RestartAsync()
    {
        Server = await ZubrikServer.StartAsync(Options(folder, BaseAddress.GetLeftPart(UriPartial.Authority)));
        stopped = false;
    }

    private static ServerOptions Options(string folder, string urls) =>
        new() { ContentRoot = Path.Combine(folder, "content"), DatabasePath = Path.Combine(folder, "server.db"), Urls = urls };

    public async ValueTask DisposeAsync()
    {
        if (!stopped) await Server.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
