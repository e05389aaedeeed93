namespace Zubrik.Core;

/// <summary>Notifications of the run. Unused members keep their numbers.</summary>
public enum GameSceneEvent
{
    /// <summary>Carried with <c>bool isReborn</c>.</summary>
    GameStart = 0,
    GamePause = 1,
    GameResume = 2,
    NoteCreate = 3,
    /// <summary>Carried with the tile that was landed on.</summary>
    NoteTrigger = 4,
    NoteMiss = 5,
    NotePerfect = 6,
    NoteCool = 7,
    Immune = 8,
    /// <summary>Carried with <c>bool isReborn</c>.</summary>
    Resurrect = 9,
    Death = 10,
    AddStar = 11,
    Restart = 12,
    ResumeTouch = 13,
    OverGame = 14,
    GetCoin = 15,
    GetFeverEnergy = 16,
    /// <summary>Carried with the world position of the cracked tile's landing.</summary>
    StepOnBroken = 17,
}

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

/// <summary>Notifications of the data layer.</summary>
public enum DataEvent
{
    /// <summary>Carried with the song and its new favourite flag.</summary>
    Favorite = 0,
}
