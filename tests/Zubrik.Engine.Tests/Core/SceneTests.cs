/*
 * Checks how scenes are loaded, swapped and unloaded through an EngineHost. Scenes are registered
 * as builders under a name, then loaded at once or in the background. A background load moves
 * forward only while the test steps the host, so the tests drive time themselves. Probe components
 * write their wake-up calls to a shared log, which shows when the new nodes come alive and in what
 * order.
 */
using Zubrik.Engine;

namespace Zubrik.Engine.Tests.Core;

public sealed class SceneTests
{
    /// <summary>
    /// Runs lazily: a node is made only when the loader asks for the next value. With 4 steps it
    /// yields 0.25, 0.5, 0.75 and 1.
    /// </summary>
    private static IEnumerable<float> BuildInSteps(Scene scene, List<string> log, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            var n = new Node($"n{i}");
            n.AddComponent(new Probe { Log = log, Tag = $"n{i}" });
            yield return (i + 1f) / steps;
        }
    }

    [Fact]
    public void A_background_load_reports_progress_holds_at_ninety_percent_and_activates_on_request()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        host.Scenes.Register("Game", s => BuildInSteps(s, log, 4));
        var menuNode = new Node("menu");

        var op = host.Scenes.LoadSceneAsync("Game");
        // Must be set before the first step, or the scene could activate as soon as it is built.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            host.Step();
            progress.Add(op.Progress);
        }

        // Progress is the builder's fraction times 0.9, so 0.25 shows as 0.225 and a finished
        // build as 0.9. The last tenth is held back for activation.
        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f], progress, (x, y) => MathF.Abs(x - y) < 1e-5f);
        Assert.False(op.IsDone);
        Assert.Empty(log); // nothing of the new scene wakes before activation
        Assert.False(menuNode.IsDestroyed);

        op.AllowSceneActivation = true;
        host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(menuNode.IsDestroyed);
        Assert.Equal("Game", host.Scenes.ActiveScene.Name);
        Assert.Equal(["n0.Awake", "n0.OnEnable", "n1.Awake", "n1.OnEnable", "n2.Awake", "n2.OnEnable", "n3.Awake", "n3.OnEnable"], log);
    }

    [Fact]
    public void Unloading_notifies_after_the_old_scene_is_gone_and_kept_nodes_survive()
    {
        using var host = new EngineHost();
        host.Scenes.Register("A", _ => { new Node("a"); });
        host.Scenes.Register("B", _ => { new Node("b"); });
        host.Scenes.LoadScene("A");
        var kept = new Node("kept");
        var keptChild = new Node("child", kept);
        keptChild.KeepAcrossLoads(); // moves its root
        // Looked up before the switch, because the handler needs the old node after its scene is
        // gone.
        var a = host.Scenes.ActiveScene.Find("a");
        string? unloaded = null;
        var aWasDestroyed = false;
        host.Scenes.SceneUnloaded += s => { unloaded = s.Name; aWasDestroyed = a!.IsDestroyed; };

        host.Scenes.LoadScene("B");

        Assert.Equal("A", unloaded);
        Assert.True(aWasDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, host.Scenes.FindNode("kept"));
        Assert.NotNull(host.Scenes.FindNode("b"));
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_loudly()
    {
        using var host = new EngineHost();
        Assert.Throws<ArgumentException>(() => host.Scenes.LoadSceneAsync("Nope"));
    }

    [Fact]
    public void A_routine_can_wait_on_a_load_operation()
    {
        using var host = new EngineHost();
        host.Scenes.Register("Next", s => BuildInSteps(s, new List<string>(), 2));
        var keeper = new Node("loader");
        keeper.KeepAcrossLoads();
        var owner = keeper.AddComponent<Probe>();
        var done = false;
        System.Collections.IEnumerator Load()
        {
            yield return host.Scenes.LoadSceneAsync("Next");
            done = true;
        }

        owner.StartRoutine(Load());
        // The routine resumes only once the operation is done; the limit of 20 keeps a stuck load
        // from hanging the test.
        Assert.True(host.StepUntil(() => done, 20));
        Assert.Equal("Next", host.Scenes.ActiveScene.Name);
    }
}
