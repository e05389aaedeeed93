/*
 * Checks two canvas effects by stepping a 60 fps headless host: coins flying to a target and the
 * sparkle at a touch. The coin test counts arrivals through a static event and a recorder of
 * sounds; the sparkle test queues pointer events and looks at the effect node one frame later.
 */
using System.Numerics;
using Xunit;
using Zubrik.Art;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Kit;

namespace Zubrik.Game.Tests.Dressing;

public sealed class InterfaceEffectTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ten_coins_fly_and_sound_with_or_without_a_counter(bool withCounter)
    {
        using var f = new DressingFixture();
        var canvas = UiKit.Canvas();
        var counter = withCounter ? UiKit.Rect(canvas, "Coins", new Vector2(0, 0), new Vector2(100, 50)) : null;
        var arrived = 0;
        var sounds = new Zubrik.Gameplay.Tests.RunSeamRecorder();
        void Count() => arrived++;
        CollectCoinsEff.CoinArrived += Count;
        try
        {
            // The fixed seed keeps the coin flight the same from run to run.
            CollectCoinsEff.CollectCoin(canvas, sounds, Vector3.Zero, new Vector3(-250, -560, 0), counter, new Random(3));
            Assert.Equal(10, canvas.Children.Count(c => c.Name == "coin"));
            // first arrival at 0.8 s, last at 0.8 + 2 × 9 × 0.02 s
            f.Host.Step(50);
            // 50 frames are 0.83 s, just past the first arrival at 0.8 s; the 90 frames in all are
            // 1.5 s, past the last at 1.16 s.
            Assert.InRange(arrived, 1, 9);
            f.Host.Step(40);
        }
        finally { CollectCoinsEff.CoinArrived -= Count; }
        Assert.Equal(10, arrived);
        // Every arrival sounds through the run's sound seam, none past it.
        Assert.Equal(10, sounds.Count("PlaySound " + Zubrik.Core.MusicName.getgold));
        Assert.DoesNotContain(canvas.Children, c => c.Name == "coin" && !c.IsDestroyed);
        // The counter must be back at its normal size once the last coin is in.
        if (counter is not null) Assert.Equal(Vector3.One, counter.LocalScale);
    }

    [Fact]
    public void Sparkle_shows_under_the_finger_only_when_allowed()
    {
        using var f = new DressingFixture();
        var canvas = UiKit.Canvas();
        var touch = canvas.AddComponent<TouchEffect>();
        var allowed = false;
        // The delegate reads the local variable, so changing allowed later takes effect without
        // setting CanShow again.
        TouchEffect.CanShow = () => allowed;
        {
            var backend = (HeadlessBackend)f.Host.Backend;
            f.Host.Step(1);
            Assert.False(touch.Effect!.ActiveSelf);
            backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Down, new Vector2(270, 480))));
            f.Host.Step(1);
            Assert.False(touch.Effect.ActiveSelf);

            allowed = true;
            backend.QueueInput(i => i.AddPointer(new PointerEvent(0, PointerPhase.Down, new Vector2(540, 960))));
            f.Host.Step(1);
            Assert.True(touch.Effect.ActiveSelf);
            Assert.True(touch.Effect.GetComponent<UiBurst>()!.IsPlaying);
            // The touch is at the far corner of the 540 × 960 screen. It lands at (360, 640), half
            // of a 720 × 1280 canvas measured from its centre.
            Assert.Equal(new Vector3(360, 640, 0), touch.Effect.LocalPosition);
        }
    }
}
