using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.Features;

/// <summary>
/// The daily challenge: the daily song list (apart from the catalogue), the rotation that moves one
/// song on each new day the game is opened, and the two achievements of today's song. One per host,
/// on a node kept across scene loads. With no usable list there is no challenge.
/// </summary>
public sealed class ChallengeManager : Behaviour
{
    public const string ObjectName = "ChallengeManager";

    /// <summary>Coins of achievement 0 (three stars on the normal level) and 1 (three crowns on the endless level).</summary>
    public static readonly int[] achieveCoins = [20, 50];

    /// <summary>Stars a level needs for its achievement.</summary>
    public const int FullStars = 3;

    private bool rotationBuilt;

    /// <summary>Every record of the daily list, in file order.</summary>
    public List<SongData> SongDataList { get; } = new(16);

    /// <summary>The rotation: the list's "normal" records in file order.</summary>
    public List<SongData> AllSongList { get; } = new(8);

    public Dictionary<int, List<SongData>> LevelDic { get; } = new();

    /// <summary>The one manager of the current host, made (and its data read) on first use.</summary>
    public static ChallengeManager Instance
    {
        get
        {
            if (HostInstance<ChallengeManager>.Registered is { } live) return live;
            var manager = HostInstance<ChallengeManager>.Get(ObjectName);
            manager.Load();
            return manager;
        }
    }

    /// <summary>True when the daily list gave at least one song.</summary>
    public bool HasChallenge => GetAllSongList().Count > 0;

    /// <summary>
    /// The downloaded list when there is one, else the packaged one. A downloaded list that does not
    /// read whole is deleted (so a fresh copy is fetched) and gives no challenge until the next start.
    /// </summary>
    private void Load()
    {
        void Add(JsonElement e) => SongDataList.Add(new SongData(e) { isDailySong = true });

        var downloaded = EngineHost.Current?.DataFolder is null ? null : GameConfig.dailySongPatch;
        if (downloaded is not null && File.Exists(downloaded))
        {
            if (!DataManager.LoadDecryptDataFromPath(downloaded, Add))
            {
                // Half a rotation would shift every later day's song, so a damaged list counts as none.
                Log.LogWarning("The daily song list could not be read; no daily challenge until the next start");
                SongDataList.Clear();
            }
            return;
        }
        if (EngineHost.Current?.Resources.Resolve<TextAsset>(GameConfig.dailySongLocalPatch) is null)
        {
            Log.LogInformation("No daily song list is packaged; there is no daily challenge");
            return;
        }
        try
        {
            DataManager.LoadResourDataDecrypt(GameConfig.dailySongLocalPatch, Add);
        }
        catch (Exception e)
        {
            Log.LogError("The packaged daily song list {Resource} could not be read: {Reason}", GameConfig.dailySongLocalPatch, e.Message);
            SongDataList.Clear();
        }
    }

    /// <summary>The rotation, built once: the "normal" records, each given its place as <c>listIndex</c>.</summary>
    public List<SongData> GetAllSongList()
    {
        if (rotationBuilt) return AllSongList;
        rotationBuilt = true;
        foreach (var song in SongDataList)
        {
            if (song.Difficulty != SongDifficulty.Normal) continue;
            song.listIndex = AllSongList.Count;
            AllSongList.Add(song);
        }
        return AllSongList;
    }

    /// <summary>Every level of one daily song in file order; cached per id.</summary>
    public List<SongData> GetLevelListBySongID(int songID)
    {
        if (!LevelDic.TryGetValue(songID, out var levels))
        {
            levels = SongDataList.Where(s => s.SongID == songID).ToList();
            LevelDic[songID] = levels;
        }
        return levels;
    }

    /// <summary>The song's "endless" level, or null when it has none.</summary>
    public SongData? EndlessLevelOf(SongData song) =>
        GetLevelListBySongID(song.SongID).Find(l => l.Difficulty == SongDifficulty.Endless);

    /// <summary>
    /// Today's song (its normal record), moving the rotation on by one when a new day has come,
    /// wrapping to the start after the last song; a song that comes up starts from zero. Null without a list.
    /// </summary>
    public SongData? GetTodaySong()
    {
        var songs = GetAllSongList();
        if (songs.Count == 0) return null;
        var idx = GetTodaySongIdx();
        var changed = false;
        if (CanUpdateDailySong())
        {
            SetDailySongTime(Now);
            idx += 1;
            SetTodaySongIdx(idx);
            changed = true;
        }
        if (idx >= 0 && idx < songs.Count)
        {
            if (changed) ResetSong(songs[idx]);
            return songs[idx];
        }
        SetDailySongTime(Now);
        SetTodaySongIdx(0);
        ResetSong(songs[0]);
        return songs[0];
    }

    /// <summary>A new day: today's day of the year is past the stored one's (years are not compared).</summary>
    public bool CanUpdateDailySong() => Now.DayOfYear - GetDailySongTime().DayOfYear > 0;

    public int GetTodaySongIdx() => Preferences.GetInt(PrefKeys.DailySongIndex, PrefKeys.DailySongIndexDefault);

    public void SetTodaySongIdx(int idx) => Preferences.SetInt(PrefKeys.DailySongIndex, idx);

    /// <summary>When the song last changed; long ago when never stored or unreadable.</summary>
    public DateTime GetDailySongTime() => ProfileDates.ParseOrLongAgo(Preferences.GetString(PrefKeys.DailySongTime, PrefKeys.NeverDate));

    public void SetDailySongTime(DateTime time) => Preferences.SetString(PrefKeys.DailySongTime, ProfileDates.ToText(time));

    /// <summary>True when the reward of achievement <paramref name="ahieveID"/> (0 or 1) of today's song was collected.</summary>
    public bool AcieveHaveGet(int ahieveID) => Preferences.GetInt(AchieveKey(ahieveID)) == 1;

    public void SaveAcieveHaveGet(int ahieveID, int vaule) => Preferences.SetInt(AchieveKey(ahieveID), vaule);

    /// <summary>Something of today's song is earned and not collected: the main view's red dot.</summary>
    public bool HaveGetReward()
    {
        if (GetTodaySong() is not { } song) return false;
        foreach (var level in GetLevelListBySongID(song.SongID))
        {
            if (level.Difficulty == SongDifficulty.Normal && level.LevelStar >= FullStars && !AcieveHaveGet(0)) return true;
            if (level.Difficulty == SongDifficulty.Endless && level.LevelStar >= FullStars && !AcieveHaveGet(1)) return true;
        }
        return false;
    }

    /// <summary>Pays achievement <paramref name="id"/> of <paramref name="level"/> once it is earned; false when it is not claimable.</summary>
    public bool Claim(int id, SongData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (id is < 0 or > 1 || level.LevelStar < FullStars || AcieveHaveGet(id)) return false;
        PlayerLocalData.Coin += achieveCoins[id];
        SaveAcieveHaveGet(id, 1);
        return true;
    }

    private void ResetSong(SongData song)
    {
        song.SetLevelScore(0);
        song.SetLevelStar(0);
        SaveAcieveHaveGet(0, 0);
        SaveAcieveHaveGet(1, 0);
    }

    private static string AchieveKey(int id) => PrefKeys.DailySongAcieveMent + id.ToString(CultureInfo.InvariantCulture);

    private static DateTime Now => EngineHost.RequireCurrent().Clock.Now;

    private static ILogger Log =>
        EngineHost.Current?.LoggerFactory.CreateLogger("Zubrik.Features.ChallengeManager") ?? NullLogger.Instance;
}
