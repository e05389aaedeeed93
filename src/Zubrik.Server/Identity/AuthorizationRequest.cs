using System.Net;
using Microsoft.Extensions.Primitives;

namespace Zubrik.Server.Identity;

/// <summary>
/// What the game asked for when it sent the player's browser here: a code for the loopback
/// address it listens on, bound to its PKCE challenge, with a state it checks on return.
/// </summary>
internal sealed record AuthorizationRequest(string ClientId, string RedirectUri, string Challenge, string State)
{
    public const string ResponseType = "code";
    public const string ChallengeMethod = "S256";
    private const int MaxStateLength = 256;

    /// <summary>The request read from query or form fields, or the reason it cannot be served; no field is trusted before it passes.</summary>
    public static (AuthorizationRequest? Request, string? Problem) Read(Func<string, StringValues> field, string clientId)
    {
        static string? One(StringValues v) => v.Count == 1 ? v[0] : null;
        if (One(field("client_id")) != clientId)
            return (null, "This sign-in link is not from the game. Start the sign-in again from the game.");
        if (One(field("redirect_uri")) is not { } redirectText || ParseLoopback(redirectText) is null)
            return (null, "This sign-in link does not lead back to the game. Start the sign-in again from the game.");
        if (One(field("response_type")) != ResponseType || One(field("code_challenge_method")) != ChallengeMethod
            || One(field("code_challenge")) is not { } challenge || !Pkce.IsChallenge(challenge))
            return (null, "This sign-in link is incomplete. Start the sign-in again from the game.");
        if (One(field("state")) is not { Length: > 0 and <= MaxStateLength } state || !state.All(c => c is > ' ' and < (char)127))
            return (null, "This sign-in link is incomplete. Start the sign-in again from the game.");
        return (new AuthorizationRequest(clientId, redirectText, challenge, state), null);
    }

    /// <summary>
    /// Only a plain-http address on a loopback literal with an explicit port: the native-app
    /// redirect. Names such as "localhost" are refused, since they can resolve elsewhere.
    /// </summary>
    public static Uri? ParseLoopback(string text)
    {
        if (text.Length > 512 || !Uri.TryCreate(text, UriKind.Absolute, out var uri))
            return null;
        if (uri.Scheme != Uri.UriSchemeHttp || uri.UserInfo.Length > 0 || uri.Fragment.Length > 0 || uri.Query.Length > 0)
            return null;
        if (!IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) || !IPAddress.IsLoopback(ip))
            return null;
        // A listener the game opened has a port of its own; the scheme's default is never one.
        if (uri.IsDefaultPort)
            return null;
        // Only the canonical spelling, so the address compared at the token endpoint is the one the browser went to.
        return uri.AbsoluteUri == text ? uri : null;
    }

    /// <summary>The address the browser is sent to with the code.</summary>
    public Uri RedirectWith(string code) =>
        new(RedirectUri + "?code=" + Uri.EscapeDataString(code) + "&state=" + Uri.EscapeDataString(State));

    /// <summary>The fields a page carries forward in hidden inputs.</summary>
    public IEnumerable<(string Name, string Value)> Fields() =>
    [
        ("client_id", ClientId), ("redirect_uri", RedirectUri), ("response_type", ResponseType),
        ("code_challenge", Challenge), ("code_challenge_method", ChallengeMethod), ("state", State),
    ];
}
