/*
 * Checks how finger drags and steering keys move the ball and start or pause a run, by feeding
 * pointer and key events to a headless game and reading the ball's X. Playing returns a run in
 * play with the finger still down, so a test can call MoveBy at once but calls Release before it
 * presses again. The two tests that build a RunWorld themselves need a run that still waits for
 * its first input. Lane centres lie at X ±0.15 and ±0.45.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.Gameplay.Tests;

public class SteeringTests
{
    /// <summary>Screen pixels for a world distance on the 540-pixel-wide test window.</summary>
    private static float Px(float world) => world / InterfaceCamera.DefaultWorldWidth * 540f;

    /// <summary>
    /// BeginDrag's 20 pixels only get the drag past its threshold and leave the ball at X 0, which
    /// the tests with absolute positions rely on.
    /// </summary>
    private static RunWorld Playing(float sensitivity = 0f)
    {
        var world = new RunWorld();
        PlayerLocalData.Sensitivity = sensitivity;
        world.PlayLevel(RunWorld.Regular(40));
        world.BeginDrag();
        return world;
    }

    /// <summary>
    /// The cases fit a gain of 0.5 + sensitivity / 2: sensitivity 0.5 gives 0.75, so −0.4 of finger
    /// moves the ball −0.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f, 0.1f)]
    [InlineData(1f, 0.2f, 0.2f)]
    [InlineData(0.5f, -0.4f, -0.3f)]
    public void The_ball_follows_the_fingers_movement_times_the_gain(float sensitivity, float fingerWorld, float ballMove)
    {
        using var world = Playing(sensitivity);
        var before = world.Ball.Node.LocalPosition;
        world.MoveBy(Px(fingerWorld));
        var after = world.Ball.Node.LocalPosition;
        Assert.Equal(ballMove, after.X - before.X, 4);
        // The ball must also travel along the track in the same frame, so steering does not hold
        // it up.
        Assert.NotEqual(before.Z, after.Z);
    }

    [Fact]
    public void Crossing_the_four_lanes_takes_a_third_of_the_window()
    {
        // At sensitivity 0 the gain is one half: 180 pixels are 1.8 world units of finger and 0.9
        // of ball, from −0.45 to 0.45.
        using var world = Playing();
        world.Ball.Node.LocalPosition = world.Ball.Node.LocalPosition with { X = -0.45f };
        world.MoveBy(540f / 3f);
        Assert.Equal(0.45f, world.Ball.Node.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(2f, 0.7f)]
    [InlineData(-2f, -0.7f)]
    public void A_drag_past_the_edge_stops_at_the_clamp(float fingerWorld, float edge)
    {
        // A finger movement of 2 would carry the ball to 1.0, but X is held at 0.7 and the excess
        // is dropped.
        using var world = Playing();
        world.MoveBy(Px(fingerWorld));
        Assert.Equal(edge, world.Ball.Node.LocalPosition.X);
        // Dragging back moves off the edge at once: only the finger's movement counts.
        world.MoveBy(Px(-fingerWorld / 20));
        Assert.Equal(edge - fingerWorld / 40, world.Ball.Node.LocalPosition.X, 4);
    }

    [Fact]
    public void Lifting_and_dragging_again_continues_from_the_ball()
    {
        using var world = Playing();
        world.MoveBy(Px(0.4f));
        world.Release();
        world.Press(40, 480);
        // The first drag left the ball at 0.2. This move only begins the second drag, and the next
        // one adds 0.1.
        world.MoveBy(Px(0.2f));
        // Past the drag threshold the second drag begins; its movement since begin-drag counts.
        world.MoveBy(Px(0.2f));
        Assert.Equal(0.3f, world.Ball.Node.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.A, -1)]
    public void A_steering_key_slides_the_ball_a_lane_and_holding_it_repeats_up_to_the_outer_lane(Key key, int direction)
    {
        // time:  0      0.125   0.25         0.5
        // key:   down ------------------------------
        // ball:  0 -> ±0.15      (repeat) -> ±0.45, then it stays there
        using var world = Playing();
        world.Backend.QueueInput(i => i.SetKey(key, true));
        // This reading falls after the first slide has ended and before the held key repeats. From
        // X 0, between two lanes, that slide covers only half a lane.
        world.StepSeconds(0.2);
        Assert.Equal(direction * 0.15f, world.Ball.Node.LocalPosition.X, 4);
        world.StepSeconds(0.4);
        Assert.Equal(direction * 0.45f, world.Ball.Node.LocalPosition.X, 4);
    }

    [Fact]
    public void Quick_taps_add_up_to_whole_lanes_and_a_drag_takes_over_from_a_slide()
    {
        using var world = Playing();
        world.Ball.Node.LocalPosition = world.Ball.Node.LocalPosition with { X = -0.45f };
        // Both taps are queued before a frame is stepped, and neither may be lost: −0.45 + 2 × 0.3
        // = 0.15.
        foreach (var down in new[] { true, false, true, false })
            world.Backend.QueueInput(i => i.SetKey(Key.Right, down));
        world.StepSeconds(0.3);
        Assert.Equal(0.15f, world.Ball.Node.LocalPosition.X, 4);

        world.Backend.QueueInput(i => i.PressKey(Key.Left));
        // One frame lets the slide to the left start, so that the drag has something to interrupt.
        // An unchanged X 0.3 seconds later shows that the slide was dropped, not put off.
        world.Step();
        world.MoveBy(20);
        var dragged = world.Ball.Node.LocalPosition.X;
        world.StepSeconds(0.3);
        Assert.Equal(dragged, world.Ball.Node.LocalPosition.X);
    }

    [Fact]
    public void A_steering_key_starts_a_waiting_run()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(4));
        world.Backend.QueueInput(i => i.SetKey(Key.Right, true));
        world.Step();
        Assert.True(world.Gm.IsPlay);
    }

    [Fact]
    public void A_drag_at_the_start_hint_starts_play_but_not_after_the_pause_button()
    {
        using var world = Playing();
        var gm = world.Gm;
        world.Release();
        gm.FirstPlayPause();
        Assert.True(gm.startTips.ActiveSelf);
        world.BeginDrag();
        Assert.True(gm.IsPlay);

        world.Release();
        // From here a drag is ignored until ResumeTouch is posted, unlike the pause at the start
        // hint, which a drag ends.
        gm.ClickPauseBtn();
        Assert.Contains("ShowSetting True", world.Rec.Calls);
        world.BeginDrag();
        Assert.False(gm.IsPlay);
        world.Release();
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.ResumeTouch, null);
        world.BeginDrag();
        Assert.True(gm.IsPlay);
    }

    [Fact]
    public void Online_runs_never_start_from_a_drag()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(20), difficulty: SongDifficulty.Online);
        var starts = 0;
        // Only starts sent by the TouchLogic node are counted, so a start from another sender does
        // not fail the test.
        EventManager<GameSceneEvent, bool>.AddListener(GameSceneEvent.GameStart, world.Gm.Node, (s, _) => { if (s is not null && s.Name == "TouchLogic") starts++; });
        world.BeginDrag();
        world.Release();
        world.BeginDrag();
        Assert.Equal(0, starts);
    }

    [Fact]
    public void Ending_a_drag_pauses_a_first_time_player_every_time()
    {
        using var world = Playing();
        PlayerLocalData.IsFirstPlay = true;
        // The second round shows that the pause is tied to the flag and not used up by the first
        // release.
        for (var i = 0; i < 2; i++)
        {
            world.Release();
            Assert.False(world.Gm.IsPlay);
            Assert.True(world.Gm.startTips.ActiveSelf);
            world.BeginDrag();
            Assert.True(world.Gm.IsPlay);
        }
        PlayerLocalData.IsFirstPlay = false;
        world.Release();
        Assert.True(world.Gm.IsPlay);
    }
}
