using Zubrik.Gameplay;
using Zubrik.Profile;

namespace Zubrik.Game.Tests.Battle;

public sealed class BattleSettlementTests
{
    /// <summary>Four players in slot order from "score" or "score!" (out); slot 0 is the local player.</summary>
    private static List<BattleUserData> Players(string list) =>
        list.Split(' ').Select((p, i) => new BattleUserData
        {
            id = i == 0 ? "8888" : i.ToString(System.Globalization.CultureInfo.InvariantCulture),
            userName = i == 0 ? "You" : "O" + i,
            score = int.Parse(p.TrimEnd('!'), System.Globalization.CultureInfo.InvariantCulture),
            isDeath = p.EndsWith('!'),
        }).ToList();

    [Theory]
    [InlineData("900 100 200 300", true)]      // the player finished: final whatever the others do
    [InlineData("900! 100 200! 300!", false)]  // an opponent below the leader still plays
    [InlineData("100! 900 200! 300!", true)]   // the only one alive leads: position 0 is not looked at
    [InlineData("100! 900! 200! 300!", true)]
    [InlineData("100! 900 200 300!", false)]
    public void The_ranking_is_final_when_the_player_finished_or_nobody_below_the_leader_plays_on(string players, bool final)
    {
        var s = new BattleSettlement(Players(players), new ScriptedRandom());
        s.SortUsers();
        Assert.Equal(final, s.IsGameEnd());
    }

    // Each tick: for positions 1–3, living opponents gain 10 × (10..14); past 8000 a draw below 5 fails them; a failed one asks for a rematch below 25.
    [Theory]
    [InlineData("500! 1000 800 600", new[] { 10, 14 }, "1000 900 740", "")]          // the leader is not advanced
    [InlineData("500! 9000 7950 600!", new[] { 10, 4, 24 }, "9000 8050 600", "2")]   // past 8000 a 4 fails it, then a 24 asks for a rematch; the one already out is skipped
    [InlineData("500! 9000 7950 600!", new[] { 13, 5 }, "9000 8080 600", "")]        // a 5 does not fail
    public void Opponents_below_the_leader_gain_100_to_140_per_tick_and_may_fail_past_8000(string players, int[] draws, string scores, string again)
    {
        var users = Players(players);
        var random = new ScriptedRandom(draws);
        var s = new BattleSettlement(users, random);
        s.SortUsers();
        s.AutoAddScore();
        Assert.Equal(0, random.Left);
        Assert.Equal(scores, string.Join(" ", users.Skip(1).Select(u => u.score)));
        Assert.Equal(again, string.Join(",", users.Where(u => u.isAgain).Select(u => u.id)));
    }

    [Theory]
    [InlineData("900 100 200 300", 1, 50, 1)]
    [InlineData("250 100 200 300", 2, 25, 1)]
    [InlineData("150 100 200 300", 3, 0, 0)]
    [InlineData("50! 100! 200! 300!", 4, 0, 0)]
    public void First_place_pays_50_and_second_25_each_with_a_win_and_lower_places_nothing(string players, int place, int coins, int wins)
    {
        using var world = new BattleHost();
        PlayerLocalData.Coin = 10;
        PlayerLocalData.BattleGameNumWin = 4;
        world.Manager.Match(false);
        var result = world.Manager.Settle(new BattleSettlement(Players(players), new ScriptedRandom()));
        Assert.Equal((place, coins), (result.Place, result.Coins));
        Assert.Equal((10 + coins, 4 + wins), (PlayerLocalData.Coin, PlayerLocalData.BattleGameNumWin));

        // Settled once: a second settlement of the same match pays nothing more.
        Assert.Same(result, world.Manager.Settle(new BattleSettlement(Players("900 1 2 3"), new ScriptedRandom())));
        Assert.Equal(10 + coins, PlayerLocalData.Coin);
    }

    [Fact]
    public void Running_a_left_match_to_its_end_stops_once_every_opponent_below_the_leader_is_out()
    {
        var users = Players("300! 200 100 0");
        var s = new BattleSettlement(users, new Random(5));
        var ticks = s.RunToEnd();
        Assert.True(ticks > 0);
        Assert.True(s.IsGameEnd());
        Assert.All(s.Users.Skip(1), u => Assert.True(u.isDeath || u.IsLocal));
        Assert.Equal(s.Users.Select(u => u.score).OrderDescending(), s.Users.Select(u => u.score));
    }
}
