/*
 * Checks what destroying an engine object means to code that still holds a reference to it: the
 * object compares equal to null, although the reference itself stays usable. The tests also fix
 * the order of teardown callbacks through a tree, logged by Probe, and the moment at which a
 * delayed destroy takes effect.
 */
using Zubrik.Engine;

namespace Zubrik.Engine.Tests.Core;

public sealed class EngineObjectTests
{
    [Fact]
    public void Destroyed_objects_compare_as_gone()
    {
        using var host = new EngineHost();
        var a = new Node("a");
        var b = new Node("b");
        var probe = a.AddComponent<Probe>();

        Assert.True(a != b);
        Assert.False(a == null);
        Assert.True((bool)a);

        EngineObject.Destroy(a);

        Assert.True(a == null);
        Assert.True(probe == null);
        Assert.False((bool)a);
        // The operator says null, yet the reference still points at the object, so its members can
        // be read.
        Assert.True(a!.IsDestroyed && probe!.IsDestroyed);
        EngineObject.Destroy(b);
        Assert.True(a == b); // both gone
    }

    [Fact]
    public void Destroying_a_node_tears_down_children_and_behaviours_in_order()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        var root = new Node("root");
        var child = new Node("child", root);
        root.AddComponent(new Probe { Log = log, Tag = "root" });
        child.AddComponent(new Probe { Log = log, Tag = "child" });
        // Drops the Awake and OnEnable entries written when the probes were added, leaving only
        // the teardown.
        log.Clear();

        EngineObject.Destroy(root);

        Assert.Equal(["child.OnDisable", "child.OnDestroy", "root.OnDisable", "root.OnDestroy"], log);
        Assert.Empty(host.Scenes.ActiveScene.Roots);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Delayed_destroy_waits_for_scaled_game_time()
    {
        using var host = new EngineHost(new EngineHostOptions { Backend = new HeadlessBackend(10) });
        var n = new Node("n");
        // The delay of 0.25 s falls between the third frame (0.2) and the fourth (0.3), so the
        // node goes on the fourth.
        EngineObject.Destroy(n, 0.25f);

        host.Step(3); // 0, 0.1, 0.2 s
        Assert.False(n.IsDestroyed);
        host.Step(1); // 0.3 s
        Assert.True(n.IsDestroyed);
    }
}
