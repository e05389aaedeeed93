/*
 * Exercises downloading over real loopback HTTP at two levels. Some tests call DownloadFileMac.Run
 * directly to see one transfer's state, temporary file and resume headers. Others go through
 * DownloadMgr, either with DownloadSync or by queueing units whose callbacks arrive when the test
 * calls Pump. Each test builds a ContentWorld first, because it supplies the host, the server
 * address and the folders.
 */
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Download;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters because
/// these share DownloadMgr.Instance.
/// </summary>
[Collection(Zubrik.Game.Tests.HostsAcrossAwaits.Name)]
public class DownloadMgrTests
{
    /// <summary>
    /// The default save path uses only the file name, so two units with the same file name need
    /// explicit paths. A size of 0 means the caller does not know the length.
    /// </summary>
    private static DownloadUnit Unit(ContentWorld w, string serverPath, string? save = null, long size = 0) => new()
    {
        name = Path.GetFileName(serverPath),
        downUrl = w.BaseUrl + serverPath,
        savePath = save ?? Path.Combine(w.DataFolder, "dl", Path.GetFileName(serverPath)),
        size = size,
    };

    [Fact]
    public async Task Twenty_parallel_downloads_complete_on_the_main_thread_during_the_pump()
    {
        await using var w = await ContentWorld.StartAsync();
        var mgr = DownloadMgr.Instance;
        var units = new List<(DownloadUnit Unit, byte[] Body)>();
        var completed = new List<DownloadUnit>();
        var offMain = 0;
        var maxWorkers = 0;
        var inPump = false;
        // Each body has its own length, from 60000 to 84000 bytes, and its own seed, so content
        // saved under the wrong unit shows up in the final comparison.
        for (var i = 0; i < 25; i++)
        {
            var body = w.Publish($"Zubrik/songs/s{i}.mp3", ContentWorld.Pattern(60000 + i * 1000, i));
            var unit = Unit(w, $"Zubrik/songs/s{i}.mp3");
            unit.completeFun = u =>
            {
                // Counts callbacks that arrive on another thread or outside Pump. The total must
                // stay 0, which is also why the callback can add to a plain list.
                if (!w.Host.IsMainThread || !inPump) offMain++;
                Assert.True(File.Exists(u.savePath));
                completed.Add(u);
            };
            units.Add((unit, body));
        }
        foreach (var (unit, _) in units) mgr.DownloadAsync(unit);
        Assert.True(w.StepUntil(() =>
        {
            maxWorkers = Math.Max(maxWorkers, mgr.WorkerCount);
            inPump = true;
            mgr.Pump();
            inPump = false;
            return completed.Count == units.Count;
        }, 30));
        Assert.Equal(0, offMain);
        // At least two workers must have been seen at once to prove that downloads overlap, and
        // never more than the limit.
        Assert.InRange(maxWorkers, 2, DownloadMgr.MAX_THREAD_COUNT);
        Assert.Equal(units.Count, completed.Distinct().Count());
        foreach (var (unit, body) in units)
        {
            Assert.Equal(body, File.ReadAllBytes(unit.savePath));
            Assert.False(File.Exists(unit.savePath + DownloadFileMac.TempSuffix));
        }
        // Further frames and another pump would bring out a completion that was queued twice.
        w.Host.Step(3);
        mgr.Pump();
        Assert.Equal(units.Count, completed.Count); // reported once
    }

    [Fact]
    public async Task A_transfer_cut_after_40000_bytes_resumes_from_there_by_range()
    {
        await using var w = await ContentWorld.StartAsync();
        var body = w.Publish("Zubrik/songs/cut.mp3", ContentWorld.Pattern(100000));
        using var proxy = new CuttingProxy(w.Server!.BaseAddress, 40000);
        var unit = new DownloadUnit { name = "cut", downUrl = proxy.BaseUrl + "Zubrik/songs/cut.mp3", savePath = Path.Combine(w.DataFolder, "cut.mp3"), size = 100000 };
        // Run is called directly on the test thread, without the manager and its queue.
        var mac = new DownloadFileMac(unit, WebTransport.For(w.Host).Files, w.Host.Log);

        mac.Run();
        // The proxy would let a second connection through, so ending in Error shows that Run
        // leaves resuming to the next call.
        Assert.Equal(DownloadMacState.Error, mac._state);
        Assert.Equal(40000, new FileInfo(unit.savePath + DownloadFileMac.TempSuffix).Length);
        Assert.False(File.Exists(unit.savePath));

        mac.Run();
        Assert.Equal(DownloadMacState.Complete, mac._state);
        Assert.Equal(body, File.ReadAllBytes(unit.savePath));
        Assert.False(File.Exists(unit.savePath + DownloadFileMac.TempSuffix));
        // The range starts at the length of the temporary file, and If-Range carries the quoted
        // ETag so that a changed file would be sent whole.
        Assert.Contains("Range: bytes=40000-", proxy.Requests[^1]);
        Assert.Contains("If-Range: \"", proxy.Requests[^1]);
        // The count includes the 40000 bytes already on disk, not just the 60000 fetched by the
        // second run.
        Assert.Equal(100000, mac._curSize);
    }

    [Theory]
    [InlineData("current", true)]
    [InlineData("none", false)]
    [InlineData("stale", false)]
    public async Task A_partial_file_on_disk_is_continued_only_under_the_validator_it_was_fetched_with(string validator, bool continued)
    {
        await using var w = await ContentWorld.StartAsync();
        var body = w.Publish("Zubrik/songs/part.mp3", ContentWorld.Pattern(100000));
        var unit = Unit(w, "Zubrik/songs/part.mp3");
        var mgr = DownloadMgr.Instance; // on the host's thread, before any await
        // A marked prefix shows whether the first 40000 bytes were fetched again.
        var marked = Enumerable.Repeat((byte)0xAB, 40000).ToArray();
        Directory.CreateDirectory(Path.GetDirectoryName(unit.savePath)!);
        File.WriteAllBytes(unit.savePath + DownloadFileMac.TempSuffix, marked);
        using (var http = new HttpClient())
        using (var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, unit.downUrl)))
        {
            // "current" asks the server for its real ETag, "stale" uses a tag that cannot match,
            // and "none" yields null, so no validator file is written.
            var tag = validator switch { "current" => head.Headers.ETag!.Tag, "stale" => "\"an-older-version\"", _ => null };
            if (tag is not null) File.WriteAllText(unit.savePath + DownloadFileMac.ValidatorSuffix, tag);
        }

        Assert.True(mgr.DownloadSync(unit));
        // A continued file keeps the 40000 marked bytes and takes only the rest from the server.
        // Otherwise the marked bytes must be gone and the whole body fetched again.
        Assert.Equal(continued ? marked.Concat(body[40000..]) : body, File.ReadAllBytes(unit.savePath));
        Assert.Equal(100000, unit.size); // probed
        Assert.False(File.Exists(unit.savePath + DownloadFileMac.ValidatorSuffix));
    }

    [Fact]
    public async Task A_temporary_file_longer_than_the_file_starts_over()
    {
        await using var w = await ContentWorld.StartAsync();
        var body = w.Publish("Zubrik/conf/list.json", ContentWorld.Pattern(5000));
        var unit = Unit(w, "Zubrik/conf/list.json");
        Directory.CreateDirectory(Path.GetDirectoryName(unit.savePath)!);
        // 9000 bytes on disk against a 5000-byte file leave no range to ask for, so the result
        // must hold only the server's bytes.
        File.WriteAllBytes(unit.savePath + DownloadFileMac.TempSuffix, new byte[9000]);
        Assert.True(DownloadMgr.Instance.DownloadSync(unit));
        Assert.Equal(body, File.ReadAllBytes(unit.savePath));
    }

    [Fact]
    public async Task A_wrong_md5_is_fetched_twice_then_the_file_is_removed()
    {
        await using var w = await ContentWorld.StartAsync();
        var body = w.Publish("Zubrik/conf/list.json", ContentWorld.Pattern(3000));
        var unit = Unit(w, "Zubrik/conf/list.json");
        unit.md5 = new string('0', 32);
        var mac = new DownloadFileMac(unit, WebTransport.For(w.Host).Files, w.Host.Log);
        mac.Run();
        Assert.Equal(DownloadMacState.Error, mac._state);
        Assert.False(File.Exists(unit.savePath));

        // The digest is lower-case hex of the published bytes. Running the same object again shows
        // that an earlier Error does not stop it from completing.
        unit.md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(body));
        mac.Run();
        Assert.Equal(DownloadMacState.Complete, mac._state);
        Assert.Equal(body, File.ReadAllBytes(unit.savePath));
    }

    [Fact]
    public async Task Errors_are_reported_after_the_third_attempt_and_retries_go_on()
    {
        await using var w = await ContentWorld.StartAsync();
        var mgr = DownloadMgr.Instance;
        // This path is never published, so the server answers 404 each time.
        var unit = Unit(w, "Zubrik/songs/missing.mp3", size: 1000);
        var errors = new List<string>();
        var threads = new HashSet<int>();
        unit.errorFun = (_, m) => { threads.Add(Environment.CurrentManagedThreadId); errors.Add(m); };
        mgr.DownloadAsync(unit);
        Assert.True(w.StepUntil(() => { mgr.Pump(); return errors.Count > 0; }));
        Assert.Contains("404", Assert.Single(errors));
        // The error callback must run on the thread that calls Pump, which here is the test's own.
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        // Still retried while queued; cancelling ends it.
        Assert.True(w.StepUntil(() => { mgr.Pump(); return mgr.WorkerCount > 0 || mgr.QueuedCount > 0; }, 2));
        mgr.DeleteDownload(unit);
        // Waits for both counts to reach zero, since a job can be in a worker or back in the queue
        // between attempts.
        Assert.True(w.StepUntil(() => { mgr.Pump(); return mgr.WorkerCount == 0 && mgr.QueuedCount == 0; }));
        // The retries made since the first report must not have raised a second one.
        Assert.Single(errors);
    }

    [Fact]
    public async Task A_cancelled_job_never_reports_although_its_file_may_appear()
    {
        await using var w = await ContentWorld.StartAsync();
        var mgr = DownloadMgr.Instance;
        w.Publish("Zubrik/songs/big.mp3", ContentWorld.Pattern(2_000_000));
        var unit = Unit(w, "Zubrik/songs/big.mp3");
        var calls = 0;
        unit.completeFun = _ => calls++;
        // Cancels from inside a progress callback as soon as bytes have arrived, so the job is
        // already under way when it is deleted.
        unit.progressFun = (_, cur, _) => { if (cur > 0) mgr.DeleteDownload(unit); };
        mgr.DownloadAsync(unit);
        Assert.True(w.StepUntil(() => { mgr.Pump(); return unit.isDelete; }));
        // The worker may outlive the cancellation, so the test waits for it to leave and pumps
        // again before checking that no completion was delivered.
        Assert.True(w.StepUntil(() => { mgr.Pump(); return mgr.WorkerCount == 0; }));
        w.Host.Step(2);
        mgr.Pump();
        Assert.Equal(0, calls);
    }

    [Fact]
    public async Task Clear_all_downloads_drops_queued_jobs()
    {
        await using var w = await ContentWorld.StartAsync();
        var mgr = DownloadMgr.Instance;
        // ToList matters: a lazy query would publish again and create new units on each
        // enumeration, so the units counted at the end would not be those queued.
        var units = Enumerable.Range(0, 40).Select(i =>
        {
            w.Publish($"Zubrik/songs/c{i}.mp3", ContentWorld.Pattern(200_000, i));
            return Unit(w, $"Zubrik/songs/c{i}.mp3");
        }).ToList();
        var calls = 0;
        foreach (var u in units)
        {
            u.completeFun = _ => calls++;
            mgr.DownloadAsync(u);
        }
        // Nothing has been pumped yet, so even a transfer that finished early has had no chance to
        // report.
        mgr.ClearAllDownloads();
        Assert.Equal(0, mgr.QueuedCount);
        Assert.True(w.StepUntil(() => { mgr.Pump(); return mgr.WorkerCount == 0; }, 30));
        Assert.Equal(0, calls);
        // Jobs already taken by a worker may still write their file, so up to one file per worker
        // is accepted; queued jobs must leave none.
        Assert.True(units.Count(u => File.Exists(u.savePath)) <= DownloadMgr.MAX_THREAD_COUNT);
    }

    [Fact]
    public async Task With_the_server_down_a_sync_download_gives_up_after_three_attempts()
    {
        await using var w = await ContentWorld.StartAsync(serverDown: true);
        var unit = Unit(w, "Zubrik/conf/version_v2.json");
        var started = DateTime.UtcNow;
        // An unreachable server gives a false result, not an exception, and the check below bounds
        // how long the caller is blocked.
        Assert.False(DownloadMgr.Instance.DownloadSync(unit));
        Assert.False(File.Exists(unit.savePath));
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(20));
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out()
    {
        await using var w = await ContentWorld.StartAsync();
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start(); // accepts connections (backlog) and never answers
        var port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        var unit = new DownloadUnit { name = "silent", downUrl = $"http://127.0.0.1:{port}/x.json", savePath = Path.Combine(w.DataFolder, "x.json"), size = 10 };
        var mac = new DownloadFileMac(unit, WebTransport.For(w.Host).Files, w.Host.Log);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        mac.Run();
        watch.Stop();
        Assert.Equal(DownloadMacState.Error, mac._state);
        Assert.Contains("timed out", mac._error);
        // The lower bound shows that the transfer really waited for an answer, and the upper one
        // that the wait is limited.
        Assert.InRange(watch.Elapsed.TotalSeconds, 4, 15);
    }
}
