/*
 * Writes a small set of game files to temporary folders and boots a headless game over them. The
 * constructor does this in a fixed order: files first, then the host, its configuration, one
 * frame, and last the managers that read the files. Packaged assets and player data have separate
 * folders, so a test can supply either daily list, both or neither. The caller provides the clock
 * and may provide the preference store, which lets it choose the date and carry saved values into
 * a second host.
 */
using System.Text.Json;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Game.Tests.Core;
using Zubrik.Game.Tests.Results;
using Zubrik.Game.Tests.Services;
using Zubrik.Game.Tests.UI;
using Zubrik.Scenes;
using Zubrik.Services;
using Zubrik.Tests;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Ranks;

/// <summary>
/// A headless host for the leaderboards and the daily challenge. Catalogue: song 1 with levels
/// 1001 normal, 2001 hard, 3001 endless, 4001 online (in that file order); song 2 with 1002 normal.
/// Daily list (unless replaced): songs 13, 14, 15, each a normal (1013…) and an endless (3013…) level,
/// and song 16 with only a normal level. A download screen that records what it is asked for.
/// </summary>
internal sealed class MetaHost : IDisposable
{
    /// <summary>
    /// Frame rate of the headless backend: stepping the host this many frames advances it by one
    /// second.
    /// </summary>
    public const int Fps = 60;
    /// <summary>
    /// Mixes usable and unusable lines. Ann, Cy, Joe and the blank line have three characters or
    /// fewer; Bobby_7, Delta.D with its carriage return, Evangeline and Marta99 are longer.
    /// </summary>
    public const string Names = "Ann\nBobby_7\nCy\n\nDelta.D\r\nEvangeline\nJoe\nMarta99\n";

    /// <summary>
    /// Both folders are made by field initialisers, so they exist before the constructor writes to
    /// them, and Dispose deletes them.
    /// </summary>
    private readonly string assets = Directory.CreateTempSubdirectory("zubrik-meta-").FullName;
    private readonly string data = Directory.CreateTempSubdirectory("zubrik-meta-data-").FullName;

    public static readonly int[] DailySongs = [13, 14, 15, 16];

    /// <summary>The daily list as the content tool writes it (plain JSON, before encryption).</summary>
    public static string DailyList()
    {
        var records = new List<string[]>();
        foreach (var id in DailySongs)
        {
            records.Add(Record(1000 + id, "Daily " + id, "normal"));
            if (id != 16) records.Add(Record(3000 + id, "Daily " + id, "endless"));
        }
        return JsonSerializer.Serialize(records);
    }

    /// <param name="packagedDaily">The packaged daily list's file text (encrypted); null for none.</param>
    /// <param name="downloadedDaily">The downloaded daily list's file text; null for none.</param>
    public MetaHost(ManualClock clock, MemoryPreferenceStore? store = null, string? packagedDaily = "", string? downloadedDaily = null, string names = Names)
    {
        Clock = clock;
        // Pass the store of an earlier host to test what survives a restart; without one, the host
        // starts with empty preferences.
        Store = store ?? new MemoryPreferenceStore();
        // With the argument left out, the packaged file is DailyList in encrypted form. Null
        // writes no file, and other text is written as given, so a test can supply a damaged list.
        WriteAssets(packagedDaily == "" ? TestWorld.Encrypt(DailyList()) : packagedDaily, names);
        // Uses the same relative path as the packaged list but under the data folder, and is
        // written before the host exists, as if downloaded in an earlier run.
        if (downloadedDaily is not null) Write(data, "GameData/DailySongList.json", downloadedDaily);
        var settings = ServiceSettings.Shipped();
        settings.Ads.FillRateHigh = settings.Ads.FillRateMid = settings.Ads.FillRateLow = "0";
        // The key and vector must be the ones TestWorld.Encrypt works with, or the lists written
        // above could not be decrypted.
        settings.DataFiles = new DataFileSettings { Key = TestWorld.Key, DefaultVector = TestWorld.VectorHex };
        Backend = new HeadlessBackend(Fps, new System.Numerics.Vector2(720, 1280));
        // The download recorder is registered after the ordinary panel templates, and it is the
        // panel that Downloads later finds under UIType.DOWNLOAD. Keep that order.
        Host = new TestHostBuilder().Backend(Backend).Assets(assets).DataFolder(data).Preferences(new NotDisposed(Store)).Clock(clock).Logger(Log)
            .Then(h => PanelTemplates.Register(h.Resources)).Then(StandInDownload.Register).Build();
        // Configuration comes before the managers are first read, because loading the song lists
        // needs the key from these settings.
        GameConfig.Configure(Host, settings);
        Host.Step();
        Loom.Initialize();
        // The managers are read only so that they are created here, in this order, and not at some
        // later point inside a test.
        _ = DataManager.Instance;
        _ = UIManager.Instance;
        // Sets power to its maximum for each new host, even over a store that holds a lower value,
        // so tests that start a level do not depend on earlier spending.
        Zubrik.Profile.PlayerLocalData.Power = GameConfig.maxPower;
    }

    public CapturedLog Log { get; } = new();
    public ManualClock Clock { get; }
    public MemoryPreferenceStore Store { get; }
    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public string DataFolder => data;
    public string DownloadedDaily => Path.Combine(data, "GameData", "DailySongList.json");

    /// <summary>
    /// The level must be in the catalogue; the null check is suppressed, so an unknown id surfaces
    /// only where the result is used.
    /// </summary>
    public SongData Level(int levelId) => DataManager.Instance.GetLevelDataByLevelID(levelId)!;

    /// <summary>
    /// Single throws if the level is missing from the loaded daily list or appears twice, so a
    /// lookup also checks for duplicates.
    /// </summary>
    public SongData Daily(int levelId) => ChallengeManager.Instance.SongDataList.Single(s => s.LevelID == levelId);

    /// <summary>
    /// Gives an empty list when the download screen has not been created, so a test can assert that
    /// nothing was requested without a null check.
    /// </summary>
    public List<SongData> Downloads => UIManager.Instance.GetPanel<StandInDownload>(UIType.DOWNLOAD)?.Levels ?? new();

    /// <summary>
    /// Null means that no tip is showing, whether the panel was never created or is merely hidden;
    /// a hidden panel's old text is not reported.
    /// </summary>
    public string? Tip => UIManager.Instance.GetPanel<TipPanel>(UIType.TIP) is { } tip && tip.Node.ActiveSelf ? tip.tipText!.Text : null;

    /// <summary>Sounds started so far, by name.</summary>
    public bool Played(string sound) => AudioManager.Instance.AudioDict.ContainsKey(sound);

    /// <summary>
    /// The host is disposed first so that it lets go of its files before the folders are deleted.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        foreach (var dir in new[] { assets, data })
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// One row of a song list, with numbers written as strings. Fields are read by position, so
    /// adding or moving one shifts the meaning of those after it. The catalogue and the daily list
    /// share this layout.
    /// </summary>
    private static string[] Record(int levelId, string name, string difficulty) =>
        [levelId.ToString(), name, "Artist", difficulty, "star", "0", "u", "3", "", "calm", "120", "0", "60000", "normal;endless", "0", "0", "1"];

    private void WriteAssets(string? packagedDaily, string names)
    {
        string[][] catalogue =
        [
            Record(1001, "Song 1", "normal"), Record(2001, "Song 1", "hard"), Record(3001, "Song 1", "endless"), Record(4001, "Song 1", "online"),
            Record(1002, "Song 2", "normal"),
        ];
        // The song list is encrypted like the shipped form of the daily list, while the task table
        // and the names are written as plain text.
        Write(assets, "GameData/SongList_v2.json", TestWorld.Encrypt(JsonSerializer.Serialize(catalogue)));
        Write(assets, "GameData/task.json", ResultsHost.TaskTable);
        Write(assets, "GameData/11000_general_names.txt", names);
        if (packagedDaily is not null) Write(assets, "GameData/DailySongList.json", packagedDaily);
        Directory.CreateDirectory(Path.Combine(assets, "Sounds"));
        foreach (var s in new[] { "tap", "popIn", "popOut", "mainBGM", "getgold" })
            Wav.Write(Path.Combine(assets, "Sounds", s + ".wav"), 0.2);
        Directory.CreateDirectory(Path.Combine(assets, "Songs"));
        // Daily 13 is the only daily song with an audio file here, so tests can compare a song
        // that is present with ones that are not.
        Wav.Write(Path.Combine(assets, "Songs", "Daily 13.wav"), 1.0);
    }

    /// <summary>
    /// Creates missing folders on the way and overwrites an existing file.
    /// </summary>
    private static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Keeps the store when the host disposes it, so a later host (the next launch) reads it.</summary>
    private sealed class NotDisposed(MemoryPreferenceStore inner) : IPreferenceStore
    {
        /// <summary>
        /// Calls are passed straight to the inner store, so the host's changes are visible at once
        /// to the test that owns it.
        /// </summary>
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        /// <summary>
        /// Left empty so that disposing the host does not close the store, which belongs to the
        /// caller.
        /// </summary>
        public void Dispose() { }
    }
}
