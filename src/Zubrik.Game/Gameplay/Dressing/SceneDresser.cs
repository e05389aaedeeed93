using System.Numerics;
using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.Gameplay;

/// <summary>
/// Loads scenes and dresses the ball for the run object: the scene-loading, look-resetting and
/// ball-choosing steps, performed on the nodes the run gives it.
/// </summary>
public sealed class SceneDresser
{
    private sealed class Slot { public SceneDresser? active; }

    public SceneDresser(GameResources resources) => Resources = resources;

    public GameResources Resources { get; }

    /// <summary>The loaded scene, or null.</summary>
    public DressedScene? Current { get; private set; }

    /// <summary>The dresser of the last loaded scene on this host (quality changes reach its particles).</summary>
    public static SceneDresser? Active => EngineHost.Current?.Services.TryGet<Slot>()?.active;

    /// <summary>
    /// Destroys the current landscape and loads scene <paramref name="index"/> under <paramref name="parent"/>;
    /// puts <paramref name="camera"/> at <paramref name="cameraOrgPos"/>. Throws for an unknown index.
    /// </summary>
    public DressedScene LoadSceneObj(int index, Node? parent, Node? camera, Vector3 cameraOrgPos)
    {
        if (Current is { } old && old.Landscape) EngineObject.Destroy(old.Landscape);
        Current = null;
        return InitSceneData(index, parent, camera, cameraOrgPos);
    }

    public DressedScene InitSceneData(int index, Node? parent, Node? camera, Vector3 cameraOrgPos)
    {
        if (!Resources.SceneDictionary.TryGetValue(index, out var asset))
            throw new KeyNotFoundException($"There is no scene {index}.");
        var landscape = asset.scene.Instantiate(parent);
        EffectManager.Instance?.InitSceneData(asset);
        var render = RenderSettings.Current;
        render.FogColor = asset.dayFogColor;
        if (camera?.GetComponent<Camera>() is { } cam) cam.BackgroundColor = asset.dayFogColor;
        SetTapTexture(Resources.tapSystem, "good/quan", asset.tapEffectTexture);
        SetTapTexture(Resources.tapFeverSystem, "quan", asset.tapEffectTexture);
        SetTapTexture(Resources.starSystem, "quan", asset.tapEffectTexture);
        if (Resources.tapSystem is { } tap) tap.SharedMaterial(EffectNames.PulsePath).Color = asset.tapEffectColor;
        Resources.brokenMaterial.Color = asset.brokenColor;
        Resources.feverBrokenMaterial.Color = asset.feverBrokenColor;
        asset.dressTiles?.Invoke(PlayerLocalData.ColourBlindTiles);
        var ground = Require(landscape, "ground");
        var one = Require(landscape, "part1");
        var two = Require(landscape, "part2");
        if (camera is not null) camera.LocalPosition = cameraOrgPos;
        var particle = landscape.Find("particle");
        Current = new DressedScene(index, landscape, ground, one, two, two.LocalPosition.Z - one.LocalPosition.Z,
            particle, particle?.Find("line")?.GetComponent<ParticleEmitter>(), particle?.Find("feverLine")?.GetComponent<ParticleEmitter>(),
            asset.block, asset.brokenBlock, Resources.breakStone);
        EngineHost.RequireCurrent().Services.GetOrCreate(static () => new Slot()).active = this;
        SetSceneParticleVisible(GameQuality.ShowsSceneParticles(GameQuality.Level));
        return Current;
    }

    /// <summary>The loaded scene's tiles take the colour-blind-safe palette or the theme's own, at once.</summary>
    public void DressTiles(bool safe)
    {
        if (Current is { } scene && Resources.SceneDictionary.TryGetValue(scene.Index, out var asset)) asset.dressTiles?.Invoke(safe);
    }

    private static Node Require(Node landscape, string child) =>
        landscape.Find(child) ?? throw new InvalidOperationException($"Scene '{landscape.Name}' has no '{child}'.");

    private static void SetTapTexture(EffectAsset? effect, string path, Texture texture) =>
        effect?.SharedMaterial(path).SetTexture(Material.MainTex, texture);

    /// <summary>Shows or hides every particle effect under the landscape.</summary>
    public void SetSceneParticleVisible(bool isVisible)
    {
        if (Current?.Landscape is not { IsDestroyed: false } land) return;
        foreach (var e in land.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) e.Node.SetActive(isVisible);
    }

    /// <summary>Skins 1008 and 1009 are the running figure; every other skin is the sphere.</summary>
    public static bool IsKidSkin(int id) => id is 1008 or 1009;

    /// <summary>
    /// Shows the model of skin <paramref name="id"/> (hiding the other), places it at
    /// <paramref name="noteInitialPos"/> + (0, 0.25, 0), names it "Ball", sets the figure's accessories
    /// and the skin's texture. The run then calls its ball's Init.
    /// </summary>
    public Node ChangeBall(int id, Node kidObj, Node sphereObj, Vector3 noteInitialPos)
    {
        var kid = IsKidSkin(id);
        var ball = kid ? kidObj : sphereObj;
        (kid ? sphereObj : kidObj).SetActive(false);
        ball.SetActive(true);
        ball.LocalPosition = noteInitialPos + new Vector3(0, 0.25f, 0);
        ball.Name = "Ball";
        var texture = Resources.BallTexture(id);
        if (kid) DressKid(ball, id, texture);
        else if (ball.GetComponent<MeshRenderer>()?.Material is { } m) m.SetTexture(Material.BaseMap, texture);
        return ball;
    }

    /// <summary>The accessories show only for 1009; every part takes the skin texture.</summary>
    public static void DressKid(Node kid, int id, Texture? texture)
    {
        foreach (var path in KidAccessories) kid.Find(path)?.SetActive(id == 1009);
        foreach (var r in kid.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Material?.SetTexture(Material.BaseMap, texture);
    }

    public static readonly string[] KidAccessories = ["man/animation/Bip001/man_bag", "man/animation/man_earphone", "man/animation/man_glasses"];
}
