/*
 * Times the stages of loading a level separately and together. Setup generates one level as JSON
 * text and encrypts it once; the benchmarks then parse it, decrypt it, or pass its records through
 * a LevelLoader. Comparing the rows shows what decryption and thinning add to the bare parse.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Gameplay;

namespace Zubrik.Benchmarks;

/// <summary>
/// What the level loader adds on top of parsing: a 5,000-note encrypted level decrypted, parsed
/// and thinned, against System.Text.Json parsing the same decrypted document.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBenchmarks
{
    private const string Key = "BenchKeyBenchKeyBenchKeyBenchKey";
    private const int NoteCount = 5000;
    private const float Bpm = 128f;

    /// <summary>
    /// Shared by the loader benchmarks, so the list's storage is reused between calls.
    /// </summary>
    private readonly List<NoteData> noteList = new(512);
    private string encrypted = "";
    private string plain = "";

    [GlobalSetup]
    public void Setup()
    {
        // The settings are in place before the AES calls below and in the benchmarks.
        GameConfig.Configure(new GameSettings { DataFiles = new DataFileSettings { Key = Key, DefaultVector = "8a1f3c5e7d9b2a4c6e8f0a1b3c5d7e9f" } });
        // A fixed seed keeps the level the same on each run.
        var random = new Random(20261222);
        var text = new StringBuilder("[");
        var time = 1500;
        for (var i = 0; i < NoteCount; i++)
        {
            if (i > 0) text.Append(',');
            // At 128 beats a minute a beat lasts 468.75 ms, so the steps are about a quarter, a
            // half and a whole beat. The fourth case adds 0, which gives a note the same time as
            // the one before.
            time += random.Next(4) switch { 0 => 117, 1 => 234, 2 => 469, _ => 0 };
            // Sixteen of the twenty draws give type 1; the other four types get one each.
            var type = random.Next(20) switch { 0 => 2, 1 => 5, 2 => 6, 3 => 3, _ => 1 };
            var offset = random.Next(3) == 0 ? (random.Next(-3, 4) * 0.1).ToString("0.0", CultureInfo.InvariantCulture) : "";
            var speed = random.Next(10) == 0 ? "1.5" : "0";
            text.Append(CultureInfo.InvariantCulture, $"[\"{time}\",\"{random.Next(5)}\",\"{type}\",\"0\",\"{offset}\",\"0\",\"{speed}\"]");
        }
        plain = text.Append(']').ToString();
        encrypted = AESUtils.AESEncrypt(plain, Key);
    }

    [Benchmark(Baseline = true, Description = "System.Text.Json parse of the decrypted level")]
    public int ParseOnly()
    {
        using var document = JsonDocument.Parse(plain);
        return document.RootElement.GetArrayLength();
    }

    [Benchmark(Description = "decrypt only")]
    public int DecryptOnly() => AESUtils.AESDecrypt(encrypted, Key).Length;

    [Benchmark(Description = "parse + thin (plain)")]
    public int ParseAndThin()
    {
        var loader = new LevelLoader(noteList, Bpm);
        // ForEach hands the records to InitData, which does the work on each one.
        DataRecords.ForEach(plain, loader.InitData);
        return noteList.Count;
    }

    [Benchmark(Description = "decrypt + parse + thin")]
    public int LoadEncryptedLevel()
    {
        var loader = new LevelLoader(noteList, Bpm);
        DataRecords.ForEach(AESUtils.AESDecrypt(encrypted, Key), loader.InitData);
        return noteList.Count;
    }
}
