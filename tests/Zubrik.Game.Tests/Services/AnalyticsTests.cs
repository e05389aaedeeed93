/*
 * Tests the analytics journal, its delivery over HTTP and the static facade that ties a service to
 * a host. Events go to a journal file first and are posted from there in batches to SinkServer, a
 * local listener running on its own thread. Building a second service over the same folder plays
 * the part of a restart, so the tests can tell what the journal remembers as sent. Flush comes
 * before the checks, because recording and delivery need not be finished when Record returns.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Services;

/// <summary>A loopback HTTP endpoint that keeps every posted body and answers with <see cref="Status"/>.</summary>
internal sealed class SinkServer : IDisposable
{
    private HttpListener listener = new();
    private readonly Thread thread;
    public readonly ConcurrentQueue<string> Bodies = new();
    /// <summary>
    /// Volatile because the test thread changes it while the serving thread reads it.
    /// </summary>
    public volatile int Status = 200;

    public SinkServer()
    {
        // Picks random ports until one can be bound. Failures of attempts 0 to 19 are retried; a
        // failure at attempt 20 leaves the constructor as an exception.
        for (var attempt = 0; ; attempt++)
        {
            var port = Random.Shared.Next(20000, 60000);
            Url = new Uri($"http://127.0.0.1:{port}/analytics/");
            listener.Prefixes.Clear();
            listener.Prefixes.Add(Url.ToString());
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                // A listener whose start failed is closed: the next port needs a new one.
                listener = new HttpListener();
            }
        }
        // A background thread, so a listener that is still waiting cannot keep the test process
        // alive.
        thread = new Thread(Serve) { IsBackground = true };
        thread.Start();
    }

    public Uri Url { get; }

    /// <summary>
    /// Flattens the batches into one sequence in order of arrival, parsing the bodies anew on each
    /// enumeration, so later posts show up on a later read.
    /// </summary>
    public IEnumerable<JsonElement> Events =>
        Bodies.SelectMany(b => JsonDocument.Parse(b).RootElement.GetProperty("events").EnumerateArray().ToArray());

    private void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // GetContext blocks until a request comes; stopping the listener makes it throw, which
            // is how this thread ends.
            try { ctx = listener.GetContext(); }
            catch (Exception) { return; }
            // The body is queued before the reply goes out, so a client that has seen its answer
            // can count on the body being in Bodies.
            using (var reader = new StreamReader(ctx.Request.InputStream)) Bodies.Enqueue(reader.ReadToEnd());
            if (Status != 200) Bodies.TryDequeue(out _);
            ctx.Response.StatusCode = Status;
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}

/// <summary>
/// The test framework makes a new instance for each test, so each gets its own folder and journal,
/// while several services within one test share them.
/// </summary>
public sealed class AnalyticsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zubrik-analytics-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Calling this twice in a test gives two services over one journal. The manual clock fixes the
    /// recorded time at 09:05:00, and the ten-minute send interval is far longer than a test, so
    /// delivery hangs on Flush and the batch size.
    /// </summary>
    private AnalyticsService Make(Uri? endpoint = null, int batch = 50) => new(new AnalyticsOptions
    {
        AppKey = "fc8f64888f35ab12d679eb89",
        Channel = "desktop",
        Folder = folder,
        Endpoint = endpoint,
        Clock = new ManualClock(new DateTime(2026, 3, 4, 9, 5, 0)),
        BatchSize = batch,
        SendInterval = TimeSpan.FromMinutes(10),
        Scrub = [("/home/alice", "~")],
    });

    /// <summary>
    /// Reads the file again on each access, so callers take it after the service has been disposed.
    /// </summary>
    private string[] JournalLines => File.ReadAllLines(Path.Combine(folder, AnalyticsService.JournalName));

    [Fact]
    public void Events_are_journalled_as_json_lines_with_name_value_and_no_local_paths()
    {
        using (var service = Make())
        {
            // Covers two clean-ups at once: the scrub pair turns "/home/alice" into "~", and the
            // line break becomes a space, which keeps one event on one journal line.
            Assert.True(service.Record("loadad_fail", "No fill for /home/alice/x\nline two"));
            Assert.True(service.Record("startScene"));
            Assert.True(service.Record("down_mp3_success", attributes: new Dictionary<string, string> { ["17"] = "3.5" }));
            // A refused name returns false instead of throwing and leaves no line: five calls give
            // three journal lines.
            Assert.False(service.Record("bad name!"));
            Assert.False(service.Record(""));
            Assert.True(service.Flush(TimeSpan.FromSeconds(5)));
        }
        var lines = JournalLines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["loadad_fail", "startScene", "down_mp3_success"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal("No fill for ~/x line two", lines[0].GetProperty("value").GetString());
        // An event recorded without a value has no such property at all, rather than a null one.
        Assert.False(lines[1].TryGetProperty("value", out _));
        Assert.Equal("3.5", lines[2].GetProperty("attributes").GetProperty("17").GetString());
        Assert.Equal("2026-03-04T09:05:00.000", lines[0].GetProperty("time").GetString());
        Assert.Equal([1L, 2L, 3L], lines.Select(l => l.GetProperty("seq").GetInt64()));
    }

    [Fact]
    public void Batches_reach_the_endpoint_once_and_a_restart_sends_nothing_twice()
    {
        using var sink = new SinkServer();
        using (var service = Make(sink.Url, batch: 2))
        {
            foreach (var n in new[] { "a", "b", "c" }) service.Record(n);
            Assert.True(service.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal(3, service.Delivered);
        }
        // Three events in batches of two make two posts: a and b, then c.
        Assert.Equal(2, sink.Bodies.Count);
        var body = JsonDocument.Parse(sink.Bodies.First()).RootElement;
        Assert.Equal("fc8f64888f35ab12d679eb89", body.GetProperty("appKey").GetString());
        Assert.Equal("desktop", body.GetProperty("channel").GetString());

        // The journal still holds a, b and c, so sending just d depends on the delivered position
        // having been kept on disk.
        using (var again = Make(sink.Url, batch: 2))
        {
            again.Record("d");
            Assert.True(again.Flush(TimeSpan.FromSeconds(10)));
        }
        Assert.Equal(["a", "b", "c", "d"], sink.Events.Select(e => e.GetProperty("name").GetString()));
    }

    [Fact]
    public void Events_the_server_did_not_take_are_sent_after_a_restart()
    {
        using var sink = new SinkServer { Status = 503 };
        using (var service = Make(sink.Url))
        {
            service.Record("uncomplete_video");
            service.Record("coin_revive");
            // Flush returns true although the server answered 503, so true means the attempt is
            // over, not that events arrived; Delivered tells that.
            Assert.True(service.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal(0, service.Delivered);
        }
        sink.Status = 200;
        using (var again = Make(sink.Url))
        {
            // Nothing is recorded here: both events come from the journal the first service left
            // behind, and Delivered starts from zero in the new service.
            Assert.True(again.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal(2, again.Delivered);
        }
        Assert.Equal(["uncomplete_video", "coin_revive"], sink.Events.Select(e => e.GetProperty("name").GetString()));
    }

    [Fact]
    public void A_torn_journal_line_is_skipped_not_posted()
    {
        using var sink = new SinkServer();
        // Written before the service opens the folder. The second line breaks off inside a
        // property name, as after an interrupted write, and must not hold up the valid line before
        // it.
        File.WriteAllText(Path.Combine(folder, AnalyticsService.JournalName), "{\"seq\":1,\"name\":\"kept\"}\n{\"seq\":2,\"na\n");
        using (var service = Make(sink.Url))
            Assert.True(service.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(["kept"], sink.Events.Select(e => e.GetProperty("name").GetString()));
    }

    [Fact]
    public void The_facade_starts_on_first_use_records_from_worker_threads_and_stops_with_the_host()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var host = new TestHostBuilder().DataFolder(data).Build();
        try
        {
            Analytics.Start("2779c3b902b73355a2f67579", "google play");
            // A worker has no current host: it sends through the one it was handed.
            var worker = new Thread(() => Analytics.Event(host, "video_revive"));
            worker.Start();
            // Waiting for the worker fixes the order of the two events, which the last assertion
            // compares.
            worker.Join();
            Analytics.Event("complete_ourvideo", "1");
            Assert.True(Analytics.Service!.Flush(TimeSpan.FromSeconds(5)));
            Assert.Equal("google play", Analytics.Service.Channel);
        }
        finally
        {
            // Disposal must come before the checks below: it stops the service, clears
            // Analytics.Service and leaves the journal ready to be read.
            host.Dispose();
        }
        Assert.Null(Analytics.Service);
        var names = File.ReadAllLines(Path.Combine(data, AnalyticsService.FolderName, AnalyticsService.JournalName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(["video_revive", "complete_ourvideo"], names);
    }
}
