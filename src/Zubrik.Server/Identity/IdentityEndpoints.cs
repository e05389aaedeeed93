/*
 * Serves the sign-in and account-creation forms over HTTP and turns a posted form into a redirect
 * that carries a one-time-style code. Map binds the routes, and GET requests just validate the
 * query and render a page. Both POST handlers run the same sequence: read the form, validate the
 * authorization request again, check the input, ask the throttle, and only then do password work.
 * Success in either ends in RedirectWithCodeAsync, which stores the hashed code before the browser
 * is sent on. Sign-in and registration share the throttle's counts, so a failure in one uses up
 * attempts in the other.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Identity;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Zubrik.Server.Social;
using Zubrik.Server.Storage;

namespace Zubrik.Server.Identity;

/// <summary>
/// The browser sign-in of a native app: the game opens the sign-in page with a PKCE challenge and
/// its loopback address, the player signs in or creates an account, the browser is sent back to
/// the game with a short-lived code, and the game trades the code and its verifier for an access
/// token of the provider.
/// </summary>
internal static partial class IdentityEndpoints
{
    /// <summary>
    /// NewNumericId picks the first digit from 1 to 9, so 15 digits give 9 × 10^14 possible ids.
    /// Collisions are unlikely but still handled by the retry loop in RegisterAsync.
    /// </summary>
    private const int SocialIdDigits = 15;
    private const int MaxEmailLength = 254;

    /// <summary>
    /// Used for an unknown e-mail and for a wrong password alike, so the page does not reveal which
    /// of the two it was.
    /// </summary>
    private const string Mismatch = "That e-mail and password do not match an account. Check both and try again, or create an account.";
    private const string Incomplete = "Enter your e-mail and password, then press Sign in.";

    public static void Map(IEndpointRouteBuilder routes, ServerOptions options)
    {
        // The pattern matches when Read returns a non-null request. The other branch calls Read
        // again because the pattern discards the problem text.
        routes.MapGet(SignInPages.SignInPath, (HttpRequest request) =>
            AuthorizationRequest.Read(k => request.Query[k], options.OAuthClientId) is ({ } r, _)
                ? SignInPages.SignIn(r, null, "")
                : SignInPages.Problem(AuthorizationRequest.Read(k => request.Query[k], options.OAuthClientId).Problem!, 400));
        routes.MapGet(SignInPages.RegisterPath, (HttpRequest request) =>
            AuthorizationRequest.Read(k => request.Query[k], options.OAuthClientId) is ({ } r, _)
                ? SignInPages.Register(r, null, "", "")
                : SignInPages.Problem(AuthorizationRequest.Read(k => request.Query[k], options.OAuthClientId).Problem!, 400));
        // The logger is made from a category name because a static class cannot be the type
        // argument of ILogger<T>.
        routes.MapPost(SignInPages.SignInPath, (HttpContext context, IIdentityStore store, SignInThrottle throttle, Passwords passwords, TimeProvider clock, ILoggerFactory logs, CancellationToken ct) =>
            SignInAsync(context, store, throttle, passwords, clock, options, logs.CreateLogger("Zubrik.Server.Identity"), ct));
        routes.MapPost(SignInPages.RegisterPath, (HttpContext context, IIdentityStore store, SignInThrottle throttle, Passwords passwords, TimeProvider clock, ILoggerFactory logs, CancellationToken ct) =>
            RegisterAsync(context, store, throttle, passwords, clock, options, logs.CreateLogger("Zubrik.Server.Identity"), ct));
        routes.MapPost("/social/token", (HttpRequest request, IIdentityStore store, AccessTokens tokens, TimeProvider clock, CancellationToken ct) =>
            TokenAsync(request, store, tokens, clock, options, ct));
        routes.MapPost("/social/link", (HttpRequest request, IServerStore users, IIdentityStore store, AccessTokens tokens, Passwords passwords, CancellationToken ct) =>
            LinkAsync(request, users, store, tokens, passwords, ct));
    }

    private static async Task<IResult> SignInAsync(HttpContext context, IIdentityStore store, SignInThrottle throttle, Passwords passwords,
        TimeProvider clock, ServerOptions options, ILogger log, CancellationToken ct)
    {
        // A null form leaves no authorization request to build the page from, so the answer is the
        // plain problem page: 413 when a limit was exceeded, otherwise 400.
        var (form, tooLarge) = await RequestForms.ReadAsync(context.Request, ct);
        if (form is null)
            return SignInPages.Problem("The sign-in form was not received. Start the sign-in again from the game.", tooLarge ? 413 : 400);
        // The request returns through the page's hidden fields, which the browser can alter, so it
        // is validated again instead of relying on the earlier GET.
        var (request, problem) = AuthorizationRequest.Read(k => form[k], options.OAuthClientId);
        if (request is null)
            return SignInPages.Problem(problem!, 400);
        var email = NormalEmail(RequestForms.Single(form["email"]));
        var password = RequestForms.Single(form["password"]) ?? "";
        // Overlong passwords are turned away here, before any hashing, and this refusal is not
        // counted as a failure.
        if (email is null || password.Length is 0 or > Passwords.MaxLength)
            return SignInPages.SignIn(request, Incomplete, email ?? "", 400);

        var address = context.Connection.RemoteIpAddress;
        // Checked before the password, so while blocked even the right password gets 429 and no
        // hash is computed.
        var verdict = await throttle.CheckAsync(email, address, ct);
        if (verdict.Blocked)
            return TooMany(SignInPages.SignIn(request, WaitMessage(verdict.RetryAfter), email, 429), verdict.RetryAfter);

        var identity = await store.FindIdentityByEmailAsync(email, ct);
        // Stays Failed when no identity exists; VerifyNobody spends the hashing time but its
        // outcome is not used.
        var result = PasswordVerificationResult.Failed;
        if (identity is null)
            passwords.VerifyNobody(password);
        else
            result = passwords.Verify(identity.PasswordHash, password);
        if (identity is null || result == PasswordVerificationResult.Failed)
        {
            // Counts against both the account key and the address key, also when the e-mail has no
            // account.
            await throttle.FailedAsync(email, address, ct);
            log.LogInformation("A password sign-in was refused");
            return SignInPages.SignIn(request, Mismatch, email, 400);
        }
        // The hasher reports this when the password is right but the stored hash uses older
        // settings. The plain password is at hand now, so the hash can be renewed.
        if (result == PasswordVerificationResult.SuccessRehashNeeded)
            await store.UpdatePasswordHashAsync(identity.SocialId, passwords.Hash(password), ct);
        await throttle.SucceededAsync(email, ct);
        log.LogInformation("User {SocialId} signed in with a password", identity.SocialId);
        return await RedirectWithCodeAsync(store, clock, options, request, identity.SocialId, ct);
    }

    private static async Task<IResult> RegisterAsync(HttpContext context, IIdentityStore store, SignInThrottle throttle, Passwords passwords,
        TimeProvider clock, ServerOptions options, ILogger log, CancellationToken ct)
    {
        var (form, tooLarge) = await RequestForms.ReadAsync(context.Request, ct);
        if (form is null)
            return SignInPages.Problem("The form was not received. Start the sign-in again from the game.", tooLarge ? 413 : 400);
        var (request, problem) = AuthorizationRequest.Read(k => form[k], options.OAuthClientId);
        if (request is null)
            return SignInPages.Problem(problem!, 400);
        // Trimmed first because IsDisplayName refuses a name with outer spaces.
        var name = RequestForms.Single(form["name"])?.Trim() ?? "";
        var emailText = RequestForms.Single(form["email"]) ?? "";
        var email = NormalEmail(emailText);
        var password = RequestForms.Single(form["password"]) ?? "";
        // Values shown again in the form are capped in length; an overlong one comes back as an
        // empty field. The e-mail is measured before trimming.
        var shownEmail = emailText.Length <= MaxEmailLength ? emailText.Trim() : "";
        var shownName = name.Length <= 40 ? name : "";
        if (!RequestForms.IsDisplayName(name))
            return SignInPages.Register(request, "Choose a display name of 1 to 40 characters.", shownName, shownEmail, 400);
        if (email is null)
            return SignInPages.Register(request, "Enter an e-mail address such as name@example.com.", shownName, shownEmail, 400);
        if (!Passwords.IsAcceptable(password))
            return SignInPages.Register(request, "Choose a password of " + Passwords.MinLength + " to " + Passwords.MaxLength + " characters.", shownName, shownEmail, 400);

        var address = context.Connection.RemoteIpAddress;
        // Precedes the hashing below, so a blocked caller does not cost that work.
        var verdict = await throttle.CheckAsync(email, address, ct);
        if (verdict.Blocked)
            return TooMany(SignInPages.Register(request, WaitMessage(verdict.RetryAfter), shownName, shownEmail, 429), verdict.RetryAfter);

        // Hashed once outside the loop, since the hash does not depend on the id and is
        // deliberately slow.
        var hash = passwords.Hash(password);
        // A failed add can mean a taken e-mail or a taken id. The lookup after it tells them
        // apart: a found e-mail ends the request, otherwise the next pass draws a new id.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var user = new SocialUser(RequestForms.NewNumericId(SocialIdDigits), name);
            if (await store.TryAddIdentityAsync(user, email, hash, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct))
            {
                log.LogInformation("User {SocialId} created an account", user.Id);
                return await RedirectWithCodeAsync(store, clock, options, request, user.Id, ct);
            }
            if (await store.FindIdentityByEmailAsync(email, ct) is not null)
            {
                // Counted like a wrong password, so creating accounts cannot probe e-mails faster than signing in can.
                await throttle.FailedAsync(email, address, ct);
                return SignInPages.Register(request,
                    "An account could not be created with these details. If you have an account, sign in instead; otherwise use another e-mail.",
                    shownName, "", 400);
            }
        }
        // Reached when five adds failed while the e-mail was still free at each lookup.
        throw new InvalidOperationException("Could not allocate a user id.");
    }

    /// <summary>
    /// Issues the code and binds it to the user, the PKCE challenge and the redirect address. The
    /// store gets the hash of the code, while the plain code leaves in the redirect.
    /// </summary>
    private static async Task<IResult> RedirectWithCodeAsync(IIdentityStore store, TimeProvider clock, ServerOptions options,
        AuthorizationRequest request, string socialId, CancellationToken ct)
    {
        // 32 random bytes become 43 base64url characters once the padding is trimmed, so the code
        // is 47 characters long with its prefix.
        var code = "zbc_" + Pkce.Base64Url(RandomNumberGenerator.GetBytes(32));
        // An absolute time in Unix milliseconds; a lifetime of 60 seconds adds 60000.
        var expires = clock.GetUtcNow().ToUnixTimeMilliseconds() + (long)options.AuthorizationCodeLifetime.TotalMilliseconds;
        await store.AddAuthorizationCodeAsync(AccessTokens.Hash(code), new StoredAuthorizationCode(socialId, request.Challenge, request.RedirectUri, expires), ct);
        // 303 so the browser follows with a GET, never re-posting the password to the game's listener.
        return new SeeOther(request.RedirectWith(code));
    }

    /// <summary>Trims and lower-cases an e-mail address; null when it is not one.</summary>
    internal static string? NormalEmail(string? text)
    {
        var email = text?.Trim().ToLowerInvariant();
        // The length pattern also rejects null, so missing text ends here.
        if (email is not { Length: >= 3 and <= MaxEmailLength } || email.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            return null;
        var at = email.IndexOf('@', StringComparison.Ordinal);
        return at > 0 && at == email.LastIndexOf('@') && at < email.Length - 1 ? email : null;
    }

    /// <summary>
    /// Rounds up and shows at least 1, so a wait of 61 seconds reads as 2 and a zero wait as 1.
    /// </summary>
    private static string WaitMessage(TimeSpan wait) =>
        "Too many attempts. Wait " + Math.Max(1, (int)Math.Ceiling(wait.TotalMinutes)).ToString(CultureInfo.InvariantCulture) + " minutes, then try again.";

    /// <summary>
    /// Retry-After takes whole seconds, rounded up so that the client is not told to return early:
    /// 90.2 becomes 91.
    /// </summary>
    private static IResult TooMany(IResult page, TimeSpan wait) => new WithHeader(page, "Retry-After", ((long)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture));

    private sealed class SeeOther(Uri location) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            context.Response.StatusCode = StatusCodes.Status303SeeOther;
            // AbsoluteUri gives the escaped form and throws for a relative Uri, so the location
            // must be absolute.
            context.Response.Headers.Location = location.AbsoluteUri;
            // The location contains the code, so the response must not be cached, and the next
            // header keeps the address out of referrers.
            context.Response.Headers.CacheControl = "no-store";
            context.Response.Headers["Referrer-Policy"] = "no-referrer";
            return Task.CompletedTask;
        }
    }

    private sealed class WithHeader(IResult inner, string name, string value) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            // Set before the inner result runs, because headers can no longer change once the body
            // has started.
            context.Response.Headers[name] = value;
            return inner.ExecuteAsync(context);
        }
    }

    /// <summary>
    /// The keys are the standard OAuth 2.0 error fields, so clients depend on these exact names.
    /// </summary>
    private static JsonObject OAuthError(string error, string description) => new() { ["error"] = error, ["error_description"] = description };
}
