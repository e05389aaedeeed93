using System.Globalization;
using Zubrik.Core;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Gameplay;

public sealed partial class BattleManager
{
    public const float RewardTipSeconds = 1.5f;

    /// <summary>The current match's final standing once it is settled; null before.</summary>
    public BattleResult? Settlement { get; private set; }

    /// <summary>Raised once per match when its ranking is final and paid.</summary>
    public event Action<BattleResult>? Settled;

    /// <summary>True while the current match is a battle run's and not settled yet.</summary>
    public bool IsUnsettled => MatchNumber > 0 && Settlement is null;

    /// <summary>
    /// Settles the current match on <paramref name="ranking"/> (sorted here): the first place pays 50
    /// coins and the second 25, each with one more win and a tip. Once per match: a second call
    /// changes nothing and returns the first result.
    /// </summary>
    public BattleResult Settle(BattleSettlement ranking, bool tip = true)
    {
        ArgumentNullException.ThrowIfNull(ranking);
        if (Settlement is { } done) return done;
        ranking.SortUsers();
        var coins = BattleSettlement.Reward(ranking.PlayerPlace);
        if (coins > 0)
        {
            PlayerLocalData.Coin += coins;
            PlayerLocalData.BattleGameNumWin += 1;
            EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, this);
            if (tip && UIManager.Instance is { } ui) ui.ShowTip("You got " + coins.ToString(CultureInfo.InvariantCulture) + " coins.", RewardTipSeconds);
        }
        var result = ranking.Result(coins);
        Settlement = result;
        Settled?.Invoke(result);
        return result;
    }

    /// <summary>
    /// The player left the battle midway (home from the pause menu): they are out, the living
    /// opponents play on to the end at once, and the match is settled, once.
    /// </summary>
    public BattleResult? SettleLeft()
    {
        if (!IsUnsettled) return Settlement;
        userList[0].isDeath = true;
        var ranking = new BattleSettlement(userList, Random);
        ranking.RunToEnd();
        return Settle(ranking, tip: false);
    }
}
