/*
 * Steers a LaneSteps by hand, one call to Next per 1/60 s frame, and checks where the ball's x
 * ends. The lane centres are -0.45, -0.15, 0.15 and 0.45. Next takes the current x and returns the
 * new one, so the caller must feed each result back in, while the slide's target and repeat timing
 * live in the LaneSteps between calls.
 */
namespace Zubrik.Gameplay.Tests;

public class LaneStepsTests
{
    private const double Frame = 1 / 60.0;

    /// <summary>Taps the keys in <paramref name="taps"/> ('L', 'R', 'B' for both at once), one frame each, then lets the slide end.</summary>
    private static float Tap(float x, string taps)
    {
        var steps = new LaneSteps();
        foreach (var t in taps)
        {
            // SteerKeys takes left held, right held, left pressed, right pressed; the pressed
            // flags belong to the first frame of a press only.
            x = steps.Next(x, new SteerKeys(t is 'L' or 'B', t is 'R' or 'B', t is 'L' or 'B', t is 'R' or 'B'), Frame);
            x = steps.Next(x, default, Frame);
        }
        // One idle second lets the slide settle. "RRR" from -0.45 takes six frames, so later taps
        // must count from the target, not from x.
        for (var i = 0; i < 60; i++) x = steps.Next(x, default, Frame);
        return x;
    }

    [Theory]
    [InlineData(0f, "R", 0.15f)]
    [InlineData(0f, "L", -0.15f)]
    [InlineData(-0.45f, "RRR", 0.45f)]
    [InlineData(0.45f, "R", 0.45f)]
    [InlineData(0.7f, "L", 0.45f)]
    [InlineData(0.2f, "L", 0.15f)]
    [InlineData(-0.15f, "RL", -0.15f)]
    [InlineData(-0.15f, "B", -0.15f)]
    public void Each_tap_goes_to_the_next_lane_centre_on_its_side_counting_from_where_the_slide_is_heading(float from, string taps, float expected)
    {
        Assert.Equal(expected, Tap(from, taps), 4);
    }

    [Theory]
    [InlineData(0.2, 1)]
    [InlineData(0.3, 2)]
    [InlineData(0.45, 3)]
    public void A_held_key_repeats_its_step_after_the_delay_at_the_repeat_rate(double heldSeconds, int lanes)
    {
        var steps = new LaneSteps();
        var x = LaneSteps.LaneCentres[0];
        x = steps.Next(x, new SteerKeys(false, true, false, true), Frame);
        // The margin stops summed rounding from adding a frame: 0.2 s is 12 frames, the press
        // included.
        for (var t = Frame; t < heldSeconds - 1e-9; t += Frame) x = steps.Next(x, new SteerKeys(false, true, false, false), Frame);
        // The slide may still be under way, so its target is compared, or x once there is none.
        Assert.Equal(LaneSteps.LaneCentres[lanes], steps.Target ?? x, 4);
    }

    [Fact]
    public void Holding_both_keys_never_repeats_and_a_reset_stops_the_slide()
    {
        var steps = new LaneSteps();
        var x = steps.Next(0.15f, new SteerKeys(true, true, false, false), Frame);
        for (var i = 0; i < 60; i++) x = steps.Next(x, new SteerKeys(true, true, false, false), Frame);
        Assert.Equal(0.15f, x);

        // One frame leaves the ball between 0.15 and 0.45, so a slide that survived the reset
        // would move it.
        x = steps.Next(x, new SteerKeys(false, true, false, true), Frame);
        steps.Reset();
        var stopped = steps.Next(x, default, Frame);
        Assert.Equal(x, stopped);
        Assert.Null(steps.Target);
    }
}
