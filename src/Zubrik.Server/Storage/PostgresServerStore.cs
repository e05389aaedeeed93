using System.Data.Common;
using Npgsql;

namespace Zubrik.Server.Storage;

/// <summary>The store in PostgreSQL, shared by any number of server instances.</summary>
internal sealed class PostgresServerStore : SqlServerStore
{
    private readonly NpgsqlDataSource dataSource;

    public PostgresServerStore(string connectionString) => dataSource = NpgsqlDataSource.Create(connectionString);

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await dataSource.OpenConnectionAsync(ct);

    protected override IEnumerable<string> SchemaStatements =>
    [
        "CREATE TABLE IF NOT EXISTS social_users (id TEXT PRIMARY KEY, name TEXT NOT NULL, secret_hash TEXT NOT NULL UNIQUE, created_at BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS access_tokens (token_hash TEXT PRIMARY KEY, social_id TEXT NOT NULL, expires_at BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS access_tokens_expiry ON access_tokens (expires_at)",
        "CREATE TABLE IF NOT EXISTS accounts (user_id TEXT PRIMARY KEY, open_id TEXT NOT NULL UNIQUE, user_name TEXT NOT NULL, per_data TEXT NOT NULL, updated_at BIGINT NOT NULL)",
    ];

    protected override bool IsUniqueViolation(DbException e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
