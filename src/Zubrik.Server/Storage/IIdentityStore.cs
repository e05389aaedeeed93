namespace Zubrik.Server.Storage;

/// <summary>A password sign-in: the sign-in user it opens and the hasher's text for the password.</summary>
public sealed record StoredIdentity(string SocialId, string PasswordHash);

/// <summary>An authorization code as it was issued, read once when it is redeemed.</summary>
public sealed record StoredAuthorizationCode(string SocialId, string Challenge, string RedirectUri, long ExpiresAtMs);

/// <summary>
/// Storage of the browser sign-in and the account sessions. Everything another server instance
/// must see (codes, failure counts, sessions) lives here, never in one process.
/// </summary>
public interface IIdentityStore
{
    Task<StoredIdentity?> FindIdentityByEmailAsync(string email, CancellationToken ct = default);

    /// <summary>Adds the user and its password sign-in together; false when the e-mail or the id is taken.</summary>
    Task<bool> TryAddIdentityAsync(SocialUser user, string email, string passwordHash, long createdAtMs, CancellationToken ct = default);

    /// <summary>Gives an existing (guest) user a password sign-in; false when the e-mail is taken or the user has one already.</summary>
    Task<bool> TryLinkIdentityAsync(string socialId, string email, string passwordHash, CancellationToken ct = default);

    Task<bool> HasIdentityAsync(string socialId, CancellationToken ct = default);

    Task UpdatePasswordHashAsync(string socialId, string passwordHash, CancellationToken ct = default);

    Task AddAuthorizationCodeAsync(string codeHash, StoredAuthorizationCode code, CancellationToken ct = default);

    /// <summary>Marks the code used and returns it; null when it is unknown or was used before (also by another instance).</summary>
    Task<StoredAuthorizationCode?> TakeAuthorizationCodeAsync(string codeHash, long nowMs, CancellationToken ct = default);

    /// <summary>Counts one failure for <paramref name="key"/> in the window starting at or after <paramref name="windowStartMs"/>; returns the count so far.</summary>
    Task<int> AddFailureAsync(string key, long nowMs, long windowStartMs, CancellationToken ct = default);

    /// <summary>The failures of <paramref name="key"/> counted since <paramref name="windowStartMs"/>.</summary>
    Task<int> CountFailuresAsync(string key, long windowStartMs, CancellationToken ct = default);

    Task ClearFailuresAsync(string key, CancellationToken ct = default);

    Task AddSessionAsync(string tokenHash, string userId, long expiresAtMs, CancellationToken ct = default);

    /// <summary>The user id of the session when it exists and has not expired at <paramref name="nowMs"/>.</summary>
    Task<string?> FindSessionUserAsync(string tokenHash, long nowMs, CancellationToken ct = default);

    Task<int> RemoveExpiredSessionsAsync(long nowMs, CancellationToken ct = default);
}
