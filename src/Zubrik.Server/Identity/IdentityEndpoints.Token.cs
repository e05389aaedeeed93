/*
 * Trades an authorization code for an access token, and adds an e-mail sign-in to the account
 * behind a token already held. Both handlers check the form before the step that changes stored
 * state, and return at the first failure. Their errors differ in shape: the exchange answers
 * through TokenError, which also forbids caching, while linking returns an error object with a
 * type and a message.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Zubrik.Server.Social;
using Zubrik.Server.Storage;

namespace Zubrik.Server.Identity;

internal static partial class IdentityEndpoints
{
    /// <summary>
    /// Form "grant_type" = "authorization_code", "code", "redirect_uri" (exactly as sent to the
    /// sign-in page), "client_id", "code_verifier" → the provider's access token. A code is spent
    /// by its first use, right or wrong.
    /// </summary>
    private static async Task<IResult> TokenAsync(HttpRequest request, IIdentityStore store, AccessTokens tokens, TimeProvider clock, ServerOptions options, CancellationToken ct)
    {
        var (form, tooLarge) = await RequestForms.ReadAsync(request, ct);
        if (form is null)
            return TokenError(tooLarge ? 413 : 400, "invalid_request", "Expected a URL-encoded form.");
        if (RequestForms.Single(form["grant_type"]) != "authorization_code")
            return TokenError(400, "unsupported_grant_type", "Only authorization_code is served.");
        if (RequestForms.Single(form["client_id"]) != options.OAuthClientId)
            return TokenError(401, "invalid_client", "Unknown client_id.");
        var code = RequestForms.Single(form["code"]);
        var redirect = RequestForms.Single(form["redirect_uri"]);
        var verifier = RequestForms.Single(form["code_verifier"]);
        if (code is not { Length: > 0 and <= 128 } || redirect is null || verifier is null)
            return TokenError(400, "invalid_request", "code, redirect_uri and code_verifier are required.");

        // The code is taken only once the form is complete, so a request lacking a field does not
        // spend it, while a wrong verifier, compared afterwards, does. An expiry equal to the
        // present millisecond already counts as past: at 5000, a code expiring at 5000 is refused
        // and one expiring at 5001 can pass.
        var stored = await store.TakeAuthorizationCodeAsync(AccessTokens.Hash(code), clock.GetUtcNow().ToUnixTimeMilliseconds(), ct);
        // One answer for every reason, so a caller learns nothing about a code it does not hold whole.
        if (stored is null || stored.ExpiresAtMs <= clock.GetUtcNow().ToUnixTimeMilliseconds()
            || !string.Equals(stored.RedirectUri, redirect, StringComparison.Ordinal) || !Pkce.Matches(verifier, stored.Challenge))
            return TokenError(400, "invalid_grant", "The code is unknown, used, expired, or was issued for another redirect_uri or verifier. Sign in again.");

        var token = await tokens.IssueAsync(stored.SocialId, ct);
        // The "user_id" sent here is the social id the token was issued for, the value "/third"
        // compares a form's openid with, not the numeric id of the game account.
        return new NoStore(Results.Json(new JsonObject
        {
            ["access_token"] = token,
            ["token_type"] = "bearer",
            ["expires_in"] = (long)tokens.Lifetime.TotalSeconds,
            ["user_id"] = stored.SocialId,
        }));
    }

    /// <summary>
    /// Gives the guest account of the bearer token an e-mail and password, so the progress kept
    /// under its id can be reached from the browser sign-in on any computer.
    /// </summary>
    private static async Task<IResult> LinkAsync(HttpRequest request, IServerStore users, IIdentityStore store, AccessTokens tokens, Passwords passwords, CancellationToken ct)
    {
        var socialId = await tokens.AuthenticateAsync(request, ct);
        // A token may authenticate while its user is absent from the store; both cases get the
        // same 401.
        if (socialId is null || await users.GetSocialUserAsync(socialId, ct) is null)
            return new BearerChallenge(Results.Json(LinkError("invalid_token", "A valid access token is required."), statusCode: 401));
        var (form, tooLarge) = await RequestForms.ReadAsync(request, ct);
        if (form is null)
            return Results.Json(LinkError("invalid_request", "Expected a URL-encoded form."), statusCode: tooLarge ? 413 : 400);
        var email = NormalEmail(RequestForms.Single(form["email"]));
        var password = RequestForms.Single(form["password"]) ?? "";
        if (email is null || !Passwords.IsAcceptable(password))
            return Results.Json(LinkError("invalid_request", "Give an e-mail address and a password of " + Passwords.MinLength + " to " + Passwords.MaxLength + " characters."), statusCode: 400);
        // Asked ahead of hashing, so an account that already has an identity gets its own message
        // and no password hash is computed for it.
        if (await store.HasIdentityAsync(socialId, ct))
            return Results.Json(LinkError("already_linked", "This account already signs in with an e-mail; sign in with it."), statusCode: 409);
        // The check above reserves nothing, and another request may link in between, so the result
        // of this call is what decides.
        if (!await store.TryLinkIdentityAsync(socialId, email, passwords.Hash(password), ct))
            return Results.Json(LinkError("not_linked", "The account could not be linked with these details. Use another e-mail, or sign in with the account you have."), statusCode: 409);
        return Results.Json(new JsonObject { ["success"] = true });
    }

    private static JsonObject LinkError(string type, string message) => new() { ["error"] = new JsonObject { ["type"] = type, ["message"] = message } };

    private static IResult TokenError(int status, string error, string description)
    {
        // The wrappers run from the outside in: the challenge header, then Cache-Control, then the
        // JSON. Both headers must precede the body, since they cannot change once the response has
        // started.
        var result = new NoStore(Results.Json(OAuthError(error, description), statusCode: status));
        return status == 401 ? new BearerChallenge(result) : result;
    }

    /// <summary>
    /// Keeps browsers and proxies from storing a reply that may carry an access token.
    /// </summary>
    private sealed class NoStore(IResult inner) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            context.Response.Headers.CacheControl = "no-store";
            return inner.ExecuteAsync(context);
        }
    }
}
