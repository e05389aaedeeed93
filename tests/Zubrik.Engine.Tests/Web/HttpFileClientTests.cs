/*
 * Checks the blocking file client of WebTransport against a local server: content length, whole
 * and ranged reads, error statuses and a body that stalls. WebWorld serves the files written at
 * its start, and a bare TcpListener takes over where the server must misbehave. Client calls run
 * inside Task.Run because they block the thread that makes them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zubrik.Engine.Tests.Web;

/// <summary>
/// xUnit runs the classes of one collection one after another, so their hosts do not overlap.
/// </summary>
[Collection(Zubrik.Engine.Tests.HostsAcrossAwaits.Name)]
public class HttpFileClientTests
{
    private static readonly TimeSpan FiveSeconds = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The i &gt;&gt; 9 term keeps the pattern from simply repeating every 256 bytes, so a range
    /// served from a wrong offset shows in the comparison.
    /// </summary>
    private static byte[] Bytes(int n) => Enumerable.Range(0, n).Select(i => (byte)(i * 13 + (i >> 9))).ToArray();

    private static byte[] ReadAll(HttpFileResponse r)
    {
        using var m = new MemoryStream();
        var buffer = new byte[16384];
        int n;
        // Read returns 0 at the end of the body. The guard gives up after 10,000 reads, so a
        // response that never ends cannot hang the test.
        for (var guard = 0; guard < 10_000 && (n = r.Read(buffer)) > 0; guard++) m.Write(buffer, 0, n);
        return m.ToArray();
    }

    [Fact]
    public async Task Lengths_and_ranges_come_from_the_server()
    {
        var body = Bytes(100000);
        await using var w = await WebWorld.StartAsync(c => WebWorld.Write(c, "Zubrik/songs/a.mp3", body));
        var files = WebTransport.For(w.Host).Files;
        var url = w.Url("Zubrik/songs/a.mp3");
        var length = await Task.Run(() => files.GetContentLength(url, FiveSeconds));
        Assert.Equal(100000, length);

        var (whole, part) = await Task.Run(() =>
        {
            using var a = files.Open(url, 0, FiveSeconds, FiveSeconds);
            using var b = files.Open(url, 40000, FiveSeconds, FiveSeconds);
            return ((a.IsPartial, a.TotalLength, ReadAll(a)), (b.IsPartial, b.RangeStart, b.TotalLength, b.ContentLength, ReadAll(b)));
        });
        Assert.Equal((false, (long?)100000), (whole.IsPartial, whole.TotalLength));
        Assert.Equal(body, whole.Item3);
        // The total stays that of the file, while the content length counts the bytes from 40000
        // on: 100000 - 40000.
        Assert.Equal((true, 40000L, (long?)100000, (long?)60000), (part.IsPartial, part.RangeStart, part.TotalLength, part.ContentLength));
        Assert.Equal(body[40000..], part.Item5);
    }

    [Theory]
    [InlineData("Zubrik/songs/none.mp3", 0, 404)]
    [InlineData("Zubrik/songs/a.mp3", 500000, 416)]
    public async Task Error_statuses_throw(string path, long from, int status)
    {
        await using var w = await WebWorld.StartAsync(c => WebWorld.Write(c, "Zubrik/songs/a.mp3", Bytes(1000)));
        var files = WebTransport.For(w.Host).Files;
        var e = await Assert.ThrowsAsync<HttpFileException>(() => Task.Run(() => files.Open(w.Url(path), from, FiveSeconds, FiveSeconds).Dispose()));
        Assert.Equal(status, e.StatusCode);
    }

    [Fact]
    public async Task A_stalled_body_times_out_on_the_read()
    {
        await using var w = await WebWorld.StartAsync();
        using var stalling = new TcpListener(IPAddress.Loopback, 0);
        stalling.Start();
        var port = ((IPEndPoint)stalling.LocalEndpoint).Port;
        using var hold = new CancellationTokenSource();
        _ = Task.Run(async () =>
        {
            using var c = await stalling.AcceptTcpClientAsync(hold.Token);
            var s = c.GetStream();
            var buffer = new byte[4096];
            if (await s.ReadAsync(buffer, hold.Token) == 0) return;
            // Promises 1000 bytes and sends 10. The endless delay then keeps the connection open,
            // because closing it would end the read before it could time out.
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n0123456789"), hold.Token);
            await Task.Delay(Timeout.Infinite, hold.Token);
        });
        var files = WebTransport.For(w.Host).Files;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var e = await Assert.ThrowsAsync<HttpFileException>(() => Task.Run(() =>
        {
            using var r = files.Open($"http://127.0.0.1:{port}/x", 0, FiveSeconds, TimeSpan.FromMilliseconds(500));
            ReadAll(r);
        }));
        hold.Cancel();
        Assert.Contains("timed out", e.Message);
        // The upper bound lies below the five seconds of the other timeout, so it must be the 500
        // ms one that ended the read.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.4, 4);
    }
}
