using System.Collections;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.Services;

public sealed partial class SaveManager
{
    public const float FirstRetrySeconds = 5f;
    public const float LastRetrySeconds = 300f;

    private bool syncing;
    private bool syncAgain;
    private string? loggedInAs;
    private float retrySeconds = FirstRetrySeconds;
    private Routine? retry;

    /// <summary>True while a sync waits for the account server.</summary>
    public bool Syncing => syncing;

    /// <summary>Raised when a sync ends: true when the server accepted or already held what this device has.</summary>
    public event Action<bool>? SyncFinished;

    private static HttpSever Http => HttpSever.Instance;

    /// <summary>
    /// Starts a sync: logs in on the account server first when a player is signed in whom this
    /// process has not logged in yet, then fetches and reconciles; with only a stored user id it
    /// reconciles a moment later; with neither it does nothing. A sync asked for while one runs follows it.
    /// </summary>
    public void GetGameDataFromHttp()
    {
        WatchIdentity();
        if (syncing)
        {
            syncAgain = true;
            return;
        }
        StopRoutine(retry);
        retry = null;
        var identity = SocialIdentity.Current;
        if (identity is not null && identity.IsLoggedIn() && identity.SocialUserId is { Length: > 0 } socialId
            && (userId.Length == 0 || !string.Equals(loggedInAs, socialId, StringComparison.Ordinal)))
        {
            syncing = true;
            Http.ThridLogin(socialId, identity.DisplayName ?? "", (ok, body) => OnLoggedIn(socialId, ok, body));
            return;
        }
        if (userId.Length > 0)
        {
            syncing = true;
            Invoke(GetHttpData, 0.1f);
        }
    }

    /// <summary>Fetches the server's copy and reconciles it with the local save file.</summary>
    public void GetHttpData()
    {
        if (userId.Length == 0)
        {
            Finish(false);
            return;
        }
        syncing = true;
        WriteStartRecord();
        Http.GetUserInfo(userId, (ok, body) =>
        {
            if (IsDestroyed) return;
            if (!ok)
            {
                Log.LogWarning("The account server's copy of the save could not be fetched");
                Finish(false);
                return;
            }
            Reconcile(ReadString(body, "per_data"));
        });
    }

    /// <summary>Uploads the local save file's record.</summary>
    public void PostHttpData() => PostHttpData(null);

    /// <summary>
    /// Merges a server record into the profile: coins, star total and energy by the larger, the save
    /// version from the record, each listed level's better bests and the record's favourite flag, its
    /// levels and themes unlocked. Levels the catalogue no longer has are skipped. The file is not rewritten.
    /// </summary>
    public void UpdateLocalData(SaveData saveData)
    {
        ArgumentNullException.ThrowIfNull(saveData);
        PlayerLocalData.Coin = Math.Max(PlayerLocalData.Coin, saveData.person.coin);
        PlayerLocalData.PlayerStar = Math.Max(PlayerLocalData.PlayerStar, saveData.person.star);
        PlayerLocalData.Power = Math.Max(PlayerLocalData.Power, saveData.person.power);
        Store.SetInt(PrefKeys.SaveVersion, saveData.version);
        var dm = DataManager.Instance;
        foreach (var entry in saveData.songList)
        {
            if (dm.GetLevelDataByLevelID(entry.id) is not { } level)
            {
                Log.LogInformation("The saved level {Level} is not in the catalogue; skipped", entry.id);
                continue;
            }
            if (entry.score > level.LevelScore) level.SetLevelScore(entry.score);
            if (entry.star > level.LevelStar) level.SetLevelStar(entry.star);
            if (level.IsFavorite != entry.fav) level.SetFavorite(entry.fav);
            PlayerLocalData.UnlockSong(entry.id);
        }
        foreach (var theme in saveData.themeList)
            if (SaveRules.IsSceneTheme(theme)) PlayerLocalData.SetThemeUnlock(theme, 1);
    }

    private void OnLoggedIn(string socialId, bool ok, string body)
    {
        if (IsDestroyed) return;
        var id = ok ? ReadUserId(body) : "";
        if (id.Length == 0)
        {
            Log.LogWarning("Logging in on the account server failed");
            Finish(false);
            return;
        }
        if (userId != id)
        {
            if (userId.Length > 0) Log.LogInformation("The signed-in player has another account; the save now syncs with it");
            // A device new to this account merges what the account holds and sends back the union,
            // whichever version each side happens to have reached.
            Store.SetInt(UploadPendingKey, 1);
        }
        Store.SetString(PrefKeys.PlayerUserId, id);
        userId = id;
        loggedInAs = socialId;
        GetHttpData();
    }

    private void Reconcile(string serverText)
    {
        var server = SaveData.Unpack(serverText);
        var local = SaveData.FromJson(LoadGameDataFromJson());
        if (serverText.Length > 0 && server is null) Log.LogWarning("The account server's copy of the save cannot be read; it is replaced by this device's");
        switch (SaveRules.Decide(serverText, server, local, UploadPending))
        {
            case SaveAction.Upload:
                PostHttpData(server);
                break;
            case SaveAction.Apply:
                UpdateLocalData(server!);
                Finish(true);
                break;
            case SaveAction.ApplyThenUpload:
                UpdateLocalData(server!);
                SaveGameDataToJson(CreatSaveDataFromLocal());
                PostHttpData(server);
                break;
            default:
                Finish(true);
                break;
        }
    }

    // The server's older copy is folded in, so levels only it knows keep their bests.
    private void PostHttpData(SaveData? server)
    {
        if (userId.Length == 0)
        {
            Log.LogWarning("No account user id: the save is not uploaded");
            Finish(false);
            return;
        }
        syncing = true;
        var local = SaveData.FromJson(LoadGameDataFromJson());
        if (local is null)
        {
            local = CreatSaveDataFromLocal();
            SaveGameDataToJson(local);
        }
        var sent = local.version;
        Http.UpdateUserInfo(userId, SaveRules.FoldServerLevels(local, server).Pack(), (ok, _) =>
        {
            if (IsDestroyed) return;
            if (!ok)
            {
                Log.LogWarning("The save (version {Version}) could not be uploaded; it is kept here and sent again later", sent);
                Finish(false);
                return;
            }
            Log.LogInformation("The save (version {Version}) is on the account server", sent);
            // A result booked while this upload travelled wrote a newer record; that one still has to go.
            if (SaveData.FromJson(LoadGameDataFromJson())?.version == sent) Store.DeleteKey(UploadPendingKey);
            Finish(true);
        });
    }

    private void Finish(bool ok)
    {
        syncing = false;
        if (ok) retrySeconds = FirstRetrySeconds;
        SyncFinished?.Invoke(ok);
        if (syncAgain)
        {
            syncAgain = false;
            GetGameDataFromHttp();
            return;
        }
        if (!ok && UploadPending && SocialIdentity.Current?.AccessToken is { Length: > 0 } && retry is null)
        {
            retry = StartRoutine(RetryLater(retrySeconds));
            retrySeconds = Math.Min(retrySeconds * 2, LastRetrySeconds);
        }
    }

    private IEnumerator RetryLater(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        retry = null;
        GetGameDataFromHttp();
    }

    private static string ReadUserId(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
                && data.TryGetProperty("user", out var user) && user.ValueKind == JsonValueKind.Object
                && user.TryGetProperty("user_id", out var id) && id.ValueKind == JsonValueKind.String
                ? id.GetString() ?? "" : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }

    /// <summary>The text at "data".<paramref name="key"/> of a reply, or "" when it is missing or not text.</summary>
    private static string ReadString(string body, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
                && data.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String
                ? value.GetString() ?? "" : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }
}
