using System.Numerics;
using Zubrik.Engine;
using Zubrik.Gameplay;

namespace Zubrik.Art;

/// <summary>
/// Builds one theme's scene asset: its shared materials, the tile, cracked-tile and landscape
/// templates, backdrops and the colours of its night and fever looks. Every copy of a template
/// shares the theme's meshes and materials, so the backend draws all tiles in one call.
/// </summary>
public sealed class SceneArt
{
    public const float SegmentLength = 60f;
    public const float TileWidth = TileArt.Width;
    public const float TileDepth = TileArt.Depth;
    public const float TileTop = GameManager.ThemedTileTop;

    /// <summary>Height of the ground below the landscape's origin.</summary>
    public const float GroundY = -0.45f;

    private readonly ThemeStyle style;
    private readonly Material tile, tileEdge, halo, ground, land, glow;
    private readonly Mesh tileMesh, edgeMesh, haloMesh, brokenMesh, crackMesh, groundMesh, solidMesh, glowMesh;
    private readonly Material brokenMaterial, crackMaterial;

    public SceneArt(ThemeStyle style, Material brokenMaterial)
    {
        this.style = style;
        this.brokenMaterial = brokenMaterial;
        // Tiles take the ball's shadow and the landing pulses.
        brokenMaterial.SetFloat("_Surface", 1f);
        brokenMaterial.SetFloat("_ContactShadow", 1f);
        tile = new Material($"Tile{style.Index}");
        tile.SetColor("_EmissionColor", Scenery.Shade(style.TileTop, 0.2f));
        tile.SetFloat("_Surface", 1f);
        tile.SetFloat("_ContactShadow", 1f);
        tileEdge = Unlit($"TileEdge{style.Index}");
        halo = Unlit($"TileHalo{style.Index}");
        halo.Additive = true;
        ground = new Material($"Ground{style.Index}");
        land = new Material($"Land{style.Index}");
        glow = Unlit($"Glow{style.Index}");
        crackMaterial = Unlit($"Crack{style.Index}");

        tileMesh = TileArt.Slab(style, TileTop);
        edgeMesh = TileArt.Accents(style, TileTop);
        haloMesh = TileArt.Halo(style, TileTop);
        brokenMesh = TileArt.Shards(style.Index, TileTop);
        crackMesh = TileArt.CrackBed(TileTop);
        var safe = SafePalette.For(style);
        tilePalettes = new TilePalettes(
            [Colours(tileMesh), Colours(edgeMesh), Colours(haloMesh), Colours(crackMesh)],
            [Colours(TileArt.Slab(safe, TileTop, SafePalette.Whiten(style))), Colours(TileArt.Accents(safe, TileTop)), Colours(TileArt.Halo(safe, TileTop)),
                Colours(TileArt.CrackBed(TileTop, SafePalette.CrackGlow(style)))],
            safe);
        groundMesh = new MeshKit().Ground(140f, -30f, 200f, GroundY, style.GroundNear, style.GroundFar, 12).ToMesh($"ground{style.Index}");
        var scenery = new Scenery(style, style.Index * 7919, SegmentLength);
        style.Build(scenery);
        GroundArt.Markings(scenery.Glow, style, SegmentLength, GroundY + 0.004f);
        solidMesh = scenery.Solid.ToMesh($"land{style.Index}");
        glowMesh = scenery.Glow.ToMesh($"glow{style.Index}");
    }

    public ThemeStyle Style => style;

    // The vertex colours of the tile, its accents, its halo and the crack bed in the theme's own
    // palette and the colour-blind-safe one; the shared meshes take one set or the other.
    private sealed record TilePalettes(Color[][] Normal, Color[][] Safe, ThemeStyle SafeStyle);

    private readonly TilePalettes tilePalettes;
    private SceneColor? night, fever;

    private static Color[] Colours(Mesh mesh) => (mesh.Colors ?? throw new InvalidOperationException($"The mesh '{mesh.Name}' has no colours.")).ToArray();

    /// <summary>Whether the tiles show the colour-blind-safe palette.</summary>
    public bool IsSafe { get; private set; }

    /// <summary>
    /// Gives every tile of this theme (they share the meshes and materials) the colour-blind-safe
    /// palette or the theme's own, at once; the cracked tiles' tint follows.
    /// </summary>
    public void DressTiles(bool safe)
    {
        IsSafe = safe;
        var look = safe ? tilePalettes.SafeStyle : style;
        var set = safe ? tilePalettes.Safe : tilePalettes.Normal;
        Mesh[] meshes = [tileMesh, edgeMesh, haloMesh, crackMesh];
        for (var i = 0; i < meshes.Length; i++)
        {
            set[i].CopyTo(meshes[i].Colors!, 0);
            meshes[i].MarkChanged();
        }
        tile.SetColor("_EmissionColor", Scenery.Shade(look.TileTop, 0.2f));
        brokenMaterial.Color = look.Broken;
        // The cracked tiles share one material across themes, so every dressing sets its glow.
        brokenMaterial.SetColor("_EmissionColor", safe ? SafePalette.ShardGlow(style) : Color.Black);
        if (night is not null) night.materialStructs[0] = new(tile, TileTint(style.NightTint, 0.55f, safe));
        if (fever is not null) fever.materialStructs[0] = new(tile, TileTint(style.FeverTint, 0.35f, safe));
    }

    // Tiles keep most of their glow at night and in fever; safe tiles keep nearly all of it.
    private static Color TileTint(Color tint, float white, bool safe) =>
        Color.Lerp(tint, Color.White, safe ? 1f - SafePalette.TintShare * (1f - white) : white);
    public IReadOnlyList<Material> Materials => [tile, tileEdge, halo, ground, land, glow, crackMaterial];

    private static Material Unlit(string name)
    {
        var m = new Material(name);
        m.SetFloat("_Unlit", 1f);
        return m;
    }

    private static Node Renderer(string name, Node parent, Mesh mesh, Material material)
    {
        var n = new Node(name, parent);
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return n;
    }

    public Node BuildBlock(Node? parent)
    {
        var root = new Node("Block", parent);
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = tileMesh;
        r.Material = tile;
        Renderer("edge", root, edgeMesh, tileEdge);
        Renderer("halo", root, haloMesh, halo);
        return root;
    }

    public Node BuildBrokenBlock(Node? parent)
    {
        var root = new Node("BrokenBlock", parent);
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = brokenMesh;
        r.Material = brokenMaterial;
        Renderer("cracks", root, crackMesh, crackMaterial);
        return root;
    }

    public Node BuildLandscape(Node? parent)
    {
        var root = new Node($"Scene{style.Index}", parent);
        root.AddComponent<SceneLighting>().Ambient = style.Ambient;
        Renderer("ground", root, groundMesh, ground);
        for (var i = 0; i < 2; i++)
        {
            var part = new Node($"part{i + 1}", root) { LocalPosition = new Vector3(0, 0, i * SegmentLength) };
            Renderer("solid", part, solidMesh, land);
            Renderer("glow", part, glowMesh, glow);
        }
        var particle = new Node("particle", root);
        particle.AddComponent<FollowCamera>().Offset = new Vector3(0, 0.6f, 26f);
        EffectArt.SpeedLines(particle, "line", Color.FromHex("#FFFFFFB0"), 28, playing: true);
        EffectArt.SpeedLines(particle, "feverLine", Color.Lerp(style.Glow, Color.White, 0.3f), 70, playing: false);
        EffectArt.Ambient(particle, style);
        return root;
    }

    /// <summary>The scene's asset record, with its templates registered under <c>Scenes/…</c>.</summary>
    public GameResources.SceneAsset ToAsset()
    {
        night = new SceneColor();
        fever = new SceneColor();
        // The tile's entry comes first: the palette switch replaces it. The landscape darkens more.
        night.materialStructs.Add(new(tile, TileTint(style.NightTint, 0.55f, IsSafe)));
        fever.materialStructs.Add(new(tile, TileTint(style.FeverTint, 0.35f, IsSafe)));
        foreach (var m in new[] { ground, land })
        {
            night.materialStructs.Add(new(m, style.NightTint));
            fever.materialStructs.Add(new(m, style.FeverTint));
        }
        foreach (var m in new[] { tileEdge, halo, glow, crackMaterial })
        {
            night.materialStructs.Add(new(m, style.NightGlowTint));
            fever.materialStructs.Add(new(m, style.FeverGlowTint));
        }
        return new GameResources.SceneAsset(
            style.Index,
            new Template($"Scenes/{style.Index}/scene", BuildLandscape),
            SkyPainter.Day(style), SkyPainter.Night(style),
            new Template($"Scenes/{style.Index}/block", BuildBlock),
            new Template($"Scenes/{style.Index}/brokenBlock", BuildBrokenBlock),
            TexturePaint.Ring($"tap_{style.Index}", style.Spark),
            night, fever,
            style.FogDay, style.FogNight, style.Broken, style.FeverBroken)
        { tapEffectColor = style.Spark, dressTiles = DressTiles };
    }
}
