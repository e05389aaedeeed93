/*
 * Checks that a ball or drag surface knows the run that made it, and that one added by hand throws
 * on use instead of finding a run by itself.
 */
using Zubrik.Engine;

namespace Zubrik.Gameplay.Tests;

/// <summary>The ball and the drag surface work on the run that made them and refuse to work without one.</summary>
public class HandedDownTests
{
    [Fact]
    public void The_run_hands_itself_to_both_ball_models_and_to_its_drag_surface()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(4));
        // Both models get the run, whichever of them the selected skin shows.
        Assert.Same(world.Gm, world.Gm.kidObj!.Run);
        Assert.Same(world.Gm, world.Gm.sphereObj!.Run);
        Assert.Same(world.Gm, world.Gm.touchLogic.Run);
    }

    [Theory]
    [InlineData("ball")]
    [InlineData("surface")]
    public void A_ball_or_drag_surface_that_no_run_made_fails_loudly_when_used(string what)
    {
        using var world = new RunWorld();
        var node = new Node("stray");
        // The calls are wrapped in an Action so that the exception is raised inside Assert.Throws.
        // A live world exists meanwhile, which shows that the stray component does not pick it up.
        Action use = what == "ball"
            ? () => node.AddComponent(new Ball()).Init(1f, 1001)
            : () => node.AddComponent<TouchLogic>().Steer(0.1f);
        var e = Assert.Throws<InvalidOperationException>(use);
        Assert.Contains("never", e.Message);
    }
}
