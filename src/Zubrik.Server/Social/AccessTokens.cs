using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Zubrik.Server.Storage;

namespace Zubrik.Server.Social;

/// <summary>
/// Issues and checks the sign-in provider's access tokens: 256 random bits, handed out once and
/// stored only as their SHA-256, valid for a fixed lifetime.
/// </summary>
internal sealed class AccessTokens(IServerStore store, TimeProvider clock, TimeSpan lifetime)
{
    private const string Prefix = "zbt_";

    /// <summary>Live tokens one user keeps: a device that signs in again and again revokes its oldest rather than piling them up.</summary>
    public const int MaxTokensPerUser = 5;

    public TimeSpan Lifetime => lifetime;

    public async Task<string> IssueAsync(string socialId, CancellationToken ct)
    {
        var token = Prefix + Base64Url(RandomNumberGenerator.GetBytes(32));
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await store.RemoveExpiredTokensAsync(now, ct);
        await store.AddTokenAsync(Hash(token), socialId, now + (long)lifetime.TotalMilliseconds, ct);
        await store.RemoveTokensBeyondAsync(socialId, MaxTokensPerUser, ct);
        return token;
    }

    /// <summary>The signed-in user id of the request's bearer token, or null when it has none or it is unknown or expired.</summary>
    public async Task<string?> AuthenticateAsync(HttpRequest request, CancellationToken ct)
    {
        var token = ReadBearer(request);
        if (token is null)
            return null;
        return await store.FindTokenOwnerAsync(Hash(token), clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
    }

    public async Task<bool> RevokeAsync(HttpRequest request, CancellationToken ct)
    {
        var token = ReadBearer(request);
        if (token is null)
            return false;
        await store.RemoveTokenAsync(Hash(token), ct);
        return true;
    }

    internal static string? ReadBearer(HttpRequest request)
    {
        var header = request.Headers.Authorization;
        if (header.Count != 1)
            return null;
        var value = header[0];
        if (value is null || !value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            return null;
        var token = value["Bearer ".Length..].Trim();
        return token.Length is > 0 and <= 128 ? token : null;
    }

    internal static string Hash(string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
