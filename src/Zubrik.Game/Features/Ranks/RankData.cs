using Zubrik.Core;

namespace Zubrik.Features;

/// <summary>One leaderboard entry: who (name, picture key, user id) and the score.</summary>
public sealed class RankData
{
    /// <summary>The picture key of a generated entry.</summary>
    public const string GeneratedAvatar = "1";

    public string name = "";

    /// <summary>A picture key: <see cref="GeneratedAvatar"/> for generated entries.</summary>
    public string avatar = GeneratedAvatar;

    /// <summary><see cref="GameConfig.myLocalId"/> marks the local player; empty for generated entries.</summary>
    public string userId = "";

    public int score;

    public bool IsMine => userId == GameConfig.myLocalId;

    /// <summary>The local player's entry, with no score yet.</summary>
    public static RankData Mine(string name) => new() { name = name, userId = GameConfig.myLocalId, avatar = "" };

    public override string ToString() => $"{name} {score}";
}
