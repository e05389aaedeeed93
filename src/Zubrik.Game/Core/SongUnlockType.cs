namespace Zubrik.Core;

/// <summary>Values of a level's unlock type in the song list (compared exactly, case-sensitive).</summary>
public static class SongUnlockType
{
    public const string Star = "star";
    public const string Coin = "coin";
    public const string Video = "video";
    public const string ClearHard = "clearHard";
}
