using System.Text.Json;
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Data;

/// <summary>
/// The song catalogue: every level of the song list, the path-weight table, and the cached views
/// the menu asks for. One per host, on a node kept across scene loads; loaded once.
/// </summary>
public sealed partial class DataManager : Behaviour
{
    public const string ObjectName = "DataManager";

    private readonly Dictionary<string, List<SongData>> otherDifficulties = new(StringComparer.Ordinal);
    private string? allSongDifficulty;
    private bool started;

    /// <summary>Every record of the song list, in file order.</summary>
    public List<SongData> SongDataList { get; } = new(128);

    /// <summary>The path-weight table, in file order.</summary>
    public List<PathData> PathDataList { get; } = new();

    public List<SongData> AllSongList { get; } = new(64);
    public List<SongData> HotSongList { get; } = new(16);
    public List<SongData> NewSongList { get; } = new(16);
    public List<SongData> FavoriteSongList { get; } = new(16);
    public Dictionary<int, List<SongData>> LevelDic { get; } = new(64);

    /// <summary>The catalogue of the current host, created and loaded on first use.</summary>
    public static DataManager Instance
    {
        get
        {
            var host = EngineHost.RequireCurrent();
            var slot = host.Services.TryGet<Slot>();
            if (slot is not null && !slot.Manager.IsDestroyed) return slot.Manager;
            if (slot is not null) host.Services.Remove<Slot>();
            return host.Services.GetOrCreate(() => new Slot(Create())).Manager;
        }
    }

    /// <summary>The catalogue of the current host if it has been made, without making it.</summary>
    internal static DataManager? Existing =>
        EngineHost.Current?.Services.TryGet<Slot>()?.Manager is { IsDestroyed: false } m ? m : null;

    private static DataManager Create()
    {
        var node = new Node(ObjectName);
        node.KeepAcrossLoads();
        var manager = node.AddComponent<DataManager>();
        manager.StartUp();
        return manager;
    }

    private void StartUp()
    {
        if (started) return;
        started = true;
        LoadPathWeights();
        LoadSongList();
        EventManager<DataEvent, (SongData Song, bool IsFavorite)>.AddListener(DataEvent.Favorite, this, (_, p) => OnFavorite(p.Song, p.IsFavorite));
    }

    private void LoadPathWeights()
    {
        try
        {
            PathData.LoadTable(PathDataList);
        }
        catch (Exception e)
        {
            Log.LogError("The path-weight table {Resource} could not be read: {Reason}", PathData.ResourcePath, e.Message);
        }
    }

    private void LoadSongList()
    {
        var fileNames = new Dictionary<string, string>(StringComparer.Ordinal);
        void Add(JsonElement e)
        {
            var song = new SongData(e);
            // Songs keep their audio and level under their names: one that would take another's files is left out.
            var key = GameFiles.FileNameKey(song.SongName);
            if (fileNames.TryGetValue(key, out var owner) && owner != song.SongName)
            {
                Log.LogWarning("Level {LevelId} is left out: its song name \"{Name}\" would share files with the song \"{Owner}\"",
                    song.LevelID, song.SongName, owner);
                return;
            }
            fileNames[key] = song.SongName;
            SongDataList.Add(song);
        }

        var downloaded = EngineHost.Current?.DataFolder is null ? null : GameConfig.songlistPatch;
        if (downloaded is not null && File.Exists(downloaded))
        {
            if (LoadDecryptDataFromPath(downloaded, Add)) return;
            // The damaged download is gone already; the packaged list stands in until a fresh copy arrives.
            SongDataList.Clear();
            fileNames.Clear();
        }
        try
        {
            LoadResourDataDecrypt(GameConfig.songlistLocalPatch, Add);
        }
        catch (Exception e)
        {
            Log.LogError("The packaged song list {Resource} could not be read: {Reason}", GameConfig.songlistLocalPatch, e.Message);
        }
    }

    /// <summary>Holds the host's catalogue.</summary>
    private sealed class Slot(DataManager manager)
    {
        public DataManager Manager { get; } = manager;
    }
}
