/*
 * Keeps the shared data in a single SQLite file. Reads open pooled connections through OpenAsync,
 * while WriteAsync hands its work to a SqliteWriteQueue, which runs it on one connection and
 * commits in batches. The store owns that queue, so it must be disposed for the queue's worker to
 * end.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Zubrik.Server.Storage;

/// <summary>The store in one SQLite file: the default, for the embedded server and a single standalone one.</summary>
internal sealed class SqliteServerStore : SqlServerStore
{
    private readonly string connectionString;
    private readonly SqliteWriteQueue writes;

    public SqliteServerStore(string path)
    {
        var full = Path.GetFullPath(path);
        // SQLite creates a missing file but not a missing folder.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        FilePath = full;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        // The queue calls OpenAsync from its own task, so connectionString has to be set before
        // this line.
        writes = new SqliteWriteQueue(OpenAsync);
    }

    public string FilePath { get; }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    protected override IEnumerable<string> SchemaStatements =>
    [
        "PRAGMA journal_mode = WAL",
        "CREATE TABLE IF NOT EXISTS social_users (id TEXT PRIMARY KEY, name TEXT NOT NULL, secret_hash TEXT NOT NULL UNIQUE, created_at INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS access_tokens (token_hash TEXT PRIMARY KEY, social_id TEXT NOT NULL, expires_at INTEGER NOT NULL)",
        "CREATE INDEX IF NOT EXISTS access_tokens_expiry ON access_tokens (expires_at)",
        "CREATE INDEX IF NOT EXISTS access_tokens_owner ON access_tokens (social_id)",
        "CREATE TABLE IF NOT EXISTS avatars (social_id TEXT PRIMARY KEY, content_type TEXT, picture BLOB, version INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS accounts (user_id TEXT PRIMARY KEY, open_id TEXT NOT NULL UNIQUE, user_name TEXT NOT NULL, per_data TEXT NOT NULL, updated_at INTEGER NOT NULL)",
        .. IdentitySchema,
    ];

    protected override Task<T> WriteAsync<T>(Func<DbConnection, CancellationToken, Task<T>> write, CancellationToken ct) => writes.RunAsync(write, ct);

    protected override bool IsUniqueViolation(DbException e) => e is SqliteException { SqliteErrorCode: 19 };

    public override async ValueTask DisposeAsync()
    {
        // The queue goes first: it finishes the writes already accepted and gives up its
        // connection, which ClearPool can then close with the others.
        await writes.DisposeAsync();
        // Pooled connections keep the file open; release them so the caller can move or delete it.
        SqliteConnection.ClearPool(new SqliteConnection(connectionString));
    }
}
