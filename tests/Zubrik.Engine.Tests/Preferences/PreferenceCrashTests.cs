/*
 * Kills a writing child process over and over and compares the preference file with what the child
 * had acknowledged. The child announces each change with a "begin" line and confirms it with
 * another line once it is done. From these lines the test keeps a model of the expected state, and
 * after a kill it opens the store and compares each known key. A change that was begun but not
 * confirmed may be saved or not. The file and the model carry over from one kill to the next, so a
 * loss must not be hidden by resetting either.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Xunit.Abstractions;

namespace Zubrik.Engine.Tests.Preferences;

/// <summary>
/// A child process writes preferences as fast as it can and is killed with SIGKILL at random
/// points; every change it acknowledged (its setter had returned) must be in the file afterwards.
/// </summary>
public sealed class PreferenceCrashTests : IDisposable
{
    private const int Kills = 40;
    /// <summary>
    /// Looked at only between rounds, so a slow machine ends with fewer kills instead of failing.
    /// </summary>
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(40);

    private readonly PreferenceFolder folder = new();
    private readonly ITestOutputHelper output;

    public PreferenceCrashTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Every_acknowledged_write_survives_sigkill()
    {
        var seed = Environment.TickCount;
        var rng = new Random(seed);
        // Holds the acknowledged state in the probe's notation: text as base64, floats as the hex
        // of their bits.
        var model = new Dictionary<string, (string Kind, string Value)>(StringComparer.Ordinal);
        // Keys stay here after a delete or clear, so a value that wrongly comes back is noticed
        // too.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        int kills = 0, lost = 0, landed = 0;
        long acknowledged = 0, keyChecks = 0;
        var clock = Stopwatch.StartNew();
        while (kills < Kills && clock.Elapsed < TimeLimit)
        {
            using var child = PrefsProbe.Start("burst", folder.FilePath, rng.Next().ToString(CultureInfo.InvariantCulture));
            // Both output streams are read while the child runs; a full pipe would block it and
            // stop the writing.
            var errors = child.StandardError.ReadToEndAsync();
            Assert.Equal("ready", await child.StandardOutput.ReadLineAsync());
            var rest = child.StandardOutput.ReadToEndAsync();
            Thread.Sleep(rng.Next(0, 120));
            if (child.HasExited) Assert.Fail("the probe stopped on its own: " + await errors);
            child.Kill();
            await child.WaitForExitAsync();
            kills++;

            // Lines are complete up to the last newline; a line cut by the kill is dropped.
            var text = await rest;
            var lines = text[..(text.LastIndexOf('\n') + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries);
            (string Op, string Key, string Value)? inFlight = null;
            foreach (var line in lines)
            {
                var parts = line.Split(' ');
                if (parts[0] == "begin")
                {
                    // A "-" in the key's place means the change has no key; it becomes an empty
                    // string and is not added to the keys to check.
                    inFlight = (parts[2], parts[3] == "-" ? "" : Decode(parts[3]), parts[4]);
                    if (parts[3] != "-") keys.Add(inFlight.Value.Key);
                }
                else
                {
                    // Any line other than "begin" confirms the change begun last. Only now does it
                    // enter the model.
                    Apply(model, inFlight!.Value);
                    inFlight = null;
                    acknowledged++;
                }
            }

            // The kill can fall between saving and confirming, so the state with the open change
            // applied is accepted as well. With nothing open, both states are equal.
            var after = new Dictionary<string, (string Kind, string Value)>(model, StringComparer.Ordinal);
            if (inFlight is { } op) Apply(after, op);
            folder.Log.Clear();
            using var store = folder.Open();
            Assert.True(store.IsPersistent && store.DamagedCopyPath is null && folder.Log.Count(LogLevel.Warning) == 0,
                $"the file was not sound after kill {kills}: " + string.Join(" | ", folder.Log.Entries.Select(e => e.Message)));
            var sawInFlight = false;
            foreach (var key in keys)
            {
                keyChecks++;
                var actual = Read(store, key);
                // The acknowledged state is tried first, so a key that is the same in both states
                // says nothing about the open change.
                if (Same(actual, model.TryGetValue(key, out var m) ? m : null)) continue;
                if (Same(actual, after.TryGetValue(key, out var a) ? a : null))
                {
                    sawInFlight = true;
                    continue;
                }
                lost++;
                output.WriteLine($"kill {kills}: key {Escape(key)} holds {actual?.ToString() ?? "nothing"}, acknowledged {m.ToString()}");
            }
            // The file now holds the open change, so the model must take it over, or later rounds
            // would count it as lost.
            if (sawInFlight)
            {
                landed++;
                model = after;
            }
        }

        output.WriteLine($"seed {seed}: {kills} kills in {clock.Elapsed.TotalSeconds:0.0} s, {acknowledged} acknowledged writes, " +
                         $"{keyChecks} key checks after kills, {landed} unacknowledged in-flight writes found saved, {lost} lost writes");
        // Guards against passing without having tested anything, for example when starting the
        // child takes most of the time.
        Assert.True(kills >= 5 && acknowledged > 0, "too little was exercised to say anything");
        Assert.Equal(0, lost);
    }

    private static void Apply(Dictionary<string, (string Kind, string Value)> state, (string Op, string Key, string Value) op)
    {
        switch (op.Op)
        {
            case "delete":
                state.Remove(op.Key);
                break;
            case "clear":
                state.Clear();
                break;
            default:
                // For a setter the operation's name is also the kind of the value, such as "int"
                // or "text".
                state[op.Key] = (op.Op, op.Value);
                break;
        }
    }

    // The stored kind is the one whose getter ignores its default.
    private static (string Kind, string Value)? Read(IPreferenceStore store, string key)
    {
        if (!store.HasKey(key)) return null;
        // A getter asked for another kind returns its default: for a stored text the two calls
        // give 1 and 2, differ, and the next kind is tried.
        if (store.GetInt(key, 1) == store.GetInt(key, 2)) return ("int", store.GetInt(key).ToString(CultureInfo.InvariantCulture));
        if (store.GetString(key, "\u0001") == store.GetString(key, "\u0002")) return ("text", store.GetString(key));
        // Comparing bits keeps 0 and -0 apart, which comparing floats would not.
        return ("float", BitConverter.SingleToInt32Bits(store.GetFloat(key)).ToString("x8", CultureInfo.InvariantCulture));
    }

    private static bool Same((string Kind, string Value)? actual, (string Kind, string Value)? expected)
    {
        if (actual is null || expected is null) return actual is null && expected is null;
        var (kind, value) = actual.Value;
        if (kind != expected.Value.Kind) return false;
        // Only the expected text is base64; the actual one is plain. Two NaNs count as equal
        // whatever their bits.
        return kind switch
        {
            "text" => value == Decode(expected.Value.Value),
            "float" => value == expected.Value.Value || (IsNaN(value) && IsNaN(expected.Value.Value)),
            _ => value == expected.Value.Value,
        };
    }

    private static bool IsNaN(string bits) => float.IsNaN(BitConverter.Int32BitsToSingle(int.Parse(bits, NumberStyles.HexNumber, CultureInfo.InvariantCulture)));

    /// <summary>
    /// The bytes are UTF-16 units, low byte first, so "QQA=" gives "A". Going unit by unit keeps
    /// unpaired surrogates, which a text encoding would replace.
    /// </summary>
    private static string Decode(string base64)
    {
        var bytes = Convert.FromBase64String(base64);
        var chars = new char[bytes.Length / 2];
        for (var i = 0; i < chars.Length; i++) chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(i * 2));
        return new string(chars);
    }

    private static string Escape(string s) => string.Concat(s.Select(c => c is >= ' ' and < '\u007f' ? c.ToString() : $"\\u{(int)c:x4}"));
}
