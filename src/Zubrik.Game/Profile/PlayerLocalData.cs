using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Profile;

/// <summary>
/// The player's profile over the preference store: coins, energy, stars, settings, unlocks and
/// one-time flags. The most used values are cached; every setter writes the cache and the store
/// at once. The cache belongs to the running host, so each host starts from its own store.
/// </summary>
public static partial class PlayerLocalData
{
    public const string TrialSongName = "Say Were Sorry";

    private static IPreferenceStore Store => EngineHost.RequireCurrent().Preferences;

    private static DateTime Now => EngineHost.RequireCurrent().Clock.Now;

    private static Cache State => EngineHost.RequireCurrent().Services.GetOrCreate(() => Cache.Load(Store));

    public static int PlayerStar
    {
        get => State.playerStar;
        set => Store.SetInt(PrefKeys.PlayerStar, State.playerStar = value);
    }

    /// <summary>Coins; a negative amount is stored as 0.</summary>
    public static int Coin
    {
        get => State.coin;
        set => Store.SetInt(PrefKeys.PlayerCoin, State.coin = Math.Max(0, value));
    }

    /// <summary>Energy points; a run costs one.</summary>
    public static int Power
    {
        get => State.power;
        set => Store.SetInt(PrefKeys.PlayerPower, State.power = value);
    }

    public static float BgmVolume
    {
        get => State.bgmVolume;
        set => Store.SetFloat(PrefKeys.PlayerBgmVolume, State.bgmVolume = value);
    }

    public static float SoundsVolume
    {
        get => State.soundsVolume;
        set => Store.SetFloat(PrefKeys.PlayerSoundsVolume, State.soundsVolume = value);
    }

    public static int Vibration
    {
        get => State.vibration;
        set => Store.SetInt(PrefKeys.PlayerVibration, State.vibration = value);
    }

    public static float Sensitivity
    {
        get => State.sensitivity;
        set => Store.SetFloat(PrefKeys.PlayerSensitivity, State.sensitivity = value);
    }

    public static bool IsFirstPlay
    {
        get => State.isFirstPlay;
        set => Store.SetInt(PrefKeys.PlayerIsFirstPlay, (State.isFirstPlay = value) ? 1 : 0);
    }

    /// <summary>The moment from which the next energy point is counted.</summary>
    public static DateTime RecordEnergyTime
    {
        get => State.recordEnergyTime;
        set => Store.SetString(PrefKeys.PlayerRecordEnergyTime, ProfileDates.ToText(State.recordEnergyTime = value));
    }

    public static int TrialThemeNum
    {
        get => State.trialThemeNum;
        set => Store.SetInt(PrefKeys.TrialThemeNum, State.trialThemeNum = value);
    }

    public static int BattleGameNum
    {
        get => State.battleGameNum;
        set => Store.SetInt(PrefKeys.BattleGameNum, State.battleGameNum = value);
    }

    public static int BattleGameNumWin
    {
        get => State.battleGameNumWin;
        set => Store.SetInt(PrefKeys.BattleGameNumWin, State.battleGameNumWin = value);
    }

    /// <summary>
    /// Start-up: on the very first start, unlocks and selects the starting themes and skin and
    /// stores the starting values; otherwise reloads every cached value from the store.
    /// </summary>
    public static void InitData()
    {
        if (IsFirstEnterGame())
        {
            SetFirstEnterGame();
            foreach (var id in new[] { GameConfig.deThemeID, GameConfig.deThemeID2, GameConfig.deBallThemeID })
            {
                SetThemeUnlock(id, 1);
                SetSelectTheme(id, 1);
            }
            Power = GameConfig.dePower;
            Coin = GameConfig.defaultCoin;
            Sensitivity = GameConfig.deSensitivity;
            Vibration = GameConfig.deVibration;
            PlayerStar = 0;
            BgmVolume = GameConfig.deBgmVolume;
            SoundsVolume = GameConfig.deSoundsVolume;
            IsFirstPlay = true;
            TrialThemeNum = 0;
            return;
        }
        State.Reload(Store);
        RepairLooks();
    }

    /// <summary>
    /// Stores the first start's sound volumes and vibration strength where the store holds none yet,
    /// so a run started before any start-up step hears and vibrates; a stored value is never changed.
    /// </summary>
    public static void EnsurePlaySettings()
    {
        if (!Store.HasKey(PrefKeys.PlayerVibration)) Vibration = GameConfig.deVibration;
        if (!Store.HasKey(PrefKeys.PlayerSoundsVolume)) SoundsVolume = GameConfig.deSoundsVolume;
        if (!Store.HasKey(PrefKeys.PlayerBgmVolume)) BgmVolume = GameConfig.deBgmVolume;
    }

    public static bool IsFirstEnterGame() => Store.GetInt(PrefKeys.FirstEnterGame) != 1;

    public static void SetFirstEnterGame() => Store.SetInt(PrefKeys.FirstEnterGame, 1);

    private sealed class Cache
    {
        public int playerStar;
        public int coin;
        public int power;
        public float bgmVolume;
        public float soundsVolume;
        public int vibration;
        public float sensitivity;
        public bool isFirstPlay;
        public DateTime recordEnergyTime;
        public int trialThemeNum;
        public int battleGameNum;
        public int battleGameNumWin;

        public static Cache Load(IPreferenceStore store)
        {
            var cache = new Cache();
            cache.Reload(store);
            return cache;
        }

        public void Reload(IPreferenceStore store)
        {
            playerStar = store.GetInt(PrefKeys.PlayerStar);
            coin = store.GetInt(PrefKeys.PlayerCoin);
            power = store.GetInt(PrefKeys.PlayerPower);
            bgmVolume = store.GetFloat(PrefKeys.PlayerBgmVolume);
            soundsVolume = store.GetFloat(PrefKeys.PlayerSoundsVolume);
            vibration = store.GetInt(PrefKeys.PlayerVibration);
            sensitivity = store.GetFloat(PrefKeys.PlayerSensitivity);
            isFirstPlay = store.GetInt(PrefKeys.PlayerIsFirstPlay) == 1;
            recordEnergyTime = ProfileDates.ParseOrLongAgo(store.GetString(PrefKeys.PlayerRecordEnergyTime));
            trialThemeNum = store.GetInt(PrefKeys.TrialThemeNum);
            battleGameNum = store.GetInt(PrefKeys.BattleGameNum);
            battleGameNumWin = store.GetInt(PrefKeys.BattleGameNumWin);
        }
    }
}
