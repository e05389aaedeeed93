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
/// "/userupdate" replaces it. Every call carries the sign-in provider's access token as
/// "Authorization: Bearer …"; the open id and user ids must be the token's own.
/// </summary>
internal static class AccountEndpoints
{
    private const int UserIdDigits = 12;
    private const int MaxIdLength = 64;
    private const int MaxUserNameLength = 64;

    public static void Map(IEndpointRouteBuilder routes, ServerOptions options)
    {
        routes.MapPost("/third", ThirdAsync);
        routes.MapGet("/user/msg", UserMessageAsync);
        routes.MapPost("/userupdate", (HttpRequest request, IServerStore store, AccessTokens tokens, TimeProvider clock, CancellationToken ct) =>
            UserUpdateAsync(request, store, tokens, clock, options.MaxSaveBytes, ct));
    }

    /// <summary>Form "openid" (the sign-in user id) and "user_name"; answers data.user.user_id.</summary>
    private static async Task<IResult> ThirdAsync(HttpRequest request, IServerStore store, AccessTokens tokens, CancellationToken ct)
    {
        var socialId = await tokens.AuthenticateAsync(request, ct);
        if (socialId is null)
            return Envelope.Unauthorized();
        var (form, tooLarge) = await RequestForms.ReadAsync(request, ct);
        if (form is null)
            return tooLarge ? Envelope.Fail(413, "form too large") : Envelope.Fail(400, "expected a URL-encoded form");
        var openId = RequestForms.Single(form["openid"]);
        var userName = RequestForms.Single(form["user_name"]) ?? "";
        if (!IsId(openId))
            return Envelope.Fail(400, "openid is missing or malformed");
        if (userName.Length > MaxUserNameLength || userName.Any(char.IsControl))
            return Envelope.Fail(400, "user_name is malformed");
        if (openId != socialId)
            return Envelope.Fail(403, "openid does not belong to the access token");

        var account = await store.LoginAsync(openId, userName, () => RequestForms.NewNumericId(UserIdDigits), ct);
        return Envelope.Ok(new JsonObject
        {
            ["user"] = new JsonObject { ["user_id"] = account.UserId, ["user_name"] = account.UserName },
        });
    }

    /// <summary>Query "user_id" and "aim_user_id" (both the caller's own); answers data.per_data.</summary>
    private static async Task<IResult> UserMessageAsync(HttpRequest request, IServerStore store, AccessTokens tokens, CancellationToken ct)
    {
        var socialId = await tokens.AuthenticateAsync(request, ct);
        if (socialId is null)
            return Envelope.Unauthorized();
        var userId = RequestForms.Single(request.Query["user_id"]);
        var aimUserId = RequestForms.Single(request.Query["aim_user_id"]);
        if (!IsId(userId) || !IsId(aimUserId))
            return Envelope.Fail(400, "user_id or aim_user_id is missing or malformed");
        // A save is private: only its owner reads it.
        if (aimUserId != userId)
            return Envelope.Fail(403, "aim_user_id must be the caller's own user_id");
        var (account, failure) = await OwnedAccountAsync(store, userId, socialId, ct);
        if (account is null)
            return failure!;
        return Envelope.Ok(new JsonObject
        {
            ["user_id"] = account.UserId,
            ["user_name"] = account.UserName,
            ["per_data"] = account.PerData,
        });
    }

    /// <summary>Form "user_id" and "per_data" (the packed save text, stored as given).</summary>
    private static async Task<IResult> UserUpdateAsync(HttpRequest request, IServerStore store, AccessTokens tokens, TimeProvider clock, int maxSaveBytes, CancellationToken ct)
    {
        var socialId = await tokens.AuthenticateAsync(request, ct);
        if (socialId is null)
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
        var (account, failure) = await OwnedAccountAsync(store, userId, socialId, ct);
        if (account is null)
            return failure!;
        if (!await store.UpdateSaveAsync(userId, perData, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct))
            return Envelope.Fail(404, "unknown user_id");
        return Envelope.Ok(new JsonObject { ["user_id"] = userId });
    }

    private static async Task<(Storage.Account?, IResult?)> OwnedAccountAsync(IServerStore store, string userId, string socialId, CancellationToken ct)
    {
        var account = await store.GetAccountAsync(userId, ct);
        // An unknown id is told apart from somebody else's, so a client holding an id from a reset server can log in afresh.
        if (account is null)
            return (null, Envelope.Fail(404, "unknown user_id"));
        if (account.OpenId != socialId)
            return (null, Envelope.Fail(403, "user_id does not belong to the access token"));
        return (account, null);
    }

    private static bool IsId([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? id) =>
        id is { Length: > 0 and <= MaxIdLength } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
