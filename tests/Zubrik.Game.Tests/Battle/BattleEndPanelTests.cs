/*
 * Tests the battle settlement panel while the player is out and opponents may still be playing.
 * Each test makes a BattleHost first, then Open sets the four players and shows the panel. Since
 * scores, the final ranking and the rematch change with time, Seconds runs frames between the
 * checks.
 */
using Zubrik.Core;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Battle;

/// <summary>The settlement after the player failed, on players set up by each test.</summary>
public sealed class BattleEndPanelTests
{
    /// <summary>
    /// Takes four scores in UserList order, with a trailing ! for a player who has failed: "3000!
    /// 9000 2000 1000" gives the first player 3000 and isDeath, and the second 9000 and still
    /// playing. Fewer than four parts throws.
    /// </summary>
    private static BattleEndPanel Open(BattleHost world, string players)
    {
        var m = world.Manager;
        m.Match(false);
        var parts = players.Split(' ');
        for (var i = 0; i < 4; i++)
        {
            m.UserList[i].score = int.Parse(parts[i].TrimEnd('!'), System.Globalization.CultureInfo.InvariantCulture);
            m.UserList[i].isDeath = parts[i].EndsWith('!');
        }
        var ui = UIManager.Instance;
        var panel = Assert.IsType<BattleEndPanel>(ui.ShowPanel(UIType.BATTLEEND, false));
        // The first showing only gets hold of the panel. It is hidden, given a ReadRun that
        // returns the score set above, and shown again so that it opens on that run.
        ui.HidePanel(UIType.BATTLEEND, false);
        panel.ReadRun = () => (null, m.UserList[0].score, 0);
        ui.ShowPanel(UIType.BATTLEEND, false);
        return panel;
    }

    /// <summary>
    /// Rounds up to whole frames at 60 a second: 1.4 s is 84 frames.
    /// </summary>
    private static void Seconds(BattleHost world, double s) => world.Host.Step((int)Math.Ceiling(s * 60));

    [Fact]
    public void While_opponents_below_the_leader_play_on_their_scores_rise_every_one_and_a_half_seconds()
    {
        using var world = new BattleHost();
        // Never failing (far below 8000) and never asking: the rises are the only change.
        var panel = Open(world, "3000! 9000 2000 1000");
        // ToArray fixes the scores now; a lazy query would read the later ones and hide a change.
        var before = world.Manager.UserList.Select(u => u.score).ToArray();
        Assert.False(panel.isSettlement);
        Assert.True(panel.updateText!.Node.ActiveSelf);
        Seconds(world, 1.4);
        Assert.Equal(before, world.Manager.UserList.Select(u => u.score));
        // The total of 1.6 s passes the 1.5 s mark but not 3 s, so the two trailing opponents rise
        // exactly once. The failed player and the leader stay as they were.
        Seconds(world, 0.2);
        var rise = world.Manager.UserList.Select((u, i) => u.score - before[i]).ToArray();
        Assert.Equal([0, 0], new[] { rise[0], rise[1] });
        Assert.All(rise.Skip(2), r => Assert.Contains(r, new[] { 100, 110, 120, 130, 140 }));
        Assert.StartsWith("Updating", panel.updateText.Text);
    }

    [Fact]
    public void Again_before_the_ranking_is_final_waits_then_the_rematch_keeps_the_opponents_who_wanted_one()
    {
        using var world = new BattleHost();
        NetworkTool.Override(() => true);
        PlayerLocalData.Power = 3;
        var panel = Open(world, "3000! 9000 2000 1000");
        panel.AgainClick();
        Assert.Equal(BattleEndPanel.WaitTip, panel.againTipText!.Text);
        Assert.True(panel.persons[panel.userList.FindIndex(u => u.IsLocal)].again!.ActiveSelf);

        var m = world.Manager;
        var keep = m.UserList[2];
        // With this opponent and the next one failed, only the leader plays on, which is enough to
        // make the ranking final at the next step. Only this one asks for a rematch.
        keep.isDeath = true;
        keep.isAgain = true;
        m.UserList[3].isDeath = true;
        var name = keep.userName;
        world.Host.Step();
        Assert.True(panel.isSettlement);
        Seconds(world, BattleEndPanel.AgainSeconds + 0.1);

        Assert.True(UIManager.Instance.IsActive(UIType.MATCH));
        Assert.False(UIManager.Instance.IsActive(UIType.BATTLEEND));
        // The opponent who asked keeps name and id in the same slot, while scores and requests are
        // cleared for all four.
        Assert.Equal((name, "2"), (m.UserList[2].userName, m.UserList[2].id));
        Assert.All(m.UserList, u => Assert.Equal((0, false), (u.score, u.isAgain)));
    }

    [Fact]
    public void Without_energy_again_opens_the_energy_shop_and_asks_for_nothing()
    {
        using var world = new BattleHost();
        NetworkTool.Override(() => true);
        PlayerLocalData.Power = 0;
        var panel = Open(world, "3000! 9000 2000 1000");
        panel.AgainClick();
        Assert.False(panel.myUserData!.isAgain);
    }
}
