namespace Zubrik.Gameplay;

/// <summary>
/// The settlement's rules as data and pure steps over the four players: when the ranking is final,
/// how living opponents keep scoring while the player is out, who asks for a rematch, and what each
/// place pays. The settlement panel drives it frame by frame; leaving a battle drives it to the end at once.
/// </summary>
public sealed class BattleSettlement
{
    public const int FirstCoins = 50;
    public const int SecondCoins = 25;
    public const int LateFailScore = 8000;
    public const int LateFailPercent = 5;
    public const int AgainPercent = 25;
    public const int MaxTicks = 100_000;

    private readonly List<BattleUserData> users;
    private readonly Random random;

    /// <summary>Ranks <paramref name="users"/> (its own copy of the list, in slot order at first) with <paramref name="random"/>'s draws.</summary>
    public BattleSettlement(IEnumerable<BattleUserData> users, Random random)
    {
        this.users = [.. users];
        this.random = random;
    }

    /// <summary>The players in the current ranking order.</summary>
    public IReadOnlyList<BattleUserData> Users => users;

    /// <summary>Coins a place pays (1-based): 50 for the first, 25 for the second, none below.</summary>
    public static int Reward(int place) => place switch { 1 => FirstCoins, 2 => SecondCoins, _ => 0 };

    /// <summary>The local player's 1-based place in the current order, 0 when absent.</summary>
    public int PlayerPlace => users.FindIndex(u => u.IsLocal) + 1;

    /// <summary>
    /// True when the player finished the song; otherwise when no opponent below the top place is
    /// still alive (the leader's own state is not looked at).
    /// </summary>
    public bool IsGameEnd()
    {
        var me = users.Find(u => u.IsLocal);
        if (me is null || !me.isDeath) return true;
        for (var i = 1; i < users.Count; i++)
            if (!users[i].IsLocal && !users[i].isDeath) return false;
        return true;
    }

    /// <summary>One tick of the wait: each living opponent below the leader gains 100–140 and past 8000 may fail; failed ones may ask for a rematch.</summary>
    public void AutoAddScore()
    {
        for (var i = 1; i < users.Count; i++)
        {
            var u = users[i];
            if (u.IsLocal || u.isDeath) continue;
            var cool = GameManager.ScoreConfig.Cool.normal / 10;
            var perfect = GameManager.ScoreConfig.Perfect.normal / 10;
            u.score += 10 * random.Next(cool, perfect);
            if (u.score > LateFailScore && random.Next(100) < LateFailPercent) u.isDeath = true;
            AutoAgain(i);
        }
    }

    /// <summary>A failed opponent at <paramref name="idx"/> asks for a rematch one time in four.</summary>
    public void AutoAgain(int idx)
    {
        var u = users[idx];
        if (u.IsLocal || !u.isDeath || u.isAgain) return;
        if (random.Next(100) < AgainPercent) u.isAgain = true;
    }

    /// <summary>Highest score first; ties keep no particular order.</summary>
    public void SortUsers() => users.Sort((a, b) => b.score.CompareTo(a.score));

    /// <summary>Runs the wait to its end at once (the player left): ticks until the ranking is final, then sorts. Returns the ticks run.</summary>
    public int RunToEnd()
    {
        var ticks = 0;
        while (!IsGameEnd())
        {
            // Ends with chance 1 (each tick gains 100+, and past 8000 fails 5 %); the cap only keeps a broken draw from hanging.
            if (ticks == MaxTicks)
            {
                foreach (var u in users) if (!u.IsLocal) u.isDeath = true;
                break;
            }
            AutoAddScore();
            SortUsers();
            ticks++;
        }
        SortUsers();
        return ticks;
    }

    /// <summary>The final standing as the report gives it.</summary>
    public BattleResult Result(int coins) =>
        new(PlayerPlace, coins, [.. users.Select(u => new BattleResult.Player(u.userName, u.id, u.score, u.isDeath))]);
}
