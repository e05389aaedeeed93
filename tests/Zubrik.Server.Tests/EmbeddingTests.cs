/*
 * Checks the server as a component started from other code: ports, the addresses it hands out,
 * persistence across a restart, and refusal to start on bad options. Tests that need only a
 * running server use TestServer, while those about options or the database call
 * ZubrikServer.StartAsync directly to control both.
 */
using System.Net.Sockets;

namespace Zubrik.Server.Tests;

public sealed class EmbeddingTests
{
    [Fact]
    public async Task Two_servers_get_their_own_free_loopback_ports_and_free_them_when_disposed()
    {
        await using var a = await TestServer.StartAsync();
        // Declared outside the block so that the port can still be probed after b is disposed.
        int port;
        await using (var b = await TestServer.StartAsync())
        {
            port = b.Server.BaseAddress.Port;
            Assert.Equal("127.0.0.1", a.Server.BaseAddress.Host);
            Assert.NotEqual(a.Server.BaseAddress.Port, port);
            // A relative address resolves below a base only if the base ends in a slash. The
            // account address has none, so a path appended to it brings its own.
            Assert.EndsWith("/", b.Server.BaseAddress.ToString());
            Assert.False(b.Server.AccountAddress.EndsWith('/'));
        }

        using var probe = new TcpClient();
        // A failed connection shows that disposing b closed its listener; a is still running, but
        // on another port.
        await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync("127.0.0.1", port));
    }

    [Fact]
    public async Task The_settings_it_hands_out_reach_each_service()
    {
        await using var server = await TestServer.StartAsync(folder => Directory.CreateDirectory(Path.Combine(folder, "content", "protocol")));
        // Written after the start, so the server has to pick up content that appears while it
        // runs.
        await File.WriteAllTextAsync(Path.Combine(server.ContentRoot, "protocol", "tos.txt"), "terms");
        var settings = server.Server.Addresses;

        var ip = await server.Http.GetStringAsync(settings.IpEcho);
        // The echoed address is loopback, which is reserved and so gets the default country; this
        // test configures none and expects US.
        using var geo = await server.Http.GetAsync(settings.Geo + "/" + ip + "/json/");
        using var account = await server.Http.PostAsync(settings.Account + "/third", TestServer.Form(("openid", "1")));

        Assert.Equal("terms", await server.Http.GetStringAsync(settings.Terms + "protocol/tos.txt"));
        Assert.Contains("<games", await server.Http.GetStringAsync(settings.Promotion + "V2/GameAndroid.xml"));
        Assert.Equal("US", (string)(await TestServer.JsonAsync(geo))["country_code"]!);
        // The post carries no token, and the refusal is read from the code inside the JSON head.
        Assert.Equal("401", (string)(await TestServer.JsonAsync(account))["head"]!["code"]!);
    }

    [Fact]
    public async Task Accounts_survive_a_restart_on_the_same_database()
    {
        // The test owns this folder because it must outlive the first server.
        var folder = Path.Combine(Path.GetTempPath(), "zubrik-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var options = new ServerOptions { ContentRoot = folder, DatabasePath = Path.Combine(folder, "server.db") };
        try
        {
            string secret = TestServer.NewSecret(), id;
            // The block disposes the first server before the second opens the same database.
            await using (var first = await ZubrikServer.StartAsync(options))
            {
                using var http = new HttpClient { BaseAddress = first.SocialAddress };
                using var reply = await http.PostAsync("signin", TestServer.Form(("name", "Ann"), ("device_secret", secret)));
                id = (string)(await TestServer.JsonAsync(reply))["user_id"]!;
            }
            await using var second = await ZubrikServer.StartAsync(options);
            using var again = new HttpClient { BaseAddress = second.SocialAddress };
            // Only the device secret is sent, so it alone must lead back to the same user_id.
            using var signIn = await again.PostAsync("signin", TestServer.Form(("device_secret", secret)));

            Assert.Equal(id, (string)(await TestServer.JsonAsync(signIn))["user_id"]!);
        }
        finally
        {
            // The second server is disposed on leaving the try block, before this deletion runs.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each name needs a case in the switch below; without one the options stay valid and the
    /// expected exception does not come.
    /// </summary>
    public static TheoryData<string> BadOptions => ["no database", "country", "save limit", "token lifetime", "analytics bounds"];

    [Theory]
    [MemberData(nameof(BadOptions))]
    public async Task Unusable_options_stop_the_start_before_anything_listens(string fault)
    {
        var options = new ServerOptions { ContentRoot = Path.GetTempPath(), DatabasePath = Path.Combine(Path.GetTempPath(), "unused.db") };
        switch (fault)
        {
            case "no database": options.DatabasePath = null; break;
            case "country": options.DefaultCountry = "usa"; break;
            case "save limit": options.MaxSaveBytes = 0; break;
            case "token lifetime": options.TokenLifetime = TimeSpan.Zero; break;
            case "analytics bounds": options.AnalyticsMaxBytes = options.AnalyticsMaxRequestBytes - 1; break;
        }

        // ThrowsAsync accepts this exact type only, so a derived one such as ArgumentNullException
        // would fail.
        await Assert.ThrowsAsync<ArgumentException>(() => ZubrikServer.StartAsync(options));
        // No database file may be left behind. With a null path, File.Exists simply returns false.
        Assert.False(File.Exists(options.DatabasePath));
    }

    [Fact]
    public async Task A_missing_content_folder_stops_the_start()
    {
        var options = new ServerOptions
        {
            ContentRoot = Path.Combine(Path.GetTempPath(), "zubrik-missing-" + Guid.NewGuid().ToString("N")),
            DatabasePath = Path.Combine(Path.GetTempPath(), "zubrik-missing-" + Guid.NewGuid().ToString("N"), "server.db"),
        };

        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ZubrikServer.StartAsync(options));
    }
}
