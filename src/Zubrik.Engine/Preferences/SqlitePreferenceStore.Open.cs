using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Zubrik.Engine;

public sealed partial class SqlitePreferenceStore
{
    private static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    /// <summary>Opens the store in <paramref name="filePath"/>; damaged copies are named by the current host's clock.</summary>
    public static SqlitePreferenceStore Open(string filePath, ILogger log) =>
        Open(filePath, log, EngineHost.Current?.Clock ?? new SystemClock());

    /// <summary>
    /// Opens the store in <paramref name="filePath"/>, creating the file when missing. Never throws
    /// for a bad file: a damaged one (not a database, truncated, corrupt, of another layout) is
    /// renamed aside to "NAME.damaged-yyyyMMdd-HHmmss" and replaced by a new file holding whatever
    /// rows could still be read; a file held by another process, or one that cannot be written,
    /// is left untouched and this run keeps its changes in memory. Each case is logged as a warning.
    /// </summary>
    public static SqlitePreferenceStore Open(string filePath, ILogger log, IClock clock) => Open(filePath, log, clock, syncEachWrite: false);

    /// <summary>
    /// As <see cref="Open(string, ILogger, IClock)"/>; with <paramref name="syncEachWrite"/> every
    /// write also waits for the disk, which survives a power cut at a cost of milliseconds per write.
    /// </summary>
    internal static SqlitePreferenceStore Open(string filePath, ILogger log, IClock clock, bool syncEachWrite)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        var path = Path.GetFullPath(filePath);
        try
        {
            return OpenFile(path, log, clock, syncEachWrite);
        }
        catch (Exception e)
        {
            log.LogError(e, "Could not open the preferences file {Path}; this run starts from defaults and keeps changes in memory only", path);
            return InMemory(path, new(), log);
        }
    }

    /// <summary>
    /// Runs the store's database code once against a throwaway database in memory, so that the open
    /// that follows finds the SQLite library loaded and its code compiled (start-up calls it on a
    /// worker thread while it reads its settings: a tenth of a second off the window's first frame).
    /// Never throws; touches no file.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            using var file = PreferenceFile.Open(":memory:", syncEachCommit: false);
            if (file.Load().Damage is null) file.StartWriting();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // Only a head start: the real open reports its own problems.
        }
    }

    private static SqlitePreferenceStore OpenFile(string path, ILogger log, IClock clock, bool syncEachWrite)
    {
        if (Directory.Exists(path)) return Recover(path, "a folder is in its place", new(), log, clock, syncEachWrite);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        FinishStagedRecovery(path);

        PreferenceFile? file = null;
        PreferenceLoad load;
        try
        {
            file = PreferenceFile.Open(path, syncEachWrite);
            load = file.Load();
            if (load.Damage is null)
            {
                try
                {
                    file.StartWriting();
                }
                catch (SqliteException e) when (!PreferenceFile.IsLock(e) && !PreferenceFile.IsDamage(e))
                {
                    file.Dispose();
                    log.LogWarning(e, "Preferences file {Path} cannot be written; this run uses its {Count} values and keeps changes in memory only",
                        path, load.Values.Count);
                    return InMemory(path, load.Values, log);
                }
                if (load.BadRows > 0)
                    log.LogWarning("Skipped {Count} rows of preferences file {Path} that hold no valid value", load.BadRows, path);
                if (file.JournalMode != "wal")
                    log.LogInformation("Preferences file {Path} uses journal mode {Mode}", path, file.JournalMode);
                return new SqlitePreferenceStore(path, file, load.Values, log, null);
            }
            file.Dispose();
        }
        catch (SqliteException e) when (PreferenceFile.IsLock(e))
        {
            file?.Dispose();
            log.LogWarning("Preferences file {Path} is in use by another process (is the game running twice?); " +
                           "this run starts from defaults, leaves the file alone and keeps changes in memory only", path);
            return InMemory(path, new(), log);
        }
        catch (SqliteException e) when (PreferenceFile.IsDamage(e))
        {
            file?.Dispose();
            load = new PreferenceLoad(new(), 0, e.Message);
        }
        return Recover(path, load.Damage!, load.Values, log, clock, syncEachWrite);
    }

    // Writes what could be read into a complete new file first, then keeps the damaged file aside and
    // moves the new one into its place: a kill at any point leaves either the damaged file (salvaged
    // again on the next start) or the new file with every salvaged row, never an empty store.
    private static SqlitePreferenceStore Recover(string path, string damage, Dictionary<string, PreferenceValue> salvaged, ILogger log, IClock clock,
        bool syncEachWrite)
    {
        var staged = path + StagedSuffix;
        try
        {
            Stage(staged, salvaged, syncEachWrite);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            DeleteWithCompanions(staged);
            DeleteWithCompanions(staged + PartSuffix);
            log.LogError(e, "Preferences file {Path} is damaged ({Reason}) and a new file could not be made beside it; " +
                            "this run keeps {Count} recovered values and its changes in memory only", path, damage, salvaged.Count);
            return InMemory(path, salvaged, log);
        }

        string copy;
        try
        {
            copy = KeepAside(path, clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteWithCompanions(staged);
            log.LogError(e, "Preferences file {Path} is damaged ({Reason}) and could not be renamed; this run keeps {Count} recovered values and its changes in memory only",
                path, damage, salvaged.Count);
            return InMemory(path, salvaged, log);
        }

        PreferenceFile? fresh = null;
        try
        {
            File.Move(staged, path, overwrite: false);
            fresh = PreferenceFile.Open(path, syncEachWrite);
            var load = fresh.Load();
            if (load.Damage is not null || load.Values.Count != salvaged.Count)
                throw new IOException($"the new preferences file does not hold the {salvaged.Count} recovered values ({load.Damage})");
            fresh.StartWriting();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            fresh?.Dispose();
            log.LogError(e, "Preferences file {Path} was damaged ({Reason}) and kept as {Copy}, but the new file could not be opened; " +
                            "this run keeps {Count} recovered values and its changes in memory only", path, damage, copy, salvaged.Count);
            return InMemory(path, salvaged, log);
        }
        log.LogWarning("Preferences file {Path} was damaged ({Reason}); kept it as {Copy} and started a new file with {Count} recovered values",
            path, damage, copy, salvaged.Count);
        return new SqlitePreferenceStore(path, fresh, salvaged, log, copy);
    }

    private const string StagedSuffix = ".recovered";
    private const string PartSuffix = "-part";

    // The new file is built under a part name and renamed once closed, so a staged file is always whole.
    private static void Stage(string staged, Dictionary<string, PreferenceValue> salvaged, bool syncEachWrite)
    {
        var part = staged + PartSuffix;
        DeleteWithCompanions(part);
        DeleteWithCompanions(staged);
        using (var file = PreferenceFile.Open(part, syncEachWrite))
        {
            var load = file.Load();
            if (load.Damage is not null || load.Values.Count > 0)
                throw new IOException($"the new preferences file is not empty ({load.Damage})");
            file.StartWriting();
            if (salvaged.Count > 0)
                file.Apply(false, salvaged.Select(kv => KeyValuePair.Create(kv.Key, (PreferenceValue?)kv.Value)));
        }
        // Closing checkpointed the journal into the file; one left behind means the file is not whole on its own.
        if (Companions.Any(c => File.Exists(part + c))) throw new IOException("the new preferences file kept a journal after closing");
        File.Move(part, staged, overwrite: false);
    }

    // A start killed between keeping the damaged file aside and moving the new one in finds only the staged file.
    private static void FinishStagedRecovery(string path)
    {
        var staged = path + StagedSuffix;
        DeleteWithCompanions(staged + PartSuffix);
        if (!File.Exists(staged)) return;
        if (Path.Exists(path)) DeleteWithCompanions(staged);
        else File.Move(staged, path, overwrite: false);
    }

    private static void DeleteWithCompanions(string file)
    {
        foreach (var suffix in Companions.Prepend(""))
            if (File.Exists(file + suffix)) File.Delete(file + suffix);
    }

    // Renames the file (and its journal files) to a name no earlier damaged copy has.
    private static string KeepAside(string path, IClock clock)
    {
        var stamp = clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var copy = n == 1 ? $"{path}.damaged-{stamp}" : $"{path}.damaged-{stamp}-{n}";
            if (Path.Exists(copy) || Companions.Any(s => Path.Exists(copy + s))) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, copy);
                else File.Move(path, copy, overwrite: false);
            }
            catch (IOException) when (Path.Exists(copy) && n < 1000)
            {
                continue;
            }
            foreach (var suffix in Companions)
                if (File.Exists(path + suffix)) File.Move(path + suffix, copy + suffix, overwrite: false);
            return copy;
        }
    }

    private static SqlitePreferenceStore InMemory(string path, Dictionary<string, PreferenceValue> values, ILogger log) =>
        new(path, null, values, log, null);
}
