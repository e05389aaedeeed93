/*
 * Tests sign-in through the browser pages, from the form to a session at the account API. A
 * BrowserPlayer loads a page, submits its form, catches the redirect on a loopback listener and
 * redeems the code for the provider's token; ThirdAsync then exchanges that token for a session.
 * Other tests break one step of this path and check that no redirect or token comes out. The
 * server runs with low limits on failed sign-ins and with a clock that tests move by hand, and its
 * log lines are collected so that one test can search them for secrets.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Zubrik.Server.Tests;

public sealed class BrowserSignInTests : IAsyncLifetime
{
    private const string Password = "correct horse 42";
    /// <summary>
    /// Requests are handled on other threads than the test's, so log lines need a collection that
    /// takes concurrent writes.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();
    private ILoggerFactory logs = null!;
    private TestServer server = null!;

    public async Task InitializeAsync()
    {
        // Trace level lets the most detailed messages through, so the search for secrets covers
        // them as well. The factory must exist before the server starts, because the options hand
        // it over.
        logs = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Trace).AddProvider(new LoggingTests.Capture(lines)));
        server = await TestServer.StartAsync(configure: o =>
        {
            o.LoggerFactory = logs;
            // With 3 failures per account and 8 per address, a test can reach either limit without
            // touching the other.
            o.SignInFailuresPerAccount = 3;
            o.SignInFailuresPerAddress = 8;
        });
    }

    public async Task DisposeAsync()
    {
        // The server goes first because it may still log while it shuts down.
        await server.DisposeAsync();
        logs.Dispose();
    }

    [Fact]
    public async Task A_player_creates_an_account_in_the_browser_and_the_game_reaches_the_account_api_with_it()
    {
        using var browser = new BrowserPlayer(server);

        // The capitals and the trailing space check that the form tolerates an address as people
        // type it.
        var code = await browser.RegisterAsync("Ann", "Ann@Example.com ", Password);
        var (token, socialId) = await browser.TokenAsync(code);
        using var me = await server.SendAsync(HttpMethod.Get, "social/me?fields=id,name,picture{url}", token);
        var profile = await TestServer.JsonAsync(me);
        // No sign-in id is passed, so the token alone has to identify the player.
        var (session, userId) = await server.ThirdAsync(token, null, "Ann");
        using var update = await server.SendAsync(HttpMethod.Post, "userupdate", session, TestServer.Form(("user_id", userId), ("per_data", "PRIVATE-SAVE")));
        using var avatar = await server.Http.GetAsync((string)profile["picture"]!["data"]!["url"]!);

        Assert.Equal(socialId, (string)profile["id"]!);
        Assert.Equal("Ann", (string)profile["name"]!);
        Assert.Equal(HttpStatusCode.OK, update.StatusCode);
        Assert.Equal("image/png", avatar.Content.Headers.ContentType!.MediaType);
        // Nothing the player typed or the flow handed out reaches a log line.
        Assert.DoesNotContain(lines, l => new[] { Password, code, token, session, "PRIVATE-SAVE", "ann@example.com" }
            .Any(secret => l.Contains(secret, StringComparison.OrdinalIgnoreCase)));
        // Guards the check above, which would also pass if no log lines had been captured.
        Assert.Contains(lines, l => l.Contains("created an account", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Signing_in_later_with_the_password_reaches_the_same_player_and_the_same_save()
    {
        using var first = new BrowserPlayer(server);
        var (firstToken, socialId) = await first.TokenAsync(await first.RegisterAsync("Ann", "ann@example.com", Password));
        var (firstSession, userId) = await server.ThirdAsync(firstToken, socialId, "Ann");
        using var _ = await server.SendAsync(HttpMethod.Post, "userupdate", firstSession, TestServer.Form(("user_id", userId), ("per_data", "levels:3")));

        // A second BrowserPlayer has its own port, verifier and state, like the game started again
        // later. Only the account on the server links the two.
        using var second = new BrowserPlayer(server);
        // The address differs in case from the registered one and must still find the same
        // account.
        var (token, againId) = await second.TokenAsync(await second.SignInAsync("ANN@example.com", Password));
        var (session, againUser) = await server.ThirdAsync(token, againId, "Ann");
        using var read = await server.SendAsync(HttpMethod.Get, "user/msg?user_id=" + againUser + "&aim_user_id=" + againUser, session);

        Assert.Equal(socialId, againId);
        Assert.Equal(userId, againUser);
        Assert.Equal("levels:3", (string)(await TestServer.JsonAsync(read))["data"]!["per_data"]!);
    }

    [Fact]
    public async Task The_pages_are_plain_accessible_forms_without_script()
    {
        using var browser = new BrowserPlayer(server);

        var (signInStatus, signIn) = await browser.GetAsync("social/authorize" + browser.AuthorizeQuery());
        var (registerStatus, register) = await browser.GetAsync("social/register" + browser.AuthorizeQuery());

        Assert.Equal(HttpStatusCode.OK, signInStatus);
        Assert.Equal(HttpStatusCode.OK, registerStatus);
        // Pairs each page with the fields it must show, so that both pages go through the same
        // checks.
        foreach (var (page, fields) in new[] { (signIn, new[] { "email", "password" }), (register, new[] { "name", "email", "password" }) })
        {
            Assert.DoesNotContain("<script", page, StringComparison.OrdinalIgnoreCase);
            Assert.Contains("<html lang=\"en\">", page);
            Assert.Contains("<button type=\"submit\">", page);
            // A label's "for" must equal the input's id. That link is what lets a screen reader
            // announce the field and a click on the label focus it.
            Assert.All(fields, f => Assert.Contains("<label for=\"" + f + "\">", page));
            Assert.All(fields, f => Assert.Contains("<input id=\"" + f + "\" name=\"" + f + "\"", page));
        }
        Assert.Contains("href=\"/social/register?", signIn);
    }

    [Fact]
    public async Task A_hostile_state_is_carried_as_text_never_as_markup()
    {
        using var browser = new BrowserPlayer(server);

        // The quote and bracket at the start would close an HTML attribute if the page wrote the
        // state unescaped, and the script tag would then become markup.
        var (status, page) = await browser.GetAsync("social/authorize" + browser.AuthorizeQuery(state: "\"><script>alert(1)</script>"));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.DoesNotContain("<script>", page);
        // Finding the escaped form shows that the state really is on the page. Without this, a
        // page that dropped it would pass the check above.
        Assert.Contains("&quot;&gt;&lt;script&gt;", page);
    }

    /// <summary>
    /// Each row departs in one part from the address a BrowserPlayer listens on: the scheme, host,
    /// port, user name, query, fragment or path. A missing port and an explicit 80 are both listed
    /// because they mean the same thing in an http address.
    /// </summary>
    public static TheoryData<string> UnservedRedirects => new()
    {
        "https://127.0.0.1:5000/signed-in/",
        "http://localhost:5000/signed-in/",
        "http://127.0.0.1/signed-in/",
        "http://127.0.0.1:80/signed-in/",
        "http://10.0.0.7:5000/signed-in/",
        "http://example.com:5000/signed-in/",
        "http://user@127.0.0.1:5000/signed-in/",
        "http://127.0.0.1:5000/signed-in/?next=x",
        "http://127.0.0.1:5000/signed-in/#top",
        "http://127.0.0.1:5000/a/../signed-in/",
        "//127.0.0.1:5000/signed-in/",
    };

    [Theory]
    [MemberData(nameof(UnservedRedirects))]
    public async Task A_link_leading_anywhere_but_a_loopback_listener_shows_a_problem_and_never_redirects(string redirect)
    {
        using var browser = new BrowserPlayer(server);

        var (getStatus, page) = await browser.GetAsync("social/authorize" + browser.AuthorizeQuery(redirect: redirect));
        // Posts the fields directly, since the problem page has no form to submit. Everything
        // except the redirect is valid, so the refusal must come from that, and the POST is shown
        // to check it independently of the GET.
        using var post = await server.Http.PostAsync("social/register", TestServer.Form(("client_id", BrowserPlayer.ClientId), ("redirect_uri", redirect),
            ("response_type", "code"), ("code_challenge", browser.Challenge), ("code_challenge_method", "S256"), ("state", "s"),
            ("name", "Eve"), ("email", "eve@example.com"), ("password", Password)));

        Assert.Equal(HttpStatusCode.BadRequest, getStatus);
        Assert.DoesNotContain("<form", page);
        Assert.Equal(HttpStatusCode.BadRequest, post.StatusCode);
        Assert.Null(post.Headers.Location);
    }

    /// <summary>
    /// The first column is a key into the switch in the test below. A row with a new name needs its
    /// own case there, because unmatched names run the "another client" case.
    /// </summary>
    public static TheoryData<string, string> BrokenRedemptions => new()
    {
        // what goes wrong, the error the token endpoint answers
        { "another verifier", "invalid_grant" },
        { "another redirect", "invalid_grant" },
        { "used twice", "invalid_grant" },
        { "expired", "invalid_grant" },
        { "forged code", "invalid_grant" },
        { "another client", "invalid_client" },
    };

    [Theory]
    [MemberData(nameof(BrokenRedemptions))]
    public async Task A_code_redeems_only_once_in_time_with_its_own_verifier_and_redirect(string fault, string error)
    {
        using var browser = new BrowserPlayer(server);
        var code = await browser.RegisterAsync("Ann", "ann@example.com", Password);

        HttpResponseMessage reply;
        // Each case changes one thing about a redemption that would otherwise succeed. "used
        // twice" throws away the first, good reply and examines the second; "expired" lets three
        // minutes pass before the only try.
        switch (fault)
        {
            case "another verifier": reply = await browser.RedeemAsync(code, verifier: BrowserPlayer.Base64Url(new byte[32])); break;
            case "another redirect": reply = await browser.RedeemAsync(code, redirect: browser.RedirectUri.Replace("/signed-in/", "/other/")); break;
            case "used twice": (await browser.RedeemAsync(code)).Dispose(); reply = await browser.RedeemAsync(code); break;
            case "expired": server.Clock.Advance(TimeSpan.FromMinutes(3)); reply = await browser.RedeemAsync(code); break;
            case "forged code": reply = await browser.RedeemAsync("zbc_" + BrowserPlayer.Base64Url(new byte[32])); break;
            default: reply = await browser.RedeemAsync(code, clientId: "someone-else"); break;
        }
        // A code spent by a failed try is gone for the right verifier too; a refusal that never reached the code leaves it alone.
        using var retry = await browser.RedeemAsync(code);

        // The status may be 400 or 401, since a bad client and a bad grant can be answered
        // differently. The error string is what the test pins exactly.
        Assert.True(reply.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.Unauthorized, fault);
        Assert.Equal(error, (string)(await TestServer.JsonAsync(reply))["error"]!);
        Assert.DoesNotContain("access_token", await reply.Content.ReadAsStringAsync());
        // A forged code never names the real one, and a wrong client is refused before the code is
        // spent, so in both cases the retry gets its token.
        Assert.Equal(fault is "another client" or "forged code" ? HttpStatusCode.OK : HttpStatusCode.BadRequest, retry.StatusCode);
        reply.Dispose();
    }

    [Fact]
    public async Task A_wrong_password_and_an_unknown_e_mail_get_the_same_answer()
    {
        using var owner = new BrowserPlayer(server);
        await owner.RegisterAsync("Ann", "ann@example.com", Password);
        using var browser = new BrowserPlayer(server);
        // Both tries submit the same page, so their hidden fields are identical and the answers
        // can differ only because of the e-mail.
        var (_, page) = await browser.GetAsync("social/authorize" + browser.AuthorizeQuery());

        using var wrong = await browser.SubmitAsync(page, ("email", "ann@example.com"), ("password", "not the password"));
        using var unknown = await browser.SubmitAsync(page, ("email", "bob@example.com"), ("password", "not the password"));

        // The page shows the typed address again, so each is replaced by the same letter before
        // the two texts are compared. Any other difference would reveal which addresses have
        // accounts.
        var wrongText = (await wrong.Content.ReadAsStringAsync()).Replace("ann@example.com", "E");
        var unknownText = (await unknown.Content.ReadAsStringAsync()).Replace("bob@example.com", "E");
        Assert.Equal(HttpStatusCode.BadRequest, wrong.StatusCode);
        Assert.Equal(wrongText, unknownText);
        Assert.Contains("do not match an account. Check both and try again, or create an account.", wrongText);
        Assert.Null(wrong.Headers.Location);
    }

    [Fact]
    public async Task Repeated_wrong_passwords_lock_the_account_until_the_window_passes()
    {
        using var owner = new BrowserPlayer(server);
        await owner.RegisterAsync("Ann", "ann@example.com", Password);
        using var browser = new BrowserPlayer(server);
        var (_, page) = await browser.GetAsync("social/authorize" + browser.AuthorizeQuery());

        // Three failures use up the account's limit, so the fourth try is refused although its
        // password is right. If a correct password got through, a guesser would learn it despite
        // the lock.
        for (var i = 0; i < 3; i++)
            (await browser.SubmitAsync(page, ("email", "ann@example.com"), ("password", "guess " + i))).Dispose();
        using var locked = await browser.SubmitAsync(page, ("email", "ann@example.com"), ("password", Password));
        // One minute more than the 15-minute window.
        server.Clock.Advance(TimeSpan.FromMinutes(16));
        using var later = await browser.SubmitAsync(page, ("email", "ann@example.com"), ("password", Password));

        Assert.Equal((HttpStatusCode)429, locked.StatusCode);
        // The clock has not moved since the failures, so the full 15 minutes are still to wait.
        Assert.Equal(TimeSpan.FromMinutes(15), locked.Headers.RetryAfter!.Delta);
        Assert.Contains("Too many attempts. Wait 15 minutes, then try again.", await locked.Content.ReadAsStringAsync());
        Assert.Null(locked.Headers.Location);
        Assert.Equal(HttpStatusCode.SeeOther, later.StatusCode);
    }

    [Fact]
    public async Task One_address_guessing_across_many_e_mails_is_slowed_too()
    {
        using var browser = new BrowserPlayer(server);
        var (_, page) = await browser.GetAsync("social/authorize" + browser.AuthorizeQuery());

        // Each address fails once, well under the limit of 3 per account, so only the count for
        // the network address can stop the ninth try. That count reaches its limit of 8 here.
        for (var i = 0; i < 8; i++)
            (await browser.SubmitAsync(page, ("email", "user" + i + "@example.com"), ("password", "guess guess"))).Dispose();
        using var blocked = await browser.SubmitAsync(page, ("email", "fresh@example.com"), ("password", "guess guess"));
        // The pattern matches every result, as it only names the page's HTML inside the
        // expression, so the null branch is not taken. Loading the page is not limited; submitting
        // it is, which shows that creating accounts falls under the same address limit.
        using var create = await browser.GetAsync("social/register" + browser.AuthorizeQuery()) is var (_, form)
            ? await browser.SubmitAsync(form, ("name", "Zed"), ("email", "zed@example.com"), ("password", Password))
            : null!;

        Assert.Equal((HttpStatusCode)429, blocked.StatusCode);
        Assert.Equal((HttpStatusCode)429, create.StatusCode);
    }

    [Fact]
    public async Task Creating_an_account_with_a_taken_e_mail_offers_signing_in_and_leaves_the_owner_alone()
    {
        using var owner = new BrowserPlayer(server);
        var (_, ownerId) = await owner.TokenAsync(await owner.RegisterAsync("Ann", "ann@example.com", Password));
        using var browser = new BrowserPlayer(server);
        var (_, page) = await browser.GetAsync("social/register" + browser.AuthorizeQuery());

        // The address differs from Ann's only in case, so it must count as taken.
        using var taken = await browser.SubmitAsync(page, ("name", "Eve"), ("email", "ANN@example.com"), ("password", "another password"));
        using var again = new BrowserPlayer(server);
        // Ann's old password still works and leads to the same id, so the refused attempt replaced
        // neither.
        var (_, stillAnn) = await again.TokenAsync(await again.SignInAsync("ann@example.com", Password));

        Assert.Equal(HttpStatusCode.BadRequest, taken.StatusCode);
        Assert.Contains("If you have an account, sign in instead; otherwise use another e-mail.", await taken.Content.ReadAsStringAsync());
        Assert.Equal(ownerId, stillAnn);
    }

    /// <summary>
    /// Each row has one bad field, so the message can be traced to it. The long values are one over
    /// their limits, 41 characters for 40 and 129 for 128, while "short" has 5 where 8 are needed.
    /// </summary>
    public static TheoryData<string, string, string, string> RefusedAccounts => new()
    {
        // name, e-mail, password, what the page says
        { "", "a@example.com", Password, "Choose a display name of 1 to 40 characters." },
        { new string('n', 41), "a@example.com", Password, "Choose a display name of 1 to 40 characters." },
        { "Ann", "not-an-address", Password, "Enter an e-mail address such as name@example.com." },
        { "Ann", "a@b@example.com", Password, "Enter an e-mail address such as name@example.com." },
        { "Ann", "a@example.com", "short", "Choose a password of 8 to 128 characters." },
        { "Ann", "a@example.com", new string('p', 129), "Choose a password of 8 to 128 characters." },
    };

    [Theory]
    [MemberData(nameof(RefusedAccounts))]
    public async Task An_account_form_that_cannot_be_served_says_what_to_fix(string name, string email, string password, string message)
    {
        using var browser = new BrowserPlayer(server);
        // Loading the page first supplies valid hidden fields, which leaves the typed ones as the
        // only cause for refusal.
        var (_, page) = await browser.GetAsync("social/register" + browser.AuthorizeQuery());

        using var reply = await browser.SubmitAsync(page, ("name", name), ("email", email), ("password", password));

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Contains(message, await reply.Content.ReadAsStringAsync());
        Assert.Null(reply.Headers.Location);
    }

    [Fact]
    public async Task An_oversized_form_is_refused_with_413()
    {
        // The body is 3,670,022 bytes and lacks the other fields of the form. The answer is 413
        // and not 400, so the size is judged before the fields.
        using var reply = await server.Http.PostAsync("social/authorize", new StringContent("email=" + new string('a', 3584 * 1024),
            System.Text.Encoding.ASCII, "application/x-www-form-urlencoded"));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
    }

    /// <summary>
    /// Linking adds an e-mail and password to an existing guest instead of making a new player, so
    /// the browser sign-in must return the guest's id. A second link to another address is a
    /// conflict, and a call without a token is refused.
    /// </summary>
    [Fact]
    public async Task A_guest_linked_to_an_e_mail_signs_in_from_the_browser_as_the_same_player()
    {
        var (guestToken, guestId) = await server.SignInAsync("Guest");

        using var link = await server.SendAsync(HttpMethod.Post, "social/link", guestToken, TestServer.Form(("email", "g@example.com"), ("password", Password)));
        using var twice = await server.SendAsync(HttpMethod.Post, "social/link", guestToken, TestServer.Form(("email", "h@example.com"), ("password", Password)));
        using var browser = new BrowserPlayer(server);
        var (_, signedIn) = await browser.TokenAsync(await browser.SignInAsync("g@example.com", Password));
        using var anonymous = await server.SendAsync(HttpMethod.Post, "social/link", null, TestServer.Form(("email", "i@example.com"), ("password", Password)));

        Assert.Equal(HttpStatusCode.OK, link.StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, twice.StatusCode);
        Assert.Equal(guestId, signedIn);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
    }

    /// <summary>
    /// There are two kinds of token: the provider's works at "third" and "social/me", the session
    /// at the account calls. Each is tried where the other belongs and must get 401.
    /// </summary>
    [Fact]
    public async Task The_account_api_takes_only_its_own_session_never_the_providers_token()
    {
        using var browser = new BrowserPlayer(server);
        var (token, _) = await browser.TokenAsync(await browser.RegisterAsync("Ann", "ann@example.com", Password));
        var (session, userId) = await server.ThirdAsync(token, null, "Ann");

        using var withProviderToken = await server.SendAsync(HttpMethod.Get, "user/msg?user_id=" + userId + "&aim_user_id=" + userId, token);
        using var sessionAtThird = await server.SendAsync(HttpMethod.Post, "third", session, TestServer.Form(("user_name", "Ann")));
        using var sessionAtProvider = await server.SendAsync(HttpMethod.Get, "social/me?fields=id", session);
        // The session was good for 30 days, so on day 31 a request with the right id and the right
        // kind of token is refused for its age alone.
        server.Clock.Advance(TimeSpan.FromDays(31));
        using var expired = await server.SendAsync(HttpMethod.Get, "user/msg?user_id=" + userId + "&aim_user_id=" + userId, session);

        Assert.All([withProviderToken, sessionAtThird, sessionAtProvider, expired], r => Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode));
        Assert.Equal("401", (string)(await TestServer.JsonAsync(expired))["head"]!["code"]!);
    }
}
