/*
 * Checks the short-lived things a run produces: bonus coins, cracked tiles and pooled landing
 * sparks, along with the progress bar and the delayed release of the background roll. The tests
 * place or wait for an object, step the world past the moment of interest, and then look at the
 * nodes themselves or at the calls logged in world.Rec. Lifetimes run on stepped time, so the
 * waits include a small margin.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Gameplay.Tests;

public class EffectsTests
{
    [Fact]
    public void A_bonus_coin_is_collected_by_flying_through_its_lane()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(20, path: "2"));
        var gm = world.Gm;
        world.BeginDrag();
        world.Step();
        var z = world.Ball.Node.LocalPosition.Z;
        var x = world.Ball.Node.LocalPosition.X;
        // Both coins lie the same distance ahead and differ only in X: 0.05 off the ball's line is
        // close enough to collect, 0.3 is not.
        var onLane = gm.CreateExtraCoin(new Vector3(x + 0.05f, 0.2f, z + 1f));
        var beside = gm.CreateExtraCoin(new Vector3(x + 0.3f, 0.2f, z + 1f));
        // With the drag released nothing steers the ball, so it keeps its X while it flies past
        // both coins.
        world.Release();
        world.StepSeconds(0.3);
        Assert.True(onLane.IsDestroyed);
        Assert.False(beside.IsDestroyed);
        Assert.Equal(1, gm.ExtraCoinNum);
        Assert.Equal(1, world.Rec.Count("PlayCollectCoinEffect"));
        Assert.True(gm.extraBonus.IsShown);
        // A coin already passed can still be taken by steering onto it, while it lasts.
        gm.touchLogic.Steer(0.3f);
        world.Step();
        Assert.True(beside.IsDestroyed);
        Assert.Equal(2, gm.ExtraCoinNum);
    }

    [Fact]
    public void A_bonus_coin_spins_and_is_gone_after_eight_seconds()
    {
        using var world = new RunWorld();
        world.PlayLevel([]);
        // The coin is placed far down the track, out of the ball's reach, so only its age can
        // remove it.
        var coin = world.Gm.CreateExtraCoin(new Vector3(0.3f, 0.2f, 500f));
        world.StepSeconds(1);
        Assert.NotEqual(0f, coin.Node.LocalEulerAngles.Y);
        // The total is now 8.1 s, just over the coin's eight-second life.
        world.StepSeconds(7.1);
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void Stepping_on_a_cracked_tile_breaks_it()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(60, path: "2"));
        var gm = world.Gm;
        world.BeginDrag();
        // The bounds check comes first because jumpIndex can point past the tiles created so far;
        // the run then stops just before landing on a tile that carries a crack.
        Assert.True(world.AutoPlay(() => gm.jumpIndex < gm.normalBlocks.Count && gm.normalBlocks[gm.jumpIndex].Broken != null));
        var index = gm.jumpIndex;
        var tile = gm.normalBlocks[index];
        var crack = tile.Broken!;
        var broken = new List<Vector3>();
        EventManager<GameSceneEvent, Vector3>.AddListener(GameSceneEvent.StepOnBroken, gm.Node, (_, p) => broken.Add(p));
        // The crack's X relative to its tile is the aiming error needed to hit it, and only that
        // one tile gets it; the others are met at the centre.
        var offset = crack.Node.LocalPosition.X - tile.Node.LocalPosition.X;
        // Stepping on the crack kills the ball, which is what ends this AutoPlay.
        Assert.True(world.AutoPlay(() => !world.Ball.IsAlive, aim: i => i == index ? offset : 0f));
        Assert.False(crack.Node.ActiveSelf);
        Assert.Equal(crack.Node.LocalPosition, Assert.Single(broken));
        var stone = gm.noteVector.Children.Select(c => c.GetComponent<Animator>()).Last(a => a is not null && a.HasState("break_Stone"))!;
        Assert.Equal("break_Stone", stone.CurrentState!.Name);
        Assert.Equal(0.5f, stone.Node.LocalScale.X);
        Assert.Equal(1f, stone.Speed);
    }

    [Fact]
    public void Landing_sparks_are_pooled_and_a_cool_one_plays_its_good_child()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(20));
        var gm = world.Gm;
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => gm.Landings.Count == 1, aim: RunWorld.CoolAt(0)));
        // Sparks carry the template's name, and Single holds because just one landing has
        // happened.
        var spark = gm.noteVector.Children.Single(c => c.Name == gm.tapSystem.Name).GetComponent<ParticleEmitter>()!;
        Assert.False(spark.IsPlaying);
        // A cool landing plays only the child named good, so the parent emitter must stay still.
        Assert.True(spark.FindEffect("good")!.IsPlaying);
        Assert.True(world.AutoPlay(() => gm.Landings.Count == 12));
        // Sparks come back 2 s after use: four at a time cover a landing every half second.
        Assert.InRange(gm.noteVector.Children.Count(c => c.Name == gm.tapSystem.Name), 4, 5);
    }

    [Fact]
    public void The_song_progress_bar_follows_the_music_in_the_first_pass()
    {
        using var world = new RunWorld();
        var song = RunWorld.Song(endTime: 10000);
        world.Level(song.SongName, RunWorld.Regular(30));
        world.Play(song);
        world.BeginDrag();
        world.AutoSeconds(5);
        // Five seconds of a song ending at 10000 ms gives 0.5, compared to one decimal place.
        Assert.Equal(0.5f, world.Gm.progressImg.FillAmount, 1);
    }

    [Fact]
    public void The_preview_lets_the_background_roll_again()
    {
        using var world = new RunWorld();
        world.Gm.isCanRoll = false;
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.Preview, null);
        // The flag is still false after 0.05 s and true after 0.15 s in total, so the event
        // releases it after a short delay, not at once.
        world.StepSeconds(0.05);
        Assert.False(world.Gm.isCanRoll);
        world.StepSeconds(0.1);
        Assert.True(world.Gm.isCanRoll);
    }
}
