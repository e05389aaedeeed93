/*
 * Checks the light pulses that landing sparks leave on the ground and the contact shadow under the
 * ball, both read from RenderSettings.Current. Sparks are copies of the tap effect; playing one
 * and stepping the host fills a slot in SurfacePulses, and a negative age marks a slot as free.
 * The shadow follows whichever ball ChangeBall has shown.
 */
using System.Numerics;
using Zubrik.Art;
using Zubrik.Engine;
using Zubrik.Gameplay;

namespace Zubrik.Game.Tests.Dressing;

public sealed class SurfaceLightTests
{
    private static SurfacePulse[] Pulses => RenderSettings.Current.SurfacePulses;

    private static ParticleEmitter Spark(DressingFixture f, Vector3 at)
    {
        var spark = f.Res.tapSystem!.Instantiate().GetComponent<ParticleEmitter>()!;
        spark.Node.LocalPosition = at;
        return spark;
    }

    // perfect: the whole effect plays; cool: only its "good" part does (as the run plays them)
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0.55f)]
    public void A_landing_lights_a_pulse_on_the_face_in_the_scenes_spark_colour(bool perfect, float strength)
    {
        using var f = new DressingFixture();
        f.Load(5);
        var spark = Spark(f, new Vector3(0.15f, -0.2f, 6f));
        f.Host.Step(2);
        Assert.All(Pulses, p => Assert.True(p.AgeSeconds < 0));

        if (perfect) spark.Play();
        else spark.FindEffect("good")!.Play();
        f.Host.Step(1);

        var lit = Assert.Single(Pulses, p => p.AgeSeconds >= 0);
        // The pulse lies 0.1 above the spark's own height: y goes from -0.2 to -0.1.
        Assert.Equal(new Vector3(0.15f, -0.1f, 6f), lit.Centre);
        var colour = f.Res.SceneDictionary[5].tapEffectColor;
        // The strength travels in the alpha channel: 1 for a perfect landing, 0.55 for a cool one.
        Assert.Equal(colour with { A = strength }, lit.Color);
        Assert.Equal(Themes.Jungle.Spark, colour);

        // 40 frames are about 0.67 s, by which time the pulse has to be gone.
        f.Host.Step(40);
        Assert.All(Pulses, p => Assert.True(p.AgeSeconds < 0));
    }

    [Fact]
    public void A_burst_within_one_long_frame_still_pulses()
    {
        // At 10 fps one step is 0.1 s, long enough for the burst to start and end inside it, so
        // watching IsPlaying after the frame would miss it.
        using var f = new DressingFixture(fps: 10);
        f.Load(2);
        var spark = Spark(f, Vector3.Zero);
        f.Host.Step(1);
        spark.Play();
        f.Host.Step(1);
        Assert.False(spark.IsPlaying);
        Assert.Single(Pulses, p => p.AgeSeconds >= 0);
    }

    [Fact]
    public void More_landings_than_slots_give_the_oldest_slot_away_and_a_hidden_effect_frees_its_own()
    {
        using var f = new DressingFixture();
        f.Load(3);
        // One spark more than there are slots, each with its own z, so a slot's centre tells which
        // spark holds it.
        var sparks = Enumerable.Range(0, RenderSettings.MaxSurfacePulses + 1).Select(i => Spark(f, new Vector3(0, 0, i))).ToList();
        f.Host.Step(1);
        foreach (var s in sparks)
        {
            s.Play();
            // Stepping between the plays gives the pulses different ages, which makes the first
            // one the oldest.
            f.Host.Step(2);
        }

        // The newest took the first slot back; every slot shows one landing, none twice.
        Assert.Equal(sparks[^1].Node.Position.Z, Pulses[0].Centre.Z);
        Assert.Equal(RenderSettings.MaxSurfacePulses, Pulses.Select(p => p.Centre.Z).Distinct().Count());

        sparks[^1].Node.SetActive(false);
        f.Host.Step(1);
        Assert.True(Pulses[0].AgeSeconds < 0);
        // The effect that lost its slot to the newest leaves the slot alone.
        sparks[0].Node.SetActive(false);
        Assert.True(Pulses[1].AgeSeconds >= 0);
    }

    [Fact]
    public void The_shown_ball_casts_the_shadow_and_a_hidden_one_clears_only_its_own()
    {
        using var f = new DressingFixture();
        var track = new Node("noteVector");
        var kid = f.Res.kidModel!.Instantiate(track);
        var sphere = f.Res.sphereModel!.Instantiate(track);
        var start = new Vector3(0.3f, -0.25f, 2f);

        f.Dresser.ChangeBall(1003, kid, sphere, start);
        f.Host.Step(1);
        var shadow = RenderSettings.Current.ContactShadow;
        // The first three components are the shadow's position; W must be above zero while a ball
        // casts.
        Assert.Equal(sphere.Position, new Vector3(shadow.X, shadow.Y, shadow.Z));
        Assert.True(shadow.W > 0);

        f.Dresser.ChangeBall(1008, kid, sphere, start);
        f.Host.Step(1);
        shadow = RenderSettings.Current.ContactShadow;
        Assert.Equal(kid.Position.X, shadow.X, 4);
        Assert.True(shadow.Y > kid.Position.Y);

        // Hiding the sphere that no longer casts leaves the figure's shadow in place.
        sphere.SetActive(false);
        Assert.Equal(shadow, RenderSettings.Current.ContactShadow);
        kid.SetActive(false);
        // No frame is stepped after hiding, so the shadow has to be cleared by the deactivation
        // itself.
        Assert.Equal(Vector4.Zero, RenderSettings.Current.ContactShadow);
    }
}
