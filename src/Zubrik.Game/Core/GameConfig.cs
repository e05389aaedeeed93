using Zubrik.Engine;

namespace Zubrik.Core;

/// <summary>Tuning numbers, defaults, server paths and local file paths shared by the whole game.</summary>
public static class GameConfig
{
    public const int dePower = 11;
    public const int maxPower = 5;
    public const int getEnergyTime = 180;
    public const int defaultCoin = 0;
    public const int addVideoCoin = 80;
    public const int loginCoin = 100;
    public const int reviveCoin = 120;
    public const float reviveTime = 5.0f;
    public const int maxTheme = 6;
    public const int deThemeID = 4;
    public const int deThemeID2 = 7;
    public const int trialThemeID = 5;
    public const int maxBallTheme = 9;
    public const int deBallThemeID = 1001;
    public static readonly int[] themeStarID = [2, 3];
    public static readonly int[] themeStarValue = [18, 60];
    public const float deSensitivity = 0.0f;
    public const float maxSensitivity = 1.0f;
    public const int deVibration = 20;
    public const int maxVibration = 100;
    public const float deBgmVolume = 0.5f;
    public const float deSoundsVolume = 0.5f;
    public const int deRankNum = 100;
    public const int unlockMatchNum = 30;
    public const string myLocalId = "8888";

    // Content server paths, relative to the content server's base address.
    public const string versionURL = "Zubrik/conf/version_v2.json";
    public const string songlistURL = "Zubrik/conf/SongList_v2.json";
    public const string dailySongURL = "Zubrik/conf/DailySongList.json";
    public const string songLevelURL = "Zubrik/level/";
    public const string avatarURL = "Zubrik/avatar/";

    // Packaged resources, named without extension.
    public const string songlistLocalPatch = "GameData/SongList_v2";
    public const string dailySongLocalPatch = "GameData/DailySongList";
    public const string musicLocalPatch = "Musics/";
    public const string songLevelLocalPatch = "Level/";

    private sealed class Slot
    {
        public volatile GameSettings settings = new();
    }

    // A tool that runs no engine host keeps its settings per thread, so two runs side by side never mix.
    [ThreadStatic] private static GameSettings? unhosted;

    /// <summary>
    /// The settings in force for the current host (the defaults until <see cref="Configure(GameSettings)"/>), or,
    /// on a thread that runs no host, what <see cref="Configure(GameSettings)"/> installed on that thread.
    /// </summary>
    public static GameSettings Settings => EngineHost.Current is { } host ? SettingsOf(host) : unhosted ??= new GameSettings();

    /// <summary>Any thread: the settings in force for <paramref name="host"/>.</summary>
    public static GameSettings SettingsOf(EngineHost host) => host.Services.GetOrCreate<Slot>().settings;

    /// <summary>Installs the settings read at start-up on the current host, or for this thread when it runs none.</summary>
    public static void Configure(GameSettings value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (EngineHost.Current is { } host) Configure(host, value);
        else unhosted = value;
    }

    /// <summary>Installs <paramref name="value"/> as <paramref name="host"/>'s settings.</summary>
    public static void Configure(EngineHost host, GameSettings value)
    {
        ArgumentNullException.ThrowIfNull(value);
        host.Services.GetOrCreate<Slot>().settings = value;
    }

    /// <summary>The data-file key: 32 ASCII letters and digits.</summary>
    public static string aesKey => Settings.DataFiles.Key;
    public static string packName => Settings.Store.PackName;
    public static string packName_ios => Settings.Store.PackNameIos;
    public static string appid_ios => Settings.Store.AppIdIos;
    public static string analyticsKeyAndroid => Settings.Analytics.AndroidKey;
    public static string analyticsKeyIos => Settings.Analytics.IosKey;

    /// <summary>The content server's base address, ending with '/'.</summary>
    public static string contentServer => WithSlash(Settings.Servers.Content);

    /// <summary>The app's persistent data folder (no trailing separator).</summary>
    public static string persistentDataPath =>
        (EngineHost.Current?.DataFolder ?? throw new InvalidOperationException("No data folder is set.")).TrimEnd('/', '\\');

    public static string versionPatch => persistentDataPath + "/GameData/version_v2.json";
    public static string avatarPatch => persistentDataPath + "/avatar/";
    public static string songlistPatch => persistentDataPath + "/GameData/SongList_v2.json";
    public static string songLevelPatch => persistentDataPath + "/Level/";
    public static string dailySongPatch => persistentDataPath + "/GameData/DailySongList.json";

    private static string WithSlash(string url) => url.Length == 0 || url.EndsWith('/') ? url : url + "/";
}
