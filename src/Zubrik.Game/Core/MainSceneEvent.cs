namespace Zubrik.Core;

/// <summary>Notifications of the menu scene.</summary>
public enum MainSceneEvent
{
    /// <summary>Carried with the song, its audio clip and the scene theme index.</summary>
    GamePlay = 0,
    GameRevive = 1,
    RefreshCoinLife = 2,
    ReScene = 3,
    Preview = 4,
    DailyRedRefresh = 5,
    TaskRedRefresh = 6,
    /// <summary>Carried with <c>bool play</c>: false before a panel plays its own audio, true after.</summary>
    PayBgm = 7,
    BgmVolume = 8,
}
