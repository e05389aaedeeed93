/*
 * Relays HTTP between a downloader and a content server, breaking the first connection partway
 * through the body to provoke a resume. The constructor starts an accept loop, which hands each
 * client to its own relay task. A relay reads the request head, records it, forwards it, then
 * copies the answer back while counting body bytes. Requests is shared by the relays and is locked
 * when they add to it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zubrik.Game.Tests.Download;

/// <summary>
/// A loopback relay in front of the content server that drops the connection of the first answer
/// after a number of body bytes; later connections pass whole, at most <c>bytesPerSecond</c> each
/// when given. Records every request's head.
/// </summary>
internal sealed class CuttingProxy : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Uri target;
    private readonly long cutAfter;
    private readonly long bytesPerSecond;
    private readonly CancellationTokenSource stop = new();
    private int connections;

    public CuttingProxy(Uri target, long cutAfter, long bytesPerSecond = 0)
    {
        this.target = target;
        this.cutAfter = cutAfter;
        this.bytesPerSecond = bytesPerSecond;
        // Port 0 lets the system pick a free port, and BaseUrl can only report it once the
        // listener has started.
        listener.Start();
        _ = AcceptAsync();
    }

    public string BaseUrl => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/";

    public List<string> Requests { get; } = new();

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Only the first accepted connection gets 1 here, so a client that reconnects receives
            // its answer whole.
            var cut = Interlocked.Increment(ref connections) == 1;
            _ = RelayAsync(client, cut);
        }
    }

    private async Task RelayAsync(TcpClient client, bool cut)
    {
        using var _ = client;
        using var upstream = new TcpClient();
        try
        {
            await upstream.ConnectAsync(target.Host, target.Port);
            var down = client.GetStream();
            var up = upstream.GetStream();
            var head = await ReadHeadAsync(down);
            // One request per connection keeps the counting simple.
            var text = Encoding.Latin1.GetString(head).Replace("\r\n\r\n", "\r\nConnection: close\r\n\r\n");
            lock (Requests) Requests.Add(text);
            await up.WriteAsync(Encoding.Latin1.GetBytes(text));
            var buffer = new byte[4096];
            var clock = System.Diagnostics.Stopwatch.StartNew();
            long relayed = 0;
            // Stays at -1 until the blank line ending the answer's head has been seen, then counts
            // body bytes only.
            long body = -1;
            var headBytes = new List<byte>();
            int n;
            while ((n = await up.ReadAsync(buffer)) > 0)
            {
                var send = n;
                if (body < 0)
                {
                    headBytes.AddRange(buffer.AsSpan(0, n).ToArray());
                    var at = IndexOfEnd(headBytes);
                    // The read that completes the head may already carry body bytes: 4096 bytes
                    // gathered with a 300-byte head give a body of 3796.
                    if (at >= 0) body = headBytes.Count - at;
                }
                else body += n;
                if (cut && body > cutAfter)
                {
                    // Trims the block so that exactly cutAfter body bytes pass. With a limit of
                    // 40000, a count of 41000 and a block of 4096, 3096 bytes are sent.
                    send -= (int)(body - cutAfter);
                    await down.WriteAsync(buffer.AsMemory(0, Math.Max(0, send)));
                    await down.FlushAsync();
                    client.Client.Shutdown(SocketShutdown.Both);
                    return;
                }
                await down.WriteAsync(buffer.AsMemory(0, n));
                relayed += n;
                if (bytesPerSecond > 0)
                {
                    // Milliseconds by which the relay is ahead of the allowed rate, head bytes
                    // included: 8192 bytes at 4096 per second should take 2000 ms, so after 500 ms
                    // it waits 1500.
                    var ahead = relayed * 1000 / bytesPerSecond - clock.ElapsedMilliseconds;
                    if (ahead > 0) await Task.Delay((int)ahead);
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Returns the index just past the blank line, which is where the body starts, or -1 while the
    /// head is incomplete.
    /// </summary>
    private static int IndexOfEnd(List<byte> b)
    {
        for (var i = 3; i < b.Count; i++)
            if (b[i - 3] == '\r' && b[i - 2] == '\n' && b[i - 1] == '\r' && b[i] == '\n') return i + 1;
        return -1;
    }

    /// <summary>
    /// Reads single bytes so that nothing after the blank line is consumed. It also stops at 65536
    /// bytes or when the client closes, returning what it has.
    /// </summary>
    private static async Task<byte[]> ReadHeadAsync(NetworkStream s)
    {
        var got = new List<byte>();
        var one = new byte[1];
        while (got.Count < 65536 && await s.ReadAsync(one) == 1)
        {
            got.Add(one[0]);
            if (IndexOfEnd(got) >= 0) break;
        }
        return got.ToArray();
    }

    /// <summary>
    /// Cancelling ends the accept loop; relays already running are not awaited and end with their
    /// own connections.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
