using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit.Abstractions;
using Zubrik.App.Hosting;
using Zubrik.Engine;

namespace Zubrik.App.Tests;

/// <summary>
/// The App is started on a data folder whose preference file is damaged and killed with SIGKILL at random points
/// of its start-up (the recovery of the file, the content published into the folder, the first frames): whatever
/// the kill cut short, the rows the recovery can read are all there afterwards, and the next start runs cleanly.
/// </summary>
public sealed class StartUpKillTests(ITestOutputHelper output)
{
    private const int Kills = 16;
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(90);

    [Fact]
    public void A_kill_at_any_point_of_start_up_loses_no_recovered_preference()
    {
        using var data = new TempFolder();
        var prefs = data.File(AppHost.PreferencesFileName);
        var (damaged, salvaged) = DamagedPreferences(data.File("seed.db"));
        var seed = Environment.TickCount;
        var rng = new Random(seed);
        int kills = 0, lost = 0;
        var clock = Stopwatch.StartNew();
        while (kills < Kills && clock.Elapsed < TimeLimit)
        {
            foreach (var file in Directory.GetFiles(data.Path, AppHost.PreferencesFileName + "*")) File.Delete(file);
            File.WriteAllBytes(prefs, damaged);
            using (var app = ZubrikProcess.Start(["--headless", "--quit-after", "600", "--data-dir", data.Path]))
            {
                Thread.Sleep(rng.Next(50, 1500));
                app.Kill(entireProcessTree: true);
                app.WaitForExit();
            }
            kills++;
            using var store = SqlitePreferenceStore.Open(prefs, NullLogger.Instance);
            var missing = salvaged.Count(kv => store.GetString(kv.Key, "\u0001") != kv.Value);
            if (missing == 0) continue;
            lost += missing;
            output.WriteLine($"kill {kills}: {missing} recovered rows missing; files: {string.Join(", ", Directory.GetFiles(data.Path).Select(Path.GetFileName))}");
        }
        output.WriteLine($"seed {seed}: {kills} kills in {clock.Elapsed.TotalSeconds:0} s, {lost} rows lost");

        var after = ZubrikProcess.Run(["--headless", "--quit-after", "0.2", "--data-dir", data.Path]);
        Assert.True(kills >= 3, "too few kills to say anything");
        Assert.Equal(0, lost);
        Assert.True(after.ExitCode == 0, $"the start after the kills failed ({after.ExitCode}): {after.Error}");
        Assert.Contains("Zubrik stopped after", after.Out);
    }

    // A store of 200 rows with one table page overwritten, and the rows that can be read from it.
    private static (byte[] Damaged, List<KeyValuePair<string, string>> Salvaged) DamagedPreferences(string path)
    {
        var rows = Enumerable.Range(0, 200).Select(i => KeyValuePair.Create($"song{i:000}LevelScore", $"{i}:" + new string((char)('a' + i % 26), 300))).ToList();
        using (var store = SqlitePreferenceStore.Open(path, NullLogger.Instance))
            foreach (var (key, value) in rows) store.SetString(key, value);
        var bytes = File.ReadAllBytes(path);
        var pageSize = bytes[16] << 8 | bytes[17];
        var leaves = Enumerable.Range(1, bytes.Length / pageSize - 1).Where(p => bytes[p * pageSize] == 0x0D).ToList();
        Array.Fill(bytes, (byte)0x55, leaves[leaves.Count / 2] * pageSize, pageSize);
        var copy = path + ".copy";
        File.WriteAllBytes(copy, bytes);
        using (var store = SqlitePreferenceStore.Open(copy, NullLogger.Instance))
        {
            Assert.NotNull(store.DamagedCopyPath);
            var salvaged = rows.Where(kv => store.GetString(kv.Key, "\u0001") == kv.Value).ToList();
            Assert.InRange(salvaged.Count, 100, 199);
            return (bytes, salvaged);
        }
    }
}
