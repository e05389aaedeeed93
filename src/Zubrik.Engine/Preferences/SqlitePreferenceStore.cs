using Microsoft.Data.Sqlite;

namespace Zubrik.Engine;

/// <summary>
/// The preference store kept in one SQLite file. Reads are served from memory after one load at
/// open; every setter has committed its change to the file before it returns, so a process killed
/// at any moment keeps every change whose setter returned. The disk itself is synced at WAL
/// checkpoints and on close, so a power cut can only lose the changes since then, never the file's
/// consistency; syncing every write would cost milliseconds each. Opening never fails: see
/// <see cref="Open(string, ILogger, IClock)"/> for what happens to a damaged or busy file.
/// </summary>
public sealed partial class SqlitePreferenceStore : IPreferenceStore
{
    /// <summary>The file name the store takes in the data folder.</summary>
    public const string DefaultFileName = "prefs.db";

    private readonly object gate = new();
    private readonly Dictionary<string, PreferenceValue> values;
    private readonly ILogger log;
    // Keys whose last change could not be written; they are written with the next change.
    private readonly HashSet<string> pending = new(StringComparer.Ordinal);
    private PreferenceFile? file;
    private bool pendingClear;
    private bool failing;
    private bool disposed;
    private bool lateWriteLogged;

    private SqlitePreferenceStore(string filePath, PreferenceFile? file, Dictionary<string, PreferenceValue> values, ILogger log, string? damagedCopyPath)
    {
        FilePath = filePath;
        this.file = file;
        this.values = values;
        this.log = log;
        DamagedCopyPath = damagedCopyPath;
    }

    /// <summary>The full path of the preference file.</summary>
    public string FilePath { get; }

    /// <summary>False when this run keeps its changes in memory only (the file was busy or could not be written).</summary>
    public bool IsPersistent
    {
        get { lock (gate) return file is not null; }
    }

    /// <summary>Where a damaged file found at open was kept, or null.</summary>
    public string? DamagedCopyPath { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Text ? v.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Put(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Put(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value) => Put(key, PreferenceValue.OfText(value));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key)) Save(key, null);
            else Flush();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            pending.Clear();
            pendingClear = true;
            if (file is null) NoteUnsavedChange();
            Flush();
        }
    }

    /// <summary>Writes what is still held back and closes the file; later changes stay in memory.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (file is null) return;
            Flush();
            if (pending.Count > 0 || pendingClear)
                log.LogError("{Count} preference changes could not be saved to {Path}", pending.Count + (pendingClear ? 1 : 0), FilePath);
            file.Dispose();
            file = null;
        }
    }

    /// <summary>Caps the file's size in pages, as a full disk would; for tests.</summary>
    internal void LimitFileSize(long pages)
    {
        lock (gate) file?.LimitPages(pages);
    }

    private void Put(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // A value equal to the stored one is already durable; games set the same value often.
            if (values.TryGetValue(key, out var old) && old.Equals(value))
            {
                Flush();
                return;
            }
            values[key] = value;
            Save(key, value);
        }
    }

    private void Save(string key, PreferenceValue? value)
    {
        if (file is null)
        {
            NoteUnsavedChange();
            return;
        }
        if (pending.Count > 0 || pendingClear)
        {
            pending.Add(key);
            Flush();
            return;
        }
        try
        {
            if (value is { } v) file.Upsert(key, v);
            else file.Delete(key);
        }
        catch (SqliteException e)
        {
            pending.Add(key);
            ReportFailure(e);
        }
    }

    private void Flush()
    {
        if (file is null || (pending.Count == 0 && !pendingClear)) return;
        try
        {
            file.Apply(pendingClear, pending.Select(k => KeyValuePair.Create(k, values.TryGetValue(k, out var v) ? v : (PreferenceValue?)null)));
            var written = pending.Count;
            pending.Clear();
            pendingClear = false;
            if (failing)
            {
                failing = false;
                log.LogInformation("Preferences are saved to {Path} again; {Count} held changes written", FilePath, written);
            }
        }
        catch (SqliteException e)
        {
            ReportFailure(e);
        }
    }

    private void ReportFailure(SqliteException e)
    {
        if (failing) return;
        failing = true;
        log.LogError(e, "Could not save preferences to {Path}; changes are kept in memory and written with the next change", FilePath);
    }

    private void NoteUnsavedChange()
    {
        // A store opened without its file said so when it opened.
        if (!disposed || lateWriteLogged) return;
        lateWriteLogged = true;
        log.LogWarning("A preference changed after the store was closed; the change is not saved");
    }
}
