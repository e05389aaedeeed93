using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Zubrik.Engine;

namespace Zubrik.App.Logging;

/// <summary>
/// Writes an exception that nothing caught to logs/crash-YYYYMMDD-HHMMSS.txt with the version,
/// and logs it. Listens to unhandled exceptions of any thread and to faulted tasks nobody observed.
/// </summary>
public sealed class CrashReporter : IDisposable
{
    public const string FilePrefix = "crash-";
    public const string FileExtension = ".txt";
    public const int FilesKept = 10;

    private readonly string logsFolder;
    private readonly IClock clock;
    private readonly ILogger log;
    private readonly Action flush;
    private readonly TextWriter? console;
    private readonly object gate = new();
    private bool installed;

    /// <param name="flush">Pushes buffered log lines to disk; called after the crash is logged.</param>
    /// <param name="console">Where a one-line notice goes (standard error), or null.</param>
    public CrashReporter(string logsFolder, IClock clock, ILogger log, Action flush, TextWriter? console)
    {
        this.logsFolder = logsFolder;
        this.clock = clock;
        this.log = log;
        this.flush = flush;
        this.console = console;
    }

    public static string Version =>
        typeof(CrashReporter).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashReporter).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    public void Install()
    {
        if (installed) return;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobservedTask;
        installed = true;
    }

    public void Dispose()
    {
        if (!installed) return;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTask;
        installed = false;
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e) =>
        Report(e.ExceptionObject as Exception ?? new Exception($"Non-exception object thrown: {e.ExceptionObject}"),
            e.IsTerminating ? "unhandled exception (the process ends)" : "unhandled exception");

    private void OnUnobservedTask(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        Report(e.Exception, "exception of a task nobody waited for");
        // The game goes on; the fault is on record.
        e.SetObserved();
    }

    /// <summary>Writes the crash file and logs the exception; returns the file, or null when it could not be written.</summary>
    public string? Report(Exception exception, string kind)
    {
        string? path = null;
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(logsFolder);
                var now = clock.Now;
                using (var stream = LogFiles.CreateNew(logsFolder, FilePrefix, FileExtension, now, out var created))
                using (var writer = new StreamWriter(stream, new UTF8Encoding(false)))
                {
                    path = created;
                    writer.Write(Describe(exception, kind, now));
                }
                LogFiles.KeepNewest(logsFolder, FilePrefix, FileExtension, FilesKept);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                path = null;
            }
        }

        try
        {
            log.LogCritical(exception, "Crash: {Kind}; details in {CrashFile}", kind, path ?? "(no crash file could be written)");
            flush();
            console?.WriteLine($"zubrik: {kind}: {exception.GetType().FullName}: {exception.Message}");
            if (path is not null) console?.WriteLine($"zubrik: details in {path}");
            console?.Flush();
        }
        catch
        {
            // Reporting a crash must not raise another.
        }
        return path;
    }

    public static string Describe(Exception exception, string kind, DateTime time) =>
        new StringBuilder()
            .Append("Zubrik ").Append(Version).Append(" — ").Append(kind).Append('\n')
            .Append("Time: ").Append(time.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)).Append('\n')
            .Append("Runtime: ").Append(RuntimeInformation.FrameworkDescription).Append(", ")
            .Append(RuntimeInformation.OSDescription).Append(' ').Append(RuntimeInformation.ProcessArchitecture).Append('\n')
            .Append('\n')
            .Append(exception).Append('\n')
            .ToString();
}
