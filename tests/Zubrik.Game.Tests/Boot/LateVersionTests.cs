/*
 * Checks that a version answer arriving after the boot scene has gone is still processed and
 * announced. A small hand-written HTTP server on a loopback port delays each reply, while the test
 * steps the host until the time limit destroys the boot component, then keeps stepping until the
 * VersionChecked event fires. It works only if the host's stepped clock passes the limit before
 * the server's pause in wall time ends.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Game.Tests.Download;
using Zubrik.Scenes;

namespace Zubrik.Game.Tests.Boot;

[Collection(Zubrik.Game.Tests.HostsAcrossAwaits.Name)]
public class LateVersionTests
{
    /// <summary>Answers every request after a pause of wall time: the version file, or 404.</summary>
    private static async Task ServeSlowlyAsync(TcpListener listener, string version, TimeSpan pause, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancelling the token makes the pending accept throw, which is the normal way out of
            // this loop.
            try { c = await listener.AcceptTcpClientAsync(stop); }
            catch (OperationCanceledException) { return; }
            // Each connection gets its own task, so the pause of one reply does not delay
            // accepting the next request.
            _ = Task.Run(async () =>
            {
                using var _ = c;
                var s = c.GetStream();
                var buffer = new byte[8192];
                // One read is enough for a short request: only the path in its head is looked at.
                var n = await s.ReadAsync(buffer, stop);
                var head = Encoding.ASCII.GetString(buffer, 0, n);
                await Task.Delay(pause, stop);
                // An empty body doubles as the "not found" mark: the status line below is chosen
                // from its length.
                var body = head.Contains(GameConfig.versionURL, StringComparison.Ordinal) ? Encoding.UTF8.GetBytes(version) : [];
                var status = body.Length > 0 ? "200 OK" : "404 Not Found";
                await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), stop);
                await s.WriteAsync(body, stop);
            }, stop);
        }
    }

    [Fact]
    public async Task A_version_file_arriving_after_the_next_scene_is_still_checked()
    {
        await using var w = await ContentWorld.StartAsync();
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var stop = new CancellationTokenSource();
        // 9.9.9 differs from the app's 1.0.0 and the flag is "true", so a tip is due. "x" and "y"
        // can match no real MD5, so the lists are due as well.
        var version = "{\"version\":\"9.9.9\",\"md5\":\"x\",\"dailysongmd5\":\"y\",\"update\":\"true\"}";
        _ = ServeSlowlyAsync(listener, version, TimeSpan.FromSeconds(2.5), stop.Token);
        GameConfig.Settings.Servers.Content = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        w.Host.Scenes.Register("Next", _ => new Node("NextRoot"));
        var boot = new Node("Boot").AddComponent<LoadScene>();
        boot.nextScene = "Next";
        boot.appVersion = "1.0.0";
        VersionCheckResult? heard = null;
        // Subscribed before the first step so the event cannot be missed. The local also tells
        // "not yet heard" apart from "heard".
        boot.VersionChecked += r => heard = r;

        Assert.True(w.StepUntil(() => boot.IsDestroyed, 5)); // the 5 s rule let the scene in
        Assert.Null(heard);
        // The component is already destroyed here; its event must still fire, and its version data
        // must still be readable afterwards.
        Assert.True(w.StepUntil(() => heard is not null, 10));
        Assert.True(heard!.UpdateTipShown);
        Assert.Equal("9.9.9", boot.versionData.version);
        Assert.NotNull(heard.SongList);
        stop.Cancel();
    }
}
