/*
 * Serves a random file through a rate-limited relay and lets a probe program download it in a
 * separate process, because only a real kill leaves files as a crash would. Each round waits until
 * the child has gone past what earlier rounds left, kills it and checks that the kept bytes are a
 * true prefix of the source. A last child runs undisturbed, and then the hash, the removed side
 * files and the relayed requests are checked.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using Zubrik.Services;
using Zubrik.Data;
using Zubrik.Server;

namespace Zubrik.Game.Tests.Download;

/// <summary>
/// A child process downloading a large file from the real content server is killed at random
/// moments, then started again over what it left; the file it finally moves into place is the
/// server's, byte for byte.
/// </summary>
[Collection(Zubrik.Game.Tests.HostsAcrossAwaits.Name)]
public class KillAndResumeTests
{
    private const int Size = 12 * 1024 * 1024;
    /// <summary>
    /// At 8 MiB a second the 12 MiB body takes about a second and a half, which leaves room for
    /// several kills.
    /// </summary>
    private const long BytesPerSecond = 8 * 1024 * 1024;

    [Theory]
    [InlineData(20261225, 8)]
    public async Task A_download_killed_at_random_moments_resumes_into_the_right_file(int seed, int kills)
    {
        var root = Directory.CreateTempSubdirectory("zubrik-kill-").FullName;
        try
        {
            // One seeded generator makes both the content and the delays. The bytes kept at each
            // kill still vary with the speed of the machine.
            var rng = new Random(seed);
            var content = Path.Combine(root, "content");
            var source = new byte[Size];
            rng.NextBytes(source);
            Directory.CreateDirectory(Path.Combine(content, "Zubrik", "music"));
            File.WriteAllBytes(Path.Combine(content, "Zubrik", "music", "big.mp3"), source);
            await using var server = await ZubrikServer.StartAsync(new ServerOptions { ContentRoot = content, DatabasePath = Path.Combine(root, "server.db") });
            // Slowed so that kills land inside the transfer, not after it.
            using var relay = new CuttingProxy(server.BaseAddress, long.MaxValue, BytesPerSecond);
            var url = relay.BaseUrl + "Zubrik/music/big.mp3";
            var target = Path.Combine(root, "data", "big.mp3");
            var temp = target + DownloadFileMac.TempSuffix;

            var killedWith = new List<long>();
            for (var k = 0; k < kills; k++)
            {
                // What earlier kills left. Progress counts from the start of the file, so a
                // resumed child has fetched something new only once it reports more than this.
                var before = File.Exists(temp) ? new FileInfo(temp).Length : 0;
                var fetching = new TaskCompletionSource();
                using var child = Start(url, target, line =>
                {
                    // "progress " is nine characters long, so the number starts at index 9. Many
                    // lines may pass the test, hence TrySetResult, which tolerates repeated calls.
                    if (line.StartsWith("progress ", StringComparison.Ordinal) && long.Parse(line[9..], CultureInfo.InvariantCulture) > before) fetching.TrySetResult();
                });
                // Some kills come while the child starts, most in the middle of the body.
                if (rng.Next(8) == 0) await Task.Delay(rng.Next(0, 300));
                else
                {
                    // The timeout turns a child that never gets past the earlier bytes into a
                    // failure instead of a hang.
                    await fetching.Task.WaitAsync(TimeSpan.FromSeconds(20));
                    await Task.Delay(rng.Next(0, 150));
                }
                child.Kill(entireProcessTree: true);
                // The kill only requests the end. The files are read after the process is gone,
                // when it can no longer write to them.
                await child.WaitForExitAsync();
                if (File.Exists(target)) break; // finished before the kill
                var kept = File.Exists(temp) ? new FileInfo(temp).Length : 0;
                Assert.InRange(kept, 0, Size);
                Assert.True(source.AsSpan(0, (int)kept).SequenceEqual(File.ReadAllBytes(temp).AsSpan(0, (int)kept)) || kept == 0);
                killedWith.Add(kept);
            }

            var lines = new List<string>();
            // Output and error lines arrive on different threads, so the list is locked for every
            // access.
            using (var last = Start(url, target, line => { lock (lines) lines.Add(line); }))
            {
                await last.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
                lock (lines) Assert.True(last.ExitCode == 0, string.Join("\n", lines.TakeLast(20)));
            }
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(source)), MD5Utils.GetMD5HashFromFile(target));
            Assert.False(File.Exists(temp));
            Assert.False(File.Exists(target + DownloadFileMac.ValidatorSuffix));
            // The runs went on from what the killed ones had kept.
            Assert.Contains(killedWith, kept => kept > 0);
            // The opening quote after If-Range shows that an ETag was sent, not a date or a weak
            // tag.
            lock (relay.Requests) Assert.Contains(relay.Requests, r => r.Contains("If-Range: \"", StringComparison.Ordinal) && r.Contains("Range: bytes=", StringComparison.Ordinal));
        }
        finally
        {
            // An IOException during clean-up is swallowed so that it cannot hide the result of the
            // test.
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Starts the probe and passes its output and error lines to onLine, which may therefore be
    /// called from two threads at once. The caller owns the returned process and must dispose it.
    /// </summary>
    private static Process Start(string url, string target, Action<string> onLine)
    {
        // The build writes the probe's path into the assembly metadata. If the entry is missing
        // the path is null, and the check below fails with a readable message.
        var probe = typeof(KillAndResumeTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "DownloadProbePath")?.Value;
        Assert.True(File.Exists(probe), $"The probe program was not built where the build said it would be: '{probe}'.");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList quotes each entry itself, so paths with spaces arrive whole.
        foreach (var a in new[] { probe!, "fetch", url, target, Size.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        var child = new Process { StartInfo = start };
        // Both pipes are drained, so a full one never stalls the child.
        child.OutputDataReceived += (_, e) => { if (e.Data is { } line) onLine(line); };
        child.ErrorDataReceived += (_, e) => { if (e.Data is { } line) onLine(line); };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        return child;
    }

    private static string DotnetHost()
    {
        // The host named by the environment comes first, if that file exists, then the current
        // process if it is itself dotnet. Otherwise the search path has to find it.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return "dotnet";
    }
}
