using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>
/// Plain engine models for the run (boxes for tiles, a sphere for the ball, a blocky figure) and
/// the effect objects it pools. The scene dressing replaces the templates with its own art.
/// </summary>
public static class RunModels
{
    public static readonly Vector3 TileSize = new(0.4f, 0.08f, 0.5f);

    /// <summary>The meshes and materials of one host; materials are mutable, so hosts never share them.</summary>
    private sealed class Kit
    {
        public readonly Mesh TileMesh = MeshBuilder.Box(TileSize, "Tile");
        public readonly Mesh SphereMesh = MeshBuilder.Sphere(0.5f, 24, 16, "Ball");
        public readonly Mesh StarMesh = MeshBuilder.Box(new Vector3(0.12f, 0.12f, 0.02f), "Star");
        public readonly Mesh CoinMesh = MeshBuilder.Box(new Vector3(0.12f, 0.12f, 0.02f), "Coin");
        public readonly Mesh PartMesh = MeshBuilder.Box(new Vector3(8f, 0.2f, 40f), "Part");

        public readonly Material TileMaterial = new("Tile") { Color = new Color(0.35f, 0.85f, 1f) };
        public readonly Material BrokenMaterial = new("Broken") { Color = new Color(0.55f, 0.45f, 0.4f) };
        public readonly Material BallMaterial = new("Ball") { Color = Color.White };
        public readonly Material StarMaterial = new("Star") { Color = new Color(1f, 0.85f, 0.2f) };
        public readonly Material CoinMaterial = new("Coin") { Color = new Color(1f, 0.75f, 0.1f) };
        public readonly Material GroundMaterial = new("Ground") { Color = new Color(0.1f, 0.12f, 0.25f) };
    }

    private static Kit Models => EngineHost.RequireCurrent().Services.GetOrCreate<Kit>();

    public static Template TileTemplate { get; } = new("Block", parent => Tile<Block>(parent, Models.TileMaterial));

    public static Template BrokenTemplate { get; } = new("BrokenBlock", parent => Tile<BrokenBlock>(parent, Models.BrokenMaterial));

    private static Node Tile<T>(Node? parent, Material material) where T : Block, new()
    {
        var node = new Node("Block", parent);
        node.AddComponent(new MeshRenderer { Mesh = Models.TileMesh, Material = material });
        node.AddComponent<T>();
        return node;
    }

    /// <summary>The star decoration above a star tile.</summary>
    public static Node CreateStar(Node tile)
    {
        var star = new Node("star", tile) { LocalPosition = new Vector3(0, 0.15f, 0) };
        star.AddComponent(new MeshRenderer { Mesh = Models.StarMesh, Material = Models.StarMaterial });
        return star;
    }

    /// <summary>The sphere: a unit sphere scaled to the ball's rest scale, with its two trails.</summary>
    public static Node CreateSphere(Node parent)
    {
        var node = new Node("Sphere", parent);
        node.SetActive(false);
        node.AddComponent(new MeshRenderer { Mesh = Models.SphereMesh, Material = Models.BallMaterial.Clone() });
        Emitter(node, "normalTail", loop: true, playOnAwake: true);
        Emitter(node, "feverTail", loop: true, playOnAwake: false);
        node.AddComponent(new Ball { meshType = BallType.BALL });
        return node;
    }

    /// <summary>The running figure with its accessories at the paths the ball looks up.</summary>
    public static Node CreateKid(Node parent)
    {
        var node = new Node("Kid", parent);
        node.SetActive(false);
        var man = new Node("man", node);
        man.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(0.12f, 0.2f, 0.08f), "Body"), Material = Models.BallMaterial.Clone() });
        States(man, ["idle", "runL", "runR", "jump1", "jump2", "jump3", "finish"]);
        var anim = new Node("animation", man);
        var bip = new Node("Bip001", anim);
        Accessory(bip, "man_bag", new Vector3(0, 0.02f, -0.06f));
        Accessory(anim, "man_earphone", new Vector3(0, 0.12f, 0));
        Accessory(anim, "man_glasses", new Vector3(0, 0.09f, 0.05f));
        node.AddComponent(new Ball { meshType = BallType.KID });
        return node;
    }

    /// <summary>An animator with still one-second states of the given names (the plain models do not move).</summary>
    private static Animator States(Node node, string[] names)
    {
        var animator = node.AddComponent<Animator>();
        foreach (var name in names) animator.AddState(name, new AnimationClip(name, 1f, name == "idle", static (_, _) => { }));
        return animator;
    }

    private static void Accessory(Node parent, string name, Vector3 at)
    {
        var n = new Node(name, parent) { LocalPosition = at };
        n.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(new Vector3(0.06f, 0.06f, 0.04f), name), Material = Models.BallMaterial.Clone() });
    }

    public static ParticleEmitter Emitter(Node parent, string name, bool loop, bool playOnAwake)
    {
        var n = new Node(name, parent);
        return n.AddComponent(new ParticleEmitter { Loop = loop, PlayOnAwake = playOnAwake, Duration = 0.5f, RatePerSecond = loop ? 30 : 0, Burst = loop ? 0 : 12, Lifetime = 0.4f });
    }

    /// <summary>A landing spark with its "good" child (played alone for a cool landing).</summary>
    public static Template TapSystem { get; } = new("tapSystem", parent => Spark(parent, "tapSystem"));

    public static Template TapFeverSystem { get; } = new("tapFeverSystem", parent => Spark(parent, "tapFeverSystem"));

    private static Node Spark(Node? parent, string name)
    {
        var root = new Node(name, parent);
        root.AddComponent(new ParticleEmitter { Loop = false, PlayOnAwake = false, Burst = 16, RatePerSecond = 0, Duration = 0.3f });
        var good = new Node("good", root);
        good.AddComponent(new ParticleEmitter { Loop = false, PlayOnAwake = false, Burst = 8, RatePerSecond = 0, Duration = 0.3f });
        return root;
    }

    /// <summary>The coin shown on fever landings; its animation state "get_coins".</summary>
    public static Template CoinPopup { get; } = new("coinEffect", parent =>
    {
        var n = new Node("coinEffect", parent);
        n.AddComponent(new MeshRenderer { Mesh = Models.CoinMesh, Material = Models.CoinMaterial });
        States(n, ["get_coins"]);
        return n;
    });

    /// <summary>The stone-break effect: particles and the animation state "break_Stone".</summary>
    public static Template BrokenEffect { get; } = new("brokenEffect", parent =>
    {
        var n = new Node("brokenEffect", parent);
        n.AddComponent(new ParticleEmitter { Loop = false, PlayOnAwake = false, Burst = 20, RatePerSecond = 0, Duration = 0.4f });
        States(n, ["break_Stone"]);
        return n;
    });

    /// <summary>The bonus coin of the endless gap.</summary>
    public static Template ExtraCoinTemplate { get; } = new("extraCoin", parent =>
    {
        var n = new Node("extraCoin", parent);
        n.AddComponent(new MeshRenderer { Mesh = Models.CoinMesh, Material = Models.CoinMaterial });
        n.AddComponent<ExtraCoin>();
        return n;
    });

    /// <summary>A plain landscape: a ground, two leapfrogging segments, and the speed lines under "particle".</summary>
    public static Node CreateLandscape(int index, Node? parent)
    {
        var scene = new Node("Scene" + index, parent);
        var ground = new Node("ground", scene) { LocalPosition = new Vector3(0, -0.6f, 0) };
        ground.AddComponent(new MeshRenderer { Mesh = Models.PartMesh, Material = Models.GroundMaterial });
        new Node("part1", scene) { LocalPosition = new Vector3(0, -1f, 0) }.AddComponent(new MeshRenderer { Mesh = Models.PartMesh, Material = Models.GroundMaterial });
        new Node("part2", scene) { LocalPosition = new Vector3(0, -1f, 40f) }.AddComponent(new MeshRenderer { Mesh = Models.PartMesh, Material = Models.GroundMaterial });
        var particle = new Node("particle", scene);
        Emitter(particle, "line", loop: true, playOnAwake: false);
        Emitter(particle, "feverLine", loop: true, playOnAwake: false);
        return scene;
    }
}
