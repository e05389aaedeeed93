using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.Services;

/// <summary>
/// The save game: turns the profile and the level records into one save record, keeps it packed in
/// the local save file, and reconciles it with the account server's copy. One per host, on a kept
/// object named "SaveManager"; it writes the start-up record on its first frame.
/// </summary>
public sealed partial class SaveManager : Behaviour
{
    public const string ObjectName = "SaveManager";
    public const string SaveFolder = "SavaData";
    public const string SaveFileName = "data.json";

    /// <summary>Set while the local record holds progress the server has not accepted (a booked result, a device new to the account).</summary>
    public const string UploadPendingKey = PrefKeys.SaveUploadPending;

    /// <summary>The local save file's path; null when the host has no data folder.</summary>
    public string? filePath;

    /// <summary>The account server's user id, "" until an account log-in has given one.</summary>
    public string userId = "";

    private bool startRecordWritten;
    private ISocialIdentity? watched;

    /// <summary>The single instance, made on first use.</summary>
    public static SaveManager Instance => HostInstance<SaveManager>.Get(ObjectName);

    /// <summary>The instance if one has been made on the current host, without making it.</summary>
    public static SaveManager? Existing => HostInstance<SaveManager>.Registered;

    private static IPreferenceStore Store => EngineHost.RequireCurrent().Preferences;

    /// <summary>True while the local record still has to reach the server.</summary>
    public bool UploadPending => Store.GetInt(UploadPendingKey) != 0;

    protected override void Awake()
    {
        if (!HostInstance<SaveManager>.Register(this))
        {
            Log.LogWarning("A save manager is already running; {Node} saves nothing", Node.Path);
            Enabled = false;
            return;
        }
        Node.KeepAcrossLoads();
        if (Host.DataFolder is { Length: > 0 }) filePath = GameConfig.persistentDataPath + "/" + SaveFolder + "/" + SaveFileName;
        userId = Store.GetString(PrefKeys.PlayerUserId);
        WatchIdentity();
    }

    protected override void Start() => WriteStartRecord();

    protected override void OnDestroy()
    {
        if (watched is not null) watched.SignedIn -= OnSignedIn;
        watched = null;
    }

    /// <summary>Builds a save record from the profile; the stored save version grows by one and the record carries it.</summary>
    public SaveData CreatSaveDataFromLocal()
    {
        var identity = SocialIdentity.Current;
        var version = Store.GetInt(PrefKeys.SaveVersion) + 1;
        Store.SetInt(PrefKeys.SaveVersion, version);
        var data = new SaveData
        {
            isUpdate = false,
            version = version,
            person = new PersonData
            {
                name = identity?.DisplayName,
                avatar = identity?.AvatarPath,
                userId = identity?.SocialUserId,
                openId = "",
                coin = PlayerLocalData.Coin,
                star = PlayerLocalData.PlayerStar,
                power = PlayerLocalData.Power,
            },
        };
        var dm = DataManager.Instance;
        foreach (var song in dm.GetAllSongList(SongDifficulty.Normal))
            foreach (var level in dm.GetLevelListBySongID(song.SongID))
                if (PlayerLocalData.IsSongUnlock(level))
                    data.songList.Add(new SongSaveData { id = level.LevelID, star = level.LevelStar, score = level.LevelScore, unlock = true, fav = level.IsFavorite });
        for (var id = PlayerLocalData.FirstThemeID; id < PlayerLocalData.FirstThemeID + GameConfig.maxTheme; id++)
            if (PlayerLocalData.GetThemeUnlock(id)) data.themeList.Add(id);
        return data;
    }

    /// <summary>Writes <paramref name="data"/> packed to the local save file, replacing it whole.</summary>
    public void SaveGameDataToJson(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (filePath is null)
        {
            Log.LogWarning("No data folder: the save stays in the profile only");
            return;
        }
        try
        {
            SaveFile.Write(filePath, data.Pack());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The previous file is still whole; the profile itself is already stored.
            Log.LogError("The save file {Path} could not be written: {Reason}", filePath, e.Message);
        }
    }

    /// <summary>The unpacked JSON of the local save file, or "" when there is no file (or it cannot be unpacked).</summary>
    public string LoadGameDataFromJson()
    {
        if (filePath is null) return "";
        var packed = SaveFile.Read(filePath);
        if (packed.Length == 0) return "";
        try
        {
            return ZipUtils.DecompressString(packed);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            Log.LogWarning("The save file {Path} cannot be unpacked; it counts as missing", filePath);
            return "";
        }
    }

    /// <summary>
    /// A result was booked: the new bests go into a fresh local record at once and to the server as
    /// soon as it answers; until then the record waits in the file and is sent at the next sync.
    /// </summary>
    public static void ResultBooked()
    {
        if (Existing is not { } save) return;
        save.WriteStartRecord();
        save.SaveGameDataToJson(save.CreatSaveDataFromLocal());
        Store.SetInt(UploadPendingKey, 1);
        save.GetGameDataFromHttp();
    }

    private void WriteStartRecord()
    {
        if (startRecordWritten) return;
        startRecordWritten = true;
        SaveGameDataToJson(CreatSaveDataFromLocal());
    }

    private void WatchIdentity()
    {
        var identity = SocialIdentity.Current;
        if (ReferenceEquals(identity, watched)) return;
        if (watched is not null) watched.SignedIn -= OnSignedIn;
        watched = identity;
        if (watched is not null) watched.SignedIn += OnSignedIn;
    }

    private void OnSignedIn()
    {
        if (IsDestroyed) return;
        GetGameDataFromHttp();
    }

    private ILogger Log => Host.LoggerFactory.CreateLogger<SaveManager>();
}
