using System.Globalization;
using Microsoft.Extensions.Logging;
using Zubrik.Services;
using Zubrik.Data;
using Zubrik.Engine;

namespace Zubrik.DownloadProbe;

/// <summary>
/// A child process for the game's kill tests; the test kills it at random moments.
///   fetch URL FILE SIZE — downloads URL to FILE with the worker-side job, attempt after attempt as
///                         the manager would, printing "progress BYTES" as the temporary file grows
///                         and "done" once FILE is in place.
///   save FILE SEED      — replaces the save file FILE without end with ever newer packed records
///                         (the next version after the one FILE holds), printing "begin VERSION"
///                         before each write and "ack VERSION" once it has returned.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "save") return SaveLoop(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
        if (args.Length != 4 || args[0] != "fetch")
        {
            Console.Error.WriteLine("usage: Zubrik.DownloadProbe fetch URL FILE SIZE | save FILE SEED");
            return 2;
        }
        using var logs = new StderrLogs();
        using var host = new EngineHost(new EngineHostOptions { Backend = new HeadlessBackend(60), LoggerFactory = logs });
        var unit = new DownloadUnit { name = "probe", downUrl = args[1], savePath = args[2], size = long.Parse(args[3], CultureInfo.InvariantCulture) };
        var job = new DownloadFileMac(unit, WebTransport.For(host).Files, logs.CreateLogger("probe"));
        using var reporter = new Timer(_ => Console.Out.WriteLine("progress " + job._curSize.ToString(CultureInfo.InvariantCulture)), null, 0, 20);
        for (var attempt = 0; attempt < 50; attempt++)
        {
            job.Run();
            if (job._state == DownloadMacState.Complete)
            {
                Console.Out.WriteLine("done");
                return 0;
            }
        }
        Console.Out.WriteLine("failed " + job._error);
        return 1;
    }

    private static int SaveLoop(string file, int seed)
    {
        var rng = new Random(seed);
        var version = (SaveData.Unpack(SaveFile.Read(file))?.version ?? 0) + 1;
        for (; ; version++)
        {
            // Records of very different sizes, so a kill can land in a short write or a long one.
            var record = new SaveData { version = version, person = new PersonData { name = "probe", coin = rng.Next(100000) } };
            for (int i = 0, n = rng.Next(4) == 0 ? rng.Next(2000, 20000) : rng.Next(0, 50); i < n; i++)
                record.songList.Add(new SongSaveData { id = 1000 + i, star = rng.Next(4), score = rng.Next(), fav = rng.Next(2) == 0 });
            var packed = record.Pack();
            Console.Out.WriteLine("begin " + version.ToString(CultureInfo.InvariantCulture));
            SaveFile.Write(file, packed);
            Console.Out.WriteLine("ack " + version.ToString(CultureInfo.InvariantCulture));
        }
    }

    private sealed class StderrLogs : ILoggerFactory
    {
        public ILogger CreateLogger(string categoryName) => new StderrLogger();
        public void AddProvider(ILoggerProvider provider) { }
        public void Dispose() { }
    }

    private sealed class StderrLogger : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Console.Error.WriteLine($"{logLevel}: {formatter(state, exception)}");
    }
}
