/*
 * Checks the easing curves in two ways: by running a tween on a TweenHost and reading the value
 * frame by frame, and by calling Easing.Evaluate directly. The tween tests depend on frame
 * counting: at 4 frames per second the first step only starts the tween, so n steps reach t = (n -
 * 1) / 4 of a one-second tween. The direct tests cover the ends of the curves, clamping, and the
 * optional parameter, which is a pass count for flash, an overshoot for back and an amplitude for
 * elastic.
 */
using Zubrik.Engine;

namespace Zubrik.Engine.Tests.Tweening;

public class EaseTests
{
    // Expected eased progress at t = 0, 0.25, 0.5, 0.75, 1 (flash eases with the default 3 passes).
    [Theory]
    [InlineData(Ease.Linear, 0.000000f, 0.250000f, 0.500000f, 0.750000f, 1.000000f)]
    [InlineData(Ease.SineIn, 0.000000f, 0.076120f, 0.292893f, 0.617317f, 1.000000f)]
    [InlineData(Ease.SineOut, 0.000000f, 0.382683f, 0.707107f, 0.923880f, 1.000000f)]
    [InlineData(Ease.SineInOut, 0.000000f, 0.146447f, 0.500000f, 0.853553f, 1.000000f)]
    [InlineData(Ease.QuadIn, 0.000000f, 0.062500f, 0.250000f, 0.562500f, 1.000000f)]
    [InlineData(Ease.QuadOut, 0.000000f, 0.437500f, 0.750000f, 0.937500f, 1.000000f)]
    [InlineData(Ease.QuadInOut, 0.000000f, 0.125000f, 0.500000f, 0.875000f, 1.000000f)]
    [InlineData(Ease.CubicIn, 0.000000f, 0.015625f, 0.125000f, 0.421875f, 1.000000f)]
    [InlineData(Ease.CubicOut, 0.000000f, 0.578125f, 0.875000f, 0.984375f, 1.000000f)]
    [InlineData(Ease.CubicInOut, 0.000000f, 0.062500f, 0.500000f, 0.937500f, 1.000000f)]
    [InlineData(Ease.QuartIn, 0.000000f, 0.003906f, 0.062500f, 0.316406f, 1.000000f)]
    [InlineData(Ease.QuartOut, 0.000000f, 0.683594f, 0.937500f, 0.996094f, 1.000000f)]
    [InlineData(Ease.QuartInOut, 0.000000f, 0.031250f, 0.500000f, 0.968750f, 1.000000f)]
    [InlineData(Ease.QuintIn, 0.000000f, 0.000977f, 0.031250f, 0.237305f, 1.000000f)]
    [InlineData(Ease.QuintOut, 0.000000f, 0.762695f, 0.968750f, 0.999023f, 1.000000f)]
    [InlineData(Ease.QuintInOut, 0.000000f, 0.015625f, 0.500000f, 0.984375f, 1.000000f)]
    [InlineData(Ease.ExpoIn, 0.000000f, 0.005524f, 0.031250f, 0.176777f, 1.000000f)]
    [InlineData(Ease.ExpoOut, 0.000000f, 0.823223f, 0.968750f, 0.994476f, 1.000000f)]
    [InlineData(Ease.ExpoInOut, 0.000000f, 0.015625f, 0.500000f, 0.984375f, 1.000000f)]
    [InlineData(Ease.CircIn, 0.000000f, 0.031754f, 0.133975f, 0.338562f, 1.000000f)]
    [InlineData(Ease.CircOut, 0.000000f, 0.661438f, 0.866025f, 0.968246f, 1.000000f)]
    [InlineData(Ease.CircInOut, 0.000000f, 0.066987f, 0.500000f, 0.933013f, 1.000000f)]
    [InlineData(Ease.BackIn, 0.000000f, -0.064137f, -0.087698f, 0.182590f, 1.000000f)]
    [InlineData(Ease.BackOut, 0.000000f, 0.817410f, 1.087697f, 1.064137f, 1.000000f)]
    [InlineData(Ease.BackInOut, 0.000000f, -0.099682f, 0.500000f, 1.099682f, 1.000000f)]
    [InlineData(Ease.ElasticIn, 0.000000f, -0.005524f, -0.015625f, 0.088388f, 1.000000f)]
    [InlineData(Ease.ElasticOut, 0.000000f, 0.911612f, 1.015625f, 1.005524f, 1.000000f)]
    [InlineData(Ease.ElasticInOut, 0.000000f, 0.011969f, 0.500000f, 0.988031f, 1.000000f)]
    [InlineData(Ease.BounceIn, 0.000000f, 0.027344f, 0.234375f, 0.527344f, 1.000000f)]
    [InlineData(Ease.BounceOut, 0.000000f, 0.472656f, 0.765625f, 0.972656f, 1.000000f)]
    [InlineData(Ease.BounceInOut, 0.000000f, 0.117188f, 0.500000f, 0.882812f, 1.000000f)]
    [InlineData(Ease.Flash, 0.000000f, 0.750000f, 0.500000f, 0.250000f, 1.000000f)]
    [InlineData(Ease.FlashIn, 0.000000f, 0.562500f, 0.750000f, 0.062500f, 1.000000f)]
    [InlineData(Ease.FlashOut, 0.000000f, 0.937500f, 0.250000f, 0.437500f, 1.000000f)]
    [InlineData(Ease.FlashInOut, 0.000000f, 0.875000f, 0.500000f, 0.125000f, 1.000000f)]
    public void Every_ease_takes_the_value_through_its_curve(Ease ease, float e0, float e25, float e50, float e75, float e100)
    {
        // Frames of 0.25 s: the first frame has no delta, so frames 1..5 sample t = 0 .. 1.
        using var h = new TweenHost(framesPerSecond: 4);
        // Running from -2 to 6 rather than 0 to 1 also tests the scaling, and the tween has to let
        // the value leave its range. BackIn at t = 0.25 should give -2 + 8 * -0.064137 = -2.513,
        // below the start.
        var value = -2f;
        Tween.To(() => value, v => value = v, 6f, 1f).SetEase(ease);
        var seen = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            h.Step();
            seen.Add(value);
        }

        // The ends are compared without a tolerance: a finished tween must land on its exact end
        // value, not merely near it.
        Assert.Equal(-2f, seen[0]);
        Assert.Equal(6f, seen[4]);
        // The flash rows ease each pass on its own, and a returning pass is 1 minus the eased
        // progress. FlashIn at t = 0.5 is halfway through the second of three passes: 1 - 0.5 *
        // 0.5 = 0.75, which puts the value at -2 + 8 * 0.75 = 4.
        float[] expected = [e0, e25, e50, e75, e100];
        for (var i = 0; i < 5; i++) Assert.Equal(-2f + 8f * expected[i], seen[i], 4);
    }

    /// <summary>
    /// Built from the enum itself, so a newly added ease is put through the end and clamp checks
    /// without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1_and_clamps_outside(Ease ease)
    {
        // Exact equality again, so a curve whose formula only comes close to 0 or 1 at its ends
        // would fail here. Flash passes because its default count is odd; an even count would end
        // on 0.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(1f, Easing.Evaluate(ease, 3f));
    }

    /// <summary>
    /// To find a row's value, multiply t by the passes: the whole part is the number of finished
    /// passes and the fraction is the progress in the current one. With 4 passes, t = 0.625 gives
    /// 2.5, which is halfway through the third, outward pass, so 0.5.
    /// </summary>
    [Theory]
    // passes, t -> value: odd passes run start to end, even passes come back.
    [InlineData(1, 0.25f, 0.25f)]
    [InlineData(1, 1f, 1f)]
    [InlineData(2, 0.25f, 0.5f)]
    [InlineData(2, 0.5f, 1f)]
    [InlineData(2, 0.75f, 0.5f)]
    [InlineData(2, 1f, 0f)]
    [InlineData(4, 0.25f, 1f)]
    [InlineData(4, 0.5f, 0f)]
    [InlineData(4, 0.625f, 0.5f)]
    [InlineData(4, 0.75f, 1f)]
    [InlineData(4, 1f, 0f)]
    [InlineData(5, 0.1f, 0.5f)]
    [InlineData(5, 1f, 1f)]
    public void Flash_passes_between_start_and_end(int passes, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(Ease.Flash, t, passes), 5);
    }

    [Fact]
    public void Flash_with_an_even_count_ends_a_tween_on_its_start_value()
    {
        using var h = new TweenHost(framesPerSecond: 4);
        var value = 10f;
        // Two passes go out to 20 and back to 10 within the one second, so the tween completes on
        // its start value and not on the target it was given.
        Tween.To(() => value, v => value = v, 20f, 1f).SetEase(Ease.Flash, 2);
        h.Step(3);
        Assert.Equal(20f, value, 4); // the peak of the first pass at t = 0.5
        // Two more frames take t from 0.5 to 1, the end of the returning pass.
        h.Step(2);
        Assert.Equal(10f, value, 4);
    }

    [Theory]
    [InlineData(Ease.BackIn, Ease.CubicIn)]
    [InlineData(Ease.BackOut, Ease.CubicOut)]
    public void Back_without_overshoot_is_cubic(Ease back, Ease cubic)
    {
        // The third argument is the overshoot. At 0 the pull-back term vanishes and only the cubic
        // remains, so at t = 0.3 both BackIn and CubicIn give 0.027.
        foreach (var t in new[] { 0.1f, 0.3f, 0.6f, 0.9f })
            Assert.Equal(Easing.Evaluate(cubic, t), Easing.Evaluate(back, t, 0f), 5);
    }

    [Fact]
    public void A_larger_overshoot_pulls_back_further()
    {
        // An overshoot of 3 takes BackIn at 0.3 to about -0.162, against -0.080 by default. The
        // 0.05 margin keeps rounding from passing the test. BackOut at 0.7 mirrors this above 1.
        Assert.True(Easing.Evaluate(Ease.BackIn, 0.3f, 3f) < Easing.Evaluate(Ease.BackIn, 0.3f) - 0.05f);
        Assert.True(Easing.Evaluate(Ease.BackOut, 0.7f, 3f) > Easing.Evaluate(Ease.BackOut, 0.7f) + 0.05f);
    }

    [Fact]
    public void Elastic_amplitude_above_1_swings_further()
    {
        var plain = Easing.Evaluate(Ease.ElasticOut, 0.05f);
        var strong = Easing.Evaluate(Ease.ElasticOut, 0.05f, 2f);
        // Compares distances from the end value 1, because an elastic curve can be on either side
        // of it at a given t.
        Assert.True(Math.Abs(strong - 1f) > Math.Abs(plain - 1f));
    }
}
