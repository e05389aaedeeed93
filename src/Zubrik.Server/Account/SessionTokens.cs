using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using Zubrik.Server.Social;
using Zubrik.Server.Storage;

namespace Zubrik.Server.Account;

/// <summary>
/// The account server's own sessions, opened by "/third": 256 random bits handed out once, kept
/// only as their SHA-256 in the database (so any instance honours them), bound to one user id.
/// </summary>
internal sealed class SessionTokens(IIdentityStore store, TimeProvider clock, TimeSpan lifetime)
{
    private const string Prefix = "zbs_";

    public TimeSpan Lifetime => lifetime;

    public async Task<string> OpenAsync(string userId, CancellationToken ct)
    {
        var token = Prefix + Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await store.RemoveExpiredSessionsAsync(now, ct);
        await store.AddSessionAsync(AccessTokens.Hash(token), userId, now + (long)lifetime.TotalMilliseconds, ct);
        return token;
    }

    /// <summary>The user id of the request's session token; null when it has none, or it is unknown or expired.</summary>
    public async Task<string?> AuthenticateAsync(HttpRequest request, CancellationToken ct)
    {
        var token = AccessTokens.ReadBearer(request);
        if (token is null || !token.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        return await store.FindSessionUserAsync(AccessTokens.Hash(token), clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
    }
}
