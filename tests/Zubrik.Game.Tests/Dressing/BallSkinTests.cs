/*
 * Checks which of two ball models a skin number selects and how that model is dressed. Each test
 * builds a DressingFixture and instantiates templates from its resources; the skin tests then pass
 * both models to ChangeBall, which shows one and hides the other. The last test looks at the
 * templates alone, without a dresser call.
 */
using System.Numerics;
using Xunit;
using Zubrik.Art;
using Zubrik.Engine;
using Zubrik.Gameplay;

namespace Zubrik.Game.Tests.Dressing;

public sealed class BallSkinTests
{
    /// <summary>
    /// The texture entry is the skin minus 1001, so 1004 gives 3; 1008 and 1009 use the kid model.
    /// </summary>
    [Theory]
    [InlineData(1001, false, 0)]
    [InlineData(1004, false, 3)]
    [InlineData(1007, false, 6)]
    [InlineData(1008, true, 7)]
    [InlineData(1009, true, 8)]
    public void Skin_chooses_model_and_texture(int skin, bool kid, int textureEntry)
    {
        using var f = new DressingFixture();
        var track = new Node("noteVector");
        var kidObj = f.Res.kidModel!.Instantiate(track);
        var sphereObj = f.Res.sphereModel!.Instantiate(track);
        var start = new Vector3(0.15f, 0, 2f);

        var ball = f.Dresser.ChangeBall(skin, kidObj, sphereObj, start);

        Assert.Same(kid ? kidObj : sphereObj, ball);
        Assert.True(ball.ActiveSelf);
        Assert.False((kid ? sphereObj : kidObj).ActiveSelf);
        Assert.Equal("Ball", ball.Name);
        // ChangeBall lifts the ball by 0.25: a start of (0.15, 0, 2) ends at (0.15, 0.25, 2).
        Assert.Equal(start + new Vector3(0, 0.25f, 0), ball.LocalPosition);
        // The sphere carries its texture on the root, the figure on its torso.
        var body = kid ? ball.Find("man/animation/Bip001/torso")! : ball;
        Assert.Same(f.Res.ballTextures[textureEntry], body.GetComponent<MeshRenderer>()!.Material!.GetTexture(Material.BaseMap));
    }

    [Theory]
    [InlineData(1008, false)]
    [InlineData(1009, true)]
    public void Only_the_geared_figure_wears_bag_glasses_and_earphones(int skin, bool shown)
    {
        using var f = new DressingFixture();
        var kidObj = f.Res.kidModel!.Instantiate();
        var sphereObj = f.Res.sphereModel!.Instantiate();
        // Dressing as 1009 first puts the gear on, so the 1008 case proves that it is taken off
        // again.
        f.Dresser.ChangeBall(1009, kidObj, sphereObj, Vector3.Zero);
        f.Dresser.ChangeBall(skin, kidObj, sphereObj, Vector3.Zero);
        foreach (var path in new[] { "man/animation/Bip001/man_bag", "man/animation/man_earphone", "man/animation/man_glasses" })
            Assert.Equal(shown, kidObj.Find(path)!.ActiveSelf);
    }

    [Fact]
    public void Figure_has_every_animation_state_and_the_sphere_its_tails()
    {
        using var f = new DressingFixture();
        var animator = f.Res.kidModel!.Instantiate().Find("man")!.GetComponent<Animator>()!;
        foreach (var s in new[] { "idle", "runL", "runR", "jump1", "jump2", "jump3", "finish" }) Assert.True(animator.HasState(s), s);
        Assert.Equal("idle", animator.CurrentState!.Name);
        var sphere = f.Res.sphereModel!.Instantiate();
        Assert.True(sphere.Find("normalTail")!.GetComponent<ParticleEmitter>()!.IsPlaying);
        Assert.False(sphere.Find("feverTail")!.GetComponent<ParticleEmitter>()!.IsPlaying);
    }
}
