/*
 * Checks that the current host belongs to a thread: each thread may have one of its own, and a
 * second on the same thread is refused until the first is disposed. OnNewThread runs work on a
 * fresh thread, waits for it and hands back its result or failure. The small backend, behaviour
 * and disposable classes let the tests make startup fail, read a behaviour's host and look at the
 * state during disposal. Hosts made by a test must be disposed before it ends, or they would block
 * later hosts on that thread.
 */
namespace Zubrik.Engine.Tests.Core;

public class HostPerThreadTests
{
    private sealed class HostProbe : Behaviour
    {
        public EngineHost Seen => Host;
    }

    /// <summary>
    /// An exception that escaped on the new thread would end the process, so it is caught there and
    /// thrown again here, wrapped in an InvalidOperationException with the real one inside. Join
    /// makes both locals final before they are read.
    /// </summary>
    private static T OnNewThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
        });
        t.Start();
        t.Join();
        if (failure is not null) throw new InvalidOperationException("The thread failed.", failure);
        return result;
    }

    /// <summary>
    /// Fails in Initialize, so the host's constructor throws partway. The other members do nothing
    /// and only complete the interface.
    /// </summary>
    private sealed class BrokenBackend : IBackend
    {
        public bool CloseRequested => false;
        public System.Numerics.Vector2 ScreenSize => new(540, 960);
        public void Initialize(EngineHost host) => throw new InvalidOperationException("no window");
        public double WaitForNextFrame(FrameTime time) => 0;
        public void PollInput(InputState input) { }
        public void Draw(EngineHost host) { }
        public void Dispose() { }
    }

    [Fact]
    public void A_backend_that_cannot_start_leaves_no_host_behind_on_the_thread()
    {
        Assert.Throws<InvalidOperationException>(() => new EngineHost(new EngineHostOptions { Backend = new BrokenBackend() }));
        Assert.Null(EngineHost.Current);
        // Building another host shows that the failed one left nothing behind that would refuse
        // it.
        using var next = new TestHostBuilder().Build();
        Assert.Same(next, EngineHost.Current);
    }

    [Fact]
    public void A_host_is_current_only_on_the_thread_that_made_it()
    {
        using var host = new TestHostBuilder().Build();

        Assert.Same(host, EngineHost.Current);
        Assert.True(host.IsMainThread);
        Assert.Null(OnNewThread(() => EngineHost.Current));
        Assert.False(OnNewThread(() => host.IsMainThread));
        // The new thread has no host of its own, so RequireCurrent throws there even though this
        // thread has one.
        Assert.Throws<InvalidOperationException>(() => OnNewThread(EngineHost.RequireCurrent));
    }

    [Fact]
    public void Hosts_on_two_threads_run_side_by_side_with_services_of_their_own()
    {
        using var mine = new TestHostBuilder().Build();
        mine.Services.Set(new List<string> { "mine" });

        var theirs = OnNewThread(() =>
        {
            using var other = new TestHostBuilder().Build();
            other.Services.Set(new List<string> { "theirs" });
            // The node joins the other thread's host, the one current where it is created.
            new Node("theirs");
            other.Step(3);
            return (Same: ReferenceEquals(EngineHost.Current, other), Seen: other.Services.Get<List<string>>()[0], Frames: other.Time.FrameCount);
        });

        Assert.Equal((true, "theirs", 3L), theirs);
        Assert.Equal("mine", mine.Services.Get<List<string>>()[0]);
        Assert.Same(mine, EngineHost.Current);
    }

    [Fact]
    public void A_second_host_on_the_same_thread_waits_for_the_first_to_be_disposed()
    {
        var first = new TestHostBuilder().Build();
        var e = Assert.Throws<InvalidOperationException>(() => new TestHostBuilder().Build());
        Assert.Contains("this thread", e.Message);

        first.Dispose();
        Assert.Null(EngineHost.Current);
        using var second = new TestHostBuilder().Build();
        Assert.Same(second, EngineHost.Current);
    }

    [Fact]
    public void A_host_disposed_from_another_thread_is_no_longer_current_on_its_own()
    {
        var host = new TestHostBuilder().Build();
        // OnNewThread needs a return value, so the 0 is only a filler. Disposal over there must
        // also clear the current host of this thread, or the next Build would be refused.
        OnNewThread(() => { host.Dispose(); return 0; });

        Assert.Null(EngineHost.Current);
        using var next = new TestHostBuilder().Build();
        Assert.Same(next, EngineHost.Current);
    }

    [Fact]
    public void A_behaviour_keeps_the_host_it_was_added_in_on_every_thread()
    {
        using var host = new TestHostBuilder().Build();
        var probe = new Node("probe").AddComponent<HostProbe>();

        Assert.Same(host, probe.Seen);
        // The behaviour remembers its host rather than asking for the current one, which would be
        // null on the new thread. A behaviour that was never added has no host to give and throws.
        Assert.Same(host, OnNewThread(() => probe.Seen));
        Assert.Throws<InvalidOperationException>(() => new HostProbe().Seen);
    }

    [Fact]
    public void Disposing_the_host_disposes_its_services_while_it_is_still_current()
    {
        var host = new TestHostBuilder().Build();
        EngineHost? currentDuringDispose = null;
        // The callback records the current host at the moment the service is disposed, so services
        // can still reach their host while they clean up.
        host.Services.Set(new DisposeProbe(() => currentDuringDispose = EngineHost.Current));

        host.Dispose();

        Assert.Same(host, currentDuringDispose);
        Assert.True(host.Services.IsDisposed);
    }

    private sealed class DisposeProbe(Action onDispose) : IDisposable
    {
        public void Dispose() => onDispose();
    }
}
