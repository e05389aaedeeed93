using System.Globalization;
using Microsoft.Extensions.Logging;
using Zubrik.Services;
using Zubrik.Data;
using Zubrik.Engine;

namespace Zubrik.DownloadProbe;

/// <summary>
/// A child process for the downloader's kill-and-resume tests.
///   fetch URL FILE SIZE — downloads URL to FILE with the worker-side job, attempt after attempt as
///                         the manager would, printing "progress BYTES" as the temporary file grows
///                         and "done" once FILE is in place. The test kills it at random moments.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 4 || args[0] != "fetch")
        {
            Console.Error.WriteLine("usage: Zubrik.DownloadProbe fetch URL FILE SIZE");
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
