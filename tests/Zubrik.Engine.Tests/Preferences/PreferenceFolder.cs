/*
 * Gives a preference test its own folder under the system's temporary path, plus the logger and
 * clock that its stores use. Every store from Open shares the same file, log and clock, so a test
 * can close one store, open the next and still see what both of them logged. Dispose deletes the
 * folder with all its contents, so open stores should be closed first.
 */
using Microsoft.Extensions.Logging;

namespace Zubrik.Engine.Tests.Preferences;

/// <summary>A temporary data folder with a preference file path and a logger that records what it is told.</summary>
public sealed class PreferenceFolder : IDisposable
{
    public PreferenceFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "zubrik-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        FilePath = Path.Combine(Root, SqlitePreferenceStore.DefaultFileName);
    }

    public string Root { get; }
    public string FilePath { get; }
    public RecordingLogger Log { get; } = new();
    public ManualClock Clock { get; } = new(new DateTime(2026, 5, 17, 9, 30, 5));

    public SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(FilePath, Log, Clock);

    /// <summary>Files and folders in the data folder other than the preference file itself.</summary>
    public string[] Others() =>
        Directory.EnumerateFileSystemEntries(Root).Select(Path.GetFileName).Where(n => n != SqlitePreferenceStore.DefaultFileName).Order().ToArray()!;

    public void Dispose()
    {
        try
        {
            // A file that is still held open can make this throw on some systems. Only IOException
            // is swallowed, so such a leftover does not fail a test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class RecordingLogger : ILogger
{
    private readonly List<(LogLevel Level, string Message)> entries = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        // Returns a copy taken under the lock, so a caller can enumerate it while another thread
        // logs.
        get { lock (entries) return entries.ToArray(); }
    }

    public int Count(LogLevel atLeast) => Entries.Count(e => e.Level >= atLeast);

    public void Clear()
    {
        lock (entries) entries.Clear();
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (entries) entries.Add((logLevel, formatter(state, exception)));
    }
}
