/*
 * Keeps the shared data in PostgreSQL, taking connections from one NpgsqlDataSource that pools
 * them for the life of the store. The base class's queries reach the database through OpenAsync,
 * and disposing a connection hands it back to the pool. InitializeAsync has to finish before any
 * query, because it creates the tables.
 */
using System.Data.Common;
using Npgsql;

namespace Zubrik.Server.Storage;

/// <summary>The store in PostgreSQL, shared by any number of server instances.</summary>
internal sealed class PostgresServerStore : SqlServerStore
{
    private readonly NpgsqlDataSource dataSource;

    public PostgresServerStore(string connectionString) => dataSource = NpgsqlDataSource.Create(connectionString);

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await dataSource.OpenConnectionAsync(ct);

    /// <summary>Several instances may start at once on one database; a transaction-scoped lock makes them create the tables one at a time.</summary>
    public override async Task InitializeAsync(CancellationToken ct = default)
    {
        await using var connection = await dataSource.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // The lock belongs to the transaction, so commit or rollback releases it and no unlock
        // call is needed. A second instance waits here, then finds the tables present and its IF
        // NOT EXISTS statements do nothing.
        await using (var command = Command(connection, "SELECT pg_advisory_xact_lock(@key)", ("key", SchemaLockKey)))
            await command.ExecuteNonQueryAsync(ct);
        foreach (var sql in SchemaStatements)
        {
            await using var command = Command(connection, sql);
            await command.ExecuteNonQueryAsync(ct);
        }
        await transaction.CommitAsync(ct);
    }

    /// <summary>
    /// Instances exclude one another only while they pass the same key, so a changed value would
    /// let old and new servers run the schema side by side.
    /// </summary>
    private const long SchemaLockKey = 0x5A75_6272_696B_0001;

    /// <summary>
    /// Order matters, as an index needs its table first. Times are BIGINT because millisecond
    /// timestamps overflow PostgreSQL's 32-bit INTEGER.
    /// </summary>
    protected override IEnumerable<string> SchemaStatements =>
    [
        "CREATE TABLE IF NOT EXISTS social_users (id TEXT PRIMARY KEY, name TEXT NOT NULL, secret_hash TEXT NOT NULL UNIQUE, created_at BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS access_tokens (token_hash TEXT PRIMARY KEY, social_id TEXT NOT NULL, expires_at BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS access_tokens_expiry ON access_tokens (expires_at)",
        "CREATE INDEX IF NOT EXISTS access_tokens_owner ON access_tokens (social_id)",
        "CREATE TABLE IF NOT EXISTS avatars (social_id TEXT PRIMARY KEY, content_type TEXT, picture BYTEA, version BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS accounts (user_id TEXT PRIMARY KEY, open_id TEXT NOT NULL UNIQUE, user_name TEXT NOT NULL, per_data TEXT NOT NULL, updated_at BIGINT NOT NULL)",
        .. IdentitySchema,
    ];

    protected override bool IsUniqueViolation(DbException e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
