using System.Globalization;
using System.Text.Json;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Data;

/// <summary>
/// One level of a song as the song list describes it, with the player's best score, best stars
/// and favourite flag from the preference store. Every view of the catalogue shares these objects.
/// </summary>
public sealed class SongData
{
    /// <summary>Values per record in the song-list file.</summary>
    public const int FieldCount = 17;

    /// <summary>The slowest and fastest tempo a song may have: outside it a run never ends or a frame never does.</summary>
    public const float MinBpm = 20f;
    public const float MaxBpm = 400f;

    public const string LevelScoreSuffix = "LevelScore";
    public const string LevelStarSuffix = "LevelStar";
    public const string IsFavoriteSuffix = "IsFavorite";

    /// <summary>An empty record, as the song list view uses for placeholder entries.</summary>
    public SongData() { }

    /// <summary>A record from one element of a song list, merged with the player's stored values.</summary>
    public SongData(JsonElement data)
    {
        ReadFileFields(data);
        ReadPreferences();
    }

    public int SongID { get; private set; }
    public int LevelID { get; private set; }
    public string SongName { get; private set; } = "";
    public string Artist { get; private set; } = "";
    public string Difficulty { get; private set; } = "";
    public string UnlockType { get; private set; } = "";
    public int UnlockNum { get; private set; }
    public string SongUrl { get; private set; } = "";
    public int HP { get; private set; }
    public string ImgUrl { get; private set; } = "";
    public string RandomPath { get; private set; } = "";
    public float SongBPM { get; private set; }
    public int StartTime { get; private set; }
    public int EndTime { get; private set; }
    public string[] DifficultyType { get; private set; } = [];
    public bool IsHotSong { get; private set; }
    public bool IsNewSong { get; private set; }
    public float Speed { get; private set; } = 1f;

    public int LevelScore { get; private set; }
    public int LevelStar { get; private set; }
    public bool IsFavorite { get; private set; }

    public bool isDailySong;
    public int listIndex;
    public bool isAd;

    /// <summary>The file fields only, without reading the preference store (for tools).</summary>
    public static SongData FromFileFields(JsonElement data)
    {
        var song = new SongData();
        song.ReadFileFields(data);
        return song;
    }

    /// <summary>Reads the best score, best stars and favourite flag stored for this level.</summary>
    public void ReadPreferences()
    {
        LevelScore = Preferences.GetInt(Key(LevelScoreSuffix));
        LevelStar = Preferences.GetInt(Key(LevelStarSuffix));
        IsFavorite = Preferences.GetInt(Key(IsFavoriteSuffix)) == 1;
    }

    public void SetFavorite(bool isFlag)
    {
        IsFavorite = isFlag;
        Preferences.SetInt(Key(IsFavoriteSuffix), isFlag ? 1 : 0);
        // The record is no engine object, so the catalogue posts as the sender.
        EventManager<DataEvent, (SongData Song, bool IsFavorite)>.PostNotification(DataEvent.Favorite, DataManager.Existing, (this, isFlag));
    }

    /// <summary>Stores a new best score (callers pass only a new best).</summary>
    public void SetLevelScore(int score)
    {
        LevelScore = score;
        Preferences.SetInt(Key(LevelScoreSuffix), score);
    }

    public void SetLevelStar(int star)
    {
        LevelStar = star;
        Preferences.SetInt(Key(LevelStarSuffix), star);
    }

    /// <summary>The preference key of this level for a suffix: the decimal level id and the suffix.</summary>
    public string Key(string suffix) => LevelID.ToString(CultureInfo.InvariantCulture) + suffix;

    public override string ToString() => $"{LevelID} {SongName} ({Difficulty})";

    private void ReadFileFields(JsonElement data)
    {
        string? At(int i) => DataRecords.TextAt(data, i);
        LevelID = DataRecords.ParseInt(At(0), nameof(LevelID));
        // An imported song is a song of its own: its one level id is its song id too.
        SongID = MyMusicFiles.IsImportedLevel(LevelID) ? LevelID : LevelID % 1000;
        SongName = At(1) ?? "";
        Artist = At(2) ?? "";
        Difficulty = At(3) ?? "";
        UnlockType = At(4) ?? "";
        UnlockNum = DataRecords.ParseIntOr(At(5), nameof(UnlockNum), 0);
        SongUrl = At(6) ?? "";
        HP = DataRecords.ParseInt(At(7), nameof(HP));
        ImgUrl = At(8) ?? "";
        RandomPath = At(9) ?? "";
        SongBPM = DataRecords.ParseFloat(At(10), nameof(SongBPM));
        if (SongBPM is < MinBpm or > MaxBpm)
            throw new DataFileException(string.Create(CultureInfo.InvariantCulture, $"SongBPM {At(10)} is not a tempo from {MinBpm} to {MaxBpm} BPM"));
        StartTime = DataRecords.ParseInt(At(11), nameof(StartTime));
        EndTime = DataRecords.ParseInt(At(12), nameof(EndTime));
        DifficultyType = (At(13) ?? "").Split(';');
        IsHotSong = At(14) == "1";
        IsNewSong = At(15) == "1";
        Speed = DataRecords.ParseFloatOr(At(16), nameof(Speed), 1f);
    }
}
