namespace Zubrik.Core;

/// <summary>Values of a level's difficulty in the song list (compared exactly, case-sensitive).</summary>
public static class SongDifficulty
{
    public const string Normal = "normal";
    public const string Hard = "hard";
    /// <summary>The battle-mode level; the same value as <see cref="Online"/>.</summary>
    public const string Expert = "online";
    public const string Endless = "endless";
    public const string Online = "online";
}
