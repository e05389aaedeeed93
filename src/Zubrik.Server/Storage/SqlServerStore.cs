/*
 * Implements users, avatars, access tokens and accounts in SQL that runs on both databases. Reads
 * open a connection of their own through OpenAsync, while the changes made here go through
 * WriteAsync, which a subclass can replace to put them in a queue. Command builds the
 * parameterised statements, and the two Read helpers turn a row into a record. InitializeAsync
 * must have created the tables before anything else is called. Races are left to unique
 * constraints and ON CONFLICT, with no lookup beforehand.
 */
using System.Data.Common;

namespace Zubrik.Server.Storage;

/// <summary>
/// The SQL both databases understand (named parameters, ON CONFLICT, RETURNING); subclasses give the
/// connection and the table definitions. Every value goes in as a parameter.
/// </summary>
internal abstract partial class SqlServerStore : IServerStore
{
    /// <summary>
    /// Must return a connection that is already open. The caller owns it and disposes it after use.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Statements that create the tables and indexes if missing.</summary>
    protected abstract IEnumerable<string> SchemaStatements { get; }

    /// <summary>Runs one write on a connection of its own; a store may queue its writes instead.</summary>
    protected virtual async Task<T> WriteAsync<T>(Func<DbConnection, CancellationToken, Task<T>> write, CancellationToken ct)
    {
        // The delegate is awaited before the connection is disposed; returning its task directly
        // would close the connection under a running command.
        await using var connection = await OpenAsync(ct);
        return await write(connection, ct);
    }

    /// <summary>True when the exception reports a broken unique or primary-key constraint.</summary>
    protected abstract bool IsUniqueViolation(DbException e);

    /// <summary>
    /// Runs the statements one by one without a transaction. If one fails, the earlier ones stay,
    /// and a later start can run the list again because it only creates what is missing.
    /// </summary>
    public virtual async Task InitializeAsync(CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        foreach (var sql in SchemaStatements)
        {
            await using var command = Command(connection, sql);
            await command.ExecuteNonQueryAsync(ct);
        }
    }

    public async Task<SocialUser?> FindSocialUserBySecretAsync(string secretHash, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, "SELECT id, name FROM social_users WHERE secret_hash = @secret", ("secret", secretHash));
        return await ReadUserAsync(command, ct);
    }

    public async Task<SocialUser?> GetSocialUserAsync(string id, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, "SELECT id, name FROM social_users WHERE id = @id", ("id", id));
        return await ReadUserAsync(command, ct);
    }

    public async Task<bool> TryAddSocialUserAsync(SocialUser user, string secretHash, long createdAtMs, CancellationToken ct = default)
    {
        try
        {
            // The await inside the try is needed for the catch to see a failure that arrives
            // through the task. The delegate uses the connection and token it is handed, not ct,
            // because a queue may run it later on its own connection and with a token of its own.
            return await WriteAsync(async (connection, token) =>
            {
                await using var command = Command(connection,
                    "INSERT INTO social_users (id, name, secret_hash, created_at) VALUES (@id, @name, @secret, @created)",
                    ("id", user.Id), ("name", user.Name), ("secret", secretHash), ("created", createdAtMs));
                await command.ExecuteNonQueryAsync(token);
                return true;
            }, ct);
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            return false;
        }
    }

    /// <summary>
    /// Renaming an unknown id changes no row and raises no error; the row count is dropped.
    /// </summary>
    public Task RenameSocialUserAsync(string id, string name, CancellationToken ct = default) =>
        WriteAsync(async (connection, token) =>
        {
            await using var command = Command(connection, "UPDATE social_users SET name = @name WHERE id = @id", ("id", id), ("name", name));
            return await command.ExecuteNonQueryAsync(token);
        }, ct);

    public async Task<StoredAvatar?> GetAvatarAsync(string socialId, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, "SELECT content_type, picture, version FROM avatars WHERE social_id = @id", ("id", socialId));
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            return null;
        // A row with a null picture still carries a version, which sets a cleared picture apart
        // from one never set, where there is no row at all.
        return new StoredAvatar(
            reader.IsDBNull(0) ? null : reader.GetString(0),
            reader.IsDBNull(1) ? null : (byte[])reader.GetValue(1),
            reader.GetInt64(2));
    }

    /// <summary>
    /// Clearing keeps the row and nulls its columns, so the version goes on rising: set gives 1,
    /// clear gives 2, the next set gives 3. Deleting the row would start again at 1 and repeat
    /// versions already given out. ADO.NET parameters need DBNull.Value for an SQL NULL, hence the
    /// casts.
    /// </summary>
    public Task<long> SetAvatarAsync(string socialId, string? contentType, byte[]? picture, CancellationToken ct = default) =>
        WriteAsync(async (connection, token) =>
        {
            await using var command = Command(connection,
                "INSERT INTO avatars (social_id, content_type, picture, version) VALUES (@id, @type, @picture, 1) " +
                "ON CONFLICT (social_id) DO UPDATE SET content_type = excluded.content_type, picture = excluded.picture, version = avatars.version + 1 " +
                "RETURNING version",
                ("id", socialId), ("type", (object?)contentType ?? DBNull.Value), ("picture", (object?)picture ?? DBNull.Value));
            return Convert.ToInt64(await command.ExecuteScalarAsync(token), System.Globalization.CultureInfo.InvariantCulture);
        }, ct);

    public Task AddTokenAsync(string tokenHash, string socialId, long expiresAtMs, CancellationToken ct = default) =>
        WriteAsync(async (connection, token) =>
        {
            await using var command = Command(connection,
                "INSERT INTO access_tokens (token_hash, social_id, expires_at) VALUES (@hash, @owner, @expires)",
                ("hash", tokenHash), ("owner", socialId), ("expires", expiresAtMs));
            return await command.ExecuteNonQueryAsync(token);
        }, ct);

    /// <summary>
    /// A token is valid only while expires_at is greater than nowMs. An unknown token and an
    /// expired one both give null, whether or not RemoveExpiredTokensAsync has run.
    /// </summary>
    public async Task<string?> FindTokenOwnerAsync(string tokenHash, long nowMs, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection,
            "SELECT social_id FROM access_tokens WHERE token_hash = @hash AND expires_at > @now",
            ("hash", tokenHash), ("now", nowMs));
        return await command.ExecuteScalarAsync(ct) as string;
    }

    public Task RemoveTokenAsync(string tokenHash, CancellationToken ct = default) =>
        WriteAsync(async (connection, token) =>
        {
            await using var command = Command(connection, "DELETE FROM access_tokens WHERE token_hash = @hash", ("hash", tokenHash));
            return await command.ExecuteNonQueryAsync(token);
        }, ct);

    public Task<int> RemoveExpiredTokensAsync(long nowMs, CancellationToken ct = default) =>
        WriteAsync(async (connection, token) =>
        {
            await using var command = Command(connection, "DELETE FROM access_tokens WHERE expires_at <= @now", ("now", nowMs));
            return await command.ExecuteNonQueryAsync(token);
        }, ct);

    /// <summary>
    /// The subquery picks the tokens to keep, and the rest of this user's go. With expiries 100,
    /// 200 and 300 and keep 2, the token expiring at 100 is deleted and the result is 1. token_hash
    /// breaks ties between equal expiries, so the choice is definite. A keep of 0 removes them all;
    /// a negative one must not be passed, as PostgreSQL rejects it and SQLite reads it as no limit.
    /// </summary>
    public Task<int> RemoveTokensBeyondAsync(string socialId, int keep, CancellationToken ct = default) =>
        WriteAsync(async (connection, token) =>
        {
            await using var command = Command(connection,
                "DELETE FROM access_tokens WHERE social_id = @owner AND token_hash NOT IN " +
                "(SELECT token_hash FROM access_tokens WHERE social_id = @owner ORDER BY expires_at DESC, token_hash DESC LIMIT @keep)",
                ("owner", socialId), ("keep", keep));
            return await command.ExecuteNonQueryAsync(token);
        }, ct);

    /// <summary>
    /// One upsert serves both first and later logins. If the open id already has account u7 and
    /// newUserId offers u9, the conflict branch changes only the name, u9 is dropped and u7 comes
    /// back with its save text. A new open id gets the offered id and an empty save.
    /// </summary>
    public async Task<Account> LoginAsync(string openId, string userName, Func<string> newUserId, CancellationToken ct = default)
    {
        // A fresh user id can collide with an existing one; the open id itself never does, ON CONFLICT takes care of it.
        for (var attempt = 1; ; attempt++)
        {
            // Drawn anew on each attempt, since repeating the same id would collide again. The
            // filter on the catch lets attempts 1 to 4 retry; a collision on the fifth reaches the
            // caller.
            var userId = newUserId();
            try
            {
                return await WriteAsync(async (connection, token) =>
                {
                    await using var command = Command(connection,
                        "INSERT INTO accounts (user_id, open_id, user_name, per_data, updated_at) VALUES (@user, @open, @name, '', 0) " +
                        "ON CONFLICT (open_id) DO UPDATE SET user_name = excluded.user_name " +
                        "RETURNING user_id, open_id, user_name, per_data",
                        ("user", userId), ("open", openId), ("name", userName));
                    // DO UPDATE returns the row on insert and on conflict alike, which DO NOTHING
                    // would not do. The exception is no DbException, so it leaves the loop without
                    // a retry.
                    return await ReadAccountAsync(command, token) ?? throw new InvalidOperationException("The account row was not returned.");
                }, ct);
            }
            catch (DbException e) when (IsUniqueViolation(e) && attempt < 5)
            {
            }
        }
    }

    public async Task<Account?> GetAccountAsync(string userId, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection,
            "SELECT user_id, open_id, user_name, per_data FROM accounts WHERE user_id = @user", ("user", userId));
        return await ReadAccountAsync(command, ct);
    }

    /// <summary>
    /// Overwrites the whole text without comparing it to the old one, so the last write wins.
    /// </summary>
    public Task<bool> UpdateSaveAsync(string userId, string perData, long nowMs, CancellationToken ct = default) =>
        WriteAsync(async (connection, token) =>
        {
            await using var command = Command(connection,
                "UPDATE accounts SET per_data = @data, updated_at = @now WHERE user_id = @user",
                ("user", userId), ("data", perData), ("now", nowMs));
            // user_id is the primary key, so the count is 0 or 1. Saving an identical text still
            // counts as 1, because matched rows are counted.
            return await command.ExecuteNonQueryAsync(token) == 1;
        }, ct);

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    protected static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    private static async Task<SocialUser?> ReadUserAsync(DbCommand command, CancellationToken ct)
    {
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? new SocialUser(reader.GetString(0), reader.GetString(1)) : null;
    }

    /// <summary>
    /// Columns are read by position, so the RETURNING list in LoginAsync and the SELECT in
    /// GetAccountAsync must both keep the order user_id, open_id, user_name, per_data.
    /// </summary>
    private static async Task<Account?> ReadAccountAsync(DbCommand command, CancellationToken ct)
    {
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct)
            ? new Account(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3))
            : null;
    }
}
