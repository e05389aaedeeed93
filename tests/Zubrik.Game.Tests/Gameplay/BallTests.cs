/*
 * Tests the ball's hops: length and height, judgement on landing, the fall after a miss, the
 * figure's animation and the model a skin selects, plus the camera's field of view. A test loads a
 * level into a new RunWorld and starts play with BeginDrag; then AutoPlay steers, or the test
 * places the ball sideways itself and steps the host. A skin has to be stored before PlayLevel,
 * which dresses the ball.
 */
using Zubrik.Profile;

namespace Zubrik.Gameplay.Tests;

public class BallTests
{
    // beat:  0    0.5   1.0  (s, 120 BPM)
    // tiles: S    L1    L2   (3.25 apart)
    [Fact]
    public void A_lead_in_hop_at_120_bpm_is_a_long_half_second_arc()
    {
        using var world = new RunWorld();
        // With no notes the track still has its lead-in, whose hops last one beat each.
        world.PlayLevel([]);
        var gm = world.Gm;
        // At 6.5 units a second, a half-second beat covers 3.25 units, the gap checked next.
        Assert.Equal(6.5f, gm.GameSpeed);
        Assert.Equal(3.25f, gm.normalBlocks[1].Node.LocalPosition.Z - gm.normalBlocks[0].Node.LocalPosition.Z, 4);
        world.BeginDrag();
        var ball = world.Ball;
        Assert.Equal(0.5, ball.jumpTime, 6);
        Assert.Equal(3.25f, ball.distance, 4);
        // targetHeight is the rise above the default height, not an absolute Y.
        Assert.Equal(Ball.maxHeight - ball.defaultHeight, ball.targetHeight, 5);

        // Brings the ball to about the middle of the half-second hop, where it should be at the
        // top of its arc.
        world.StepSeconds(0.25 - world.FrameMs / 1000.0);
        Assert.Equal(0.2f, ball.Node.LocalPosition.Y, 2);
        Assert.True(world.AutoPlay(() => gm.Landings.Count == 1));
        Assert.Equal(0f, ball.Node.LocalPosition.Y, 2);
    }

    [Fact]
    public void A_hop_shorter_than_eight_tenths_of_a_beat_is_a_short_dip()
    {
        using var world = new RunWorld();
        world.PlayLevel([new Note(2000), new Note(2350)]);
        var gm = world.Gm;
        world.BeginDrag();
        // Hops count from 0, and three lead-in hops precede the one to the first note, so index 4
        // runs from the first note to the second: 2350 - 2000 = 350 ms. That is below the limit of
        // 0.8 x 0.5 s = 0.4 s.
        Assert.True(world.AutoPlay(() => gm.jumpIndex == 4 && world.Ball.isJump));
        var ball = world.Ball;
        // The hop may come out up to one frame shorter than the gap between the notes.
        Assert.InRange(ball.jumpTime, 0.35 - world.FrameMs / 1000.0, 0.35);
        Assert.Equal(Ball.minHeight - ball.defaultHeight, ball.targetHeight, 5);
        // Half a beat's 3.25 units, not 6.5 x 0.35 = 2.275: the tile distance does not simply
        // follow the hop's time.
        Assert.Equal(1.625f, ball.distance, 4);
    }

    /// <summary>
    /// The edges belong to different sides: 0.07 is still perfect, but 0.35 is already a miss. The
    /// sign of the offset does not matter.
    /// </summary>
    [Theory]
    [InlineData(0f, LandingResult.Perfect)]
    [InlineData(0.07f, LandingResult.Perfect)]
    [InlineData(0.0701f, LandingResult.Cool)]
    [InlineData(-0.3499f, LandingResult.Cool)]
    [InlineData(0.35f, LandingResult.Miss)]
    public void The_sideways_distance_at_the_hop_end_judges_it(float dx, LandingResult expected)
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(4));
        var gm = world.Gm;
        world.BeginDrag();
        // Set directly, with nothing steering afterwards, so the offset at landing is exactly the
        // one under test.
        world.Ball.Node.LocalPosition = world.Ball.Node.LocalPosition with { X = dx };
        Assert.True(world.Host.StepUntil(() => gm.Landings.Count == 1, 60));
        var judged = gm.Landings[0];
        Assert.Equal(expected, judged.Result);
        Assert.Equal(MathF.Abs(dx), judged.Dx, 5);
        Assert.Equal(expected != LandingResult.Miss, world.Ball.IsAlive);
    }

    [Fact]
    public void A_missed_ball_falls_until_play_stops()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(4));
        var gm = world.Gm;
        world.BeginDrag();
        world.Ball.Node.LocalPosition = world.Ball.Node.LocalPosition with { X = 0.5f };
        Assert.True(world.Host.StepUntil(() => !world.Ball.IsAlive, 60));
        var atMiss = world.Ball.Node.LocalPosition;
        // For a while after the miss the ball keeps moving forward as it drops; play is still on.
        world.StepSeconds(0.2);
        Assert.True(world.Ball.Node.LocalPosition.Z > atMiss.Z);
        Assert.True(world.Ball.Node.LocalPosition.Y < atMiss.Y);
        world.StepSeconds(0.15);
        Assert.False(gm.IsPlay);
        // The hop flag outlasts play. The ball already hangs still at this point, and the flag is
        // cleared only some time later.
        Assert.True(world.Ball.isJump);
        var stopped = world.Ball.Node.LocalPosition;
        world.StepSeconds(0.1);
        Assert.Equal(stopped, world.Ball.Node.LocalPosition);
        world.StepSeconds(0.1);
        Assert.False(world.Ball.isJump);
    }

    [Fact]
    public void The_figure_runs_short_and_very_long_hops_and_jumps_the_others()
    {
        using var world = new RunWorld();
        // Skin 1009 selects the figure, the model whose animator is sampled below.
        PlayerLocalData.SetSelectTheme(1009, 1);
        // Lead-in hops of 0.5 s, a 0.5 s hop, a 1.5 s hop, then the 7 s hop.
        world.PlayLevel([new Note(2000), new Note(3500), new Note(10500)]);
        var gm = world.Gm;
        Assert.Equal(BallType.KID, world.Ball.meshType);
        world.BeginDrag();
        var floated = false;
        var played = new List<string>();
        var lastTime = 0f;
        void Sample()
        {
            var state = world.Ball.animator!.CurrentState!;
            // Adds an entry when the clip changes or its time jumps back; the second test catches
            // the same clip starting again.
            if (played.Count == 0 || world.Ball.animator.StateTime < lastTime || played[^1] != state.Name) played.Add(state.Name);
            lastTime = world.Ball.animator.StateTime;
        }
        Assert.True(world.AutoPlay(() => gm.IsFinished, perFrame: () =>
        {
            Sample();
            // Looks only at the middle of the seven-second hop, between 3 and 4 s, and needs one
            // frame within a thousandth of the maximum height.
            if (world.Ball.isJump && world.Ball.jumpTime > 6.9 && world.Ball.passTime is > 3 and < 4) floated |= MathF.Abs(world.Ball.Node.LocalPosition.Y - Ball.maxHeight) < 1e-3f;
        }));
        // Takes a last sample after the loop, in case the closing clip began after the final
        // callback.
        Sample();
        // With the idle entries gone, positions match hops: 0 to 3 are the half-second ones, 4 the
        // 1.5 s jump, 5 the seven-second run, and 6 the finish.
        played.RemoveAll(s => s == "idle");
        Assert.Equal("runR", played[0]);
        Assert.Equal("runL", played[1]);
        Assert.Equal("runR", played[2]);
        Assert.Equal("runL", played[3]);
        Assert.Matches("^jump[123]$", played[4]);
        Assert.Equal("runR", played[5]);
        Assert.Equal("finish", played[6]);
        Assert.True(floated, "a seven-second hop floats at its apex");
    }

    [Theory]
    [InlineData(1009, BallType.KID, true)]
    [InlineData(1008, BallType.KID, false)]
    [InlineData(1001, BallType.BALL, false)]
    public void The_skin_chooses_the_model(int skin, BallType model, bool accessories)
    {
        using var world = new RunWorld();
        PlayerLocalData.SetSelectTheme(skin, 1);
        world.PlayLevel([]);
        var ball = world.Ball;
        Assert.Equal(model, ball.meshType);
        Assert.Equal("Ball", ball.Node.Name);
        Assert.True(ball.Node.ActiveSelf);
        // The model that was not chosen must be hidden, or both would be on the track.
        Assert.False((model == BallType.KID ? world.Gm.sphereObj : world.Gm.kidObj)!.Node.ActiveSelf);
        // The bag is a node of the figure only, so it is looked up just for that model.
        if (model == BallType.KID) Assert.Equal(accessories, ball.Node.Find("man/animation/Bip001/man_bag")!.ActiveSelf);
        Assert.Contains($"DressBall {skin}", world.Rec.Calls);
    }

    [Theory]
    [InlineData(1080, 1920, 45f)]
    [InlineData(1080, 2400, 54f)]
    [InlineData(1080, 1440, 36f)]
    public void The_field_of_view_follows_the_screen_shape(float w, float h, float fov)
    {
        var setting = new CameraSetting();
        // In these samples, at a width of 1080, each 480 pixels of height add 9 degrees: 36 at
        // 1440, 45 at 1920, 54 at 2400.
        Assert.Equal(fov, setting.FieldOfViewFor(new(w, h)), 3);
    }
}
