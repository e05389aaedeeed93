namespace Zubrik.Gameplay;

/// <summary>The kinds of note; a level file stores each as its value plus one.</summary>
public enum NoteType
{
    Normal = 0,
    Star = 1,
    Slider = 2,
    MoreHit = 3,
    /// <summary>Never reaches the run: the level loader drops it.</summary>
    Boom = 4,
    /// <summary>A plain tile that scores nothing.</summary>
    Coin = 5,
}
