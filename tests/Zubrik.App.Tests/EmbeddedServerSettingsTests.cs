/*
 * Checks how the addresses of an embedded server become game settings. EmbeddedServerSettings.From
 * turns a server's addresses into ServerSettings, and Fill puts them only where the configured
 * settings are empty. The first test starts a real server and requests each kind of address; the
 * others compute addresses from a fixed URI, so no server runs and nothing is sent.
 */
using Zubrik.App.Hosting;
using Zubrik.Core;
using Zubrik.Server;

namespace Zubrik.App.Tests;

public sealed class EmbeddedServerSettingsTests
{
    [Fact]
    public async Task The_settings_of_an_embedded_server_pass_the_game_checks_and_reach_its_services()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zubrik-embedded-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "protocol"));
        await File.WriteAllTextAsync(Path.Combine(folder, "protocol", "tos.txt"), "terms");
        try
        {
            // Declared inside the try block, so the server is disposed before the finally block
            // deletes the folder that holds its database.
            await using var server = await ZubrikServer.StartAsync(new ServerOptions { ContentRoot = folder, DatabasePath = Path.Combine(folder, "server.db") });
            using var http = new HttpClient();

            var settings = EmbeddedServerSettings.From(server);

            // The other settings are left at their defaults here, so only problems under
            // "Servers:" count.
            Assert.DoesNotContain(GameSettingsValidator.Validate(new GameSettings { Servers = settings }), p => p.Key.StartsWith("Servers:", StringComparison.Ordinal));
            // The way these requests are put together is part of the contract: Terms, Content and
            // Promotion end with a slash, while Geo and Account do not and get one here.
            Assert.Equal("terms", await http.GetStringAsync(settings.Terms + "protocol/tos.txt"));
            Assert.Equal("terms", await http.GetStringAsync(settings.Content + "protocol/tos.txt"));
            Assert.Equal("127.0.0.1", await http.GetStringAsync(settings.IpEcho));
            Assert.Contains("<games", await http.GetStringAsync(settings.Promotion + "V2/GameAndroid.xml"));
            using var geo = await http.GetAsync(settings.Geo + "/127.0.0.1/json/");
            Assert.True(geo.IsSuccessStatusCode, geo.StatusCode.ToString());
            using var account = await http.PostAsync(settings.Account + "/third", new FormUrlEncodedContent([new("openid", "1")]));
            Assert.Contains("\"code\"", await account.Content.ReadAsStringAsync());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Apart from "Analytics", which lives outside ServerSettings, these must be the exact property
    /// names, as the test sets them by reflection.
    /// </summary>
    public static TheoryData<string> Settings => new() { "Content", "Account", "Promotion", "Terms", "IpEcho", "Geo", "Analytics" };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_setting_that_names_a_server_is_kept_and_every_empty_one_points_at_the_embedded_server(string named)
    {
        const string external = "https://content.example.org/";
        var configured = new GameSettings { DataFiles = new DataFileSettings { Key = "k", DefaultVector = "v" } };
        if (named == "Analytics") configured.Analytics.Endpoint = external;
        else typeof(ServerSettings).GetProperty(named)!.SetValue(configured.Servers, external);
        var embedded = RunningServer.AddressesAt(new Uri("http://127.0.0.1:4321/"));

        var filled = EmbeddedServerSettings.Fill(configured, embedded, RunningServer.AnalyticsAt(new Uri("http://127.0.0.1:4321/")));

        Assert.True(EmbeddedServerSettings.NeedsEmbedded(configured));
        // Once filled, the settings must no longer ask for an embedded server, even though one
        // address still points elsewhere.
        Assert.False(EmbeddedServerSettings.NeedsEmbedded(filled));
        var expected = EmbeddedServerSettings.From(embedded);
        // Going through the properties by reflection brings a newly added server setting into the
        // check without a change here.
        foreach (var p in typeof(ServerSettings).GetProperties())
            Assert.Equal(p.Name == named ? external : p.GetValue(expected), p.GetValue(filled.Servers));
        Assert.Equal(named == "Analytics" ? external : "http://127.0.0.1:4321/analytics", filled.Analytics.Endpoint);
        Assert.Same(configured.DataFiles, filled.DataFiles);
        // The settings read are left as they were.
        Assert.Equal(named == "Content" ? external : "", configured.Servers.Content);
    }

    /// <summary>
    /// The switch is not an address, so Fill has to carry it over from the configured settings. The
    /// text is kept as written, so "False" stays "False", and DetectsCountry gives its meaning.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("False", false)]
    public void The_country_detection_switch_survives_the_embedded_servers_addresses(string value, bool detects)
    {
        var configured = new GameSettings { Servers = new ServerSettings { DetectCountry = value } };
        var filled = EmbeddedServerSettings.Fill(configured, RunningServer.AddressesAt(new Uri("http://127.0.0.1:4321/")), RunningServer.AnalyticsAt(new Uri("http://127.0.0.1:4321/")));
        Assert.Equal(value, filled.Servers.DetectCountry);
        Assert.Equal(detects, filled.Servers.DetectsCountry);
    }
}
