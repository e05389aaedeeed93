/*
 * Checks WebRequest from Send to completion: on which thread and at which point of a frame the
 * result arrives, and how success, HTTP errors, lost connections, timeouts, aborts and undecodable
 * bodies are told apart. The transfer goes on in the background after Send, but its result is
 * delivered while the host runs a frame, so the tests send, step the host with StepUntil, and then
 * read Result, Error and Handler. The second class covers aborting and a transport that is
 * closing.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zubrik.Engine.Tests.Web;

[Collection(Zubrik.Engine.Tests.HostsAcrossAwaits.Name)]
public class WebRequestTests
{
    /// <summary>
    /// Routines are started on a component, and this empty one is there to own them.
    /// </summary>
    private sealed class Runner : Behaviour { }

    private static byte[] Bytes(int n) => Enumerable.Range(0, n).Select(i => (byte)(i * 7 + (i >> 8))).ToArray();

    [Fact]
    public async Task A_completion_arrives_on_the_main_thread_at_the_queue_step_of_a_frame()
    {
        // The body starts with a byte order mark, which Handler.Text must leave out, as the
        // comparison below shows.
        await using var w = await WebWorld.StartAsync(c => WebWorld.Write(c, "Zubrik/conf/a.json", Encoding.UTF8.GetBytes("\uFEFF{\"a\":1}")));
        var order = new List<string>();
        w.Host.AddStageHandler(FrameStage.Tweens, () => order.Add("tweens"));
        w.Host.AddStageHandler(FrameStage.Draw, () => order.Add("draw"));
        var request = WebRequest.Get(w.Url("Zubrik/conf/a.json"));
        var thread = -1;
        request.Completed += r => { thread = Environment.CurrentManagedThreadId; order.Add("done"); };
        request.Send();
        Assert.False(request.IsDone);
        // Sleeping instead of awaiting keeps the test on the thread that steps the host, which the
        // thread id check below depends on.
        Thread.Sleep(200); // the answer is in; it still waits for a frame
        Assert.False(request.IsDone);

        Assert.True(w.StepUntil(() => request.IsDone));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        var done = order.IndexOf("done");
        // These neighbours place the completion after the Tweens stage and before the Draw stage
        // of the same frame.
        Assert.Equal(("tweens", "draw"), (order[done - 1], order[done + 1]));
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("{\"a\":1}", request.Handler.Text);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public async Task A_routine_waits_for_the_request()
    {
        await using var w = await WebWorld.StartAsync(c => WebWorld.Write(c, "Zubrik/level/x.json", Bytes(70000)));
        var runner = new Node("r").AddComponent<Runner>();
        WebRequest? seen = null;
        IEnumerator Body()
        {
            var r = WebRequest.Get(w.Url("Zubrik/level/x.json"));
            // The yielded value holds the routine until the request is done, so seen is set only
            // once the data can be read.
            yield return r.Send();
            seen = r;
        }
        runner.StartRoutine(Body());
        Assert.True(w.StepUntil(() => seen is not null));
        Assert.Equal(Bytes(70000), seen!.Handler.Data);
    }

    /// <summary>
    /// Here the server did answer, so the result is ProtocolError with its status kept, unlike a
    /// refused connection, which has no status and reports 0.
    /// </summary>
    public static TheoryData<string, WebRequestResult, long> Failures => new()
    {
        { "Zubrik/conf/none.json", WebRequestResult.ProtocolError, 404 },
        { "Zubrik/conf/secret.exe", WebRequestResult.ProtocolError, 404 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Error_statuses_are_protocol_errors(string path, WebRequestResult result, long code)
    {
        await using var w = await WebWorld.StartAsync();
        var request = WebRequest.Get(w.Url(path)).Send();
        Assert.True(w.StepUntil(() => request.IsDone));
        Assert.Equal((result, code), (request.Result, request.ResponseCode));
        Assert.Contains(code.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Error);
    }

    [Fact]
    public async Task A_refused_connection_is_a_connection_error()
    {
        await using var w = await WebWorld.StartAsync();
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        // Stopping the listener leaves a port that was free a moment ago and has nobody listening,
        // so the connection is refused.
        l.Stop();
        var request = WebRequest.Get($"http://127.0.0.1:{port}/x").Send();
        Assert.True(w.StepUntil(() => request.IsDone));
        Assert.Equal((WebRequestResult.ConnectionError, 0L), (request.Result, request.ResponseCode));
        Assert.Empty(request.Handler.Data);
    }

    [Fact]
    public async Task A_silent_server_times_out()
    {
        await using var w = await WebWorld.StartAsync();
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        // The system completes connections to a listening socket even if nothing accepts them, so
        // it is the missing answer, not a failed connect, that runs into the timeout.
        silent.Start();
        var request = WebRequest.Get($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/x");
        request.Timeout = 1;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        request.Send();
        Assert.True(w.StepUntil(() => request.IsDone, 10));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.9, 8);
    }

    [Fact]
    public async Task A_form_is_posted()
    {
        await using var w = await WebWorld.StartAsync();
        // The & and the spaces in the name would break up the form if sent unencoded; the answer
        // must give them back unchanged.
        var request = WebRequest.Post(w.Url("social/signin"), new Dictionary<string, string>
        {
            ["device_secret"] = new string('a', 40),
            ["name"] = "Ann & Bo",
        }).Send();
        Assert.True(w.StepUntil(() => request.IsDone));
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Contains("\"name\":\"Ann & Bo\"", request.Handler.Text);
    }

    [Fact]
    public async Task Local_files_are_read_through_file_addresses()
    {
        await using var w = await WebWorld.StartAsync();
        var folder = Directory.CreateTempSubdirectory("zubrik-local-").FullName;
        try
        {
            var file = Path.Combine(folder, "a b.json");
            File.WriteAllText(file, "local");
            // Three spellings of one path: two plain joins that leave the space as it is, and an
            // escaped address with %20 in its place.
            foreach (var url in new[] { "file:///" + file, "file://" + file, new Uri(file).AbsoluteUri })
            {
                var r = WebRequest.Get(url).Send();
                Assert.True(w.StepUntil(() => r.IsDone));
                Assert.Equal((WebRequestResult.Success, "local"), (r.Result, r.Handler.Text));
            }
            var missing = WebRequest.Get("file:///" + Path.Combine(folder, "none.json")).Send();
            Assert.True(w.StepUntil(() => missing.IsDone));
            // A file has no HTTP status, so a missing one counts as a connection error and not as
            // a protocol error.
            Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public async Task Bodies_that_do_not_decode_are_data_processing_errors()
    {
        await using var w = await WebWorld.StartAsync(c =>
        {
            WebWorld.Write(c, "Zubrik/pictures/bad.png", Encoding.ASCII.GetBytes("not a picture"));
            WebWorld.Write(c, "Zubrik/songs/bad.mp3", Encoding.ASCII.GetBytes("not audio"));
        });
        // The transfer itself succeeds in both cases; it is the decoding that fails, which leaves
        // Texture and AudioClip null.
        var picture = WebRequest.GetTexture(w.Url("Zubrik/pictures/bad.png")).Send();
        var audio = WebRequest.GetAudioClip(w.Url("Zubrik/songs/bad.mp3"), AudioType.MPEG).Send();
        Assert.True(w.StepUntil(() => picture.IsDone && audio.IsDone));
        Assert.Equal(WebRequestResult.DataProcessingError, picture.Result);
        Assert.Null(((DownloadHandlerTexture)picture.Handler).Texture);
        Assert.Equal(WebRequestResult.DataProcessingError, audio.Result);
        Assert.Null(((DownloadHandlerAudioClip)audio.Handler).AudioClip);
    }

    [Fact]
    public async Task Disposing_the_host_drops_requests_in_flight()
    {
        var w = await WebWorld.StartAsync(c => WebWorld.Write(c, "Zubrik/conf/a.json", Bytes(10)));
        var request = WebRequest.Get(w.Url("Zubrik/conf/a.json")).Send();
        var completed = 0;
        // Subscribing after Send misses nothing, because completions arrive during a frame and
        // none has run yet.
        request.Completed += _ => completed++;
        await w.DisposeAsync();
        // Gives a late completion time to show itself before the checks.
        await Task.Delay(100);
        Assert.False(request.IsDone);
        Assert.Equal(0, completed);
    }
}

public class WebRequestAbortTests
{
    [Fact]
    public async Task An_aborted_request_is_delivered_as_aborted_not_timed_out()
    {
        await using var w = await WebWorld.StartAsync();
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var request = WebRequest.Get($"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/x");
        request.Timeout = 30;
        request.Send();
        w.Host.Step(2);
        request.Abort();
        Assert.True(w.StepUntil(() => request.IsDone, 5));
        // Timeouts and aborts share ConnectionError, so the Error text is what tells them apart.
        Assert.Equal((WebRequestResult.ConnectionError, "Request aborted"), (request.Result, request.Error));
    }

    [Fact]
    public void A_request_still_running_when_its_host_goes_reads_the_transport_as_closing()
    {
        // It reads this while it ends; it threw once the host was gone, and a short run that quit
        // mid-download left a crash report of a task nobody waited for.
        using var host = new TestHostBuilder().Build();
        var web = WebTransport.For(host);
        web.Dispose();
        // Reading Token from a disposed CancellationTokenSource throws, so Closing has to stay
        // readable, and cancelled, after Dispose.
        Assert.True(web.Closing.IsCancellationRequested);
    }
}
