/*
 * Plays whole battles on the real board with recording panels and checks the score order, the
 * settlement and what a later normal run leaves untouched. `Battle` starts a run and hands its
 * world to the test, which must dispose it; the test then drives the run with `AutoPlay` or
 * `AutoSeconds`. Opponents live in the static `BattleManager`, so their results outlast a run and
 * can be compared after the next one. Coins are set to 0 before a settlement, so the balance
 * afterwards equals what was paid.
 */
using Zubrik.Core;
using Zubrik.Gameplay;
using Zubrik.Gameplay.Tests;
using Zubrik.Profile;
using Zubrik.Scenes;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Battle;

/// <summary>A battle run on the real board and panels: the live order, leaving midway, the settlement of a finished song.</summary>
public sealed class BattleRunTests
{
    /// <summary>
    /// Board, panels and the seeded random are attached before the level starts, so the run begins
    /// as a battle and its opponents' draws repeat for a given seed.
    /// </summary>
    private static (RunWorld World, BattleUILogic Board, RunPanels Panels) Battle(int notes, int seed = 3)
    {
        var world = new RunWorld();
        try
        {
            var board = BattleUILogic.Attach(world.Gm);
            var panels = new RunPanels(world.Gm);
            world.Gm.Battle = board;
            world.Gm.Panels = panels;
            BattleManager.Instance.Random = new Random(seed);
            world.PlayLevel(RunWorld.Regular(notes), difficulty: SongDifficulty.Online);
            world.Press();
            world.StepSeconds(3.6);
            return (world, board, panels);
        }
        catch
        {
            // The caller has no world to dispose until this method returns, so a failure during
            // set-up must release it here.
            world.Dispose();
            throw;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    public void After_every_landing_the_board_is_in_score_order_with_the_players_card_on_the_runs_score(int seed)
    {
        var (world, board, _) = Battle(16, seed);
        using var _w = world;
        var gm = world.Gm;
        Assert.False(gm.normalUi.ActiveSelf);
        Assert.True(board.BoardRoot.ActiveSelf);
        // `seen` is the landing count at the last check and `checkedLandings` the number of checks
        // made; they agree only if each landing was seen in a frame of its own.
        var seen = 0;
        var checkedLandings = 0;
        void Check()
        {
            // Called every frame, but compares only when a landing has been added, as the order is
            // promised after landings.
            if (gm.Landings.Count == seen) return;
            seen = gm.Landings.Count;
            var scores = board.Order.Select(c => c.Score).ToList();
            Assert.Equal(scores.OrderDescending(), scores);
            // Card id 0 is the player's, wherever the sort has put it, and its score must equal
            // the run's own.
            Assert.Equal(gm.Score, board.Order.Single(c => c.id == 0).Score);
            Assert.All(board.Order, c => Assert.Equal(c.Score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), c.score!.Text));
            checkedLandings++;
        }
        Assert.True(world.AutoPlay(() => gm.IsFinished, perFrame: Check));
        // Catches a landing on the frame that finished the run, in case `AutoPlay` stopped before
        // calling the check for it.
        Check();
        Assert.Equal(gm.Landings.Count, checkedLandings);
        // Opponents still in played along; the cards settle into their places within the sort's half second.
        Assert.Contains(board.Order, c => c.id != 0 && !c.Death && c.Score > 0);
        // Waits out the sort animation, since cards are still sliding before that and their
        // positions would not match.
        world.StepSeconds(BattleUILogic.SortSeconds + 0.1);
        // Each card's X must equal its place's entry in `itemPosArr` minus 55, to three decimals;
        // index 0 belongs to the highest score.
        for (var i = 0; i < board.Order.Count; i++)
            Assert.Equal(board.itemPosArr[i] - 55, board.Order[i].Node.GetComponent<Zubrik.Engine.RectLayout>()!.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Leaving_a_battle_midway_settles_it_once_with_the_player_out()
    {
        var (world, _, _) = Battle(30);
        using var _w = world;
        world.AutoSeconds(4);
        var manager = BattleManager.Instance;
        var settled = new List<BattleResult>();
        manager.Settled += settled.Add;
        PlayerLocalData.Coin = 0;

        // What the pause menu's home posts, twice (the settlement's own way home posts it too).
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.OverGame, null);
        // The second post must neither raise `Settled` nor pay again; `Assert.Single` and the coin
        // check below rely on that.
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.OverGame, null);

        var result = Assert.Single(settled);
        Assert.True(manager.UserList[0].isDeath);
        // The reward follows the final place, worked out only after the remaining opponents have
        // been played to their end.
        Assert.Equal(BattleSettlement.Reward(result.Place), PlayerLocalData.Coin);
        // Every opponent below the top place has played on to its end.
        Assert.All(result.Players.Skip(1), p => Assert.True(p.Out));
    }

    [Fact]
    public void A_finished_battle_is_ranked_at_once_and_its_countdown_ends_with_every_player_gone()
    {
        var (world, _, panels) = Battle(6);
        using var _w = world;
        PlayerLocalData.Coin = 0;
        Assert.True(world.AutoPlay(() => world.Gm.IsFinished));
        world.StepSeconds(3.1);
        Assert.Equal([UIType.BATTLEEND], panels.Asked);
        var panel = Assert.IsType<BattleEndPanel>(UIManager.Instance.GetPanel<BattleEndPanel>(UIType.BATTLEEND));
        Assert.True(panel.isSettlement);
        var result = panel.Result!;
        // `Place` counts from 1 while `Players` counts from 0, so place 1 is read at index 0.
        Assert.Equal(world.Gm.Score, result.Players[result.Place - 1].Score);
        // A finished run also pays the extra coins it collected, on top of the reward for the
        // place.
        Assert.Equal(BattleSettlement.Reward(result.Place) + world.Gm.ExtraCoinNum, PlayerLocalData.Coin);
        Assert.False(panel.updateText!.Node.ActiveSelf);

        // Steps just past the rematch countdown; by then the panel shows the exit tip and its
        // rematch button no longer responds.
        world.StepSeconds(BattleEndPanel.AgainSeconds + 0.1);
        Assert.True(panel.isTimeEnd);
        Assert.Equal(BattleEndPanel.ExitedTip, panel.againTipText!.Text);
        Assert.False(panel.againBtn!.Interactable);

        // Home from the settlement pays nothing more.
        var coins = PlayerLocalData.Coin;
        panel.CloseClick();
        world.StepSeconds(0.5);
        Assert.Equal(coins, PlayerLocalData.Coin);
        Assert.True(UIManager.Instance.IsActive(UIType.MAIN));
    }

    [Fact]
    public void A_normal_run_after_a_battle_leaves_the_last_matchs_players_alone()
    {
        var (world, board, _) = Battle(4);
        using var _w = world;
        Assert.True(world.AutoPlay(() => world.Gm.IsFinished));
        // Lets the battle reach its settlement first, so the snapshot below holds final scores.
        world.StepSeconds(3.1);
        var manager = BattleManager.Instance;
        // Copies the values out into tuples. Holding the user objects instead would compare them
        // with themselves and hide a change made by the normal run.
        var scores = manager.UserList.Select(u => (u.score, u.isDeath)).ToList();
        UIManager.Instance.HidePanel(UIType.BATTLEEND, false);

        world.PlayLevel(RunWorld.Regular(6));
        world.Release();
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => world.Gm.IsFinished));
        // The board stays attached to the run, so a normal level has to leave it inactive and
        // bring the normal display back.
        Assert.False(board.IsLive);
        Assert.False(board.BoardRoot.ActiveSelf);
        Assert.True(world.Gm.normalUi.ActiveSelf);
        Assert.Equal(scores, manager.UserList.Select(u => (u.score, u.isDeath)));
    }
}
