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
