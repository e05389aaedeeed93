/*
 * Checks the HttpSever singleton: its envelope check, the outcome it hands to callbacks, and the
 * fields and bearer token it sends. Apart from the envelope check, the tests build a SaveWorld
 * whose base address is a CannedServer, or a port where nothing listens. Call starts a request and
 * steps the world's host until the callback has answered, so requests made one after another are
 * recorded in that order and can be checked by index. Start maps the short call names used in the
 * test data to the client's methods.
 */
using System.Net;
using System.Net.Sockets;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Save;

public class HttpSeverTests
{
    private const string AccessToken = "provider-token-7f3a";

    /// <summary>
    /// The number 200 and the string "200" pass because both read as the text 200; 200.0 and " 200"
    /// differ as text and fail. A missing head, a head that isn't an object, an array at the root
    /// and text that isn't JSON must give false rather than throw.
    /// </summary>
    [Theory]
    [InlineData("{\"head\":{\"code\":\"200\"},\"data\":{}}", true)]
    [InlineData("{\"head\":{\"code\":200}}", true)]
    [InlineData("{\"head\":{\"code\":\"201\"}}", false)]
    [InlineData("{\"head\":{\"code\":200.0}}", false)]
    [InlineData("{\"head\":{\"code\":\" 200\"}}", false)]
    [InlineData("{\"head\":{\"code\":null}}", false)]
    [InlineData("{\"head\":{}}", false)]
    [InlineData("{\"head\":\"200\"}", false)]
    [InlineData("{\"code\":\"200\"}", false)]
    [InlineData("[{\"head\":{\"code\":\"200\"}}]", false)]
    [InlineData("not json", false)]
    [InlineData("", false)]
    public void The_envelope_check_compares_the_code_as_text(string body, bool expected) =>
        Assert.Equal(expected, HttpSever.CheckDataCode(body));

    /// <summary>
    /// The last two values are separate: with HTTP 200 the body reaches the callback even when the
    /// envelope refuses it, as with code "500" or an HTML page. With an HTTP error the callback
    /// gets false and no text, even if the envelope says "200".
    /// </summary>
    [Theory]
    [InlineData("msg", 200, "{\"head\":{\"code\":200},\"data\":{\"per_data\":\"\"}}", true, true)]
    [InlineData("third", 200, "{\"head\":{\"code\":\"200\"},\"data\":{\"user\":{\"user_id\":\"9\"}}}", true, true)]
    [InlineData("update", 200, "{\"head\":{\"code\":\"500\"},\"data\":{}}", false, true)]
    [InlineData("msg", 200, "<html>busy</html>", false, true)]
    [InlineData("msg", 500, "{\"head\":{\"code\":\"200\"},\"data\":{}}", false, false)]
    [InlineData("update", 500, "{\"head\":{\"code\":\"200\"},\"data\":{}}", false, false)]
    [InlineData("third", 401, "{\"head\":{\"code\":\"401\"},\"data\":{}}", false, false)]
    [InlineData("msg", 404, "{\"head\":{\"code\":\"404\"},\"data\":{}}", false, false)]
    public void A_reply_is_judged_by_its_envelope_and_an_http_error_gives_false_with_no_text(string call, int status, string body, bool ok, bool bodyPassed)
    {
        using var server = new CannedServer(status, body);
        using var world = new SaveWorld(server.BaseAddress, ProviderPlayer.Known("55", "Ann", AccessToken));
        var answer = Call(world, call, "31");
        Assert.Equal((ok, bodyPassed ? body : ""), answer);
    }

    [Theory]
    [InlineData("third")]
    [InlineData("msg")]
    [InlineData("update")]
    public void A_call_with_an_empty_id_sends_nothing_and_never_answers(string call)
    {
        using var server = new CannedServer(200, "{\"head\":{\"code\":\"200\"}}");
        using var world = new SaveWorld(server.BaseAddress, ProviderPlayer.Known("55", "Ann", AccessToken));
        var answered = false;
        // Start is used directly because Call fails the test when no answer comes, and here
        // silence is the expected result.
        Start(world, call, "", (_, _) => answered = true);
        // Steps 120 frames with at least a millisecond between them, giving a wrongly sent request
        // or a late callback time to show up before the asserts.
        for (var i = 0; i < 120; i++) { world.Host.RunFrame(); Thread.Sleep(1); }
        Assert.False(answered);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void An_unreachable_server_gives_false_with_no_text()
    {
        // Nothing listens on this port once FreePort has released it, so the connection itself
        // fails and no HTTP status is involved.
        var port = FreePort();
        using var world = new SaveWorld(new Uri($"http://127.0.0.1:{port}/"), ProviderPlayer.Known("55", "Ann", AccessToken));
        Assert.Equal((false, ""), Call(world, "msg", "31"));
    }

    [Fact]
    public void The_requests_carry_the_fields_the_percent_encoded_id_and_the_access_token()
    {
        // The reply carries a user id but no session token, so the two calls after the log-in
        // still use the access token, as the last assert expects.
        using var server = new CannedServer(200, "{\"head\":{\"code\":\"200\"},\"data\":{\"user\":{\"user_id\":\"a/b c\"}}}");
        using var world = new SaveWorld(server.BaseAddress, ProviderPlayer.Known("55", "Zoë & co", AccessToken));
        Call(world, "third", "55");
        Call(world, "msg", "a/b c");
        Call(world, "update", "a/b c");

        var (third, msg, update) = (server.Requests[0], server.Requests[1], server.Requests[2]);
        Assert.StartsWith("POST /third HTTP/1.1", third, StringComparison.Ordinal);
        // Form encoding writes the space as + and the letter ë as its two UTF-8 bytes, so "Zoë &
        // co" becomes Zo%C3%AB+%26+co. The query string of the GET below writes the space as %20
        // instead.
        Assert.EndsWith("openid=55&user_name=Zo%C3%AB+%26+co", third, StringComparison.Ordinal);
        // The same id is sent in both query fields.
        Assert.StartsWith("GET /user/msg?user_id=a%2Fb%20c&aim_user_id=a%2Fb%20c HTTP/1.1", msg, StringComparison.Ordinal);
        Assert.StartsWith("POST /userupdate HTTP/1.1", update, StringComparison.Ordinal);
        Assert.EndsWith("user_id=a%2Fb+c&per_data=packed%2Bsave%3D", update, StringComparison.Ordinal);
        Assert.All(server.Requests, r => Assert.Contains("Authorization: Bearer " + AccessToken + "\r\n", r, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("u1", "u1", "session-91c2")]     // the session's own user: its token
    [InlineData("u1", "u2", AccessToken)]        // another user id: the session is not theirs
    [InlineData("", "u1", AccessToken)]          // no session token in the reply: the access token stays
    public void After_a_log_in_the_session_token_is_the_bearer_of_that_users_calls(string sessionFor, string calledFor, string expectedBearer)
    {
        // An empty sessionFor leaves session_token out of the reply, and the user id then falls
        // back to u1.
        var user = sessionFor.Length > 0 ? $",\"session_token\":\"session-91c2\"" : "";
        using var server = new CannedServer(200, "{\"head\":{\"code\":\"200\"},\"data\":{\"user\":{\"user_id\":\"" + (sessionFor.Length > 0 ? sessionFor : "u1") + "\"" + user + "}}}");
        using var world = new SaveWorld(server.BaseAddress, ProviderPlayer.Known("55", "Ann", AccessToken));
        Call(world, "third", "55");
        Call(world, "msg", calledFor);
        Call(world, "update", calledFor);

        // The log-in is sent before there is a session, so it carries the access token in each
        // case; the expected bearer applies from the second request on.
        Assert.Contains("Authorization: Bearer " + AccessToken + "\r\n", server.Requests[0], StringComparison.Ordinal);
        Assert.All(server.Requests.Skip(1), r => Assert.Contains("Authorization: Bearer " + expectedBearer + "\r\n", r, StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_session_falls_back_to_the_access_token_and_no_token_is_logged()
    {
        using var server = new CannedServer(200, "{\"head\":{\"code\":\"200\"},\"data\":{\"user\":{\"user_id\":\"u1\",\"session_token\":\"session-91c2\"}}}");
        var log = new Zubrik.Game.Tests.Core.CapturedLog();
        using var world = new SaveWorld(server.BaseAddress, ProviderPlayer.Known("55", "Ann", AccessToken), logger: log);
        Call(world, "third", "55");
        // From here the server refuses the session token that the log-in handed out, and the
        // caller sees that as false with no text.
        server.Status = 401;
        Assert.Equal((false, ""), Call(world, "msg", "u1"));
        server.Status = 200;
        Call(world, "msg", "u1");

        // Request 0 is the log-in, request 1 the refused call with the session token, and request
        // 2 shows the client has gone over to the access token.
        Assert.Contains("Bearer session-91c2\r\n", server.Requests[1], StringComparison.Ordinal);
        Assert.Contains("Bearer " + AccessToken + "\r\n", server.Requests[2], StringComparison.Ordinal);
        // The failed call must be logged with its path, so the token search below has at least one
        // entry to look through.
        Assert.Contains(log.Entries, e => e.Message.Contains("/user/msg", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => (e.Message + e.Error).Contains("session-91c2", StringComparison.Ordinal) || (e.Message + e.Error).Contains(AccessToken, StringComparison.Ordinal));
    }

    private static (bool, string) Call(SaveWorld world, string call, string id)
    {
        (bool, string)? answer = null;
        // A null answer means the callback hasn't run yet, which keeps "no answer" apart from an
        // answer of false with empty text.
        Start(world, call, id, (ok, text) => answer = (ok, text));
        Assert.True(world.Host.StepUntilWallClock(() => answer is not null), "No answer came.");
        return answer!.Value;
    }

    private static void Start(SaveWorld world, string call, string id, Action<bool, string> action)
    {
        var http = HttpSever.Instance;
        switch (call)
        {
            // The name comes from the current identity, which is how the player's display name
            // gets into the form body.
            case "third": http.ThridLogin(id, SocialIdentity.Current?.DisplayName ?? "", action); break;
            case "msg": http.GetUserInfo(id, action); break;
            // Any name other than "third" and "msg" ends up here. The payload holds + and = so
            // that the encoding test has characters that must be escaped.
            default: http.UpdateUserInfo(id, "packed+save=", action); break;
        }
    }

    private static int FreePort()
    {
        // Binds port 0 to learn a free port number; leaving the method disposes the listener and
        // releases the port.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
