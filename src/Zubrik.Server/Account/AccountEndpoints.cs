using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zubrik.Server.Social;
using Zubrik.Server.Storage;

namespace Zubrik.Server.Account;

/// <summary>
/// The account server: "/third" logs a signed-in player in, "/user/msg" returns the stored save,
/// "/userupdate" replaces it. "/third" carries the sign-in provider's access token as
/// "Authorization: Bearer …" and takes the open id from it; it opens a session whose token every
/// later call carries instead, bound to the one user id it was opened for.
/// </summary>
internal static class AccountEndpoints
{
    // Random, not counted: about 60 bits, so ids are not guessed from one another.
    private const int UserIdDigits = 18;
    private const int MaxIdLength = 64;
    private const int MaxUserNameLength = 64;

    public static void Map(IEndpointRouteBuilder routes, ServerOptions options)
    {
        routes.MapPost("/third", ThirdAsync);
        routes.MapGet("/user/msg", UserMessageAsync);
        routes.MapPost("/userupdate", (HttpRequest request, IServerStore store, SessionTokens sessions, TimeProvider clock, CancellationToken ct) =>
            UserUpdateAsync(request, store, sessions, clock, options.MaxSaveBytes, ct));
    }

    /// <summary>
    /// Form "user_name" and, optionally, "openid" (when sent it must be the token's own); answers
    /// data.user.user_id, user_name, session_token and expires_in (seconds).
    /// </summary>
    private static async Task<IResult> ThirdAsync(HttpRequest request, IServerStore store, AccessTokens tokens, SessionTokens sessions, CancellationToken ct)
    {
        var socialId = await tokens.AuthenticateAsync(request, ct);
        if (socialId is null)
            return Envelope.Unauthorized();
        var (form, tooLarge) = await RequestForms.ReadAsync(request, ct);
        if (form is null)
            return tooLarge ? Envelope.Fail(413, "form too large") : Envelope.Fail(400, "expected a URL-encoded form");
        var formOpenId = form["openid"];
        var userName = RequestForms.Single(form["user_name"]) ?? "";
        if (formOpenId.Count > 1 || (formOpenId.Count == 1 && !IsId(formOpenId[0])))
            return Envelope.Fail(400, "openid is malformed");
        if (userName.Length > MaxUserNameLength || userName.Any(char.IsControl))
            return Envelope.Fail(400, "user_name is malformed");
        // The identity is the token's; a form naming somebody else is refused rather than quietly corrected.
        if (formOpenId.Count == 1 && formOpenId[0] != socialId)
            return Envelope.Fail(403, "openid does not belong to the access token");

        var account = await store.LoginAsync(socialId, userName, () => RequestForms.NewNumericId(UserIdDigits), ct);
        var session = await sessions.OpenAsync(account.UserId, ct);
        return Envelope.Ok(new JsonObject
        {
            ["user"] = new JsonObject
            {
                ["user_id"] = account.UserId,
                ["user_name"] = account.UserName,
                ["session_token"] = session,
                ["expires_in"] = (long)sessions.Lifetime.TotalSeconds,
            },
        });
    }

    /// <summary>Query "user_id" and "aim_user_id" (both the caller's own); answers data.per_data.</summary>
    private static async Task<IResult> UserMessageAsync(HttpRequest request, IServerStore store, SessionTokens sessions, CancellationToken ct)
    {
        var sessionUser = await sessions.AuthenticateAsync(request, ct);
        if (sessionUser is null)
            return Envelope.Unauthorized();
        var userId = RequestForms.Single(request.Query["user_id"]);
        var aimUserId = RequestForms.Single(request.Query["aim_user_id"]);
        if (!IsId(userId) || !IsId(aimUserId))
            return Envelope.Fail(400, "user_id or aim_user_id is missing or malformed");
        // A save is private: only its owner reads it.
        if (aimUserId != userId)
            return Envelope.Fail(403, "aim_user_id must be the caller's own user_id");
        if (userId != sessionUser)
            return Envelope.Unauthorized();
        var account = await store.GetAccountAsync(userId, ct);
        if (account is null)
            return Envelope.Fail(404, "unknown user_id");
        return Envelope.Ok(new JsonObject
        {
            ["user_id"] = account.UserId,
            ["user_name"] = account.UserName,
            ["per_data"] = account.PerData,
        });
    }

    /// <summary>Form "user_id" and "per_data" (the packed save text, stored as given).</summary>
    private static async Task<IResult> UserUpdateAsync(HttpRequest request, IServerStore store, SessionTokens sessions, TimeProvider clock, int maxSaveBytes, CancellationToken ct)
    {
        var sessionUser = await sessions.AuthenticateAsync(request, ct);
        if (sessionUser is null)
            return Envelope.Unauthorized();
        var (form, tooLarge) = await RequestForms.ReadAsync(request, ct);
        if (form is null)
            return tooLarge ? Envelope.Fail(413, "per_data is too large") : Envelope.Fail(400, "expected a URL-encoded form");
        var userId = RequestForms.Single(form["user_id"]);
        var perData = RequestForms.Single(form["per_data"]);
        if (!IsId(userId) || perData is null)
            return Envelope.Fail(400, "user_id or per_data is missing or malformed");
        if (Encoding.UTF8.GetByteCount(perData) > maxSaveBytes)
            return Envelope.Fail(413, "per_data is too large");
        // Another player's session is no session for this id: 401, and nothing is written.
        if (userId != sessionUser)
            return Envelope.Unauthorized();
        if (!await store.UpdateSaveAsync(userId, perData, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct))
            return Envelope.Fail(404, "unknown user_id");
        return Envelope.Ok(new JsonObject { ["user_id"] = userId });
    }

    private static bool IsId([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? id) =>
        id is { Length: > 0 and <= MaxIdLength } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
