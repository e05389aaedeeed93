/*
 * Serves canned HTTP replies over a raw TCP listener: the constructor starts a background accept
 * loop, which hands each connection to a task of its own. That task reads one request to its end,
 * records its text, then writes back the current status and body. The recorded list is shared by
 * those tasks and the test thread, so both sides lock it. Disposing cancels the token on which the
 * accepts, reads and writes wait.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zubrik.Game.Tests.Save;

/// <summary>
/// A loopback HTTP server that answers every request with one fixed status and body and keeps
/// each request it received (request line, headers and body as text), for replies the real
/// account server never gives (an error status with an envelope, a numeric code).
/// </summary>
internal sealed class CannedServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests don't collide;
    /// BaseAddress reads back the port it chose.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<string> requests = new();

    public CannedServer(int status, string body)
    {
        Status = status;
        Body = body;
        listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    /// <summary>
    /// Read when a reply is written, so a test can change it between two calls on the same server.
    /// </summary>
    public int Status { get; set; }
    public string Body { get; set; }
    public Uri BaseAddress => new("http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/");

    public IReadOnlyList<string> Requests
    {
        // Returns a copy, so a caller can enumerate it while another connection adds a request.
        get { lock (requests) return requests.ToList(); }
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var buffer = new List<byte>();
            var block = new byte[4096];
            int headerEnd;
            while ((headerEnd = IndexOfBlankLine(buffer)) < 0)
            {
                var n = await stream.ReadAsync(block, stop.Token);
                // The peer closed before its headers ended: nothing is recorded and nothing is
                // answered.
                if (n == 0) return;
                buffer.AddRange(block.AsSpan(0, n).ToArray());
            }
            var head = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray());
            // A request without a Content-Length header, such as a GET, yields 0 here and is
            // complete at the blank line.
            var length = head.Split("\r\n").Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                .Select(p => int.Parse(p[1].Trim(), System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
            // The 4 is the blank line's own bytes: with headerEnd 100 and length 20, reading goes
            // on until 124 bytes are held.
            while (buffer.Count < headerEnd + 4 + length)
            {
                var n = await stream.ReadAsync(block, stop.Token);
                if (n == 0) break;
                buffer.AddRange(block.AsSpan(0, n).ToArray());
            }
            // Recorded before the reply is written, so a client that has its answer finds its
            // request in the list.
            lock (requests) requests.Add(Encoding.UTF8.GetString(buffer.ToArray()));
            var body = Encoding.UTF8.GetBytes(Body);
            var reply = $"HTTP/1.1 {Status} Canned\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(reply).Concat(body).ToArray(), stop.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
        {
        }
    }

    private static int IndexOfBlankLine(List<byte> b)
    {
        for (var i = 0; i + 3 < b.Count; i++)
            if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n') return i;
        return -1;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }
}
