/*
 * Tests the endpoint that takes analytics events as newline-separated JSON and appends them to a
 * file. Each test posts batches through PostAsync, then reads the file at FilePath and, once it
 * has rolled over, the older one with the suffix ".1". The limits set at start-up are small, so a
 * few short requests reach them.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Zubrik.Server.Tests;

public sealed class AnalyticsSinkTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync(configure: o =>
    {
        o.AnalyticsMaxBytes = 2000;
        o.AnalyticsMaxRequestBytes = 600;
    });

    public async Task DisposeAsync() => await server.DisposeAsync();

    private string FilePath => server.Server.AnalyticsPath;

    private Task<HttpResponseMessage> PostAsync(string body) =>
        server.Http.PostAsync(server.Server.AnalyticsAddress, new StringContent(body, Encoding.UTF8, "application/x-ndjson"));

    [Fact]
    public async Task Events_are_stored_one_per_line_with_their_arrival_time()
    {
        // The blank line is skipped and both kinds of line ending are accepted, so this body
        // counts as two events.
        using var reply = await PostAsync("{\"name\":\"startScene\",\"value\":\"2.6\"}\r\n\n{\"name\":\"down_version_fail\"}\n");

        var lines = await File.ReadAllLinesAsync(FilePath);
        Assert.Equal("{\"accepted\":2}", await reply.Content.ReadAsStringAsync());
        Assert.Equal(2, lines.Length);
        var first = JsonNode.Parse(lines[0])!;
        // An exact time can be expected because it comes from the test server's clock, not the
        // real one.
        Assert.Equal("2026-03-01T12:00:00.0000000+00:00", (string)first["received"]!);
        Assert.Equal("startScene", (string)first["event"]!["name"]!);
    }

    /// <summary>
    /// Each body starts with a valid line, so a sink that wrote lines as it parsed them would leave
    /// a file behind. In the last body one object spans two lines, and neither half is valid alone.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"ok\"}\nnot json\n")]
    [InlineData("{\"name\":\"ok\"}\n[1,2]\n")]
    [InlineData("{\"name\":\"ok\"}\n{\"name\":\n\"split\"}\n")]
    public async Task A_batch_with_a_bad_line_is_refused_whole(string body)
    {
        using var reply = await PostAsync(body);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public async Task A_batch_over_the_request_limit_is_refused()
    {
        // The line is 712 bytes, over the request limit of 600.
        var line = "{\"name\":\"" + new string('x', 700) + "\"}\n";

        using var reply = await PostAsync(line);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public async Task The_files_stay_within_their_bound_and_keep_the_newest_events()
    {
        // The 60 events come to over 7,000 bytes even before the arrival times are added, while
        // two files of 2,000 hold at most 4,000, so the oldest must be dropped.
        for (var i = 0; i < 60; i++)
        {
            using var reply = await PostAsync("{\"n\":" + i + ",\"pad\":\"" + new string('p', 100) + "\"}\n");
            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        }

        Assert.InRange(new FileInfo(FilePath).Length, 1, 2000);
        Assert.InRange(new FileInfo(FilePath + ".1").Length, 1, 2000);
        var last = JsonNode.Parse((await File.ReadAllLinesAsync(FilePath))[^1])!;
        Assert.Equal(59, (int)last["event"]!["n"]!);
        // The older file is read first, so the numbers must run without a gap up to 59. If 20
        // events are left, they are 40 to 59.
        var all = (await File.ReadAllLinesAsync(FilePath + ".1")).Concat(await File.ReadAllLinesAsync(FilePath))
            .Select(l => (int)JsonNode.Parse(l)!["event"]!["n"]!).ToArray();
        Assert.Equal(Enumerable.Range(60 - all.Length, all.Length), all);
    }
}
