namespace Zubrik.Server.Storage;

/// <summary>A player of the sign-in provider: the id and name the graph query answers with.</summary>
public sealed record SocialUser(string Id, string Name);

/// <summary>A player's own profile picture; <paramref name="Picture"/> is null when the drawn one is back in use.</summary>
public sealed record StoredAvatar(string? ContentType, byte[]? Picture, long Version);

/// <summary>An account of the account server: its own user id, the sign-in identity it belongs to, and the save text.</summary>
public sealed record Account(string UserId, string OpenId, string UserName, string PerData);

/// <summary>
/// Storage of the sign-in provider and the account server. Two implementations share the SQL:
/// SQLite for one machine, PostgreSQL for many stateless servers on one database.
/// </summary>
public interface IServerStore : IAsyncDisposable
{
    /// <summary>Creates the tables when they do not exist yet.</summary>
    Task InitializeAsync(CancellationToken ct = default);

    /// <summary>The user whose device secret hashes to <paramref name="secretHash"/>, if any.</summary>
    Task<SocialUser?> FindSocialUserBySecretAsync(string secretHash, CancellationToken ct = default);

    Task<SocialUser?> GetSocialUserAsync(string id, CancellationToken ct = default);

    /// <summary>Adds a user; false when the id or the secret is already taken.</summary>
    Task<bool> TryAddSocialUserAsync(SocialUser user, string secretHash, long createdAtMs, CancellationToken ct = default);

    Task RenameSocialUserAsync(string id, string name, CancellationToken ct = default);

    /// <summary>The user's picture record, or null when the user never set one.</summary>
    Task<StoredAvatar?> GetAvatarAsync(string socialId, CancellationToken ct = default);

    /// <summary>Sets (or with null clears) the user's picture and returns its new version, one more than any before.</summary>
    Task<long> SetAvatarAsync(string socialId, string? contentType, byte[]? picture, CancellationToken ct = default);

    Task AddTokenAsync(string tokenHash, string socialId, long expiresAtMs, CancellationToken ct = default);

    /// <summary>The user id the token belongs to when it exists and has not expired at <paramref name="nowMs"/>.</summary>
    Task<string?> FindTokenOwnerAsync(string tokenHash, long nowMs, CancellationToken ct = default);

    Task RemoveTokenAsync(string tokenHash, CancellationToken ct = default);

    Task<int> RemoveExpiredTokensAsync(long nowMs, CancellationToken ct = default);

    /// <summary>Removes the user's tokens but the <paramref name="keep"/> that expire last; returns how many went.</summary>
    Task<int> RemoveTokensBeyondAsync(string socialId, int keep, CancellationToken ct = default);

    /// <summary>The account of <paramref name="openId"/>, created with an id from <paramref name="newUserId"/> when it has none; the name is updated either way.</summary>
    Task<Account> LoginAsync(string openId, string userName, Func<string> newUserId, CancellationToken ct = default);

    Task<Account?> GetAccountAsync(string userId, CancellationToken ct = default);

    /// <summary>Replaces the save text; false when the account does not exist.</summary>
    Task<bool> UpdateSaveAsync(string userId, string perData, long nowMs, CancellationToken ct = default);
}
