using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Zubrik.Engine.Tests.Preferences;

/// <summary>
/// A child process opens a damaged preference file and is killed with SIGKILL at random points of
/// its start-up (before, during and after the recovery); whatever the kill interrupted, the next
/// start must hold every row the recovery can read from the damaged file.
/// </summary>
public sealed class PreferenceRecoveryKillTests : IDisposable
{
    private const int Kills = 40;
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(60);

    private readonly PreferenceFolder folder = new();
    private readonly ITestOutputHelper output;

    public PreferenceRecoveryKillTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_kill_during_start_up_recovery_loses_no_salvaged_row()
    {
        var damaged = DamagedFile(out var salvaged);
        var seed = Environment.TickCount;
        var rng = new Random(seed);
        int kills = 0, lost = 0, recoveredByChild = 0;
        var clock = Stopwatch.StartNew();
        while (kills < Kills && clock.Elapsed < TimeLimit)
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder.Root)) File.Delete(entry);
            File.WriteAllBytes(folder.FilePath, damaged);
            using (var child = PrefsProbe.Start("hold", folder.FilePath))
            {
                // Start-up takes about a tenth of a second before the store opens; kill around it.
                Thread.Sleep(rng.Next(40, 400));
                child.Kill();
                await child.WaitForExitAsync();
            }
            kills++;
            if (Directory.EnumerateFiles(folder.Root, "*.damaged-*").Any()) recoveredByChild++;

            using var store = folder.Open();
            var missing = salvaged.Count(kv => store.GetString(kv.Key, "\u0001") != kv.Value);
            if (missing > 0)
            {
                lost += missing;
                output.WriteLine($"kill {kills}: {missing} salvaged rows missing; files: {string.Join(", ", folder.Others())}");
            }
        }
        output.WriteLine($"seed {seed}: {kills} kills in {clock.Elapsed.TotalSeconds:0.0} s, {recoveredByChild} after the child had set the damaged file aside, {lost} rows lost");
        Assert.True(kills >= 5, "too few kills to say anything");
        Assert.Equal(0, lost);
    }

    // A seeded file with one table page overwritten, and the rows a recovery reads from it.
    private byte[] DamagedFile(out List<KeyValuePair<string, string>> salvaged)
    {
        using (var store = folder.Open())
            foreach (var (key, value) in PreferenceFaultTests.Seeded()) store.SetString(key, value);
        PreferenceFaultTests.OverwriteMiddleTableLeaf(folder.FilePath);
        var bytes = File.ReadAllBytes(folder.FilePath);
        using (var probe = new PreferenceFolder())
        {
            File.WriteAllBytes(probe.FilePath, bytes);
            using var store = probe.Open();
            Assert.NotNull(store.DamagedCopyPath);
            salvaged = PreferenceFaultTests.Seeded().Where(kv => store.GetString(kv.Key, "\u0001") == kv.Value).ToList();
        }
        Assert.True(salvaged.Count > 100, $"only {salvaged.Count} rows are readable from the damaged file");
        return bytes;
    }
}
