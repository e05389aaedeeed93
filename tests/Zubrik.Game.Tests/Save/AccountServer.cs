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
    }

    public RunningServer Server { get; }
    public Uri BaseAddress => Server.BaseAddress;

    public static async Task<AccountServer> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("zubrik-save-server-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "content"));
        var server = await ZubrikServer.StartAsync(new ServerOptions { ContentRoot = Path.Combine(folder, "content"), DatabasePath = Path.Combine(folder, "server.db") });
        return new AccountServer(folder, server);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
