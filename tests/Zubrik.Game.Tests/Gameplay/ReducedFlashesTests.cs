/*
 * Plays runs in a RunWorld and compares the state of the effects with
 * PlayerLocalData.ReducedFlashes on and off. The setting is usually written after the world is
 * made and before the level is played; one test turns it on during fever and calls
 * ApplyReducedFlashes to bring running effects into line. Autoplay leads the run to a miss or into
 * fever, and the tests then read the miss state, the sky's alpha and the camera's offset.
 */
using System.Numerics;
using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.Gameplay.Tests;

/// <summary>Reduced flashes in a run, through the run's real effects: no red screen, no shaking view, a softer fever sky, no end bursts.</summary>
public class ReducedFlashesTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_miss_flashes_and_shakes_only_without_reduced_flashes_and_always_says_MISS(bool reduced)
    {
        using var world = new RunWorld();
        PlayerLocalData.ReducedFlashes = reduced;
        world.PlayLevel(RunWorld.Regular(20));
        world.BeginDrag();
        float flash = 0, shake = 0;
        var popup = false;
        // Flash and shake come and go within frames, so their peaks are kept; a single reading
        // could fall on a moment when they are zero.
        void Watch()
        {
            var (shown, alpha, _) = world.Fx.MissState;
            popup |= shown;
            flash = MathF.Max(flash, alpha);
            shake = MathF.Max(shake, MainCamera.Find()!.ViewOffset.Length());
        }
        // Autoplay stops on the frame that shows the popup. The thirty frames after it are watched
        // too, since the flash and shake may not have peaked yet.
        Assert.True(world.AutoPlay(() => world.Fx.MissState.PopupPlaying, missAt: new HashSet<int> { 5 }, perFrame: Watch));
        for (var i = 0; i < 30; i++)
        {
            world.Step();
            Watch();
        }

        Assert.True(popup);
        if (reduced) Assert.Equal((0f, 0f), (flash, shake));
        else
        {
            Assert.True(flash > 0.2f, $"flash {flash}");
            Assert.True(shake > 1e-4f, $"shake {shake}");
        }
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, EffectManager.SoftFeverSkyAlpha)]
    public void The_fever_sky_comes_in_softer_with_reduced_flashes(bool reduced, float alpha)
    {
        using var world = new RunWorld();
        PlayerLocalData.ReducedFlashes = reduced;
        world.PlayLevel(RunWorld.Regular(60));
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => world.Gm.IsFever));
        // Runs slightly longer than the fade, so the alpha is read after it has settled and not on
        // the way.
        world.AutoSeconds(EffectManager.FadeSeconds + 0.1);
        Assert.Equal(alpha, world.Fx.feverBg.Color.A, 3);
        // The rest of fever stays.
        Assert.Equal(world.Fx.feverFogColor, RenderSettings.Current.FogColor);
        Assert.True(world.Gm.lineFeverParticle!.IsPlaying);
    }

    [Fact]
    public void Switching_reduced_flashes_on_mid_fever_softens_the_sky_and_stops_a_shake_at_once()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(60));
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => world.Gm.IsFever));
        world.AutoSeconds(EffectManager.FadeSeconds + 0.1);
        // Started by hand so that a flash and a shake are under way when the setting changes;
        // otherwise the zeros checked below would prove nothing.
        world.Fx.PlayMissEffect();
        world.Step();

        PlayerLocalData.ReducedFlashes = true;
        world.Fx.ApplyReducedFlashes();
        world.Step();
        Assert.Equal((0f, 0f), (world.Fx.MissState.FlashAlpha, world.Fx.MissState.ShakeSeconds));
        Assert.Equal(Vector3.Zero, MainCamera.Find()!.ViewOffset);
        // The flash and shake had to be gone after one step, but the sky is given a whole fade to
        // reach its softer alpha.
        world.AutoSeconds(EffectManager.FadeSeconds + 0.1);
        Assert.Equal(EffectManager.SoftFeverSkyAlpha, world.Fx.feverBg.Color.A, 3);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_end_bursts_over_the_view_stay_off_with_reduced_flashes(bool reduced, bool played)
    {
        using var world = new RunWorld();
        PlayerLocalData.ReducedFlashes = reduced;
        world.PlayLevel(RunWorld.Regular(4));
        world.Fx.PlayClearEffect();
        // A clear system that doesn't exist counts as not playing.
        Assert.Equal(played, world.Fx.clearSystem?.IsPlaying ?? false);
    }
}
