/*
 * Checks generated meshes by measuring their geometry, and particle emitters by stepping a host
 * and looking at the particles. The host runs at 50 frames per second, so one step is 0.02 s and
 * the step counts can be compared with an emitter's Duration and Lifetime.
 */
using System.Numerics;

namespace Zubrik.Engine.Tests.Rendering;

public class MeshAndParticleTests
{
    [Fact]
    public void Procedural_meshes_have_unit_normals_and_the_asked_for_extent()
    {
        var box = MeshBuilder.Box(new Vector3(2, 1, 4));
        var sphere = MeshBuilder.Sphere(0.5f);
        var cylinder = MeshBuilder.Cylinder(1, 2);

        // The box is centred on the origin, so each side reaches half its size: 2, 1, 4 gives 1,
        // 0.5, 2.
        Assert.Equal((new Vector3(-1, -0.5f, -2), new Vector3(1, 0.5f, 2)), box.Bounds);
        // Six faces of two triangles with three indices each.
        Assert.Equal(36, box.Indices.Length);
        foreach (var m in new[] { box, sphere, cylinder, MeshBuilder.Plane(1, 1) })
            Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(sphere.Vertices, v => Assert.Equal(0.5f, v.Length(), 3));
    }

    [Fact]
    public void A_mesh_with_an_index_out_of_range_is_refused()
    {
        // With a single vertex, only index 0 is valid.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 1]));
    }

    [Fact]
    public void A_burst_emits_at_once_a_one_shot_stops_and_its_particles_die_out()
    {
        using var host = new TestHostBuilder().FrameRate(50).Build();
        var fx = new Node("fx").AddComponent<ParticleEmitter>();
        (fx.Loop, fx.Duration, fx.RatePerSecond, fx.Burst, fx.Lifetime, fx.LifetimeJitter) = (false, 0.5f, 10f, 12, 0.3f, 0f);

        // 0.04 s at 10 per second is less than one particle, so the 12 come from the burst.
        host.Step(2);
        Assert.Equal(12, fx.Particles.Count);
        // Now 0.64 s in, past the duration of 0.5 s.
        host.Step(30);
        Assert.False(fx.IsPlaying);
        // Another 0.4 s outlasts the lifetime of 0.3 s, which has no jitter.
        host.Step(20);
        Assert.Empty(fx.Particles);
        Assert.False(fx.IsEmittingOrAlive);
    }

    [Fact]
    public void Play_stop_and_clear_reach_child_effects_which_are_found_by_name()
    {
        using var host = new TestHostBuilder().FrameRate(50).Build();
        var root = new Node("fx");
        var parent = root.AddComponent<ParticleEmitter>();
        var child = new Node("Sparks", root).AddComponent<ParticleEmitter>();
        host.Step(10);
        Assert.NotEmpty(child.Particles);

        // Only the parent is called, so changes in the child show that the call was passed down.
        parent.Stop(clear: true);
        Assert.Empty(child.Particles);
        Assert.False(child.IsPlaying);
        Assert.Same(child, parent.FindEffect("Sparks"));
        parent.Play();
        Assert.True(child.IsPlaying);
    }

    [Fact]
    public void Particles_are_capped_and_fade_to_the_end_colour()
    {
        using var host = new TestHostBuilder().FrameRate(50).Build();
        var fx = new Node("fx").AddComponent<ParticleEmitter>();
        (fx.RatePerSecond, fx.MaxParticles, fx.Lifetime, fx.LifetimeJitter) = (1000f, 25, 10f, 0f);

        // 0.4 s at 1000 per second would give 400 particles without the cap.
        host.Step(20);

        Assert.Equal(25, fx.Particles.Count);
        var p = fx.Particles[0];
        var (colour, _) = fx.Appearance(p);
        Assert.InRange(colour.A, 0.9f, 1f);
        // Ages a copy to its full lifetime instead of stepping through ten seconds.
        Assert.Equal(0f, fx.Appearance(p with { Age = p.Lifetime }).Color.A, 3);
    }
}
