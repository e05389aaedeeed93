/*
 * Loggers made by the provider hand their formatted lines to one shared writer, which stamps them
 * with the clock's time and appends them to the run's file. One lock guards the writer and the two
 * flags, since lines can come from different threads while a timer flushes in the background.
 * Errors reach the file at once, and other lines wait for the next timer tick, an explicit flush
 * or disposal. After disposal, writes and flushes do nothing.
 */
using System.Globalization;
using System.Text;
using Zubrik.Engine;

namespace Zubrik.App.Logging;

/// <summary>
/// Writes every log line of one run to its own file in the logs folder, named by the start time
/// (zubrik-YYYYMMDD-HHMMSS.log), and keeps only the newest run files. Lines are buffered and
/// flushed on every error, about once a second, and when the provider is disposed.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    public const string FilePrefix = "zubrik-";
    public const string FileExtension = ".log";
    public const int DefaultFilesKept = 10;

    private readonly object gate = new();
    private readonly IClock clock;
    private readonly StreamWriter writer;
    private readonly Timer flushTimer;
    /// <summary>
    /// Set by a write that was not flushed at once, so an idle second costs the timer no disk work.
    /// </summary>
    private bool dirty;
    private bool disposed;

    public FileLoggerProvider(string logsFolder, IClock clock, int filesKept = DefaultFilesKept)
    {
        if (filesKept < 1) throw new ArgumentOutOfRangeException(nameof(filesKept));
        this.clock = clock;
        Directory.CreateDirectory(logsFolder);
        var stream = LogFiles.CreateNew(logsFolder, FilePrefix, FileExtension, clock.Now, out var path);
        FilePath = path;
        writer = new StreamWriter(stream, new UTF8Encoding(false));
        // Runs after this run's file is created, so that file is among those counted; hence at
        // least one must be kept.
        LogFiles.KeepNewest(logsFolder, FilePrefix, FileExtension, filesKept);
        flushTimer = new Timer(_ => Flush(onlyWhenDirty: true), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    /// <summary>The file this run writes.</summary>
    public string FilePath { get; }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    /// <summary>Writes what is buffered to the file.</summary>
    public void Flush() => Flush(onlyWhenDirty: false);

    private void Flush(bool onlyWhenDirty)
    {
        lock (gate)
        {
            if (disposed || (onlyWhenDirty && !dirty)) return;
            // This also runs on a timer thread, where an exception that escaped would end the
            // process.
            try { writer.Flush(); }
            catch (IOException) { }
            dirty = false;
        }
    }

    internal void Write(string category, LogLevel level, string message, Exception? exception)
    {
        // Built outside the lock to keep it short, so lines from two threads may land slightly out
        // of time order. Of the 64 spare characters, 33 go to the timestamp, level, separators and
        // newline, leaving 31 for the category before the builder grows.
        var line = new StringBuilder(message.Length + 64)
            .Append(clock.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            .Append(" [").Append(LevelName(level)).Append("] ")
            .Append(category).Append(": ")
            .Append(message);
        if (exception is not null) line.Append('\n').Append(exception);
        lock (gate)
        {
            if (disposed) return;
            try
            {
                writer.Write(line.Append('\n'));
                if (level >= LogLevel.Error) writer.Flush();
                else dirty = true;
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it.
            }
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace => "TRC",
        LogLevel.Debug => "DBG",
        LogLevel.Information => "INF",
        LogLevel.Warning => "WRN",
        LogLevel.Error => "ERR",
        LogLevel.Critical => "CRT",
        _ => "???",
    };

    public void Dispose()
    {
        // Stopping the timer does not wait for a tick already running; the disposed flag, checked
        // under the lock, keeps such a tick off the closed writer.
        flushTimer.Dispose();
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            try { writer.Dispose(); }
            catch (IOException) { }
        }
    }

    private sealed class FileLogger(FileLoggerProvider provider, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// No minimum level is applied here; only None is turned away.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            provider.Write(category, logLevel, formatter(state, exception), exception);
        }
    }
}
