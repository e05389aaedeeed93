/*
 * Checks that SceneDresser replaces landscapes cleanly and that the resources hold the parts,
 * materials and names other code looks up. Most tests load a scene by index from 2 to 7 and
 * compare the DressedScene they get with its entry in SceneDictionary. Materials are shared
 * objects, so identity is compared rather than colour. The lane test needs no host, as it only
 * compares constants of GroundArt with GameManager.
 */
using System.Numerics;
using Xunit;
using Zubrik.Art;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Kit;

namespace Zubrik.Game.Tests.Dressing;

public sealed class SceneDressingTests
{
    public static TheoryData<int> SceneIndices => [2, 3, 4, 5, 6, 7];

    [Fact]
    public void Loading_again_leaves_one_landscape()
    {
        using var f = new DressingFixture();
        f.Load(4);
        f.Load(4);
        f.Load(6);
        Assert.Equal(1, f.Landscapes());
        Assert.Equal(6, f.Dresser.Current!.Index);
        // The camera must end at its starting position however many scenes were loaded before.
        Assert.Equal(SceneDemo.CameraOrgPos, f.Camera.LocalPosition);
    }

    [Fact]
    public void Unknown_scene_is_refused_without_touching_the_loaded_one()
    {
        using var f = new DressingFixture();
        f.Load(3);
        // No theme has index 9. The lookup must throw before the old landscape is removed, which
        // the count of 1 confirms.
        Assert.Throws<KeyNotFoundException>(() => f.Dresser.InitSceneData(9, null, f.Camera, Vector3.Zero));
        Assert.Equal(1, f.Landscapes());
    }

    [Theory]
    [MemberData(nameof(SceneIndices))]
    public void Every_theme_has_every_part_the_run_looks_up(int index)
    {
        using var f = new DressingFixture();
        var scene = f.Load(index);
        var asset = f.Res.SceneDictionary[index];

        Assert.NotNull(scene.Landscape.Find("ground"));
        Assert.True(scene.PartSpacing > 0);
        Assert.NotNull(scene.Line);
        Assert.NotNull(scene.FeverLine);
        Assert.False(scene.FeverLine!.IsPlaying);
        Assert.NotEmpty(asset.colorConfig.materialStructs);
        // Night and fever must list equally many materials, so that neither look leaves one out.
        Assert.Equal(asset.colorConfig.materialStructs.Count, asset.feverConfig.materialStructs.Count);
        Assert.NotEqual(asset.dayFogColor, asset.nightFogColor);
        // A scene starts by day, so its day fog is in force right after loading.
        Assert.Equal(asset.dayFogColor, RenderSettings.Current.FogColor);

        // Every part of a tile (slab, rim, halo) and of a cracked tile is shared by all copies, so each part draws as one batch.
        foreach (var template in new[] { scene.Block, scene.BrokenBlock })
        {
            var a = template.Instantiate().GetComponentsInChildren<MeshRenderer>();
            var b = template.Instantiate().GetComponentsInChildren<MeshRenderer>();
            Assert.True(a.Count >= 2);
            Assert.Equal(a.Count, b.Count);
            // Pairs the parts by position, which relies on two copies listing their children in
            // the same order.
            for (var i = 0; i < a.Count; i++)
            {
                Assert.Same(a[i].Mesh, b[i].Mesh);
                Assert.Same(a[i].Material, b[i].Material);
            }
        }
        var tile = scene.Block.Instantiate().GetComponent<MeshRenderer>()!;
        // Cracked tiles of all themes use this one material; loading a scene recolours it.
        Assert.Same(f.Res.brokenMaterial, scene.BrokenBlock.Instantiate().GetComponent<MeshRenderer>()!.Material);
        // The tile and its glowing parts take the night and fever looks.
        foreach (var r in scene.Block.Instantiate().GetComponentsInChildren<MeshRenderer>())
            Assert.Contains(asset.feverConfig.materialStructs, m => ReferenceEquals(m.material, r.Material));
        Assert.Contains(asset.colorConfig.materialStructs, m => ReferenceEquals(m.material, tile.Material));
    }

    [Fact]
    public void Lane_guides_frame_every_lane_the_track_places_tiles_in()
    {
        var guides = GroundArt.LaneLines;
        // Four lanes need five lines: lane n lies between guides n - 1 and n.
        Assert.Equal(5, guides.Length);
        for (var lane = 1; lane <= 4; lane++)
        {
            // where the track builder centres a tile of this lane
            var x = lane * GameManager.pathWeight - 0.75f;
            // The midpoint of the two guides has to be the tile centre, and their distance one
            // lane width. A change to the lane width or the offset of 0.75 must therefore be made
            // on both sides.
            Assert.Equal((guides[lane - 1] + guides[lane]) / 2, x, 4);
            Assert.Equal(GameManager.pathWeight, guides[lane] - guides[lane - 1], 4);
        }
    }

    [Fact]
    public void Themes_look_different()
    {
        using var f = new DressingFixture();
        var fogs = f.Res.sceneObjects.Select(s => s.dayFogColor).Distinct().Count();
        Assert.Equal(6, fogs);
        // Sorted first, because a dictionary promises no order of its keys.
        Assert.Equal([2, 3, 4, 5, 6, 7], f.Res.SceneDictionary.Keys.Order());
    }

    [Fact]
    public void Scene_tap_texture_reaches_every_landing_spark_copy()
    {
        using var f = new DressingFixture();
        // The copies are made before the scene is loaded, so the test shows that the texture
        // reaches existing copies and not just later ones.
        var spark = f.Res.tapSystem!.Instantiate();
        var fever = f.Res.tapFeverSystem!.Instantiate();
        var star = f.Res.starSystem!.Instantiate();
        f.Load(5);
        f.Host.Step(1);
        var tex = f.Res.SceneDictionary[5].tapEffectTexture;
        Assert.Same(tex, spark.Find("good/quan")!.GetComponent<ParticleEmitter>()!.Texture);
        Assert.Same(tex, fever.Find("quan")!.GetComponent<ParticleEmitter>()!.Texture);
        Assert.Same(tex, star.Find("quan")!.GetComponent<ParticleEmitter>()!.Texture);
        Assert.Equal(f.Res.SceneDictionary[5].brokenColor, f.Res.brokenMaterial.Color);
        Assert.Equal(f.Res.SceneDictionary[5].feverBrokenColor, f.Res.feverBrokenMaterial.Color);
    }

    [Fact]
    public void Effect_templates_carry_their_named_states_and_children()
    {
        using var f = new DressingFixture();
        Assert.True(f.Res.getCoins!.Instantiate().GetComponent<Animator>()!.HasState("get_coins"));
        Assert.True(f.Res.breakStone!.Instantiate().GetComponent<Animator>()!.HasState("break_Stone"));
        Assert.NotNull(f.Res.tapSystem!.Instantiate().Find("good")!.GetComponent<ParticleEmitter>());
        var canvas = UiKit.Canvas();
        Assert.NotNull(f.Res.endlessSpeed!.Instantiate(canvas).Find("Endless/Text")!.GetComponent<Label>());
        var roots = f.Host.Scenes.ActiveScene.Roots.Count;
        // Without a parent the copy becomes a root of the active scene, so the root count grows by
        // exactly one.
        Assert.Null(f.Res.endlessSpeed.Instantiate().Parent);
        Assert.Equal(roots + 1, f.Host.Scenes.ActiveScene.Roots.Count);
        Assert.NotNull(Zubrik.Engine.Resources.Instantiate("Prefabs/ui_tapstar", canvas));
        Assert.NotNull(Zubrik.Engine.Resources.Instantiate("CoinEff/coin", canvas));
        Assert.Equal(2, f.Res.feverImages.Count);
        Assert.Equal(9, f.Res.ballTextures.Count);
    }

    [Fact]
    public void Scene_particles_follow_the_quality_level()
    {
        using var f = new DressingFixture();
        var scene = f.Load(2);
        // The level changes while the scene is loaded, so the particles must be switched on the
        // spot.
        GameQuality.Level = QualityLevel.Mid;
        Assert.False(scene.Line!.Node.ActiveSelf);
        GameQuality.Level = QualityLevel.High;
        Assert.True(scene.Line!.Node.ActiveSelf);
        GameQuality.Level = QualityLevel.Low;
        // Here the level is set first: a scene loaded at Low must start with its particles hidden.
        // The variable is reassigned because loading gives a new scene.
        scene = f.Load(3);
        Assert.False(scene.Line!.Node.ActiveSelf);
    }
}
