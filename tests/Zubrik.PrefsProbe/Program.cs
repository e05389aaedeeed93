/*
 * Applies random changes to a preference store and reports each one on standard output, so that a
 * parent process can kill it at any moment and compare the file with the report. Main opens the
 * store and picks the mode. Burst draws a key, an operation and a value from one seeded generator,
 * announces the change through Begin, calls the setter and then acknowledges it. A change with a
 * begin line but no ack may or may not have reached the file. Logs and usage go to standard error,
 * which keeps them out of the protocol.
 */
using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Zubrik.Engine;

namespace Zubrik.PrefsProbe;

/// <summary>
/// A child process for the preference store's crash tests.
///   burst FILE SEED — writes without end; prints "begin SEQ OP KEY VALUE" before each change and
///                     "ack SEQ" once the setter has returned. Keys and texts are base64 of UTF-16LE,
///                     floats the hex of their bits.
///   hold FILE       — opens the store, prints "ready", and keeps it open until standard input closes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2) return Usage();
        var log = new StderrLogger();
        using var store = SqlitePreferenceStore.Open(args[1], log);
        // The suffix tells the parent that the store is not persistent, so the file cannot be
        // expected to hold the changes.
        Console.Out.WriteLine(store.IsPersistent ? "ready" : "ready in-memory");
        switch (args[0])
        {
            case "burst" when args.Length >= 3:
                Burst(store, int.Parse(args[2], CultureInfo.InvariantCulture));
                return 0;
            case "hold":
                while (Console.In.ReadLine() is not null) { }
                return 0;
            default:
                return Usage();
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Zubrik.PrefsProbe burst FILE SEED | hold FILE");
        return 2;
    }

    private static void Burst(IPreferenceStore store, int seed)
    {
        // One generator feeds all the draws in order, so a seed repeats the same run on the same
        // runtime. Adding or moving a draw alters everything after it.
        var rng = new Random(seed);
        for (long seq = 0; ; seq++)
        {
            var key = Key(rng);
            var op = rng.Next(100);
            // Of the draws 0 to 99, 0–34 set an int, 35–64 a float, 65–94 a text, 95–98 delete a
            // key and 99 clears the store.
            switch (op)
            {
                case < 35:
                    var i = rng.Next(6) == 0 ? (rng.Next(2) == 0 ? int.MinValue : int.MaxValue) : rng.Next(int.MinValue, int.MaxValue);
                    Begin(seq, "int", key, i.ToString(CultureInfo.InvariantCulture));
                    store.SetInt(key, i);
                    break;
                case < 65:
                    var f = Float(rng);
                    // The bits keep what decimal text could lose: -0 is written as 80000000, and a
                    // NaN keeps its payload.
                    Begin(seq, "float", key, BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture));
                    store.SetFloat(key, f);
                    break;
                case < 95:
                    var s = Text(rng);
                    Begin(seq, "text", key, Encode(s));
                    store.SetString(key, s);
                    break;
                case < 99:
                    Begin(seq, "delete", key, "-");
                    store.DeleteKey(key);
                    break;
                default:
                    Begin(seq, "clear", "-", "-");
                    store.DeleteAll();
                    break;
            }
            Console.Out.Write($"ack {seq}\n");
        }
    }

    /// <summary>
    /// A lone "-" means no key or value. It is outside the base64 alphabet, so it cannot be
    /// mistaken for an encoded key. An empty text encodes to nothing, which leaves its line ending
    /// in a space.
    /// </summary>
    private static void Begin(long seq, string op, string key, string value) =>
        Console.Out.Write($"begin {seq} {op} {(key == "-" ? "-" : Encode(key))} {value}\n");

    /// <summary>
    /// Six shapes with the numbers 0 to 7 make 48 keys, few enough for later changes to overwrite
    /// and delete earlier ones.
    /// </summary>
    private static readonly string[] KeyShapes = { "PlayerCoin{0}", "it's \"{0}\"", "ключ {0}", "🎵{0}", "{0}LevelScore", "a'; DROP TABLE preference; --{0}" };

    private static string Key(Random rng) => string.Format(CultureInfo.InvariantCulture, KeyShapes[rng.Next(KeyShapes.Length)], rng.Next(8));

    private static float Float(Random rng) => rng.Next(10) switch
    {
        0 => float.NaN,
        1 => rng.Next(2) == 0 ? float.PositiveInfinity : float.NegativeInfinity,
        2 => -0f,
        3 => BitConverter.Int32BitsToSingle(rng.Next()),
        _ => (float)(rng.NextDouble() * 2 - 1),
    };

    private static string Text(Random rng)
    {
        var length = rng.Next(8) == 0 ? rng.Next(1000, 6000) : rng.Next(0, 40);
        var chars = new char[length];
        for (var i = 0; i < length; i++)
            chars[i] = rng.Next(20) switch
            {
                0 => '\'',
                1 => '"',
                2 => '\0',
                3 => (char)rng.Next(0xD800, 0xE000),
                4 => (char)rng.Next(0x400, 0x4FF),
                _ => (char)rng.Next(0x20, 0x7F),
            };
        return new string(chars);
    }

    /// <summary>
    /// Copies the UTF-16 units one by one because Text can produce lone surrogates, which
    /// Encoding.Unicode would replace. "A" becomes the bytes 41 00, then "QQA=".
    /// </summary>
    private static string Encode(string s)
    {
        var bytes = new byte[s.Length * 2];
        for (var i = 0; i < s.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(i * 2), s[i]);
        return Convert.ToBase64String(bytes);
    }

    private sealed class StderrLogger : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Console.Error.WriteLine($"{logLevel}: {formatter(state, exception)}");
    }
}
