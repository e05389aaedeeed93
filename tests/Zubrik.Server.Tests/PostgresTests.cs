/*
 * The server's storage is exercised on a real PostgreSQL database, named by an environment
 * variable. PostgresFactAttribute skips the tests when that variable is blank. Otherwise
 * InitializeAsync creates a schema, starts a server whose connection string points at it, and
 * DisposeAsync stops the server before dropping the schema. The schema helpers run plain SQL over
 * a connection of their own and also serve the scale-out tests.
 */
using System.Text.Json.Nodes;
using Npgsql;

namespace Zubrik.Server.Tests;

/// <summary>Runs only where ZUBRIK_TEST_POSTGRES holds a connection string; each test works in a schema of its own.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public const string Variable = "ZUBRIK_TEST_POSTGRES";

    /// <summary>
    /// Setting Skip in the constructor makes the runner report the test as skipped, with this
    /// reason, instead of running it.
    /// </summary>
    public PostgresFactAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(Variable)))
            Skip = Variable + " is not set";
    }
}

public sealed class PostgresTests : IAsyncLifetime
{
    private string schema = "";
    private string connectionString = "";
    /// <summary>
    /// Null until InitializeAsync has started it, and still null when the variable is blank; tests
    /// go through the Server property instead.
    /// </summary>
    private TestServer? server;

    private TestServer Server => server!;

    public async Task InitializeAsync()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable)))
            return;
        (schema, connectionString) = await CreateSchemaAsync();
        server = await TestServer.StartAsync(configure: o => o.PostgresConnectionString = connectionString);
    }

    public async Task DisposeAsync()
    {
        if (server is null)
            return;
        // The order matters: the server must have stopped using the tables before the schema is
        // dropped beneath it.
        await server.DisposeAsync();
        await DropSchemaAsync(schema);
    }

    internal static async Task<(string Schema, string ConnectionString)> CreateSchemaAsync()
    {
        var baseConnection = Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable)!;
        // The prefix and 32 lower-case hex digits make 44 characters, within PostgreSQL's limit of
        // 63 bytes for a name and usable without quotes. An identifier cannot be a SQL parameter,
        // so the name is joined into the statement.
        var name = "zubrik_test_" + Guid.NewGuid().ToString("N");
        await ExecuteAsync("CREATE SCHEMA " + name);
        // With the search path set, table names without a schema resolve to this one, so tests
        // sharing a database do not see each other's rows.
        return (name, new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = name }.ToString());
    }

    /// <summary>
    /// CASCADE takes the tables along; PostgreSQL refuses to drop a schema that still holds objects
    /// without it.
    /// </summary>
    internal static Task DropSchemaAsync(string name) => ExecuteAsync("DROP SCHEMA " + name + " CASCADE");

    /// <summary>
    /// Connects with the variable's own string, not the one with the search path, since it creates
    /// and drops the schema from outside.
    /// </summary>
    private static async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable));
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    [PostgresFact]
    public async Task The_account_round_trip_works_on_postgres()
    {
        var (token, userId) = await Server.AccountAsync();
        // The save is written and read back by the same player, so user_id and aim_user_id are
        // equal in the read.
        using var update = await Server.SendAsync(HttpMethod.Post, "userupdate", token, TestServer.Form(("user_id", userId), ("per_data", "H4sI-save")));
        using var back = await Server.SendAsync(HttpMethod.Get, "user/msg?user_id=" + userId + "&aim_user_id=" + userId, token);

        Assert.Equal("200", (string)(await TestServer.JsonAsync(update))["head"]!["code"]!);
        Assert.Equal("H4sI-save", (string)(await TestServer.JsonAsync(back))["data"]!["per_data"]!);
    }

    [PostgresFact]
    public async Task Refusals_and_expiry_hold_on_postgres()
    {
        var (annToken, annId) = await Server.AccountAsync("Ann");
        var (bobToken, _) = await Server.AccountAsync("Bob");

        // Bob's live session names Ann's user_id. This runs before the clock moves, so the refusal
        // comes from the mismatch and not from expiry.
        using var other = await Server.SendAsync(HttpMethod.Post, "userupdate", bobToken, TestServer.Form(("user_id", annId), ("per_data", "x")));
        // The test clock jumps 31 days, which ends Ann's session without any waiting.
        Server.Clock.Advance(TimeSpan.FromDays(31));
        using var expired = await Server.SendAsync(HttpMethod.Get, "user/msg?user_id=" + annId + "&aim_user_id=" + annId, annToken);

        // The result is read from the code in the JSON head, which is a string, not from the HTTP
        // status.
        Assert.Equal("401", (string)(await TestServer.JsonAsync(other))["head"]!["code"]!);
        Assert.Equal("401", (string)(await TestServer.JsonAsync(expired))["head"]!["code"]!);
    }

    [PostgresFact]
    public async Task Instances_started_together_on_a_new_database_share_sign_ins_and_saves()
    {
        // A second schema is needed because the fixture's server has already started on the first,
        // and this test wants four servers to meet an empty one.
        var fresh = await CreateSchemaAsync();
        // ToArray begins all four starts at once and keeps their tasks. Left lazy, the query would
        // start new servers each time it was enumerated, also in the finally block.
        var starts = Enumerable.Range(0, 4).Select(_ =>
            TestServer.StartAsync(configure: o => o.PostgresConnectionString = fresh.ConnectionString)).ToArray();
        try
        {
            var servers = await Task.WhenAll(starts);
            // Sign-in, write and read go to three different servers, so the test passes only if
            // session and save are both visible across them.
            var (token, userId) = await servers[1].AccountAsync();
            using var update = await servers[2].SendAsync(HttpMethod.Post, "userupdate", token, TestServer.Form(("user_id", userId), ("per_data", "from-2")));
            using var read = await servers[3].SendAsync(HttpMethod.Get, "user/msg?user_id=" + userId + "&aim_user_id=" + userId, token);

            Assert.Equal("200", (string)(await TestServer.JsonAsync(update))["head"]!["code"]!);
            Assert.Equal("from-2", (string)(await TestServer.JsonAsync(read))["data"]!["per_data"]!);
        }
        finally
        {
            // Task.WhenAll ends only when every start has ended, so a failed one leaves the others
            // finished and still disposed here before the schema goes.
            foreach (var start in starts.Where(t => t.IsCompletedSuccessfully))
                await (await start).DisposeAsync();
            await DropSchemaAsync(fresh.Schema);
        }
    }

    [PostgresFact]
    public async Task Pictures_are_stored_and_versioned_on_postgres()
    {
        var (token, _) = await Server.SignInAsync();
        // The first eight bytes are the PNG signature; the last is filler that makes the stored
        // picture recognisable.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 42];
        var content = new ByteArrayContent(png);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("image/png");

        using var put = await Server.SendAsync(HttpMethod.Put, "social/me/picture", token, content);
        var first = (string)(await TestServer.JsonAsync(put))["url"]!;
        var stored = await Server.Http.GetByteArrayAsync(first);
        using var cleared = await Server.SendAsync(HttpMethod.Delete, "social/me/picture", token);
        // Clearing moves the version on from 1 to 2 instead of back, so the address changes again.
        // It still serves a PNG, as the check of its first four bytes shows.
        var second = (string)(await TestServer.JsonAsync(cleared))["url"]!;

        Assert.EndsWith("?v=1", first);
        Assert.Equal(png, stored);
        Assert.EndsWith("?v=2", second);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, (await Server.Http.GetByteArrayAsync(second))[..4]);
    }

    [PostgresFact]
    public async Task Simultaneous_logins_of_one_identity_make_one_account()
    {
        var (token, socialId) = await Server.SignInAsync();

        // Sixteen requests carry the same openid at once, so a look-up followed by a separate
        // insert could create several accounts.
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ =>
            Server.SendAsync(HttpMethod.Post, "third", token, TestServer.Form(("openid", socialId), ("user_name", "Ann")))));

        // A set folds equal ids together: one entry means that all sixteen replies named the same
        // user.
        var ids = new HashSet<string>();
        foreach (var reply in replies)
            ids.Add((string)(await TestServer.JsonAsync(reply))["data"]!["user"]!["user_id"]!);
        Assert.Single(ids);
    }
}
