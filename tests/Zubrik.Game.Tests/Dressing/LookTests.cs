/*
 * Checks how the scene's colours, fog and backgrounds, the quality settings and the pop-ups react
 * to calls on EffectManager and GameQuality. The tests load a scene through DressingFixture,
 * trigger a change, step a known number of frames at 60 fps and compare materials and
 * RenderSettings. Fades take two seconds, so 130 frames, about 2.17 s, are used wherever one must
 * have finished. The conditions for fever and full combo are delegates that the tests set
 * themselves.
 */
using Xunit;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;

namespace Zubrik.Game.Tests.Dressing;

public sealed class LookTests
{
    /// <summary>
    /// A fresh copy is enough to read the current look, because copies of a tile share one material
    /// and the effects recolour that.
    /// </summary>
    private static Material Tile(DressingFixture f) => f.Dresser.Current!.Block.Instantiate().GetComponent<MeshRenderer>()!.Material!;

    /// <summary>
    /// Compares to three decimals, since faded colours are computed in floats.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    /// <summary>
    /// Finds the night colour by material identity, not by equal values; First throws if the theme
    /// does not list the material.
    /// </summary>
    private static Color NightOf(DressingFixture f, Material m) =>
        f.Res.SceneDictionary[f.Dresser.Current!.Index].colorConfig.materialStructs.First(s => ReferenceEquals(s.material, m)).color;

    [Fact]
    public void Night_fades_over_two_seconds_and_day_comes_back()
    {
        using var f = new DressingFixture();
        f.Load(2);
        var tile = Tile(f);
        f.Effects.SwitchSceneColor(1);
        f.Host.Step(60);
        // 60 frames are one second, half of the fade, so the night background is at about 0.5.
        Assert.Equal(0.5f, f.Effects.bg2.Color.A, 1);
        f.Host.Step(70);
        Near(NightOf(f, tile), tile.Color);
        Assert.Equal(0f, f.Effects.bg1.Color.A, 3);
        Assert.Equal(f.Effects.nightFogColor, RenderSettings.Current.FogColor);

        f.Effects.SwitchSceneColor(0);
        f.Host.Step(130);
        Near(Color.White, tile.Color);
        Assert.Equal(f.Effects.dayFogColor, RenderSettings.Current.FogColor);
    }

    // stars during fever:  0 -> day, 1 -> night, 2 -> day, 3 -> day (the last call wins)
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void Stars_during_fever_change_nothing_until_fever_ends(int stars, bool night)
    {
        using var f = new DressingFixture();
        f.Load(4);
        var tile = Tile(f);
        var fever = true;
        f.Effects.IsFever = () => fever;
        f.Effects.FeverSwitch(true);
        f.Host.Step(130);
        var feverLook = tile.Color;
        // The first star asks for night and each later one for day. With stars = 2 the calls are
        // 1, 0, so day is the last request; with 0 no call is made.
        for (var s = 1; s <= stars; s++) f.Effects.SwitchSceneColor(s == 1 ? 1 : 0);
        f.Host.Step(130);
        Near(feverLook, tile.Color);
        Assert.Equal(f.Effects.feverFogColor, RenderSettings.Current.FogColor);
        // Exactly zero, without tolerance: during fever the night background must not even begin
        // to fade in.
        Assert.Equal(0f, f.Effects.bg2.Color.A);

        fever = false;
        f.Effects.FeverSwitch(false);
        f.Host.Step(130);
        // The last request made during fever is carried out only now, once fever has ended.
        Near(night ? NightOf(f, tile) : Color.White, tile.Color);
        Assert.Equal(night ? 1f : 0f, f.Effects.bg2.Color.A, 3);
        Assert.Equal(0f, f.Effects.feverBg.Color.A, 3);
    }

    [Fact]
    public void Loading_a_scene_resets_the_look()
    {
        using var f = new DressingFixture();
        f.Load(5);
        f.Effects.SwitchSceneColor(1);
        // 30 frames are a quarter of the fade, so the reload comes while night is still on its
        // way. The 130 frames after it would reveal a fade that went on.
        f.Host.Step(30);
        f.Load(5);
        f.Host.Step(130);
        Near(Color.White, Tile(f).Color);
        Assert.False(f.Effects.isNight);
        Assert.Equal(0f, f.Effects.bg2.Color.A);
    }

    [Theory]
    [InlineData(QualityLevel.Low, false, false, 0.7f, false)]
    [InlineData(QualityLevel.Mid, true, false, 1f, false)]
    [InlineData(QualityLevel.High, true, true, 1f, true)]
    public void QualityLevels(QualityLevel level, bool fog, bool particles, float renderScale, bool bloom)
    {
        using var f = new DressingFixture();
        var scene = f.Load(7);
        // Set after the scene is loaded, so the new level has to reach objects that already exist.
        GameQuality.Level = level;
        Assert.Equal(fog, RenderSettings.Current.FogEnabled);
        Assert.Equal(renderScale, RenderSettings.Current.RenderScale);
        Assert.Equal(bloom, RenderSettings.Current.Bloom);
        Assert.Equal(particles, scene.Line!.Node.ActiveSelf);
        // The engine counts from 0 and the profile from 1: Low is stored as 1 and gives engine
        // level 0.
        Assert.Equal((int)level - 1, GameQuality.EngineLevel);
        Assert.Equal((int)level, PlayerLocalData.GetQualityData());
    }

    /// <summary>
    /// Null stands for a player who has stored nothing, and then High applies.
    /// </summary>
    [Theory]
    [InlineData(null, QualityLevel.High)]
    [InlineData(1, QualityLevel.Low)]
    [InlineData(2, QualityLevel.Mid)]
    public void Quality_is_read_from_the_profile_first(int? stored, QualityLevel expected)
    {
        using var f = new DressingFixture();
        if (stored is { } s) PlayerLocalData.SetQuality(s);
        Assert.Equal(expected, GameQuality.Level);
    }

    // The renderer only picks the level while the player has not: a stored choice always wins.
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", null, QualityLevel.Low)]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", 3, QualityLevel.High)]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", 2, QualityLevel.Mid)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", null, QualityLevel.High)]
    [InlineData("", null, QualityLevel.High)]
    public void A_software_renderer_starts_at_Low_until_the_player_chooses(string renderer, int? stored, QualityLevel expected)
    {
        using var f = new DressingFixture();
        // The renderer name has to be in place before Level is read. An empty name does not count
        // as a software renderer, so it gives High.
        f.Host.Services.Set(new GraphicsInfo(renderer));
        if (stored is { } s) PlayerLocalData.SetQuality(s);
        Assert.Equal(expected, GameQuality.Level);
    }

    [Fact]
    public void A_miss_flashes_red_says_MISS_and_shakes_the_view_briefly()
    {
        using var f = new DressingFixture();
        f.Load(3);
        f.Host.Step(2);
        var camera = f.Camera.GetComponent<Camera>()!;

        f.Effects.PlayMissEffect();
        // Three frames are 0.05 s, early enough to catch the flash, the shake and the text
        // together.
        f.Host.Step(3);
        var (popup, flash, shake) = f.Effects.MissState;
        Assert.True(popup);
        Assert.Equal("MISS", f.Effects.Node.FindDeep("miss")!.Find("Text")!.GetComponent<Label>()!.Text);
        Assert.InRange(flash, 0.05f, EffectManager.MissFlashAlpha);
        Assert.True(shake > 0);
        // The lower bound proves that the view really moved; the upper one keeps the shake within
        // its limit.
        Assert.InRange(camera.ViewOffset.Length(), 1e-5f, EffectManager.ShakeMetres);

        f.Host.Step(60);
        // Exact zeros are required after one second, so nothing of the flash or shake may linger.
        Assert.Equal((false, 0f, 0f), f.Effects.MissState);
        Assert.Equal(System.Numerics.Vector3.Zero, camera.ViewOffset);
    }

    [Fact]
    public void Judgement_pop_ups_stand_above_the_ball()
    {
        using var f = new DressingFixture();
        f.Load(2);
        var ball = f.Camera.Position + new System.Numerics.Vector3(0.4f, -0.8f, 3f);
        f.Effects.PopupTarget = () => ball;
        f.Host.Step(1);

        f.Effects.PlayComboEffect(0);
        f.Host.Step(1);

        // Dividing the pixel position by the 540 × 960 screen turns it into the 0 to 1 range of
        // anchors. The pop-up keeps the ball's x and differs from its y by PopupLift.
        var screen = f.Camera.GetComponent<Camera>()!.WorldToScreenPoint(ball, new System.Numerics.Vector2(540, 960));
        var anchor = f.Effects.comboEffects[0].Node.GetComponent<RectLayout>()!.AnchorMin;
        Assert.Equal(screen.X / 540, anchor.X, 3);
        Assert.Equal(screen.Y / 960 - EffectManager.PopupLift, anchor.Y, 3);
    }

    [Fact]
    public void Pop_ups_replace_each_other_and_bursts_are_made_once()
    {
        using var f = new DressingFixture();
        f.Load(2);
        f.Effects.PlayComboEffect(0);
        f.Effects.PlayComboEffect(1);
        Assert.False(f.Effects.comboEffects[0].IsPlaying);
        Assert.True(f.Effects.comboEffects[1].IsPlaying);
        // Effect 5 must not replace the one on show, so 1 keeps playing.
        f.Effects.PlayComboEffect(5);
        Assert.True(f.Effects.comboEffects[1].IsPlaying);

        f.Effects.PlayStarEffect(new System.Numerics.Vector3(1, 2, 3));
        var star = f.Effects.starParticle;
        f.Effects.PlayStarEffect(System.Numerics.Vector3.Zero);
        // A second star reuses the first particle object instead of making another.
        Assert.Same(star, f.Effects.starParticle);
        Assert.True(star!.IsPlaying);

        f.Effects.PlayClearEffect();
        // The full-combo effect is created on demand: until IsFullCombo says yes, a clear leaves
        // the field null.
        Assert.Null(f.Effects.allComboSystem);
        f.Effects.IsFullCombo = () => true;
        f.Effects.PlayClearEffect();
        Assert.True(f.Effects.allComboSystem!.IsPlaying);
    }
}
