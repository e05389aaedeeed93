/*
 * Maps the sign-in, sign-out and profile routes and holds the error answers shared with the
 * picture handlers. Signing in finds or creates a user by the hash of the device secret, then has
 * AccessTokens issue a bearer token. Later requests present that token, which AccessTokens
 * resolves to a user id through the store. The class keeps no state of its own between requests.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zubrik.Server.Storage;

namespace Zubrik.Server.Social;

/// <summary>
/// The sign-in provider under "/social/": a device-bound sign-in that hands out access tokens,
/// sign-out, the graph query "me?fields=…" and the players' profile pictures.
/// </summary>
internal static partial class SocialEndpoints
{
    public const string Prefix = "/social";
    /// <summary>
    /// Used both to create ids and to check avatar addresses, so changing it would turn the
    /// pictures of existing users into 404s.
    /// </summary>
    private const int SocialIdDigits = 15;

    /// <summary>
    /// The handlers take IServerStore, AccessTokens and TimeProvider as parameters, so these must
    /// be registered as services.
    /// </summary>
    public static void Map(IEndpointRouteBuilder routes, ServerOptions options)
    {
        routes.MapPost(Prefix + "/signin", SignInAsync);
        routes.MapPost(Prefix + "/signout", SignOutAsync);
        routes.MapGet(Prefix + "/me", (HttpContext context, IServerStore store, AccessTokens tokens, CancellationToken ct) =>
            MeAsync(context, store, tokens, options, ct));
        MapAvatars(routes, options);
    }

    /// <summary>
    /// Form fields "device_secret" (the game's own random secret for this install, 32–128 URL-safe characters)
    /// and "name" (the display name; required the first time, renames afterwards).
    /// </summary>
    private static async Task<IResult> SignInAsync(HttpRequest request, IServerStore store, AccessTokens tokens, TimeProvider clock, CancellationToken ct)
    {
        var (form, tooLarge) = await RequestForms.ReadAsync(request, ct);
        if (form is null)
            return Error(tooLarge ? 413 : 400, "invalid_request", "Expected a URL-encoded form within the size limits.");
        var secret = RequestForms.Single(form["device_secret"]);
        if (secret is null || !IsDeviceSecret(secret))
            return Error(400, "invalid_request", "device_secret must be 32 to 128 letters, digits, '-' or '_'.");
        // A missing or blank name is no error yet: a known device keeps its stored name, and only
        // a new one is refused below.
        var name = RequestForms.Single(form["name"])?.Trim();
        if (name is { Length: > 0 } && !RequestForms.IsDisplayName(name))
            return Error(400, "invalid_request", "name must be 1 to 40 characters without control characters.");

        // The hash is unsalted and repeatable, which lets it serve as the lookup key; the secret
        // itself is not passed to the store.
        var secretHash = AccessTokens.Hash(secret);
        var user = await store.FindSocialUserBySecretAsync(secretHash, ct);
        if (user is null)
        {
            if (string.IsNullOrEmpty(name))
                return Error(400, "invalid_request", "name is required to create an account.");
            user = await CreateUserAsync(store, name, secretHash, clock, ct);
        }
        else if (!string.IsNullOrEmpty(name) && name != user.Name)
        {
            await store.RenameSocialUserAsync(user.Id, name, ct);
            // The copy keeps the answer in step with the rename just stored.
            user = user with { Name = name };
        }

        // Issuing also removes expired tokens and trims this user to
        // AccessTokens.MaxTokensPerUser, so another sign-in can end an older session.
        var token = await tokens.IssueAsync(user.Id, ct);
        return Results.Json(new JsonObject
        {
            ["access_token"] = token,
            ["token_type"] = "bearer",
            ["expires_in"] = (long)tokens.Lifetime.TotalSeconds,
            ["user_id"] = user.Id,
            ["name"] = user.Name,
        });
    }

    /// <summary>
    /// Tries up to five random ids. After a refused insert, it looks the secret up again: a hit
    /// means a concurrent sign-in created the account, which is returned with the name stored
    /// there; a miss leads to another id.
    /// </summary>
    private static async Task<SocialUser> CreateUserAsync(IServerStore store, string name, string secretHash, TimeProvider clock, CancellationToken ct)
    {
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var user = new SocialUser(RequestForms.NewNumericId(SocialIdDigits), name);
            if (await store.TryAddSocialUserAsync(user, secretHash, clock.GetUtcNow().ToUnixTimeMilliseconds(), ct))
                return user;
            // Either the id was taken or the same device signed in twice at once; the latter wins as the existing account.
            if (await store.FindSocialUserBySecretAsync(secretHash, ct) is { } existing)
                return existing;
        }
        throw new InvalidOperationException("Could not allocate a user id.");
    }

    /// <summary>
    /// Answers 401 only when no readable bearer token was sent. RevokeAsync does not report whether
    /// the token existed, so signing out twice with the same token succeeds both times.
    /// </summary>
    private static async Task<IResult> SignOutAsync(HttpRequest request, AccessTokens tokens, CancellationToken ct)
    {
        if (!await tokens.RevokeAsync(request, ct))
            return Unauthorized();
        return Results.Json(new JsonObject { ["success"] = true });
    }

    private static async Task<IResult> MeAsync(HttpContext context, IServerStore store, AccessTokens tokens, ServerOptions options, CancellationToken ct)
    {
        var id = await tokens.AuthenticateAsync(context.Request, ct);
        // A valid token whose user is no longer found is answered like an invalid one.
        if (id is null || await store.GetSocialUserAsync(id, ct) is not { } user)
            return Unauthorized();
        // Without a usable "fields" value the answer holds id and name; an empty text is passed on
        // and Parse rejects it.
        var fieldsText = RequestForms.Single(context.Request.Query["fields"]) ?? "id,name";
        var fields = GraphFields.Parse(fieldsText);
        if (fields is null)
            return Error(400, "invalid_request", "Malformed fields list.");

        var answer = new JsonObject();
        // Fields are written by key, so "id,id" yields one id. One unknown field fails the whole
        // query instead of being skipped.
        foreach (var field in fields)
        {
            switch (field.Name)
            {
                // The guard sends "id{url}" to the default case, since id has no sub-fields.
                case "id" when field.Children.Count == 0:
                    answer["id"] = user.Id;
                    break;
                case "name" when field.Children.Count == 0:
                    answer["name"] = user.Name;
                    break;
                case "picture":
                    var picture = Picture(field.Children, await AvatarAddressAsync(context.Request, store, options, user.Id, ct));
                    if (picture is null)
                        return Error(400, "invalid_request", "Unknown picture field.");
                    answer["picture"] = picture;
                    break;
                default:
                    return Error(400, "invalid_request", "Unknown field: " + field.Name);
            }
        }
        return Results.Json(answer);
    }

    /// <summary>
    /// Wraps the requested parts in "data": "picture{url}" gives {"data":{"url":…}}, and plain
    /// "picture" gives both known parts. Null means an unknown part was asked for.
    /// </summary>
    private static JsonObject? Picture(IReadOnlyList<GraphField> children, string url)
    {
        var data = new JsonObject();
        // A part with its own braces, as in "picture{url{id}}", becomes an empty name, which the
        // switch below rejects.
        var wanted = children.Count == 0 ? ["url", "is_silhouette"] : children.Select(c => c.Children.Count == 0 ? c.Name : "").ToArray();
        foreach (var name in wanted)
        {
            switch (name)
            {
                // Repeated parts overwrite the same key, so "picture{url,url}" is accepted.
                case "url": data["url"] = url; break;
                case "is_silhouette": data["is_silhouette"] = false; break;
                default: return null;
            }
        }
        return new JsonObject { ["data"] = data };
    }

    private static bool IsDeviceSecret(string secret) =>
        secret.Length is >= 32 and <= 128 && secret.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// Shared by sign-out, the profile query and the picture changes, so their 401 answers stay
    /// alike.
    /// </summary>
    private static IResult Unauthorized() =>
        new BearerChallenge(Results.Json(ErrorBody("invalid_token", "A valid access token is required."), statusCode: 401));

    private static IResult Error(int status, string type, string message) =>
        Results.Json(ErrorBody(type, message), statusCode: status);

    /// <summary>
    /// Errors have one shape, {"error":{"type":…,"message":…}}, built anew for each answer because
    /// a JSON node can have only one parent.
    /// </summary>
    private static JsonObject ErrorBody(string type, string message) =>
        new() { ["error"] = new JsonObject { ["type"] = type, ["message"] = message } };
}
