/*
 * Two servers share one PostgreSQL schema, and the tests send related requests to different ones
 * to prove that codes, sessions, saves and failure counts are shared. InitializeAsync creates the
 * schema and starts both with the same options; DisposeAsync stops both before dropping it.
 * BrowserPlayer drives the sign-in pages on a chosen instance. The tests are skipped when the
 * PostgreSQL variable is not set.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Zubrik.Server.Tests;

/// <summary>Two server instances on one PostgreSQL database, as players beyond one machine are served: whatever must be shared lives in the database.</summary>
public sealed class ScaleOutTests : IAsyncLifetime
{
    private const string Password = "correct horse 42";
    private string schema = "";
    private TestServer? a;
    private TestServer? b;

    public async Task InitializeAsync()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable)))
            return;
        (schema, var connection) = await PostgresTests.CreateSchemaAsync();
        // One function configures both servers, so they cannot drift apart in database or limits.
        void Configure(ServerOptions o)
        {
            o.PostgresConnectionString = connection;
            // The lockout test below makes exactly this many wrong guesses; change the two
            // together.
            o.SignInFailuresPerAccount = 4;
        }
        a = await TestServer.StartAsync(configure: Configure);
        b = await TestServer.StartAsync(configure: Configure);
    }

    public async Task DisposeAsync()
    {
        // A null here means that InitializeAsync returned early, so there is no second server and
        // no schema to clean up either.
        if (a is null)
            return;
        await a.DisposeAsync();
        await b!.DisposeAsync();
        await PostgresTests.DropSchemaAsync(schema);
    }

    [PostgresFact]
    public async Task A_code_from_one_instance_redeems_once_on_the_other_and_its_session_is_honoured_by_both()
    {
        using var onA = new BrowserPlayer(a!);
        var code = await onA.RegisterAsync("Ann", "ann@example.com", Password);

        // The code was issued by a and is redeemed on b. The second attempt goes back to a, which
        // must learn from the database that the code is spent.
        using var redeemed = await b!.Http.PostAsync("social/token", Form(code, onA));
        using var again = await a!.Http.PostAsync("social/token", Form(code, onA));
        var token = (string)(await TestServer.JsonAsync(redeemed))["access_token"]!;
        // The access token came from b, yet a accepts it and opens the session that b then has to
        // honour for the write.
        var (session, userId) = await a.ThirdAsync(token, null, "Ann");
        using var write = await b.SendAsync(HttpMethod.Post, "userupdate", session, TestServer.Form(("user_id", userId), ("per_data", "from-b")));
        using var read = await a.SendAsync(HttpMethod.Get, "user/msg?user_id=" + userId + "&aim_user_id=" + userId, session);

        Assert.Equal(HttpStatusCode.OK, redeemed.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, again.StatusCode);
        Assert.Equal(HttpStatusCode.OK, write.StatusCode);
        Assert.Equal("from-b", (string)(await TestServer.JsonAsync(read))["data"]!["per_data"]!);
    }

    [PostgresFact]
    public async Task Wrong_passwords_spread_over_both_instances_lock_the_account_on_both()
    {
        using var owner = new BrowserPlayer(a!);
        // Registration only creates the account to be locked; the guesses come from two other
        // players.
        await owner.RegisterAsync("Ann", "ann@example.com", Password);
        using var onA = new BrowserPlayer(a!);
        using var onB = new BrowserPlayer(b!);
        // Each player loads the sign-in page of its own instance once, and all its later
        // submissions are made from that page.
        var (_, pageA) = await onA.GetAsync("social/authorize" + onA.AuthorizeQuery());
        var (_, pageB) = await onB.GetAsync("social/authorize" + onB.AuthorizeQuery());

        // Even guesses go to a and odd ones to b, two each. Neither instance alone reaches the
        // limit of four, so only a shared count can lock the account.
        for (var i = 0; i < 4; i++)
            (await (i % 2 == 0 ? onA.SubmitAsync(pageA, ("email", "ann@example.com"), ("password", "guess " + i))
                               : onB.SubmitAsync(pageB, ("email", "ann@example.com"), ("password", "guess " + i)))).Dispose();
        // The right password is used now, so a 429 can only mean the lock and not another failed
        // guess.
        using var lockedA = await onA.SubmitAsync(pageA, ("email", "ann@example.com"), ("password", Password));
        using var lockedB = await onB.SubmitAsync(pageB, ("email", "ann@example.com"), ("password", Password));

        Assert.Equal((HttpStatusCode)429, lockedA.StatusCode);
        Assert.Equal((HttpStatusCode)429, lockedB.StatusCode);
    }

    /// <summary>
    /// Both redemptions send the same redirect address and verifier, which leaves the spent code as
    /// the reason for the second one's refusal.
    /// </summary>
    private static FormUrlEncodedContent Form(string code, BrowserPlayer player) =>
        TestServer.Form(("grant_type", "authorization_code"), ("code", code), ("redirect_uri", player.RedirectUri),
            ("client_id", BrowserPlayer.ClientId), ("code_verifier", player.Verifier));
}
