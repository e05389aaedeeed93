using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Services;
using Zubrik.Tests;

namespace Zubrik.Game.Tests.Save;

/// <summary>
/// One device for the save tests: a host over its own data folder, a small catalogue, the account
/// server's address and a signed-in player. Songs: 1 (levels 1001 normal, 2001 hard), 2 (1002),
/// 3 (1003, coin-locked); every star level is free.
/// </summary>
internal sealed class SaveWorld : IDisposable
{
    public SaveWorld(Uri? accountServer, ISocialIdentity? player, GameSettings? settings = null, Microsoft.Extensions.Logging.ILoggerFactory? logger = null)
    {
        World = new TestWorld(logger: logger);
        World.WriteAsset("GameData/SongList_v2.json", TestWorld.Encrypt(JsonSerializer.Serialize(new[]
        {
            Level(1001, "normal", "star", 0), Level(2001, "hard", "star", 0), Level(1002, "normal", "star", 0), Level(1003, "normal", "coin", 300),
        })));
        settings ??= new GameSettings();
        settings.DataFiles = new DataFileSettings { Key = TestWorld.Key, DefaultVector = TestWorld.VectorHex };
        settings.Servers.Account = accountServer?.ToString() ?? "";
        GameConfig.Configure(World.Host, settings);
        if (player is not null) SocialIdentity.Use(player);
    }

    public TestWorld World { get; }
    public EngineHost Host => World.Host;
    public IPreferenceStore Preferences => World.Preferences;
    public string SaveFilePath => Path.Combine(World.DataFolder, "SavaData", "data.json");

    /// <summary>The save manager, made and through its first frame (the start-up record written).</summary>
    public SaveManager Save()
    {
        var save = SaveManager.Instance;
        Host.RunFrame();
        return save;
    }

    /// <summary>Runs a sync to its end; returns its outcome.</summary>
    public bool Sync(SaveManager save)
    {
        bool? outcome = null;
        void Done(bool ok) => outcome = ok;
        save.SyncFinished += Done;
        try
        {
            save.GetGameDataFromHttp();
            Assert.True(Host.StepUntilWallClock(() => outcome is not null && !save.Syncing), "The sync did not finish.");
            return outcome!.Value;
        }
        finally
        {
            save.SyncFinished -= Done;
        }
    }

    /// <summary>The record in the local save file.</summary>
    public SaveData? LocalRecord() => SaveData.Unpack(File.Exists(SaveFilePath) ? File.ReadAllText(SaveFilePath) : "");

    public SongData LevelOf(int id) => DataManager.Instance.GetLevelDataByLevelID(id)!;

    public void Dispose() => World.Dispose();

    private static string[] Level(int levelId, string difficulty, string unlockType, int unlockNum) =>
    [
        levelId.ToString(System.Globalization.CultureInfo.InvariantCulture), "Song " + (levelId % 1000).ToString(System.Globalization.CultureInfo.InvariantCulture), "A", difficulty, unlockType,
        unlockNum.ToString(System.Globalization.CultureInfo.InvariantCulture), "u", "3", "i", "calm", "120", "0", "60000", "", "0", "0", "1",
    ];
}

/// <summary>The account server as the tests reach it directly, beside the game's client (blocking calls, so a host can stay on its thread).</summary>
internal static class AccountCalls
{
    /// <summary>Logs the player in on the account server and returns the account's user id.</summary>
    public static string UserId(Uri server, ProviderPlayer player) => LogIn(server, player).UserId;

    /// <summary>The stored save text of the account, possibly empty.</summary>
    public static string PerData(Uri server, ProviderPlayer player, string userId)
    {
        var reply = Send(server, HttpMethod.Get, "user/msg?user_id=" + userId + "&aim_user_id=" + userId, LogIn(server, player).Session, null);
        return (string?)JsonNode.Parse(reply)!["data"]!["per_data"] ?? "";
    }

    public static void Store(Uri server, ProviderPlayer player, string userId, string perData) =>
        Send(server, HttpMethod.Post, "userupdate", LogIn(server, player).Session, new Dictionary<string, string> { ["user_id"] = userId, ["per_data"] = perData });

    /// <summary>"/third" with the provider's token: the account's user id and the session its later calls carry.</summary>
    private static (string UserId, string Session) LogIn(Uri server, ProviderPlayer player)
    {
        var reply = Send(server, HttpMethod.Post, "third", player.AccessToken!, new Dictionary<string, string> { ["openid"] = player.SocialUserId!, ["user_name"] = player.DisplayName! });
        var user = JsonNode.Parse(reply)!["data"]!["user"]!;
        return ((string)user["user_id"]!, (string?)user["session_token"] ?? player.AccessToken!);
    }

    private static string Send(Uri server, HttpMethod method, string path, string token, Dictionary<string, string>? form)
    {
        using var http = new HttpClient { BaseAddress = server };
        using var request = new HttpRequestMessage(method, path) { Content = form is null ? null : new FormUrlEncodedContent(form) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = http.Send(request);
        reply.EnsureSuccessStatusCode();
        using var reader = new StreamReader(reply.Content.ReadAsStream());
        return reader.ReadToEnd();
    }
}
