using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zubrik.Services;

/// <summary>
/// The one-page HTTP listener of the browser sign-in, bound to 127.0.0.1 on a port the system
/// picks. Plain sockets rather than HttpListener: no URL reservation is needed on any desktop,
/// and the port is never probed and then lost to another program.
/// </summary>
public sealed class LoopbackListener : IDisposable
{
    private const int MaxRequestBytes = 8 * 1024;
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public LoopbackListener() => listener.Start();

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>A request received: its path and its query's fields (percent-decoded).</summary>
    public sealed record Request(string Path, IReadOnlyDictionary<string, string> Query);

    /// <summary>Waits for the next GET, hands it to <paramref name="answer"/> for a status and a page, and sends that back.</summary>
    public async Task<Request?> NextAsync(Func<Request, (int Status, string Html)> answer, CancellationToken ct)
    {
        using var client = await listener.AcceptTcpClientAsync(ct);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(TimeSpan.FromSeconds(10));
        await using var stream = client.GetStream();
        var head = await ReadHeadAsync(stream, timeout.Token);
        var request = head is null ? null : Parse(head);
        var (status, html) = request is null ? (400, "<p>Bad request.</p>") : answer(request);
        var body = Encoding.UTF8.GetBytes(html);
        var reply = "HTTP/1.1 " + status.ToString(System.Globalization.CultureInfo.InvariantCulture) + (status == 200 ? " OK" : " Not Found")
            + "\r\nContent-Type: text/html; charset=utf-8\r\nCache-Control: no-store\r\nReferrer-Policy: no-referrer\r\nConnection: close\r\nContent-Length: "
            + body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), timeout.Token);
        await stream.WriteAsync(body, timeout.Token);
        return request;
    }

    private static async Task<string?> ReadHeadAsync(NetworkStream stream, CancellationToken ct)
    {
        var buffer = new byte[MaxRequestBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(length), ct);
            if (read == 0) break;
            length += read;
            var text = Encoding.ASCII.GetString(buffer, 0, length);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal)) return text;
        }
        return null;
    }

    private static Request? Parse(string head)
    {
        var line = head[..head.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
        if (line.Length != 3 || line[0] != "GET" || !line[1].StartsWith('/')) return null;
        var target = line[1];
        var mark = target.IndexOf('?', StringComparison.Ordinal);
        var query = new Dictionary<string, string>(StringComparer.Ordinal);
        if (mark >= 0)
        {
            foreach (var pair in target[(mark + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                var eq = pair.IndexOf('=', StringComparison.Ordinal);
                var key = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]);
                // A repeated field is ambiguous; the first one counts and the rest are ignored.
                query.TryAdd(key, eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' ')));
            }
        }
        return new Request(mark < 0 ? target : target[..mark], query);
    }

    public void Dispose() => listener.Stop();
}
