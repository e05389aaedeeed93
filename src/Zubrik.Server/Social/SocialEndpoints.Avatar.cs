/*
 * Serves, replaces and removes profile pictures, and builds the addresses under which clients
 * fetch them. Reading needs no token, while PUT and DELETE act on the user that the bearer token
 * belongs to. AvatarAddressAsync and AvatarAsync must agree on the address format, because a
 * request whose version differs from the stored one gets 404. Both changing handlers write to the
 * store first and then answer with the address built from the new state.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Net.Http.Headers;
using Zubrik.Server.Storage;

namespace Zubrik.Server.Social;

/// <summary>
/// Profile pictures: a drawn one for every player until the player sends a PNG or JPEG of their
/// own. Each change raises the picture's version, which is part of its address, so a client that
/// keeps a copy by address fetches a new picture exactly when it changed.
/// </summary>
internal static partial class SocialEndpoints
{
    public const int MaxPictureBytes = 256 * 1024;

    private static void MapAvatars(IEndpointRouteBuilder routes, ServerOptions options)
    {
        routes.MapGet(Prefix + "/avatar/{file}", AvatarAsync);
        // The options are captured here, while the other arguments are bound by the framework for
        // each request.
        routes.MapPut(Prefix + "/me/picture", (HttpContext context, IServerStore store, AccessTokens tokens, CancellationToken ct) =>
            SetPictureAsync(context, store, tokens, options, ct));
        routes.MapDelete(Prefix + "/me/picture", (HttpContext context, IServerStore store, AccessTokens tokens, CancellationToken ct) =>
            ClearPictureAsync(context, store, tokens, options, ct));
    }

    /// <summary>
    /// A JPEG at version 3 of user 123456789012345 gives "/social/avatar/123456789012345.jpg?v=3"
    /// after the base. With no stored avatar the version is 0, the "v" part is left out and the
    /// extension is ".png".
    /// </summary>
    private static async Task<string> AvatarAddressAsync(HttpRequest request, IServerStore store, ServerOptions options, string userId, CancellationToken ct)
    {
        var avatar = await store.GetAvatarAsync(userId, ct);
        var version = avatar?.Version ?? 0;
        // Without a configured public address, the link repeats the scheme and host of the current
        // request. The trailing '/' is trimmed because Prefix starts with one.
        var baseAddress = options.PublicBaseAddress?.ToString().TrimEnd('/') ?? request.Scheme + "://" + request.Host.ToUriComponent();
        var address = baseAddress + Prefix + "/avatar/" + userId + (avatar?.ContentType == "image/jpeg" ? ".jpg" : ".png");
        return version == 0 ? address : address + "?v=" + version.ToString(CultureInfo.InvariantCulture);
    }

    private static async Task<IResult> AvatarAsync(string file, HttpContext context, IServerStore store, CancellationToken ct)
    {
        if (!file.EndsWith(".png", StringComparison.Ordinal) && !file.EndsWith(".jpg", StringComparison.Ordinal))
            return Results.NotFound();
        var id = file[..^4];
        // The form of the id is checked first, so a malformed name never reaches the store.
        if (id.Length != SocialIdDigits || !id.All(char.IsAsciiDigit) || await store.GetSocialUserAsync(id, ct) is null)
            return Results.NotFound();
        var avatar = await store.GetAvatarAsync(id, ct);
        var version = avatar?.Version ?? 0;
        // A missing "v" means version 0, matching the address built for a user without a stored
        // avatar. The comparison is textual, so "03" does not match version 3.
        var asked = RequestForms.Single(context.Request.Query["v"]) ?? "0";
        if (asked != version.ToString(CultureInfo.InvariantCulture))
            return Results.NotFound();
        // An address names one version of one picture, so caches may keep it.
        var etag = new EntityTagHeaderValue("\"" + id + "-" + version.ToString(CultureInfo.InvariantCulture) + "\"");
        context.Response.Headers.CacheControl = "public, max-age=86400";
        // The content type comes from the stored record, not from the extension asked for. A
        // record without picture data falls back to the drawn picture but keeps its version in the
        // tag.
        return avatar is { Picture: { } picture, ContentType: { } type }
            ? Results.Bytes(picture, type, entityTag: etag)
            : Results.Bytes(AvatarPicture.Png(id), "image/png", entityTag: etag);
    }

    /// <summary>Body: the picture itself, Content-Type "image/png" or "image/jpeg", at most 256 KiB.</summary>
    private static async Task<IResult> SetPictureAsync(HttpContext context, IServerStore store, AccessTokens tokens, ServerOptions options, CancellationToken ct)
    {
        var id = await tokens.AuthenticateAsync(context.Request, ct);
        if (id is null)
            return Unauthorized();
        // A chunked request has no ContentLength, and comparing null gives false, so the limit is
        // enforced again while reading.
        if (context.Request.ContentLength > MaxPictureBytes)
            return Error(413, "invalid_request", "A picture may hold at most 256 KiB.");
        var body = await ReadAtMostAsync(context.Request.Body, MaxPictureBytes, ct);
        if (body is null)
            return Error(413, "invalid_request", "A picture may hold at most 256 KiB.");
        // Parameters and letter case are dropped: "image/PNG; q=1" becomes "image/png". A missing
        // header stays null and ends in 415.
        var declared = context.Request.ContentType?.Split(';')[0].Trim().ToLowerInvariant();
        var actual = PictureType(body);
        if (actual is null || declared != actual)
            return Error(415, "invalid_request", "Send a PNG or JPEG picture with its own Content-Type.");
        await store.SetAvatarAsync(id, actual, body, ct);
        return Results.Json(new System.Text.Json.Nodes.JsonObject { ["url"] = await AvatarAddressAsync(context.Request, store, options, id, ct) });
    }

    private static async Task<IResult> ClearPictureAsync(HttpContext context, IServerStore store, AccessTokens tokens, ServerOptions options, CancellationToken ct)
    {
        var id = await tokens.AuthenticateAsync(context.Request, ct);
        if (id is null)
            return Unauthorized();
        // Null type and bytes leave no picture to serve, so AvatarAsync draws one again.
        await store.SetAvatarAsync(id, null, null, ct);
        return Results.Json(new System.Text.Json.Nodes.JsonObject { ["url"] = await AvatarAddressAsync(context.Request, store, options, id, ct) });
    }

    /// <summary>
    /// Decides by the leading signature bytes only; an empty or shorter body matches neither
    /// pattern and gives null.
    /// </summary>
    private static string? PictureType(byte[] bytes) => bytes switch
    {
        [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, ..] => "image/png",
        [0xFF, 0xD8, 0xFF, ..] => "image/jpeg",
        _ => null,
    };

    /// <summary>
    /// Returns null when the body exceeds the limit or the server rejects it while it is read;
    /// SetPictureAsync answers 413 for both. A body of exactly the limit is accepted.
    /// </summary>
    private static async Task<byte[]?> ReadAtMostAsync(Stream body, int limit, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        try
        {
            while ((read = await body.ReadAsync(chunk, ct)) > 0)
            {
                buffer.Write(chunk, 0, read);
                // Checking after each write bounds the buffered data to the limit plus one 16 KiB
                // chunk.
                if (buffer.Length > limit)
                    return null;
            }
        }
        catch (BadHttpRequestException)
        {
            return null;
        }
        return buffer.ToArray();
    }
}
