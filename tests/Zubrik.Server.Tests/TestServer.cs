/*
 * Starts the server for a test and drives it over HTTP. StartAsync prepares a temporary folder, a
 * hand-moved clock and the options, and the returned object owns the folder, server and client
 * until DisposeAsync. Logging in takes two steps: SignInAsync obtains an access token, and
 * ThirdAsync trades it for a session token, with AccountAsync chaining both. Other requests go
 * through SendAsync, or through RawGetAsync when the target must reach the server unnormalised.
 */
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zubrik.Server.Tests;

/// <summary>A real server on 127.0.0.1 over a content folder and an SQLite file in a fresh temporary folder.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    private TestServer(string folder, RunningServer server, ManualClock clock)
    {
        Folder = folder;
        Server = server;
        Clock = clock;
        Http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public string Folder { get; }
    public string ContentRoot => Path.Combine(Folder, "content");
    public RunningServer Server { get; }
    public ManualClock Clock { get; }
    public HttpClient Http { get; }

    public static async Task<TestServer> StartAsync(Action<string>? fillContent = null, Action<ServerOptions>? configure = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zubrik-server-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(folder, "content");
        Directory.CreateDirectory(content);
        // The callback receives the parent folder, not the content root, so it must write below
        // "content" itself. It runs before the server starts, so the files are already there at
        // startup.
        fillContent?.Invoke(folder);
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var options = new ServerOptions
        {
            ContentRoot = content,
            DatabasePath = Path.Combine(folder, "db", "server.db"),
            TimeProvider = clock,
        };
        // Runs last, so it can override the defaults above. Replacing TimeProvider or ContentRoot
        // here detaches the server from this object's Clock or ContentRoot property.
        configure?.Invoke(options);
        var server = await ZubrikServer.StartAsync(options);
        return new TestServer(folder, server, clock);
    }

    /// <summary>Signs a new device in and returns its access token and sign-in user id.</summary>
    public async Task<(string Token, string SocialId)> SignInAsync(string name = "Ann", string? secret = null)
    {
        // A generated secret is not returned, so a test that needs the same device again must pass
        // its own.
        var reply = await Http.PostAsync("social/signin", Form(("name", name), ("device_secret", secret ?? NewSecret())));
        reply.EnsureSuccessStatusCode();
        var json = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        return ((string)json["access_token"]!, (string)json["user_id"]!);
    }

    /// <summary>Signs in and logs in on the account server; returns the session token "/third" opened and the account's user id.</summary>
    public async Task<(string Token, string UserId)> AccountAsync(string name = "Ann")
    {
        var (token, socialId) = await SignInAsync(name);
        return await ThirdAsync(token, socialId, name);
    }

    /// <summary>Logs the provider's access token in at "/third"; returns the session token and the user id.</summary>
    public async Task<(string Session, string UserId)> ThirdAsync(string accessToken, string? openId, string name)
    {
        // A null openId leaves the field out of the form entirely instead of sending it empty.
        var fields = openId is null ? [("user_name", name)] : new[] { ("openid", openId), ("user_name", name) };
        using var reply = await SendAsync(HttpMethod.Post, "third", accessToken, Form(fields));
        var user = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["data"]!["user"]!;
        return ((string)user["session_token"]!, (string)user["user_id"]!);
    }

    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, HttpContent? content = null)
    {
        // The token goes on the request, not on the client's default headers, so one client can
        // act for several users in turn.
        var request = new HttpRequestMessage(method, path) { Content = content };
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return Http.SendAsync(request);
    }

    public static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));

    public static string NewSecret() => Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N");

    public static async Task<JsonNode> JsonAsync(HttpResponseMessage reply) => JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;

    /// <summary>Sends the request target exactly as written (HttpClient would tidy dot segments away).</summary>
    public async Task<(int Status, string Body)> RawGetAsync(string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", Server.BaseAddress.Port);
        await using var stream = tcp.GetStream();
        // "Connection: close" makes the server end the stream after its reply. The copy below
        // reads until that end and would otherwise wait on a kept-alive connection.
        var request = "GET " + target + " HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.Latin1.GetBytes(request));
        using var buffer = new MemoryStream();
        await stream.CopyToAsync(buffer);
        var text = Encoding.UTF8.GetString(buffer.ToArray());
        // "HTTP/1.1 404 Not Found" splits into "HTTP/1.1", "404" and "Not Found", so index 1 is
        // the status.
        var status = int.Parse(text.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        // The first blank line ends the headers, and the body starts four characters later. Any
        // chunked framing stays in the returned body.
        var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, split < 0 ? "" : text[(split + 4)..]);
    }

    public static string Compact(JsonNode node) => node.ToJsonString(new JsonSerializerOptions { WriteIndented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        try
        {
            // Deletion follows the server's shutdown, which has to release its files first. An
            // IOException from a file still in use leaves the folder behind without failing the
            // test.
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset now = start;

    /// <summary>
    /// Only the wall clock is replaced; timers and timestamps from the base TimeProvider still
    /// follow real time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}
