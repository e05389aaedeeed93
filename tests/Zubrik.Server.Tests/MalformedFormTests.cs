/*
 * Broken form bodies are posted to three endpoints, and both the reply and the server's log are
 * checked. InitializeAsync wires a capturing logger into the server, so that log lines land in a
 * queue the test can read. Bodies crosses the paths with the bodies, and the theory signs in,
 * empties the queue, posts one raw body and inspects what was logged since.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Zubrik.Server.Tests;

/// <summary>A body that is no well-formed form is refused with 400 and no stack trace in the log, on every form endpoint.</summary>
public sealed class MalformedFormTests : IAsyncLifetime
{
    /// <summary>
    /// The server logs from its own threads while the test reads, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();
    private ILoggerFactory factory = null!;
    private TestServer server = null!;

    public async Task InitializeAsync()
    {
        factory = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Trace).AddProvider(new LoggingTests.Capture(lines)));
        server = await TestServer.StartAsync(configure: o => o.LoggerFactory = factory);
    }

    public async Task DisposeAsync()
    {
        // The server goes first, since it may still log through the factory while it stops.
        await server.DisposeAsync();
        factory.Dispose();
    }

    /// <summary>
    /// The final blank line ends the part's headers, so whatever is appended to this is the field's
    /// value.
    /// </summary>
    private const string Part = "Content-Disposition: form-data; name=\"user_id\"\r\n\r\n";

    public static TheoryData<string, string, string> Bodies()
    {
        // Three paths times seven bodies make 21 rows. The bodies include parts cut off before the
        // closing boundary, a missing boundary parameter and NUL characters inside values.
        var rows = new TheoryData<string, string, string>();
        (string Type, string Body)[] bodies =
        [
            ("multipart/form-data; boundary=XYZ", "--XYZ\r\n" + Part + "123"),
            ("multipart/form-data; boundary=XYZ", "--XYZ\r\n" + Part),
            ("multipart/form-data; boundary=XYZ", "--XYZ\r\nnot a header line\r\n\r\nvalue\r\n--XYZ--\r\n"),
            ("multipart/form-data", "--XYZ\r\n" + Part + "123\r\n--XYZ--\r\n"),
            ("multipart/form-data; boundary=XYZ", ""),
            ("multipart/form-data; boundary=XYZ", "--XYZ\r\n" + Part + "1\u00002\r\n--XYZ--\r\n"),
            ("application/x-www-form-urlencoded", "user_id=1%002&per_data=x&openid=1%002&device_secret=%00"),
        ];
        foreach (var path in new[] { "third", "userupdate", "social/signin" })
            foreach (var (type, body) in bodies)
                rows.Add(path, type, body);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_malformed_form_is_a_bad_request_logged_without_a_stack_trace(string path, string type, string body)
    {
        // "/third" takes the provider's token; the account API's other calls the session it opens.
        var (token, _) = path == "third" ? await server.SignInAsync() : await server.AccountAsync();
        // Raw bytes go out as they stand; a form content class would build a well-formed body.
        // Parse keeps the boundary parameter of the type.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        // Lines logged by start-up and sign-in are dropped, so the assertion below sees only what
        // came after.
        lines.Clear();

        using var reply = await server.SendAsync(HttpMethod.Post, path, path.StartsWith("social", StringComparison.Ordinal) ? null : token, content);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.DoesNotContain(lines, l => l.Contains(" Error: ", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
    }
}
