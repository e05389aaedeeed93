using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Zubrik.Engine;

/// <summary>
/// The open preference file: one connection that holds the file exclusively for the process, in
/// WAL mode, with prepared commands for every write; each write is its own commit.
/// </summary>
internal sealed partial class PreferenceFile : IDisposable
{
    // "ZPRF": tells our file apart from any other SQLite database put in its place.
    private const long ApplicationId = 0x5A505246;
    private const long SchemaVersion = 1;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter upsertKey;
    private readonly SqliteParameter upsertKind;
    private readonly SqliteParameter upsertValue;
    private readonly SqliteCommand delete;
    private readonly SqliteParameter deleteKey;
    private readonly SqliteCommand deleteAll;
    private readonly SqliteCommand begin;
    private readonly SqliteCommand commit;
    private readonly SqliteCommand rollback;

    private PreferenceFile(SqliteConnection connection)
    {
        this.connection = connection;
        upsert = Command("INSERT INTO preference (key, kind, value) VALUES ($key, $kind, $value) " +
                         "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        upsertKey = upsert.Parameters.AddWithValue("$key", DBNull.Value);
        upsertKind = upsert.Parameters.AddWithValue("$kind", DBNull.Value);
        upsertValue = upsert.Parameters.AddWithValue("$value", DBNull.Value);
        delete = Command("DELETE FROM preference WHERE key = $key");
        deleteKey = delete.Parameters.AddWithValue("$key", DBNull.Value);
        deleteAll = Command("DELETE FROM preference");
        begin = Command("BEGIN IMMEDIATE");
        commit = Command("COMMIT");
        rollback = Command("ROLLBACK");
    }

    /// <summary>Journal mode the file ended up in ("wal" unless the file system cannot do it).</summary>
    public string JournalMode { get; private set; } = "";

    /// <summary>
    /// Switches the file to WAL and makes a write transaction, which takes the file's lock for good
    /// and fails on a file that cannot be written. Only called on a file found sound, so that a
    /// damaged one is kept aside as it was.
    /// </summary>
    public void StartWriting()
    {
        CheckpointOnClose(connection, true);
        JournalMode = Execute(connection, "PRAGMA journal_mode = WAL") as string ?? "";
        begin.ExecuteNonQuery();
        commit.ExecuteNonQuery();
        upsert.Prepare();
        delete.Prepare();
        deleteAll.Prepare();
    }

    /// <summary>
    /// Opens the file (creating it when missing) and takes it for this process. Throws
    /// <see cref="SqliteException"/> when the file is locked, not a database, or cannot be opened.
    /// With <paramref name="syncEachCommit"/> every commit also waits for the disk (fdatasync).
    /// </summary>
    public static PreferenceFile Open(string path, bool syncEachCommit)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The file must really close on dispose, so it can be renamed and reopened.
            Pooling = false,
            // A second instance waits this long (seconds) for the lock before running without the file.
            DefaultTimeout = 1,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // Until the file is found sound, closing must not checkpoint: a damaged file and its
            // WAL are kept aside exactly as they were.
            CheckpointOnClose(connection, false);
            // Reads come from memory after the load, so no other process may change the file under us.
            Execute(connection, "PRAGMA locking_mode = EXCLUSIVE");
            // NORMAL: a commit is written to the WAL before it returns, so it survives the process
            // being killed; the WAL is synced at checkpoints and on close. FULL also syncs every
            // commit, which survives a power cut too but costs milliseconds per write.
            Execute(connection, syncEachCommit ? "PRAGMA synchronous = FULL" : "PRAGMA synchronous = NORMAL");
            return new PreferenceFile(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Writes one preference; durable on return.</summary>
    public void Upsert(string key, in PreferenceValue value)
    {
        upsertKey.Value = PreferenceColumns.FromText(key);
        upsertKind.Value = (int)value.Kind;
        upsertValue.Value = PreferenceColumns.FromValue(value);
        upsert.ExecuteNonQuery();
    }

    /// <summary>Removes one preference; durable on return.</summary>
    public void Delete(string key)
    {
        deleteKey.Value = PreferenceColumns.FromText(key);
        delete.ExecuteNonQuery();
    }

    /// <summary>Removes every preference; durable on return.</summary>
    public void DeleteAll() => deleteAll.ExecuteNonQuery();

    /// <summary>
    /// Applies several changes in one transaction: optionally clears everything first, then
    /// writes each (key, value) and deletes each key whose value is null.
    /// </summary>
    public void Apply(bool clearFirst, IEnumerable<KeyValuePair<string, PreferenceValue?>> changes)
    {
        begin.ExecuteNonQuery();
        try
        {
            if (clearFirst) deleteAll.ExecuteNonQuery();
            foreach (var (key, value) in changes)
            {
                if (value is { } v) Upsert(key, v);
                else Delete(key);
            }
            commit.ExecuteNonQuery();
        }
        catch
        {
            TryRollback();
            throw;
        }
    }

    /// <summary>Caps the file's size in pages, as a full disk would; for tests.</summary>
    internal void LimitPages(long pages) => Execute(connection, string.Create(CultureInfo.InvariantCulture, $"PRAGMA max_page_count = {pages}"));

    public void Dispose()
    {
        foreach (var c in new[] { upsert, delete, deleteAll, begin, commit, rollback }) c.Dispose();
        connection.Dispose();
    }

    private void TryRollback()
    {
        try
        {
            rollback.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // SQLite already rolled back on its own (e.g. after a full disk).
        }
    }

    private SqliteCommand Command(string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private static void CheckpointOnClose(SqliteConnection connection, bool checkpoint)
    {
        var rc = raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, checkpoint ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    private static object? Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
