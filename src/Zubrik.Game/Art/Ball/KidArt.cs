/*
 * Builds a jointed figure from shared static meshes and animates it by formula. Build creates the
 * node tree and registers clips on the "man" node's animator; each clip turns its time into a few
 * angles and hands them to Pose, which is the one place that moves joints. R finds the joints by
 * path on first use and caches them per figure. Node names therefore tie Build, R and the paths
 * used by the ball together, and renaming a part means changing them all.
 */
using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>
/// The small running figure, built from primitives, with its parts at the paths the ball looks
/// up ("man", "man/animation/Bip001/man_bag", "man/animation/man_earphone",
/// "man/animation/man_glasses") and an animator with the states idle, runL, runR, jump1–3, finish.
/// </summary>
public static class KidArt
{
    /// <summary>
    /// Must name the same states that Build adds to the animator.
    /// </summary>
    public static readonly string[] States = ["idle", "runL", "runR", "jump1", "jump2", "jump3", "finish"];

    private static readonly Mesh Torso = new MeshKit()
        .Box(new Vector3(0, 0.45f, 0), new Vector3(0.62f, 0.8f, 0.36f), Color.FromHex("#5AB0FF"), Color.FromHex("#8ED0FF"), Color.FromHex("#2D79E6"))
        .ToMesh("kidTorso");
    private static readonly Mesh Head = new MeshKit()
        .Sphere(Vector3.Zero, new Vector3(0.34f, 0.36f, 0.34f), Color.FromHex("#FFD9B8"), Color.FromHex("#F0B890"), 12, 8)
        .Sphere(new Vector3(0, 0.12f, 0.02f), new Vector3(0.37f, 0.28f, 0.37f), Color.FromHex("#3A2A4A"), Color.FromHex("#2A1E36"), 12, 5)
        .ToMesh("kidHead");
    /// <summary>
    /// The leg hangs down from its origin, from y = 0 to the shoe at -0.63, so rotating its node
    /// swings it from the hip. The arm mesh follows the same rule from the shoulder.
    /// </summary>
    private static readonly Mesh Limb = new MeshKit()
        .Box(new Vector3(0, -0.28f, 0), new Vector3(0.17f, 0.56f, 0.17f), Color.FromHex("#2A2E4D"), Color.FromHex("#3A3E6D"))
        .Box(new Vector3(0, -0.58f, 0.04f), new Vector3(0.2f, 0.1f, 0.28f), Color.White)
        .ToMesh("kidLimb");
    private static readonly Mesh Arm = new MeshKit()
        .Box(new Vector3(0, -0.24f, 0), new Vector3(0.14f, 0.48f, 0.14f), Color.FromHex("#5AB0FF"), Color.FromHex("#8ED0FF"))
        .Sphere(new Vector3(0, -0.52f, 0), new Vector3(0.09f), Color.FromHex("#FFD9B8"), Color.FromHex("#F0B890"), 6, 4)
        .ToMesh("kidArm");
    private static readonly Mesh Bag = new MeshKit()
        .Box(new Vector3(0, 0, 0), new Vector3(0.5f, 0.55f, 0.22f), Color.FromHex("#FF8A1E"), Color.FromHex("#FFC04A"))
        .Box(new Vector3(0, 0.1f, 0.12f), new Vector3(0.36f, 0.18f, 0.04f), Color.FromHex("#FFC04A"))
        .ToMesh("kidBag");
    /// <summary>
    /// The band's radius of 0.37 equals the half-width of the hair in the head mesh, and the two
    /// cups sit at its ends; resize them together.
    /// </summary>
    private static readonly Mesh Earphone = new MeshKit()
        .Torus(Vector3.Zero, 0.37f, 0.035f, Color.FromHex("#FF4F6D"), 'z', 16, 4)
        .Sphere(new Vector3(-0.37f, 0, 0), new Vector3(0.08f, 0.11f, 0.11f), Color.FromHex("#FF4F6D"), Color.FromHex("#A3222F"), 6, 4)
        .Sphere(new Vector3(0.37f, 0, 0), new Vector3(0.08f, 0.11f, 0.11f), Color.FromHex("#FF4F6D"), Color.FromHex("#A3222F"), 6, 4)
        .ToMesh("kidEarphone");
    private static readonly Mesh Glasses = new MeshKit()
        .Box(new Vector3(-0.13f, 0, 0), new Vector3(0.2f, 0.12f, 0.04f), Color.FromHex("#161A36"))
        .Box(new Vector3(0.13f, 0, 0), new Vector3(0.2f, 0.12f, 0.04f), Color.FromHex("#161A36"))
        .Box(new Vector3(0, 0.03f, 0), new Vector3(0.1f, 0.03f, 0.03f), Color.FromHex("#161A36"))
        .ToMesh("kidGlasses");

    private static Node Part(string name, Node parent, Mesh mesh, Material mat, Vector3 pos)
    {
        var n = new Node(name, parent) { LocalPosition = pos };
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = mesh; r.Material = mat;
        return n;
    }

    /// <summary>
    /// The outer node is the joint that Pose rotates, and the mesh hangs below it as a child.
    /// </summary>
    private static Node Pivot(string name, Node parent, Vector3 pos, Mesh mesh, Material mat)
    {
        var p = new Node(name, parent) { LocalPosition = pos };
        Part("mesh", p, mesh, mat, Vector3.Zero);
        return p;
    }

    public static Node Build(Node? parent)
    {
        var root = new Node("Kid", parent) { LocalScale = new Vector3(0.16f) };
        var shadow = root.AddComponent<ContactShadow>();
        (shadow.Radius, shadow.Offset) = (0.13f, new Vector3(0, 0.08f, 0));
        // Materials are made per figure, and each accessory has its own, so one can be recoloured
        // without touching the body or another figure.
        var body = new Material("KidBody");
        var bag = new Material("KidBag");
        var ear = new Material("KidEarphone");
        var glasses = new Material("KidGlasses");
        // The body (its material and animator) is the "man" node; everything that moves hangs below it.
        var man = Part("man", root, Torso, body, new Vector3(0, 0.62f, 0));
        // This renderer only carries the body material; the torso that is seen hangs under the
        // hips, where the animation can move it. The parts share the material object, so editing
        // it recolours them all, while assigning a different one here changes just this hidden
        // renderer.
        man.GetComponent<MeshRenderer>()!.Visible = false;
        var anim = new Node("animation", man);
        var hips = new Node("Bip001", anim);
        Part("torso", hips, Torso, body, Vector3.Zero);
        Part("head", hips, Head, body, new Vector3(0, 1.1f, 0));
        Part("man_bag", hips, Bag, bag, new Vector3(0, 0.5f, -0.3f));
        Pivot("armL", hips, new Vector3(-0.4f, 0.78f, 0), Arm, body);
        Pivot("armR", hips, new Vector3(0.4f, 0.78f, 0), Arm, body);
        Pivot("legL", hips, new Vector3(-0.16f, 0.05f, 0), Limb, body);
        Pivot("legR", hips, new Vector3(0.16f, 0.05f, 0), Limb, body);
        // Earphone and glasses sit beside the hips node rather than under it, yet follow the head
        // because Pose moves their common parent, "animation".
        Part("man_earphone", anim, Earphone, ear, new Vector3(0, 1.18f, 0));
        Part("man_glasses", anim, Glasses, glasses, new Vector3(0, 1.1f, 0.34f));

        var animator = man.AddComponent<Animator>();
        // The lengths 1.2 here and 0.8 for "finish" are repeated as divisors in Idle and Cheer.
        // Change both together, or the loops will jump where they restart.
        animator.AddState("idle", new AnimationClip("idle", 1.2f, true, Idle));
        animator.AddState("runL", new AnimationClip("runL", 1f, false, (n, t) => Run(n, t, 1)), next: null);
        animator.AddState("runR", new AnimationClip("runR", 1f, false, (n, t) => Run(n, t, -1)));
        animator.AddState("jump1", new AnimationClip("jump1", 1f, false, Tuck));
        animator.AddState("jump2", new AnimationClip("jump2", 1f, false, Flip));
        animator.AddState("jump3", new AnimationClip("jump3", 1f, false, StarJump));
        animator.AddState("finish", new AnimationClip("finish", 0.8f, true, Cheer));
        animator.Play("idle");
        return root;
    }

    private sealed record Rig(Node Anim, Node Hips, Node ArmL, Node ArmR, Node LegL, Node LegR);

    /// <summary>
    /// Keyed weakly by the "man" node, so the cache does not keep a discarded figure alive.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Node, Rig> Rigs = new();

    /// <summary>
    /// The lookup runs once per figure, so a joint replaced after the first pose would not be
    /// noticed.
    /// </summary>
    private static Rig R(Node man) => Rigs.GetValue(man, m => new Rig(
        m.Find("animation")!, m.Find("animation/Bip001")!, m.Find("animation/Bip001/armL")!, m.Find("animation/Bip001/armR")!,
        m.Find("animation/Bip001/legL")!, m.Find("animation/Bip001/legR")!));

    /// <summary>
    /// Sets each joint outright, in degrees, so nothing is left over from the previous clip. Spread
    /// is mirrored between the sides, and legs take 30% of it: 140 turns the arms by 140 and the
    /// legs by 42.
    /// </summary>
    private static void Pose(Rig r, float bob, float lean, float spin, float armL, float armR, float legL, float legR, float armSpread = 0)
    {
        r.Anim.LocalPosition = new Vector3(0, bob, 0);
        r.Anim.LocalEulerAngles = new Vector3(lean + spin, 0, 0);
        r.ArmL.LocalEulerAngles = new Vector3(armL, 0, -armSpread);
        r.ArmR.LocalEulerAngles = new Vector3(armR, 0, armSpread);
        r.LegL.LocalEulerAngles = new Vector3(legL, 0, -armSpread * 0.3f);
        r.LegR.LocalEulerAngles = new Vector3(legR, 0, armSpread * 0.3f);
    }

    private static void Idle(Node n, float t)
    {
        var s = MathF.Sin(t / 1.2f * MathF.Tau);
        Pose(R(n), s * 0.03f, 0, 0, s * 6, -s * 6, 0, 0, 8);
    }

    /// <summary>
    /// Side is 1 or -1 and decides which limbs lead. With side 1 at t = 0.25 the left arm is at 50
    /// and the left leg at -45, the right side opposite. The absolute sine gives two bounces per
    /// cycle, one for each step.
    /// </summary>
    private static void Run(Node n, float t, int side)
    {
        var swing = MathF.Sin(t * MathF.PI * 2) * 50 * side;
        Pose(R(n), MathF.Abs(MathF.Sin(t * MathF.PI * 2)) * 0.08f, 12, 0, swing, -swing, -swing * 0.9f, swing * 0.9f, 6);
    }

    private static void Tuck(Node n, float t)
    {
        // Rises from 0 to 1 at mid-clip and returns to 0, so the limbs fold and are straight again
        // at the end.
        var k = MathF.Sin(t * MathF.PI);
        Pose(R(n), k * 0.15f, 10, 0, -140 * k, -140 * k, -80 * k, -80 * k, 20 * k);
    }

    private static void Flip(Node n, float t)
    {
        var k = MathF.Sin(t * MathF.PI);
        // The turn happens between t = 0.1 and 0.9 and is held outside that span: 45 degrees at
        // 0.3, 180 at 0.5. Ending on a full 360 leaves the figure upright.
        var spin = Easing.Evaluate(Ease.QuadInOut, Math.Clamp((t - 0.1f) / 0.8f, 0, 1)) * 360f;
        Pose(R(n), k * 0.2f, 0, spin, -60 * k, -60 * k, -90 * k, -90 * k);
    }

    private static void StarJump(Node n, float t)
    {
        var k = MathF.Sin(t * MathF.PI);
        Pose(R(n), k * 0.15f, 0, 0, 0, 0, 0, 0, 140 * k);
    }

    private static void Cheer(Node n, float t)
    {
        var s = MathF.Sin(t / 0.8f * MathF.Tau);
        // Arms wave 15 degrees either side of -170, in opposite directions, with two hops per
        // loop.
        Pose(R(n), MathF.Abs(s) * 0.12f, -5, 0, -170 + s * 15, -170 - s * 15, 0, 0, 15);
    }
}
