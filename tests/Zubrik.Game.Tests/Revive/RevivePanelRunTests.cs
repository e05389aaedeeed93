/*
 * Plays a level until the ball dies on a chosen tile and follows the revive offer that the run
 * opens. DieAt wires RunPanels into the game manager and returns the open RevivePanel; the tests
 * then pay, or tear the run down under the offer. RunPanels.Asked keeps the order of the panels
 * the run requested, which shows whether a death led to an offer or to the results.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Gameplay.Tests;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Revive;

/// <summary>The offer opened by a real run through <see cref="Zubrik.Scenes.RunPanels"/>.</summary>
public sealed class RevivePanelRunTests
{
    /// <summary>
    /// Expects a level already started with PlayLevel. Panels is set before play begins so that the
    /// death is reported to it, and the 1.05 s wait gives the run time to open the offer.
    /// </summary>
    private static RevivePanel DieAt(RunWorld world, int tile)
    {
        var panels = new Zubrik.Scenes.RunPanels(world.Gm);
        world.Gm.Panels = panels;
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => !world.Ball.IsAlive, missAt: new HashSet<int> { tile }));
        world.StepSeconds(1.05);
        Assert.Equal([UIType.REVIVE], panels.Asked);
        return Assert.IsType<RevivePanel>(UIManager.Instance.GetPanel<RevivePanel>(UIType.REVIVE));
    }

    [Fact]
    public void A_coin_revival_puts_the_ball_back_on_the_missed_tile_and_a_second_death_goes_to_the_results()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(10));
        var panel = DieAt(world, 4);
        Assert.True(UIManager.Instance.IsActive(UIType.REVIVE));
        // Exactly the price, so the balance ends at 0 and could not pay for another revival.
        PlayerLocalData.Coin = 120;
        panel.CoinBtnClick();
        Assert.Equal(0, PlayerLocalData.Coin);
        // The ball missed tile 4, and after the revival jumpIndex stands at 5.
        Assert.Equal(5, world.Gm.jumpIndex);
        Assert.True(world.Gm.IsCanTouch);

        world.BeginDrag();
        Assert.True(world.AutoPlay(() => !world.Ball.IsAlive, missAt: new HashSet<int> { 7 }));
        world.StepSeconds(1.05);
        Assert.False(UIManager.Instance.IsActive(UIType.REVIVE));
        // The second death has no offer left: the results open.
        Assert.Equal([UIType.REVIVE, UIType.GAMEOVER], Assert.IsType<Zubrik.Scenes.RunPanels>(world.Gm.Panels).Asked);
        Assert.True(UIManager.Instance.IsActive(UIType.GAMEOVER));
    }

    [Fact]
    public void An_offer_whose_run_was_torn_down_closes_without_an_answer_and_its_video_changes_nothing()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(10));
        var panel = DieAt(world, 4);
        var answers = new List<bool>();
        EventManager<GameSceneEvent, bool>.AddListener(GameSceneEvent.Resurrect, new Node("probe").AddComponent<Zubrik.Game.Tests.Core.Owner>(), (_, r) => answers.Add(r));
        panel.VideoBtnClic();
        var ad = OurAdsManager.Instance.panel!;
        // Moves the video to its end, so the later close would normally earn a revival.
        ad.video!.Seek(15f);
        // The run is torn down while the video is still open over the offer, so both the close and
        // the coin press below come too late.
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.OverGame, null);
        world.Step();
        Assert.False(UIManager.Instance.IsActive(UIType.REVIVE));
        ad.CloseBtn();
        // Enough for the price, so an unchanged balance shows that the closed offer refused the
        // press and not that coins were short.
        PlayerLocalData.Coin = 500;
        panel.CoinBtnClick();
        world.Step(5);
        Assert.Empty(answers);
        Assert.Equal(500, PlayerLocalData.Coin);
        Assert.Null(world.Gm.BallObj);
        Assert.Equal(0, world.Rec.Count("ShowPanel GAMEOVER"));
    }
}
