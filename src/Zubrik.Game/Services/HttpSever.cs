using System.Text.Json;
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Services;

/// <summary>
/// The account server's client: log in with the social identity, fetch a player's record, store a
/// player's save. Each call is one web request with a 30-second time-out, answered on the main thread
/// through a callback with a success flag and the reply text. "/third" carries the sign-in provider's
/// access token; the session token it may answer with is bound to the user id it names and carried by
/// that user's later calls (held in memory only, never logged); without one the access token is carried.
/// </summary>
public sealed class HttpSever : Behaviour
{
    public const string ObjectName = "HttpSever";
    public const int TimeoutSeconds = 30;

    /// <summary>The account server's base address, without a trailing '/'.</summary>
    public string httpUrl = "";

    private string? sessionUserId;
    private string? sessionToken;
    // Set when a log-in succeeded without a session token: that server takes the access token on every call.
    private bool serverOpensNoSessions;

    /// <summary>The single instance, made on first use on a kept object named "HttpSever".</summary>
    public static HttpSever Instance => HostInstance<HttpSever>.Get(ObjectName);

    /// <summary>True while the account server has handed this process a session token.</summary>
    public bool HasSession => sessionToken is not null;

    protected override void Awake()
    {
        if (!HostInstance<HttpSever>.Register(this))
        {
            Log.LogWarning("An account client is already running; {Node} sends nothing", Node.Path);
            Enabled = false;
            return;
        }
        Node.KeepAcrossLoads();
        httpUrl = GameConfig.Settings.Servers.Account.TrimEnd('/');
    }

    public void ThridLogin(string openID, string user_name, Action<bool, string> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (string.IsNullOrEmpty(openID))
        {
            Log.LogError("Account log-in asked for without a social id; nothing sent");
            return;
        }
        var request = WebRequest.Post(httpUrl + "/third", new Dictionary<string, string>
        {
            ["openid"] = openID,
            ["user_name"] = user_name ?? "",
        });
        Send(request, SocialIdentity.Current?.AccessToken, (ok, body) =>
        {
            if (ok) KeepSession(body);
            action(ok, body);
        });
    }

    public void GetUserInfo(string userId, Action<bool, string> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (string.IsNullOrEmpty(userId))
        {
            Log.LogError("A player's record asked for without a user id; nothing sent");
            return;
        }
        var id = Uri.EscapeDataString(userId);
        WithSession(userId, bearer => Send(WebRequest.Get(httpUrl + "/user/msg?user_id=" + id + "&aim_user_id=" + id), bearer, action));
    }

    public void UpdateUserInfo(string userId, string gameData, Action<bool, string> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (string.IsNullOrEmpty(userId))
        {
            Log.LogError("A save sent without a user id; nothing sent");
            return;
        }
        WithSession(userId, bearer => Send(WebRequest.Post(httpUrl + "/userupdate", new Dictionary<string, string>
        {
            ["user_id"] = userId,
            ["per_data"] = gameData ?? "",
        }), bearer, action));
    }

    /// <summary>True when <paramref name="data"/> is a JSON object whose "head"."code", read as text, is "200".</summary>
    public static bool CheckDataCode(string? data)
    {
        if (string.IsNullOrEmpty(data)) return false;
        try
        {
            using var doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("head", out var head) || head.ValueKind != JsonValueKind.Object
                || !head.TryGetProperty("code", out var code)) return false;
            var text = code.ValueKind switch
            {
                JsonValueKind.String => code.GetString(),
                JsonValueKind.Number => code.GetRawText(),
                _ => null,
            };
            return text == "200";
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Calls <paramref name="send"/> with the bearer for <paramref name="userId"/>'s call: the session issued for
    /// that user; without one (a new process, or a session the server ended) a log-in with the signed-in
    /// identity opens one first; without an identity, or when the log-in names another user, the provider's
    /// access token (which a server that opens no sessions takes, and one that does refuses).
    /// </summary>
    private void WithSession(string userId, Action<string?> send)
    {
        if (sessionToken is not null && string.Equals(sessionUserId, userId, StringComparison.Ordinal))
        {
            send(sessionToken);
            return;
        }
        var identity = SocialIdentity.Current;
        if (serverOpensNoSessions || identity is null || !identity.IsLoggedIn() || string.IsNullOrEmpty(identity.SocialUserId) || string.IsNullOrEmpty(identity.AccessToken))
        {
            send(identity?.AccessToken);
            return;
        }
        ThridLogin(identity.SocialUserId, identity.DisplayName ?? "", (ok, _) =>
            send(ok && sessionToken is not null && string.Equals(sessionUserId, userId, StringComparison.Ordinal) ? sessionToken : identity.AccessToken));
    }

    private void KeepSession(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
                && data.TryGetProperty("user", out var user) && user.ValueKind == JsonValueKind.Object
                && user.TryGetProperty("user_id", out var id) && id.ValueKind == JsonValueKind.String)
            {
                var token = user.TryGetProperty("session_token", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                // A log-in without a session token (an older server) leaves the access token in charge.
                serverOpensNoSessions = token is not { Length: > 0 };
                sessionUserId = token is { Length: > 0 } ? id.GetString() : null;
                sessionToken = token is { Length: > 0 } ? token : null;
            }
        }
        catch (JsonException)
        {
            // The envelope said success; a payload that cannot be read simply brings no session.
        }
    }

    private void Send(WebRequest request, string? bearer, Action<bool, string> action)
    {
        request.Timeout = TimeoutSeconds;
        if (bearer is { Length: > 0 }) request.SetRequestHeader("Authorization", "Bearer " + bearer);
        StartRoutine(Await(request, bearer, action));
    }

    private System.Collections.IEnumerator Await(WebRequest request, string? bearer, Action<bool, string> action)
    {
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            // Only the address and the failure: the bearer stays out of the log.
            Log.LogWarning("Account server request {Method} {Address} failed: {Error}", request.Method, AddressOnly(request.Url), request.Error);
            if (request.ResponseCode == 401 && bearer is not null && bearer == sessionToken)
            {
                // The session ended on the server: the next call logs in afresh.
                sessionToken = null;
                sessionUserId = null;
            }
            action(false, "");
            yield break;
        }
        var body = request.Handler.Text;
        action(CheckDataCode(body), body);
    }

    private static string AddressOnly(string url)
    {
        var query = url.IndexOf('?', StringComparison.Ordinal);
        return query < 0 ? url : url[..query];
    }

    private ILogger Log => Host.LoggerFactory.CreateLogger<HttpSever>();
}
