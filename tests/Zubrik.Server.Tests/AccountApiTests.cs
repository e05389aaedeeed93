/*
 * Tests the account API over HTTP: login at "third", reading a save at "user/msg" and writing one
 * at "userupdate". A test first gets a sign-in token and id from the test server, or a session
 * token and user id through AccountAsync, then sends requests through the helpers here and checks
 * both the HTTP status and the code in the JSON head. Tests of a refused write also read the save
 * back, to show that the refusal changed nothing. xUnit builds a new instance for each test, so no
 * accounts or clock changes carry over from one test to the next.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Zubrik.Server.Tests;

public sealed class AccountApiTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs, so tests can use it
    /// without a null check.
    /// </summary>
    private TestServer server = null!;

    /// <summary>
    /// The save limit is lowered to 4096 bytes so that the size tests can cross it with short
    /// strings.
    /// </summary>
    public async Task InitializeAsync() => server = await TestServer.StartAsync(configure: o => o.MaxSaveBytes = 4096);

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Without aim, both ids in the query are the caller's own, which is the form the server
    /// accepts. Passing aim lets a test ask for someone else's save.
    /// </summary>
    private Task<HttpResponseMessage> MessageAsync(string token, string userId, string? aim = null) =>
        server.SendAsync(HttpMethod.Get, "user/msg?user_id=" + Uri.EscapeDataString(userId) + "&aim_user_id=" + Uri.EscapeDataString(aim ?? userId), token);

    private Task<HttpResponseMessage> UpdateAsync(string token, string userId, string perData) =>
        server.SendAsync(HttpMethod.Post, "userupdate", token, TestServer.Form(("user_id", userId), ("per_data", perData)));

    /// <summary>
    /// The code is a JSON string, not a number; the cast throws if the server starts sending a
    /// number.
    /// </summary>
    private static async Task<string> CodeAsync(HttpResponseMessage reply) => (string)(await TestServer.JsonAsync(reply))["head"]!["code"]!;

    [Fact]
    public async Task A_save_goes_up_and_comes_back_unchanged()
    {
        var (token, userId) = await server.AccountAsync();
        // The tail holds characters that form encoding treats specially: a raw + would decode to a
        // space, & would end the field and % would start an escape. The é adds a character outside
        // ASCII.
        const string packed = "H4sIAAAAAAAAA6tWKs7PS1WyUlAqS8wpTVWqBQA+/=&%é";

        using var empty = await MessageAsync(token, userId);
        using var update = await UpdateAsync(token, userId, packed);
        using var back = await MessageAsync(token, userId);

        // Comparing the whole body pins the field order as well as the values, and shows that a
        // player with no save yet gets an empty string, not null.
        Assert.Equal("{\"head\":{\"code\":\"200\",\"msg\":\"ok\"},\"data\":{\"user_id\":\"" + userId + "\",\"user_name\":\"Ann\",\"per_data\":\"\"}}",
            await empty.Content.ReadAsStringAsync());
        Assert.Equal("200", await CodeAsync(update));
        Assert.Equal(packed, (string)(await TestServer.JsonAsync(back))["data"]!["per_data"]!);
    }

    [Fact]
    public async Task A_multipart_form_is_read_like_a_url_encoded_one()
    {
        var (token, userId) = await server.AccountAsync();
        // Multipart values are not percent-decoded, so the + must survive; a server that applied
        // URL decoding here would return "multi part".
        var form = new MultipartFormDataContent { { new StringContent(userId), "user_id" }, { new StringContent("multi+part"), "per_data" } };

        using var update = await server.SendAsync(HttpMethod.Post, "userupdate", token, form);
        using var back = await MessageAsync(token, userId);

        Assert.Equal("200", await CodeAsync(update));
        Assert.Equal("multi+part", (string)(await TestServer.JsonAsync(back))["data"]!["per_data"]!);
    }

    [Fact]
    public async Task Logging_in_again_keeps_the_user_id_and_takes_the_new_name()
    {
        var (token, socialId) = await server.SignInAsync("Ann");

        using var first = await server.SendAsync(HttpMethod.Post, "third", token, TestServer.Form(("openid", socialId), ("user_name", "Ann")));
        using var second = await server.SendAsync(HttpMethod.Post, "third", token, TestServer.Form(("openid", socialId), ("user_name", "Annie")));

        var a = (await TestServer.JsonAsync(first))["data"]!["user"]!;
        var b = (await TestServer.JsonAsync(second))["data"]!["user"]!;
        Assert.Equal("200", await CodeAsync(second));
        // The user id has exactly 18 digits with no leading zero, and stays a string in the JSON.
        // It is separate from the sign-in id, as the last assertion checks.
        Assert.Matches("^[1-9][0-9]{17}$", (string)a["user_id"]!);
        Assert.StartsWith("zbs_", (string)a["session_token"]!);
        Assert.NotEqual((string)a["session_token"]!, (string)b["session_token"]!);
        // Session life is given in seconds: 30 days make 2,592,000.
        Assert.Equal(30L * 24 * 3600, (long)b["expires_in"]!);
        Assert.Equal((string)a["user_id"]!, (string)b["user_id"]!);
        Assert.Equal("Annie", (string)b["user_name"]!);
        Assert.NotEqual(socialId, (string)a["user_id"]!);
    }

    [Fact]
    public async Task Without_a_valid_token_every_call_is_refused()
    {
        var (token, userId) = await server.AccountAsync();
        // The last entry is a valid token with one character added, so a server that compared only
        // a prefix would fail here.
        string[] badTokens = [null!, "", "zbt_not-a-token", token + "x"];

        foreach (var bad in badTokens)
        {
            using var msg = await MessageAsync(bad, userId);
            using var update = await UpdateAsync(bad, userId, "x");
            using var third = await server.SendAsync(HttpMethod.Post, "third", bad, TestServer.Form(("openid", "123"), ("user_name", "x")));
            Assert.All([msg, update, third], r => Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode));
            Assert.Equal("Bearer", msg.Headers.WwwAuthenticate.Single().Scheme);
            Assert.Equal("401", await CodeAsync(msg));
        }
        // The refused updates tried to store "x". An empty save read with the good token proves
        // that none of them got through.
        using var check = await MessageAsync(token, userId);
        Assert.Equal("", (string)(await TestServer.JsonAsync(check))["data"]!["per_data"]!);
    }

    [Fact]
    public async Task An_expired_token_is_refused_and_a_signed_out_one_too()
    {
        var (token, userId) = await server.AccountAsync();
        var (other, otherId) = await server.AccountAsync("Bob");

        // 31 days is one more than the 30-day life that the login reply states. Moving the
        // server's clock avoids any real waiting.
        server.Clock.Advance(TimeSpan.FromDays(31));
        using var expired = await MessageAsync(token, userId);
        using var signOut = await server.SendAsync(HttpMethod.Post, "social/signout", other);
        using var afterSignOut = await MessageAsync(other, otherId);

        Assert.Equal("401", await CodeAsync(expired));
        Assert.Equal("401", await CodeAsync(afterSignOut));
    }

    [Fact]
    public async Task Nobody_reads_or_writes_another_players_save()
    {
        var (annToken, annId) = await server.AccountAsync("Ann");
        var (bobToken, bobId) = await server.AccountAsync("Bob");
        using var _ = await UpdateAsync(annToken, annId, "ann's save");

        using var readOther = await MessageAsync(bobToken, annId);
        // Bob uses his own session and id here and names Ann only as the aim. The session is
        // therefore accepted and the answer is 403, unlike the calls that pair his token with her
        // id.
        using var aimOther = await MessageAsync(bobToken, bobId, annId);
        using var writeOther = await UpdateAsync(bobToken, annId, "overwritten");
        // Issued ids have 18 digits, so this 12-digit one belongs to nobody. It gets the same 401
        // as Ann's real id, so the status does not reveal which ids exist.
        using var unknown = await UpdateAsync(bobToken, "999999999999", "x");
        using var check = await MessageAsync(annToken, annId);

        // Bob's session is no session for Ann's id; asking for Ann's save beside his own id is a malformed ask.
        Assert.All([readOther, writeOther, unknown], r => Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode));
        Assert.Equal("401", await CodeAsync(writeOther));
        Assert.Equal(HttpStatusCode.Forbidden, aimOther.StatusCode);
        Assert.Equal("ann's save", (string)(await TestServer.JsonAsync(check))["data"]!["per_data"]!);
    }

    [Fact]
    public async Task Simultaneous_logins_of_one_identity_make_one_account()
    {
        var (token, socialId) = await server.SignInAsync();

        // Sixteen first logins run at once for an identity that has no account yet. If two of them
        // both created one, the set below would hold two ids.
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ =>
            server.SendAsync(HttpMethod.Post, "third", token, TestServer.Form(("openid", socialId), ("user_name", "Ann")))));

        var ids = new HashSet<string>();
        foreach (var reply in replies)
            ids.Add((string)(await TestServer.JsonAsync(reply))["data"]!["user"]!["user_id"]!);
        Assert.Single(ids);
    }

    /// <summary>
    /// Bob's token is valid, so the refusal is 403 and not 401: what fails is the match between the
    /// token's owner and the openid in the form.
    /// </summary>
    [Fact]
    public async Task A_token_cannot_log_in_someone_elses_identity()
    {
        var (_, annSocial) = await server.SignInAsync("Ann");
        var (bobToken, _) = await server.SignInAsync("Bob");

        using var reply = await server.SendAsync(HttpMethod.Post, "third", bobToken, TestServer.Form(("openid", annSocial), ("user_name", "Ann")));

        Assert.Equal(HttpStatusCode.Forbidden, reply.StatusCode);
        Assert.Equal("403", await CodeAsync(reply));
    }

    /// <summary>
    /// These rows are static and exist before any account does, so ids appear as placeholders that
    /// the test replaces. They cover blank, repeated and missing fields, ids with extra text around
    /// them, and a control character: "A%0Ann" decodes to A, a line feed, then nn.
    /// </summary>
    public static TheoryData<string, string, string> MalformedCalls => new()
    {
        // method, path (USER = the caller's id, OPEN = its sign-in id), form ("" = no form; fields as a=b&c=d)
        { "POST", "third", "openid=&user_name=Ann" },
        { "POST", "third", "openid=OPEN&openid=OPEN&user_name=Ann" },
        { "POST", "third", "openid=OPEN&user_name=A%0Ann" },
        { "POST", "third", "" },
        { "GET", "user/msg?user_id=USER", "" },
        { "GET", "user/msg?aim_user_id=USER", "" },
        { "GET", "user/msg?user_id=USER'%20OR%20'1'='1&aim_user_id=USER'%20OR%20'1'='1", "" },
        { "POST", "userupdate", "user_id=USER" },
        { "POST", "userupdate", "per_data=abc" },
        { "POST", "userupdate", "user_id=../USER&per_data=abc" },
    };

    [Theory]
    [MemberData(nameof(MalformedCalls))]
    public async Task Malformed_fields_are_refused_with_400(string method, string path, string form)
    {
        var (token, socialId) = await server.SignInAsync();
        var (session, userId) = await server.ThirdAsync(token, socialId, "Ann");
        // Replace is case-sensitive, so USER changes while the field name user_id stays. An empty
        // form sends no content at all.
        HttpContent? content = form.Length == 0 ? null
            : new StringContent(form.Replace("USER", userId).Replace("OPEN", socialId), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");

        // "third" takes the sign-in token and the other paths take the session. With the right
        // token on each call, a 400 can only come from the fields.
        using var reply = await server.SendAsync(new HttpMethod(method), path.Replace("USER", userId), path == "third" ? token : session, content);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Equal("400", await CodeAsync(reply));
    }

    [Fact]
    public async Task A_save_over_the_limit_is_refused_and_the_old_one_kept()
    {
        var (token, userId) = await server.AccountAsync();
        using var _ = await UpdateAsync(token, userId, "small");

        // One byte over the limit of 4096, as each A is a single byte.
        using var big = await UpdateAsync(token, userId, new string('A', 4097));
        using var exact = await MessageAsync(token, userId);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);
        Assert.Equal("413", await CodeAsync(big));
        Assert.Equal("small", (string)(await TestServer.JsonAsync(exact))["data"]!["per_data"]!);
    }

    [Fact]
    public async Task A_save_far_over_the_form_limits_is_refused_as_too_large()
    {
        var (token, userId) = await server.AccountAsync();

        // A plus sign takes three bytes, %2B, when URL-encoded, so these 14,288 characters become
        // 42,864 bytes. The answer must be the same 413 as for a save just over the limit.
        using var huge = await UpdateAsync(token, userId, new string('+', 4096 * 3 + 2000));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);
        Assert.Equal("413", await CodeAsync(huge));
    }

    [Fact]
    public async Task The_reply_carries_the_save_text_unescaped()
    {
        var (token, userId) = await server.AccountAsync();
        using var _ = await UpdateAsync(token, userId, "H4sI+ab/c==");

        using var reply = await MessageAsync(token, userId);

        Assert.Contains("\"per_data\":\"H4sI+ab/c==\"", await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Tokens_and_device_secrets_are_stored_only_as_hashes()
    {
        var secret = TestServer.NewSecret();
        var (token, _) = await server.SignInAsync("Ann", secret);
        // The server is stopped before its database files are read from disk.
        await server.Server.DisposeAsync();

        // Reads all files in the folder, so data still in an SQLite side file is searched too.
        // Decoding as ASCII garbles other bytes but leaves an ASCII token recognisable.
        var text = string.Concat(Directory.GetFiles(Path.Combine(server.Folder, "db"))
            .Select(f => System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(f))));
        Assert.DoesNotContain(token, text);
        Assert.DoesNotContain(secret, text);
        using var db = new SqliteConnection("Data Source=" + Path.Combine(server.Folder, "db", "server.db"));
        db.Open();
        using var command = db.CreateCommand();
        // One stored row shows that the token was recorded in some form, so the searches above did
        // not pass merely because nothing was written.
        command.CommandText = "SELECT count(*) FROM access_tokens";
        Assert.Equal(1L, command.ExecuteScalar());
    }
}
