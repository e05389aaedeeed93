/*
 * Relays connections to the content server, holding them while the gate is shut. The constructor
 * starts an accept loop that gives each connection its own relay task; the task waits for the
 * gate, forwards one request head and streams the answer back. The pause and the cut are read
 * during the relay, so a test can change them while connections are waiting.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zubrik.Game.Tests.LevelDownload;

/// <summary>
/// A loopback relay in front of the content server. While shut it takes connections and answers
/// nothing (a server that hangs); once opened it relays them, in small chunks with a pause between
/// them when asked, so a download spans many frames.
/// </summary>
internal sealed class GateProxy : IDisposable
{
    private const int Chunk = 16384;
    /// <summary>
    /// Port 0 lets the system pick a free port, so BaseUrl can be read only after the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Uri target;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Volatile because the test sets it while relay tasks poll it, every 10 ms, from other
    /// threads.
    /// </summary>
    private volatile bool open;
    private int requests;

    public GateProxy(Uri target, bool open = true, int pauseMs = 0)
    {
        this.target = target;
        this.open = open;
        PauseMs = pauseMs;
        listener.Start();
        _ = AcceptAsync();
    }

    public string BaseUrl => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/";

    public int PauseMs { get; set; }

    /// <summary>When set, every answer is cut after this many body bytes (a line that keeps breaking).</summary>
    public long? CutAfterBytes { get; set; }

    /// <summary>Requests relayed to the server so far.</summary>
    public int Requests => Volatile.Read(ref requests);

    public void Open() => open = true;

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = RelayAsync(client);
        }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            while (!open) await Task.Delay(10, stop.Token);
            using var upstream = new TcpClient();
            await upstream.ConnectAsync(target.Host, target.Port, stop.Token);
            var down = client.GetStream();
            var up = upstream.GetStream();
            var head = await ReadHeadAsync(down);
            if (head.Length == 0) return;
            Interlocked.Increment(ref requests);
            // Connection: close makes the server end its answer by closing, which ends the read
            // loop below; a kept-alive connection would leave it waiting. Latin-1 maps each byte
            // to one character, so the head survives the round trip.
            var text = Encoding.Latin1.GetString(head).Replace("\r\n\r\n", "\r\nConnection: close\r\n\r\n");
            await up.WriteAsync(Encoding.Latin1.GetBytes(text), stop.Token);
            var buffer = new byte[Chunk];
            var answer = new List<byte>();
            // -1 means the answer's head is still incomplete; from then on this counts body bytes
            // only.
            long body = -1;
            int n;
            while ((n = await up.ReadAsync(buffer, stop.Token)) > 0)
            {
                var send = n;
                if (body < 0)
                {
                    answer.AddRange(buffer.AsSpan(0, n).ToArray());
                    var end = HeadEnd(answer);
                    if (end >= 0) body = answer.Count - end;
                }
                else body += n;
                if (CutAfterBytes is { } cut && body > cut)
                {
                    // Only the part up to the limit is sent: with a cut at 20000, a 16384-byte
                    // chunk that brings the body to 30000 is trimmed to 6384. Max covers a limit
                    // set once more than a chunk beyond it has passed.
                    await down.WriteAsync(buffer.AsMemory(0, Math.Max(0, send - (int)(body - cut))), stop.Token);
                    client.Client.Shutdown(SocketShutdown.Both);
                    return;
                }
                await down.WriteAsync(buffer.AsMemory(0, n), stop.Token);
                if (PauseMs > 0) await Task.Delay(PauseMs, stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Returns the index just after the blank line, or -1 if it has not arrived.
    /// </summary>
    private static int HeadEnd(List<byte> b)
    {
        for (var i = 3; i < b.Count; i++)
            if (b[i - 3] == '\r' && b[i - 2] == '\n' && b[i - 1] == '\r' && b[i] == '\n') return i + 1;
        return -1;
    }

    /// <summary>
    /// Reads single bytes so that nothing after the blank line is consumed; a client that closes
    /// without sending yields an empty array.
    /// </summary>
    private static async Task<byte[]> ReadHeadAsync(NetworkStream s)
    {
        var got = new List<byte>();
        var one = new byte[1];
        while (got.Count < 65536 && await s.ReadAsync(one) == 1)
        {
            got.Add(one[0]);
            var c = got.Count;
            if (c >= 4 && got[c - 4] == '\r' && got[c - 3] == '\n' && got[c - 2] == '\r' && got[c - 1] == '\n') break;
        }
        return got.ToArray();
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
