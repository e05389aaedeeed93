/*
 * Stores password identities, authorization codes, sign-in failure counts and account sessions.
 * Each method opens its own connection and keeps nothing in memory, so the database's constraints
 * and single statements settle races between server instances. The clock is not read here: callers
 * pass times in milliseconds. The Try methods turn a broken unique constraint into false, while in
 * the others it reaches the caller as an exception. The tables come from IdentitySchema, which
 * each store adds to its SchemaStatements, so InitializeAsync must have run first.
 */
using System.Data.Common;

namespace Zubrik.Server.Storage;

internal abstract partial class SqlServerStore : IIdentityStore
{
    /// <summary>Tables of the browser sign-in and the account sessions; the same text suits SQLite and PostgreSQL.</summary>
    protected static readonly string[] IdentitySchema =
    [
        "CREATE TABLE IF NOT EXISTS identities (social_id TEXT PRIMARY KEY, email TEXT NOT NULL UNIQUE, password_hash TEXT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS authorization_codes (code_hash TEXT PRIMARY KEY, social_id TEXT NOT NULL, challenge TEXT NOT NULL, redirect_uri TEXT NOT NULL, expires_at BIGINT NOT NULL, used INTEGER NOT NULL)",
        "CREATE INDEX IF NOT EXISTS authorization_codes_expiry ON authorization_codes (expires_at)",
        "CREATE TABLE IF NOT EXISTS sign_in_failures (failure_key TEXT PRIMARY KEY, failures INTEGER NOT NULL, window_start BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS account_sessions (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, expires_at BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS account_sessions_expiry ON account_sessions (expires_at)",
    ];

    /// <summary>
    /// The email is compared exactly as stored, case included, so callers must bring it to the same
    /// form here as when the identity was added. The column is unique, so at most one row comes
    /// back; null means no identity has this email.
    /// </summary>
    public async Task<StoredIdentity?> FindIdentityByEmailAsync(string email, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, "SELECT social_id, password_hash FROM identities WHERE email = @email", ("email", email));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct) ? new StoredIdentity(reader.GetString(0), reader.GetString(1)) : null;
    }

    /// <summary>
    /// Creates the user and the identity together or not at all. If the email is taken, the first
    /// insert succeeds, the second breaks the unique constraint, and the rollback removes the new
    /// user again. False does not tell whether the id or the email was the duplicate.
    /// </summary>
    public async Task<bool> TryAddIdentityAsync(SocialUser user, string email, string passwordHash, long createdAtMs, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        try
        {
            // A password account has no device secret; a value no SHA-256 hex can equal keeps the column unique.
            await using (var user1 = Command(connection,
                "INSERT INTO social_users (id, name, secret_hash, created_at) VALUES (@id, @name, @secret, @created)",
                ("id", user.Id), ("name", user.Name), ("secret", "password:" + user.Id), ("created", createdAtMs)))
            {
                // Ties the insert to the open transaction, so that the rollback below can undo it.
                user1.Transaction = transaction;
                await user1.ExecuteNonQueryAsync(ct);
            }
            await using (var identity = Command(connection,
                "INSERT INTO identities (social_id, email, password_hash) VALUES (@id, @email, @hash)",
                ("id", user.Id), ("email", email), ("hash", passwordHash)))
            {
                identity.Transaction = transaction;
                await identity.ExecuteNonQueryAsync(ct);
            }
            await transaction.CommitAsync(ct);
            return true;
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            // Only a duplicate ends here. Other errors pass the filter and leave the method, and
            // disposing the uncommitted transaction rolls it back.
            await transaction.RollbackAsync(ct);
            return false;
        }
    }

    /// <summary>
    /// Gives an existing user an email and password. False means either that the user already has
    /// an identity, since social_id is the primary key, or that the email belongs to someone else.
    /// No foreign key checks socialId against social_users, so the caller must pass the id of a
    /// real user. A single insert that fails leaves nothing behind, hence no transaction.
    /// </summary>
    public async Task<bool> TryLinkIdentityAsync(string socialId, string email, string passwordHash, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection,
            "INSERT INTO identities (social_id, email, password_hash) VALUES (@id, @email, @hash)",
            ("id", socialId), ("email", email), ("hash", passwordHash));
        try
        {
            await command.ExecuteNonQueryAsync(ct);
            return true;
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            return false;
        }
    }

    public async Task<bool> HasIdentityAsync(string socialId, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, "SELECT 1 FROM identities WHERE social_id = @id", ("id", socialId));
        // The query selects the constant 1, so a null scalar can only mean that no row matched.
        return await command.ExecuteScalarAsync(ct) is not null;
    }

    /// <summary>
    /// A user without an identity matches no row, and the call then ends without an error or any
    /// other sign.
    /// </summary>
    public async Task UpdatePasswordHashAsync(string socialId, string passwordHash, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, "UPDATE identities SET password_hash = @hash WHERE social_id = @id", ("id", socialId), ("hash", passwordHash));
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Adds the code as unspent (used = 0) and clears old rows on the way, so the table is trimmed
    /// by its own traffic. A repeated hash breaks the primary key and throws.
    /// </summary>
    public async Task AddAuthorizationCodeAsync(string codeHash, StoredAuthorizationCode code, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        // The cutoff is one hour before the new code's expiry, not the current time. With a
        // lifetime of 10 minutes it removes codes that expired at least 50 minutes ago. A lifetime
        // above one hour would move the cutoff past the present and delete codes that are still
        // valid.
        await using (var purge = Command(connection, "DELETE FROM authorization_codes WHERE expires_at <= @now", ("now", code.ExpiresAtMs - 3_600_000)))
            await purge.ExecuteNonQueryAsync(ct);
        await using var command = Command(connection,
            "INSERT INTO authorization_codes (code_hash, social_id, challenge, redirect_uri, expires_at, used) VALUES (@hash, @owner, @challenge, @redirect, @expires, 0)",
            ("hash", codeHash), ("owner", code.SocialId), ("challenge", code.Challenge), ("redirect", code.RedirectUri), ("expires", code.ExpiresAtMs));
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Null stands for an unknown hash as well as for a code already spent. A spent row stays in
    /// the table until a later AddAuthorizationCodeAsync purges it, and the returned record carries
    /// the code's expiry.
    /// </summary>
    public async Task<StoredAuthorizationCode?> TakeAuthorizationCodeAsync(string codeHash, long nowMs, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        // One statement both checks and spends the code, so two instances redeeming it at once cannot both win.
        await using var command = Command(connection,
            "UPDATE authorization_codes SET used = 1 WHERE code_hash = @hash AND used = 0 RETURNING social_id, challenge, redirect_uri, expires_at",
            ("hash", codeHash));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await reader.ReadAsync(ct)
            ? new StoredAuthorizationCode(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3))
            : null;
    }

    /// <summary>
    /// Counts one more failure for the key and returns the new total. The window is fixed to its
    /// first failure and does not slide. With windowStartMs 100,000, a row begun at 200,000 with 4
    /// failures becomes 5 and keeps its start; one begun at 90,000 goes back to 1 and starts at
    /// nowMs. Both CASE expressions read the row as it was before the update, so their order does
    /// not matter.
    /// </summary>
    public async Task<int> AddFailureAsync(string key, long nowMs, long windowStartMs, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        // A count older than the window starts over; the upsert keeps concurrent failures on any instance in one row.
        await using var command = Command(connection,
            "INSERT INTO sign_in_failures (failure_key, failures, window_start) VALUES (@key, 1, @now) " +
            "ON CONFLICT (failure_key) DO UPDATE SET " +
            "failures = CASE WHEN sign_in_failures.window_start < @since THEN 1 ELSE sign_in_failures.failures + 1 END, " +
            "window_start = CASE WHEN sign_in_failures.window_start < @since THEN @now ELSE sign_in_failures.window_start END " +
            "RETURNING failures",
            ("key", key), ("now", nowMs), ("since", windowStartMs));
        // The INTEGER column arrives as an int from PostgreSQL and as a long from SQLite; Convert
        // accepts both where a cast would fail on one.
        return Convert.ToInt32(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads the count without changing it. A missing row and one whose window began before
    /// windowStartMs both give 0. The &gt;= here mirrors the &lt; in AddFailureAsync, so a window
    /// that began exactly at windowStartMs still counts in both.
    /// </summary>
    public async Task<int> CountFailuresAsync(string key, long windowStartMs, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection,
            "SELECT failures FROM sign_in_failures WHERE failure_key = @key AND window_start >= @since", ("key", key), ("since", windowStartMs));
        var value = await command.ExecuteScalarAsync(ct);
        return value is null ? 0 : Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Deleting the row makes the next failure start a new window at 1. A key without a row is no
    /// error.
    /// </summary>
    public async Task ClearFailuresAsync(string key, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, "DELETE FROM sign_in_failures WHERE failure_key = @key", ("key", key));
        await command.ExecuteNonQueryAsync(ct);
    }

    public async Task AddSessionAsync(string tokenHash, string userId, long expiresAtMs, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection,
            "INSERT INTO account_sessions (token_hash, user_id, expires_at) VALUES (@hash, @user, @expires)",
            ("hash", tokenHash), ("user", userId), ("expires", expiresAtMs));
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// A session ends at the very millisecond of its expiry: with expires_at 5000 it is found at
    /// 4999 and gives null at 5000. RemoveExpiredSessionsAsync uses the opposite test, &lt;=, so it
    /// never deletes a session this method would still accept.
    /// </summary>
    public async Task<string?> FindSessionUserAsync(string tokenHash, long nowMs, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection,
            "SELECT user_id FROM account_sessions WHERE token_hash = @hash AND expires_at > @now", ("hash", tokenHash), ("now", nowMs));
        return await command.ExecuteScalarAsync(ct) as string;
    }

    public async Task<int> RemoveExpiredSessionsAsync(long nowMs, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, "DELETE FROM account_sessions WHERE expires_at <= @now", ("now", nowMs));
        return await command.ExecuteNonQueryAsync(ct);
    }
}
