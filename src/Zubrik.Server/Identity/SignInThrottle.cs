using System.Net;
using Zubrik.Server.Social;
using Zubrik.Server.Storage;

namespace Zubrik.Server.Identity;

/// <summary>
/// Slows password guessing per account and per network address. The counts live in the database,
/// so every server instance on it sees the same ones. The account key is the e-mail as typed
/// (hashed), whether or not an account has it, so a lock-out tells nothing about existence.
/// </summary>
internal sealed class SignInThrottle(IIdentityStore store, TimeProvider clock, ServerOptions options)
{
    public sealed record Verdict(bool Blocked, TimeSpan RetryAfter);

    public async Task<Verdict> CheckAsync(string email, IPAddress? address, CancellationToken ct)
    {
        var since = WindowStart();
        var byAccount = await store.CountFailuresAsync(AccountKey(email), since, ct);
        var byAddress = await store.CountFailuresAsync(AddressKey(address), since, ct);
        var blocked = byAccount >= options.SignInFailuresPerAccount || byAddress >= options.SignInFailuresPerAddress;
        return new Verdict(blocked, options.SignInFailureWindow);
    }

    public async Task FailedAsync(string email, IPAddress? address, CancellationToken ct)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var since = WindowStart();
        await store.AddFailureAsync(AccountKey(email), now, since, ct);
        await store.AddFailureAsync(AddressKey(address), now, since, ct);
    }

    /// <summary>A right password clears the account's count; the address keeps its own, or one address could probe many accounts between successes.</summary>
    public Task SucceededAsync(string email, CancellationToken ct) => store.ClearFailuresAsync(AccountKey(email), ct);

    private long WindowStart() => clock.GetUtcNow().ToUnixTimeMilliseconds() - (long)options.SignInFailureWindow.TotalMilliseconds;

    private static string AccountKey(string email) => "account:" + AccessTokens.Hash(email);

    private static string AddressKey(IPAddress? address) =>
        "address:" + (address is null ? "unknown" : (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString());
}
