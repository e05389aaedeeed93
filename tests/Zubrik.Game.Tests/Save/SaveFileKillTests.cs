/*
 * Starts a probe program that rewrites the save file and prints "begin N" and "ack N" lines, kills
 * it after a random number of acknowledged writes, then reads the file back. The version found
 * must lie between the last acknowledged and the last begun one. The rounds share one file, so
 * each starts from the record the previous kill left behind. Output lines arrive on other threads,
 * so their numbers go through Volatile.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Save;

/// <summary>
/// A child process replacing the save file over and over is killed at random moments; after every
/// kill the file holds a whole record, no older than the last write that returned.
/// </summary>
[Collection(Zubrik.Game.Tests.HostsAcrossAwaits.Name)]
public class SaveFileKillTests
{
    [Theory]
    [InlineData(20261225, 12)]
    public async Task A_save_killed_at_any_moment_leaves_the_previous_or_the_new_record_readable(int seed, int kills)
    {
        var root = Directory.CreateTempSubdirectory("zubrik-save-kill-").FullName;
        try
        {
            var rng = new Random(seed);
            var file = Path.Combine(root, "SavaData", "data.json");
            var lastAck = 0;
            var killedMidWrite = 0;
            for (var k = 0; k < kills; k++)
            {
                var begun = 0;
                var acked = 0;
                var enough = rng.Next(1, 40);
                var running = new TaskCompletionSource();
                using var child = Start(file, seed + k, line =>
                {
                    var parts = line.Split(' ');
                    if (parts.Length != 2 || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var v)) return;
                    if (parts[0] == "begin") Volatile.Write(ref begun, v);
                    if (parts[0] != "ack") return;
                    Volatile.Write(ref acked, v);
                    // The threshold counts from the version the last round left: with lastAck 50
                    // and enough 10, the kill waits for ack 60. Later acks pass it too, hence
                    // TrySetResult, as a second SetResult would throw.
                    if (v >= lastAck + enough) running.TrySetResult();
                });
                await running.Task.WaitAsync(TimeSpan.FromSeconds(30));
                // A delay of 0 to 19 ms moves the kill to varying points of a write.
                await Task.Delay(rng.Next(0, 20));
                child.Kill(entireProcessTree: true);
                // The wait also drains the redirected output, so begun and acked are final when
                // they are compared.
                await child.WaitForExitAsync();

                var record = SaveData.Unpack(SaveFile.Read(file));
                Assert.NotNull(record);
                // With "ack 60" and "begin 61" seen, versions 60 and 61 both pass, while 59 would
                // mean an acknowledged write was lost.
                Assert.InRange(record!.version, Volatile.Read(ref acked), Volatile.Read(ref begun));
                if (Volatile.Read(ref begun) > Volatile.Read(ref acked)) killedMidWrite++;
                lastAck = record.version;
            }
            // Some kills came between "begin" and "ack", inside a write.
            Assert.True(killedMidWrite > 0, "No kill landed inside a write; the test proved nothing.");
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }

    private static Process Start(string file, int seed, Action<string> onLine)
    {
        // The build stores the probe's path in this assembly's metadata.
        var probe = typeof(SaveFileKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "DownloadProbePath")?.Value;
        Assert.True(File.Exists(probe), $"The probe program was not built where the build said it would be: '{probe}'.");
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { probe!, "save", file, seed.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) => { if (e.Data is { } line) onLine(line); };
        // Standard error is read and dropped, since a full pipe would block the child.
        child.ErrorDataReceived += (_, _) => { };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        return child;
    }

    private static string DotnetHost()
    {
        // Prefers the host named by the environment, then the current process if it is dotnet
        // itself, and last whatever the search path finds.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return "dotnet";
    }
}
