/*
 * Compares the engine's downloader with the curl command on files served from this process. Run
 * generates the files, starts the server and an engine host, then times single downloads in
 * rounds, calls Breakdown to time parts of the transfer separately, and ends with many files at
 * once. Sampler watches memory on a thread of its own while our side downloads. Everything lives
 * under one temporary folder, which is deleted even when a check throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.Services;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Server;

namespace Zubrik.Benchmarks;

/// <summary>
/// The download manager against curl on loopback, one after the other in the same run and from the
/// same content server: one large file (rounds alternate, medians compared), then 20 files at once
/// through the manager's workers against curl's parallel mode, with the memory the process used.
/// Usage: dotnet run -c Release --project bench/Zubrik.Benchmarks -- --download [MB] [ROUNDS]
/// </summary>
internal static class DownloadBenchmark
{
    /// <summary>
    /// Needs curl on the path and at least one round, since Median cannot work on an empty list. A
    /// failed, short or differing download throws, so no figures are printed for it.
    /// </summary>
    public static void Run(int megabytes, int rounds)
    {
        var root = Directory.CreateTempSubdirectory("zubrik-dlbench-").FullName;
        try
        {
            var content = Path.Combine(root, "content", "Zubrik", "music");
            Directory.CreateDirectory(content);
            var big = Path.Combine(content, "big.mp3");
            // The cast comes before the shift so that 2048 MB and more do not overflow an int. The
            // hash is kept to check our downloads against.
            var bigMd5 = Generate(big, (long)megabytes << 20, 1);
            const int parallel = 20, eachMb = 10;
            for (var i = 0; i < parallel; i++) Generate(Path.Combine(content, $"p{i}.mp3"), eachMb << 20, 100 + i);
            var server = ZubrikServer.StartAsync(new ServerOptions { ContentRoot = Path.Combine(root, "content"), DatabasePath = Path.Combine(root, "server.db") }).GetAwaiter().GetResult();
            using var host = new EngineHost(new EngineHostOptions { Backend = new HeadlessBackend(60), DataFolder = Path.Combine(root, "data") });
            var files = WebTransport.For(host).Files;
            var url = server.BaseAddress + "Zubrik/music/big.mp3";
            var output = Path.Combine(root, "out");
            Directory.CreateDirectory(output);
            var size = new FileInfo(big).Length;
            Console.WriteLine($"one file of {megabytes} MB on {server.BaseAddress}, {rounds} rounds each, alternating");

            var ours = new List<double>();
            var theirs = new List<double>();
            var theirsSynced = new List<double>();
            var peakWorkingSet = 0L;
            var peakHeap = 0L;
            for (var r = 0; r < rounds; r++)
            {
                var target = Path.Combine(output, "ours.mp3");
                // Taken before the download so that only the growth of the working set is
                // reported; the heap peak is kept as an absolute figure.
                var baseline = Environment.WorkingSet;
                using var sampler = new Sampler();
                var watch = Stopwatch.StartNew();
                var unit = new DownloadUnit { name = "big", downUrl = url, savePath = target };
                var job = new DownloadFileMac(unit, files, NullLogger.Instance);
                job.Run();
                watch.Stop();
                sampler.Stop();
                if (job._state != DownloadMacState.Complete) throw new InvalidOperationException("our download failed: " + job._error);
                // Hashing comes after the watch has stopped, so it does not count against our
                // time.
                if (MD5Utils.GetMD5HashFromFile(target) != bigMd5) throw new InvalidOperationException("our download differs from the source");
                ours.Add(watch.Elapsed.TotalSeconds);
                peakWorkingSet = Math.Max(peakWorkingSet, sampler.PeakWorkingSet - baseline);
                peakHeap = Math.Max(peakHeap, sampler.PeakHeap);
                // Each round deletes what it wrote, so the next one starts without an existing
                // file.
                File.Delete(target);

                var curlTarget = Path.Combine(output, "curl.mp3");
                // This time includes starting the curl process, which our side does not have to
                // do.
                watch.Restart();
                Curl("-s", "-f", "-o", curlTarget, url);
                watch.Stop();
                if (new FileInfo(curlTarget).Length != size) throw new InvalidOperationException("curl's download is short");
                theirs.Add(watch.Elapsed.TotalSeconds);
                File.Delete(curlTarget);
                // curl leaves its file to the page cache; ours is on disk before it is renamed into place.
                watch.Restart();
                Curl("-s", "-f", "-o", curlTarget, url);
                // Reopening the file and flushing it makes the system write curl's data to disk;
                // it falls inside the timed span, so this figure is the like-for-like one.
                using (var f = new FileStream(curlTarget, FileMode.Open, FileAccess.ReadWrite)) f.Flush(flushToDisk: true);
                watch.Stop();
                theirsSynced.Add(watch.Elapsed.TotalSeconds);
                File.Delete(curlTarget);
                Console.WriteLine($"  round {r + 1}: ours {Mbps(size, ours[^1])} MB/s, curl {Mbps(size, theirs[^1])} MB/s, curl + fsync {Mbps(size, theirsSynced[^1])} MB/s");
            }
            Breakdown(files, url, size, Path.Combine(output, "raw.mp3"));
            var oursMedian = Median(ours);
            var curlMedian = Median(theirs);
            var syncedMedian = Median(theirsSynced);
            // The ratio compares speeds, so the times are divided the other way round: curl at 2 s
            // and ours at 4 s give 50 %.
            Console.WriteLine($"median: ours {Mbps(size, oursMedian)} MB/s, curl {Mbps(size, curlMedian)} MB/s, ours/curl = {(curlMedian / oursMedian * 100).ToString("F0", CultureInfo.InvariantCulture)} %; curl + fsync {Mbps(size, syncedMedian)} MB/s, ours/(curl + fsync) = {(syncedMedian / oursMedian * 100).ToString("F0", CultureInfo.InvariantCulture)} %");
            Console.WriteLine($"memory while downloading: working set +{peakWorkingSet >> 20} MB over the start of the round, managed heap at most {peakHeap >> 20} MB");

            // 20 at once: the manager's workers (callbacks from the pump on this thread), then curl -Z.
            var mgr = DownloadMgr.Instance;
            // A plain int is enough, because the callbacks raise it on the same thread that tests
            // it in the loop below.
            var done = 0;
            var units = Enumerable.Range(0, parallel).Select(i => new DownloadUnit
            {
                name = "p" + i,
                downUrl = server.BaseAddress + $"Zubrik/music/p{i}.mp3",
                savePath = Path.Combine(output, $"ours-p{i}.mp3"),
                completeFun = _ => done++,
            }).ToList();
            var baseline20 = Environment.WorkingSet;
            using (var sampler = new Sampler())
            {
                var watch = Stopwatch.StartNew();
                foreach (var u in units) mgr.DownloadAsync(u);
                var maxWorkers = 0;
                // The completion callbacks arrive only while this thread keeps pumping, so it must
                // not simply block. The two-minute limit ends the wait if a download never
                // completes, and the check after the loop then throws.
                while (done < parallel && watch.Elapsed < TimeSpan.FromMinutes(2))
                {
                    // Read once per turn, so a peak between two turns can be missed.
                    maxWorkers = Math.Max(maxWorkers, mgr.WorkerCount);
                    host.Step(1);
                    mgr.Pump();
                    Thread.Sleep(1);
                }
                watch.Stop();
                sampler.Stop();
                if (done < parallel) throw new InvalidOperationException("the parallel downloads did not finish");
                var total = (long)parallel * (eachMb << 20);
                Console.WriteLine($"{parallel} files of {eachMb} MB at once: ours {watch.Elapsed.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture)} s ({Mbps(total, watch.Elapsed.TotalSeconds)} MB/s, up to {maxWorkers} workers, working set +{(sampler.PeakWorkingSet - baseline20) >> 20} MB, heap at most {sampler.PeakHeap >> 20} MB)");
                var curlArgs = new List<string> { "-s", "--no-progress-meter", "-f", "-Z", "--parallel-max", parallel.ToString(CultureInfo.InvariantCulture) };
                // curl pairs each -o with a URL, so every file gets its own output path.
                for (var i = 0; i < parallel; i++) curlArgs.AddRange(["-o", Path.Combine(output, $"curl-p{i}.mp3"), server.BaseAddress + $"Zubrik/music/p{i}.mp3"]);
                watch.Restart();
                Curl([.. curlArgs]);
                watch.Stop();
                Console.WriteLine($"{parallel} files of {eachMb} MB at once: curl {watch.Elapsed.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture)} s ({Mbps(total, watch.Elapsed.TotalSeconds)} MB/s)");
            }
            // The manager goes before the server, so that it is not left working against a closed
            // one.
            mgr.Dispose();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // Where the time goes: the same transfer with parts of the job left out.
    private static void Breakdown(HttpFileClient files, string url, long size, string target)
    {
        // The rows add one cost at a time, so the gap between two rows shows what the extra step
        // costs. sync is set only together with write, which the flush below relies on, as file is
        // null without it.
        foreach (var (label, block, write, sync) in new[] { ("reads only, 16 KB", 16384, false, false), ("reads only, 64 KB", 65536, false, false), ("reads and writes, 16 KB", 16384, true, false), ("reads and writes, 64 KB", 65536, true, false), ("reads, writes and fsync, 16 KB", 16384, true, true) })
        {
            var watch = Stopwatch.StartNew();
            // A buffer size of 1 turns off FileStream's own buffering, so each block read goes to
            // the system as one write and the block size is really what is measured.
            using (var response = files.Open(url, 0, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(5)))
            using (var file = write ? new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.Read, 1) : null)
            {
                var buffer = new byte[block];
                int n;
                while ((n = response.Read(buffer)) > 0) file?.Write(buffer, 0, n);
                if (sync) file!.Flush(flushToDisk: true);
            }
            watch.Stop();
            Console.WriteLine($"  {label}: {Mbps(size, watch.Elapsed.TotalSeconds)} MB/s");
            if (write) File.Delete(target);
        }
        {
            // Flushes in the background while the copy goes on, so less is left for the final
            // flush.
            var watch = Stopwatch.StartNew();
            using (var response = files.Open(url, 0, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(5)))
            using (var file = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.Read, 1))
            {
                var handle = file.SafeFileHandle;
                var buffer = new byte[16384];
                int n;
                long since = 0;
                // Starts as completed so that the first 8 MB can set off a flush.
                Task flushing = Task.CompletedTask;
                while ((n = response.Read(buffer)) > 0)
                {
                    file.Write(buffer, 0, n);
                    since += n;
                    // Only one flush runs at a time. If the last is still busy at 8 MB, since
                    // keeps growing and the next flush starts at the first block after it ends.
                    if (since >= 8 << 20 && flushing.IsCompleted)
                    {
                        since = 0;
                        flushing = Task.Run(() => RandomAccess.FlushToDisk(handle));
                    }
                }
                // The background flush uses the file's handle, so it must end before the file is
                // closed; Wait also rethrows its failure. The flush after it covers what was
                // written since.
                flushing.Wait();
                file.Flush(flushToDisk: true);
            }
            watch.Stop();
            Console.WriteLine($"  reads, writes, fsync behind every 8 MB, 16 KB: {Mbps(size, watch.Elapsed.TotalSeconds)} MB/s");
            File.Delete(target);
        }
    }

    /// <summary>
    /// Writes pseudo-random bytes and returns their MD5 as lower-case hex, hashed on the way so the
    /// file need not be read back. The same seed and length give the same file.
    /// </summary>
    private static string Generate(string path, long bytes, int seed)
    {
        var rng = new Random(seed);
        var block = new byte[1 << 20];
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        using (var f = File.Create(path))
        {
            for (long at = 0; at < bytes; at += block.Length)
            {
                rng.NextBytes(block);
                // Cuts the last block to what is left: 2.5 MB is written as 1, 1 and 0.5 MB.
                var n = (int)Math.Min(block.Length, bytes - at);
                f.Write(block, 0, n);
                md5.AppendData(block, 0, n);
            }
        }
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }

    /// <summary>
    /// Blocks until curl exits. With -f among the arguments an HTTP error becomes a non-zero exit
    /// code, and so an exception here.
    /// </summary>
    private static void Curl(params string[] args)
    {
        var start = new ProcessStartInfo("curl") { UseShellExecute = false };
        // Passed one by one, so paths with spaces need no quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("curl failed with " + p.ExitCode.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Sorts a copy. An even count averages the middle two: 1, 2, 4, 9 gives 3.
    /// </summary>
    private static double Median(List<double> values)
    {
        var s = values.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>
    /// Counts a megabyte as 1,048,576 bytes, the same unit the file sizes use.
    /// </summary>
    private static string Mbps(long bytes, double seconds) => (bytes / seconds / (1 << 20)).ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>Peak working set and managed heap, sampled every 5 ms on its own thread.</summary>
    private sealed class Sampler : IDisposable
    {
        private readonly Thread thread;
        /// <summary>
        /// Volatile, so the sampling thread sees the change made by Stop.
        /// </summary>
        private volatile bool stop;

        public Sampler()
        {
            // A background thread does not keep the process alive if a benchmark throws.
            thread = new Thread(() =>
            {
                while (!stop)
                {
                    PeakWorkingSet = Math.Max(PeakWorkingSet, Environment.WorkingSet);
                    PeakHeap = Math.Max(PeakHeap, GC.GetTotalMemory(false));
                    Thread.Sleep(5);
                }
            }) { IsBackground = true };
            thread.Start();
        }

        public long PeakWorkingSet { get; private set; }
        public long PeakHeap { get; private set; }

        /// <summary>
        /// Read the peaks only after this: Join makes sure the last sample is in. A second call, as
        /// from Dispose after an explicit Stop, returns at once.
        /// </summary>
        public void Stop()
        {
            stop = true;
            thread.Join();
        }

        public void Dispose() => Stop();
    }
}
