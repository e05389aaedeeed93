namespace Zubrik.Gameplay;

/// <summary>How a match ended: the player's place, the coins it paid, and the four players by rank.</summary>
public sealed record BattleResult(int Place, int Coins, IReadOnlyList<BattleResult.Player> Players)
{
    public sealed record Player(string Name, string Id, int Score, bool Out);
}
