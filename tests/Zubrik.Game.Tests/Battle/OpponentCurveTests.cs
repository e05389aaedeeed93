using Zubrik.Engine;
using Zubrik.Gameplay;

namespace Zubrik.Game.Tests.Battle;

/// <summary>An opponent's card playing along with the player's landings, on scripted draws.</summary>
public sealed class OpponentCurveTests : IDisposable
{
    // Cards are engine behaviours: each test runs them on a host of its own.
    private readonly BattleHost world = new();

    public void Dispose() => world.Dispose();

    private static (BattleUserItem Card, ScriptedRandom Draws, List<BattleUserData> Users) Card(int slot, params int[] setUp)
    {
        var users = Enumerable.Range(0, 4).Select(i => new BattleUserData { id = i == 0 ? "8888" : i.ToString(System.Globalization.CultureInfo.InvariantCulture), userName = "P" + i }).ToList();
        var draws = new ScriptedRandom(setUp);
        var card = new Node("card").AddComponent<BattleUserItem>();
        card.Users = () => users;
        card.Draws = () => draws;
        card.RunScore = () => 4321;
        card.InitData(slot);
        return (card, draws, users);
    }

    // Set-up draws: out (0–99, below 3 is out), accuracy pair index, countdown (0–69: <20 → 0, <40 → 1, else 2).
    // Per landing: the fail draw (0–999) once the player's stars reached the countdown, then the accuracy draw.
    //   landings:  N    N    S    N
    //   stars:     0    0    1    1   (the star counts for its own landing)
    [Theory]
    [InlineData(new[] { 50, 0, 40 }, "N:0 N:0 S:0 N:2", 150 + 150 + 250 + 100, false)]        // countdown 2: never at risk; pair (2,1): a draw of 2 is cool
    [InlineData(new[] { 50, 2, 20 }, "N:4 N:0 S:999,3 N:999,4", 100 + 150 + 250 + 100, false)]  // countdown 1: at risk from the first star; pair (4,1)
    [InlineData(new[] { 50, 1, 0 }, "N:999,0 N:999,3 S:2,0 N", 150 + 100 + 250, true)]     // countdown 0: odds 1, 2, 3 ‰; the third fails and still scores
    [InlineData(new[] { 50, 1, 19 }, "N:0,1", 150, true)]                                    // the first note can fail an opponent with countdown 0
    [InlineData(new[] { 2, 0, 0 }, "N S N N", 0, true)]                                      // out from the start: no draws, no score
    [InlineData(new[] { 50, 0, 40 }, "B:0 N:1", 0 + 150, false)]                               // a bomb tile is worth nothing
    public void An_opponents_score_follows_the_players_landings_and_stars(int[] setUp, string landings, int score, bool dead)
    {
        var (card, draws, users) = Card(1, setUp);
        foreach (var step in landings.Split(' '))
        {
            var parts = step.Split(':');
            var type = parts[0] switch { "S" => NoteType.Star, "B" => NoteType.Boom, _ => NoteType.Normal };
            if (parts.Length > 1) draws.Add([.. parts[1].Split(',').Select(int.Parse)]);
            // The run lights its star before it tells the cards about the landing.
            if (type == NoteType.Star) card.starNum++;
            card.OnNoteTrigger(type);
        }
        Assert.Equal(0, draws.Left);
        Assert.Equal((score, dead), (users[1].score, users[1].isDeath));
        Assert.Equal(dead, card.Death);
    }

    [Fact]
    public void The_players_card_shows_the_runs_score_and_draws_nothing()
    {
        var (card, draws, users) = Card(0);
        card.OnNoteTrigger(NoteType.Star);
        Assert.Equal(4321, users[0].score);
        Assert.Equal(0, draws.Left);
    }

    [Fact]
    public void A_card_keeps_its_slot_on_a_later_run_whatever_list_position_it_is_filled_at()
    {
        var (card, draws, _) = Card(2, 50, 0, 0);
        draws.Add(50, 0, 0);
        card.InitData(0);
        Assert.Equal(2, card.id);
        Assert.Equal((0, 0), (card.starNum, card.failOdds));
    }
}
