/*
 * Follows the opponent search on the match panel through simulated frames. A match is made first,
 * since the cards take their names from the manager's users; the panel then draws its search
 * length and the moments at which each card finds its player. The seeds vary those draws, so the
 * test checks ranges and order.
 */
using Zubrik.Core;
using Zubrik.Gameplay;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Battle;

public sealed class MatchPanelTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void The_search_lasts_five_to_ten_seconds_and_its_cards_find_their_players_in_order_the_last_at_its_end(int seed)
    {
        using var world = new BattleHost();
        var m = world.Manager;
        m.Random = new Random(seed);
        m.Match(false);
        var panel = Assert.IsType<MatchPanel>(UIManager.Instance.ShowPanel(UIType.MATCH, false));
        var t = panel.matchSucesTime;
        Assert.InRange(t, MatchPanel.MinSearchSeconds, MatchPanel.MaxSearchSeconds);
        Assert.Equal(MatchPanel.FirstFoundSeconds, panel.foundAt[0]);
        // `Math.Max` keeps the range valid when a third of the search is shorter than the first
        // card's fixed time.
        Assert.InRange(panel.foundAt[1], MatchPanel.FirstFoundSeconds, Math.Max(MatchPanel.FirstFoundSeconds, t / 3));
        Assert.InRange(panel.foundAt[2], panel.foundAt[1], Math.Max(panel.foundAt[1], t / 2));
        Assert.Equal(t, panel.foundAt[3]);
        Assert.All(panel.persons, p => Assert.Equal(MatchPerson.Idle, p.State));
        Assert.Equal(["You", .. m.UserList.Skip(1).Select(u => u.userName)], panel.persons.Select(p => p.name!.Text));

        // Frames of 1/60 s: just before T the last card still searches, just after it has found its player.
        world.Host.Step((int)Math.Floor(t * 60) - 2);
        Assert.Equal(MatchPerson.Pk, panel.persons[2].State);
        Assert.Equal(MatchPerson.Idle, panel.persons[3].State);
        Assert.False(panel.isSelectSong);
        world.Host.Step(4);
        Assert.Equal(MatchPerson.Pk, panel.persons[3].State);
        Assert.False(panel.isSelectSong);
        world.Host.Step(30);
        Assert.True(panel.isSelectSong);
    }
}
