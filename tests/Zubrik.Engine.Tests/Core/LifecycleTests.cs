/*
 * Checks when a behaviour's callbacks run: Awake and OnEnable inside AddComponent or SetActive,
 * Start and Update later from the host's frame. Probe writes the calls to a list that the tests
 * compare as a whole, so an extra, missing or early call shows up too. The other cases cover
 * behaviours added during a frame or during Awake, a failing Update, and focus and quit notices.
 */
using Zubrik.Engine;

namespace Zubrik.Engine.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void Behaviours_awake_and_enable_at_once_and_start_before_their_first_update()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        var n = new Node("n");
        // The log is set before the probe is added, because AddComponent already calls Awake and
        // OnEnable; set afterwards, the list would miss both.
        n.AddComponent(new Probe { Log = log });
        Assert.Equal(["p.Awake", "p.OnEnable"], log);

        host.Step(2);

        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.Update"], log);
    }

    [Fact]
    public void Updates_run_in_creation_order_and_newcomers_join_next_frame()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        var n = new Node("n");
        var second = new Node("second");
        var a = n.AddComponent(new Probe { Log = log, Tag = "a" });
        second.AddComponent(new Probe { Log = log, Tag = "b" });
        // The new probe is added in the middle of frame 1's updates. It wakes at once but gets
        // neither Start nor Update in that frame.
        a.OnUpdate = () =>
        {
            if (host.Time.FrameCount == 1) n.AddComponent(new Probe { Log = log, Tag = "c" });
        };

        host.Step(2);

        var updates = log.Where(s => s.EndsWith(".Update") || s.EndsWith(".Start")).ToList();
        // In frame 2 c.Start comes before a.Update: pending starts run ahead of the frame's
        // updates, not just ahead of their own.
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "c.Start", "a.Update", "b.Update", "c.Update"], updates);
    }

    [Fact]
    public void A_disabled_behaviour_is_awake_but_not_updated()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        var n = new Node("n");
        n.SetActive(false);
        var p = n.AddComponent(new Probe { Log = log });
        Assert.Empty(log); // inactive node: not even awake

        // Switched off while the node is still inactive, so activation wakes it but does not
        // enable it. Start stays pending until the behaviour is enabled and a frame runs.
        p.Enabled = false;
        n.SetActive(true);
        host.Step();
        Assert.Equal(["p.Awake"], log);

        p.Enabled = true;
        host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], log);
    }

    [Fact]
    public void An_exception_in_one_update_does_not_stop_the_others()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        // This probe is created first and so updates first; its exception comes before b has had
        // its turn.
        new Node("a").AddComponent(new Probe { Log = log, Tag = "a", OnUpdate = () => throw new InvalidOperationException("boom") });
        new Node("b").AddComponent(new Probe { Log = log, Tag = "b" });

        host.Step();

        Assert.Contains("b.Update", log);
    }

    [Fact]
    public void Focus_and_quit_reach_live_behaviours()
    {
        var backend = new HeadlessBackend();
        using var host = new EngineHost(new EngineHostOptions { Backend = backend });
        var log = new List<string>();
        new Node("n").AddComponent(new Probe { Log = log });
        var quitEvents = 0;
        host.Quitting += () => quitEvents++;

        // The focus change is queued on the backend and reaches the behaviours only when the next
        // step takes in the input.
        backend.QueueInput(i => i.SetFocus(false));
        host.Step();
        host.NotifyQuit();
        // Quitting happens once per host: a repeated notice must not call the behaviours or raise
        // the event again.
        host.NotifyQuit();

        Assert.Contains("p.Focus(False)", log);
        Assert.Single(log, "p.Quit");
        Assert.Equal(1, quitEvents);
    }

    /// <summary>
    /// Adds a second behaviour to its own node from within Awake, while the node is still waking
    /// its components. It writes nothing to the log itself.
    /// </summary>
    private sealed class AddsOnAwake : Behaviour
    {
        public Probe? Added;
        public List<string> Log = new();

        protected override void Awake() => Added = Node.AddComponent(new Probe { Log = Log, Tag = "added" });
    }

    [Fact]
    public void A_behaviour_that_adds_to_its_own_node_while_the_node_is_switched_on_wakes_it_too()
    {
        using var host = new EngineHost();
        var log = new List<string>();
        var n = new Node("n");
        n.SetActive(false);
        var adder = n.AddComponent(new AddsOnAwake { Log = log });
        n.AddComponent(new Probe { Log = log, Tag = "after" });

        n.SetActive(true);

        Assert.NotNull(adder.Added);
        // The added probe wakes inside the adder's Awake, so it comes before "after", which was on
        // the node earlier. Each callback appears once, so the walk over the node's components
        // does not wake the newcomer a second time.
        Assert.Equal(["added.Awake", "added.OnEnable", "after.Awake", "after.OnEnable"], log);
    }
}
