/*
 * Checks the node tree: finding nodes by path, sibling order, the active state inherited from
 * ancestors, transforms through parents and component lookup. The tests build small trees in a
 * host's active scene, where a node made without a parent becomes a root. Positions are compared
 * through AssertNear, because rotations leave small rounding errors.
 */
using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Engine.Tests.Core;

public sealed class NodeTests
{
    [Fact]
    public void Find_walks_a_path_of_child_names_including_inactive_nodes()
    {
        using var host = new EngineHost();
        var man = new Node("man");
        var anim = new Node("animation", man);
        var bip = new Node("Bip001", anim);
        var bag = new Node("man_bag", bip);
        bip.SetActive(false);

        Assert.Same(bag, man.Find("animation/Bip001/man_bag"));
        // A search through the scenes begins with the root's own name, while Find on a node begins
        // with its children. An empty path gives the node itself.
        Assert.Same(bag, host.Scenes.FindNode("man/animation/Bip001/man_bag"));
        Assert.Null(man.Find("animation/missing"));
        Assert.Same(man, man.Find(""));
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        using var host = new EngineHost();
        var p = new Node("p");
        var a = new Node("a", p);
        var b = new Node("b", p);
        var c = new Node("c", p);

        c.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], p.Children.Select(n => n.Name));
        a.SetAsLastSibling();
        Assert.Equal(["c", "b", "a"], p.Children.Select(n => n.Name));
        // An index past the end is clamped to the last place, here 2 of three children.
        b.SetSiblingIndex(99);
        Assert.Equal(2, b.GetSiblingIndex());
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor_and_drives_enable_callbacks()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        var top = new Node("top");
        var mid = new Node("mid", top);
        var leaf = new Node("leaf", mid);
        leaf.AddComponent(new Probe { Log = log });
        log.Clear();

        top.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
        // The leaf is already off because of top, so this adds no second OnDisable. Turning top on
        // again changes nothing either while mid is off; only mid's return enables the leaf, which
        // leaves two entries in all.
        mid.SetActive(false);
        top.SetActive(true); // mid still off
        Assert.False(leaf.ActiveInHierarchy);
        mid.SetActive(true);

        Assert.Equal(["p.OnDisable", "p.OnEnable"], log);
    }

    [Fact]
    public void Reparenting_can_keep_the_world_position()
    {
        using var host = new EngineHost();
        var parent = new Node("parent") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 2) };
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var n = new Node("n") { LocalPosition = new Vector3(1, 2, 3) };

        // To stay at (1, 2, 3) the node needs a new local position: the offset from the parent is
        // (-9, 2, 3), turning it back by 90 degrees gives (-3, 2, -9), and halving for the scale
        // gives (-1.5, 1, -4.5).
        n.SetParent(parent, keepWorldPosition: true);

        AssertNear(new Vector3(1, 2, 3), n.Position);
        // A node without a parent goes back among the roots of the active scene.
        n.SetParent(null);
        Assert.Null(n.Parent);
        Assert.Contains(n, host.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void World_transform_composes_parent_rotation_scale_and_translation()
    {
        using var host = new EngineHost();
        var parent = new Node("parent") { LocalPosition = new Vector3(0, 0, 5), LocalScale = new Vector3(2, 2, 2) };
        parent.LocalEulerAngles = new Vector3(0, 90, 0); // yaw: +Z turns to +X
        var child = new Node("child", parent) { LocalPosition = new Vector3(0, 0, 1) };

        // Scale comes first, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2),
        // turns to (2, 0, 0) and moves to (2, 0, 5). Forward is a direction, so the scale does not
        // lengthen it.
        AssertNear(new Vector3(2, 0, 5), child.Position);
        AssertNear(new Vector3(1, 0, 0), child.Forward);
        // Setting the world position works back through the parent; the parent's own position
        // becomes local zero.
        child.Position = new Vector3(0, 0, 5);
        AssertNear(Vector3.Zero, child.LocalPosition);
    }

    [Fact]
    public void A_node_cannot_become_its_own_ancestor()
    {
        using var host = new EngineHost();
        var a = new Node("a");
        var b = new Node("b", a);
        // b is already below a, so this would close a loop that walks up or down the tree could
        // not leave.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Components_are_found_on_the_node_children_and_parents()
    {
        using var host = new EngineHost();
        var root = new Node("root");
        var child = new Node("child", root);
        var img = child.AddComponent<Image>();
        var label = root.AddComponent<Label>();

        Assert.Same(img, root.GetComponentInChildren<Image>());
        Assert.Same(label, child.GetComponentInParent<Label>());
        // The image's node is now inactive, so a plain search skips it and only includeInactive
        // finds it.
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Image>());
        Assert.Same(img, root.GetComponentInChildren<Image>(includeInactive: true));
        EngineObject.Destroy(img);
        Assert.Null(child.GetComponent<Image>());
    }

    /// <summary>
    /// Fails for a NaN position too, since no comparison with NaN is true.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
