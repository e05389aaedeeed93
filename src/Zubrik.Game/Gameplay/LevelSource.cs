namespace Zubrik.Gameplay;

/// <summary>Where a level's notes came from.</summary>
public enum LevelSource
{
    /// <summary>Neither a packaged nor a downloaded level exists: the note list is empty.</summary>
    None,
    Packaged,
    Downloaded,
}
