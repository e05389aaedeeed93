using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Zubrik.Services;

/// <summary>The provider's answer to a finished browser sign-in.</summary>
public sealed record SignInGrant(string AccessToken, string UserId, DateTimeOffset ExpiresAt);

/// <summary>
/// The desktop sign-in of a native app: opens the system browser at the provider's sign-in page
/// with a PKCE challenge and a state, waits on a loopback listener for the redirect, answers the
/// browser with a page sending the player back to the game, and trades the code for a token.
/// </summary>
public sealed class BrowserSignIn(Uri socialBase, string clientId, IUrlOpener browser, HttpClient http, TimeProvider clock)
{
    private const string CallbackPath = "/zubrik-signin/";

    /// <summary>How long the listener waits for the browser before the sign-in counts as abandoned.</summary>
    public TimeSpan Patience { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Runs the whole flow; null when the player cancelled, the browser reported an error, or the code was refused.</summary>
    public async Task<SignInGrant?> RunAsync(CancellationToken ct)
    {
        var verifier = Base64Url(RandomNumberGenerator.GetBytes(32));
        var state = Base64Url(RandomNumberGenerator.GetBytes(16));
        using var listener = new LoopbackListener();
        var redirect = "http://127.0.0.1:" + listener.Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + CallbackPath;
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(ct);
        patience.CancelAfter(Patience);

        browser.Open(new Uri(socialBase, "authorize?response_type=code&client_id=" + Uri.EscapeDataString(clientId)
            + "&redirect_uri=" + Uri.EscapeDataString(redirect) + "&code_challenge=" + Challenge(verifier)
            + "&code_challenge_method=S256&state=" + state));

        string? code;
        try
        {
            code = await AwaitRedirectAsync(listener, state, patience.Token);
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        if (code is null)
            return null;

        using var reply = await http.PostAsync(new Uri(socialBase, "token"), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code", ["code"] = code, ["redirect_uri"] = redirect,
            ["client_id"] = clientId, ["code_verifier"] = verifier,
        }), ct);
        if (!reply.IsSuccessStatusCode)
            return null;
        var json = JsonNode.Parse(await reply.Content.ReadAsStringAsync(ct)) as JsonObject;
        if (json?["access_token"]?.GetValue<string>() is not { Length: > 0 } token || json["user_id"]?.GetValue<string>() is not { Length: > 0 } user)
            return null;
        var seconds = json["expires_in"]?.GetValue<long>() ?? 3600;
        return new SignInGrant(token, user, clock.GetUtcNow().AddSeconds(seconds));
    }

    /// <summary>The code of the first redirect that carries this sign-in's state; other requests (a favicon, a stale tab) are turned away.</summary>
    private static async Task<string?> AwaitRedirectAsync(LoopbackListener listener, string state, CancellationToken ct)
    {
        while (true)
        {
            string? code = null;
            var finished = false;
            var request = await listener.NextAsync(r =>
            {
                if (r.Path != CallbackPath || !r.Query.TryGetValue("state", out var given) || given != state)
                    return (404, Page("This page is not part of the game's sign-in."));
                finished = true;
                if (r.Query.ContainsKey("error") || !r.Query.TryGetValue("code", out code) || code.Length == 0)
                {
                    code = null;
                    return (200, Page("Sign-in was not finished. Return to the game and try again."));
                }
                return (200, Page("You are signed in. Return to the game to play."));
            }, ct);
            if (request is not null && finished)
                return code;
        }
    }

    private static string Page(string message) =>
        "<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Zubrik</title>"
        + "<style>body{font:20px system-ui,sans-serif;background:#2b2060;color:#fff;display:flex;min-height:90vh;align-items:center;justify-content:center}"
        + "main{background:#fff;color:#2b2060;border-radius:20px;padding:28px 34px}</style></head><body><main><h1>Zubrik</h1><p>"
        + WebUtility.HtmlEncode(message) + "</p></main></body></html>";

    public static string Challenge(string verifier) => Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
