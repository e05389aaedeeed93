/*
 * Checks the routine that runs an action once after a delay: when it fires, and that it ends with
 * the behaviour that started it. The delay runs in scaled game time, so tests step frames by hand
 * and do not wait.
 */
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Game.Tests.Core;

public class DelayToInvokeTests
{
    // 64 frames per second: 1 s of game time is 64 frames, 128 at half speed.
    [Theory]
    [InlineData(1f, 1f, 64)]
    [InlineData(1f, 0.5f, 128)]
    [InlineData(0.25f, 2f, 8)]
    [InlineData(0f, 1f, 1)]
    public void Runs_once_after_the_delay_in_scaled_game_time(float delaySeconds, float timeScale, int frames)
    {
        using var host = Hosts.Make(framesPerSecond: 64);
        host.Step(2);
        host.Time.TimeScale = timeScale;
        var owner = Owner.Make();
        var runs = 0;

        owner.StartRoutine(DelayToInvoke.DelayToInvokeDo(() => runs++, delaySeconds));
        // Stops one frame short to catch an early run. With a delay of 0 this steps nothing, so
        // the assert shows that StartRoutine does not run the action itself.
        host.Step(frames - 1);
        Assert.Equal(0, runs);
        host.RunFrame();
        Assert.Equal(1, runs);

        host.Step(200);
        Assert.Equal(1, runs);
    }

    public static TheoryData<string, Action<Behaviour>> Stoppers => new()
    {
        { "destroyed", o => EngineObject.Destroy(o) },
        { "node destroyed", o => EngineObject.Destroy(o.Node) },
        { "deactivated", o => o.Node.SetActive(false) },
        { "parent deactivated", o => o.Node.Parent!.SetActive(false) },
        { "disabled", o => o.Enabled = false },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void Dies_with_its_owner(string how, Action<Behaviour> stop)
    {
        using var host = Hosts.Make();
        // The parent is there for the case that deactivates it.
        var owner = new Node("child", new Node("parent")).AddComponent<Owner>();
        var runs = 0;
        owner.StartRoutine(DelayToInvoke.DelayToInvokeDo(() => runs++, 0.5f));
        // 10 frames at 60 per second are about 0.17 s, so the routine is still waiting when the
        // owner is stopped.
        host.Step(10);

        stop(owner);
        // Undoes the stop for owners that still exist. The 2 s stepped next would let a merely
        // paused routine finish, so no run means it has ended.
        if (!owner.IsDestroyed)
        {
            owner.Enabled = true;
            owner.Node.SetActive(true);
            owner.Node.Parent!.SetActive(true);
        }
        host.Step(120);

        Assert.True(runs == 0, $"ran after the owner was {how}");
    }
}
