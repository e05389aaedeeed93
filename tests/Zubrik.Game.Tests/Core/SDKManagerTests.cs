/*
 * Checks how SDKManager registers services on a host object, finds them again and releases them at
 * quit. StartHostObject puts an SDKManager on a node, which brings in the three built-in services;
 * tests then add the small services defined here. Those write their Init and Release calls to the
 * Journal of the current host, so the order of calls can be compared as a list. A test must
 * therefore make its host before it touches a service or the journal.
 */
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Services;

namespace Zubrik.Game.Tests.Core;

/// <summary>What the recording services did, on the current host.</summary>
internal sealed class Journal
{
    public readonly List<string> Entries = new();
    /// <summary>
    /// The list is made on first use and kept with the host's services, so entries from one test's
    /// host do not reach the next. Without a current host there is nowhere to keep it, hence
    /// RequireCurrent.
    /// </summary>
    public static List<string> Current => EngineHost.RequireCurrent().Services.GetOrCreate(() => new Journal()).Entries;
}

/// <summary>
/// Records its own start and release. The three recording services differ only in their letter,
/// which shows in what order the manager called them.
/// </summary>
internal sealed class ServiceA : Singleton<ServiceA>
{
    public override void Init() => Journal.Current.Add("init A");
    public override void Release() => Journal.Current.Add("release A");
}

internal sealed class ServiceB : Singleton<ServiceB>
{
    public override void Init() => Journal.Current.Add("init B");
    public override void Release() => Journal.Current.Add("release B");
}

internal sealed class ServiceC : Singleton<ServiceC>
{
    public override void Init() => Journal.Current.Add("init C");
    public override void Release() => Journal.Current.Add("release C");
}

/// <summary>
/// Throws on release and writes nothing to the journal, so it shows up only through the logged
/// error.
/// </summary>
internal sealed class FailingService : Singleton<FailingService>
{
    public override void Release() => throw new InvalidOperationException("release failed");
}

public class SDKManagerTests
{
    /// <summary>
    /// Adding the component is enough to start the manager: once this returns, the built-in
    /// services are registered, unless another host object is already running.
    /// </summary>
    private static Node StartHostObject(string name = "Boot")
    {
        var node = new Node(name);
        node.AddComponent<SDKManager>();
        return node;
    }

    [Fact]
    public void Host_object_is_kept_and_carries_the_services_in_order()
    {
        using var host = Hosts.Make();
        var node = StartHostObject();

        Assert.Same(node, SDKManager._rootObj);
        Assert.Same(host.Scenes.PersistentScene, node.Scene);
        // Components are listed in the order they were added, so this also fixes the order in
        // which the built-in services are registered.
        Assert.Equal([typeof(SDKManager), typeof(AdmobManager), typeof(PromoManager), typeof(FBManager)],
            node.Components.Select(c => c.GetType()));
        // Each release action is a delegate bound to its service, so Target tells which service it
        // will release.
        Assert.Equal<object?>([AdmobManager.GetInstance(), PromoManager.GetInstance(), FBManager.GetInstance()],
            SDKManager._singletonReleaseList.Select(release => release.Target));

        host.Scenes.LoadScene("Next");
        Assert.True(EngineObject.IsAlive(AdmobManager.GetInstance()));
        Assert.Same(node.GetComponent<FBManager>(), SDKManager.GetSingleton<FBManager>());
    }

    [Fact]
    public void Registering_the_same_service_twice_leaves_one_object_and_one_release_action()
    {
        using var host = Hosts.Make();
        var node = StartHostObject();

        SDKManager.AddSingleton<ServiceA>();
        SDKManager.AddSingleton<ServiceA>();
        // Already registered by the host object itself, so a service the manager added on its own
        // must be recognised as well.
        SDKManager.AddSingleton<AdmobManager>();

        Assert.Single(node.GetComponents<ServiceA>());
        Assert.Single(node.GetComponents<AdmobManager>());
        // Three built-in services plus ServiceA; a repeated registration would make it more, and
        // would release the same service twice at quit.
        Assert.Equal(4, SDKManager._singletonReleaseList.Count);
        Assert.Equal(["init A"], Journal.Current);
    }

    [Fact]
    public void Quit_releases_services_in_reverse_order_of_registration()
    {
        using var host = Hosts.Make();
        StartHostObject();
        SDKManager.AddSingleton<ServiceA>();
        SDKManager.AddSingleton<ServiceB>();
        SDKManager.AddSingleton<ServiceC>();

        // Releasing in reverse lets a later service still rely on the earlier ones while it shuts
        // down.
        host.NotifyQuit();

        Assert.Equal(["init A", "init B", "init C", "release C", "release B", "release A"], Journal.Current);
    }

    [Fact]
    public void A_failing_release_is_logged_and_the_others_still_release()
    {
        var log = new CapturedLog();
        using var host = Hosts.Make(log);
        StartHostObject();
        SDKManager.AddSingleton<ServiceA>();
        // Registered between the two others, so at quit its error comes after C and before A. Only
        // if the manager goes on after the error does "release A" appear.
        SDKManager.AddSingleton<FailingService>();
        SDKManager.AddSingleton<ServiceC>();

        host.NotifyQuit();

        Assert.Equal(["release C", "release A"], Journal.Current.Where(e => e.StartsWith("release", StringComparison.Ordinal)));
        Assert.Contains(log.AtLeast(LogLevel.Error), e => e.Error?.Message == "release failed");
    }

    [Fact]
    public void Get_singleton_registers_a_missing_service_once()
    {
        using var host = Hosts.Make();
        var node = StartHostObject();

        // Nothing has registered ServiceB yet, so this call adds it to the host object's node;
        // asking again below must return the same object without a second Init.
        var service = SDKManager.GetSingleton<ServiceB>();

        Assert.Same(service, ServiceB.GetInstance());
        Assert.Same(node, service.Node);
        Assert.Same(service, SDKManager.GetSingleton<ServiceB>());
        Assert.Equal(["init B"], Journal.Current);
    }

    [Fact]
    public void Asking_for_a_service_before_any_host_object_starts_one()
    {
        using var host = Hosts.Make();
        PromoManager? fromBuild = null;
        // The request comes while the scene is still being built and no SDKManager exists, so the
        // manager has to make its own host object. It goes into the persistent scene, not into the
        // one being loaded.
        host.Scenes.Register("Boot", _ => fromBuild = SDKManager.GetSingleton<PromoManager>());

        host.Scenes.LoadScene("Boot");

        Assert.NotNull(fromBuild);
        Assert.Same(fromBuild, PromoManager.GetInstance());
        var root = SDKManager._rootObj!;
        Assert.Same(host.Scenes.PersistentScene, root.Scene);
        Assert.NotNull(root.GetComponent<SDKManager>());
        // Asking for one service starts the whole manager, so the other built-in ones are there
        // too.
        Assert.NotNull(AdmobManager.GetInstance());
        Assert.NotNull(FBManager.GetInstance());
    }

    [Fact]
    public void Second_host_object_registers_nothing()
    {
        var log = new CapturedLog();
        using var host = Hosts.Make(log);
        var first = StartHostObject("First");
        SDKManager.AddSingleton<ServiceA>();

        // The first host object stays in charge. The second node keeps its SDKManager component
        // but gets no services, and a warning is logged.
        var second = StartHostObject("Second");
        host.NotifyQuit();

        Assert.Same(first, SDKManager._rootObj);
        Assert.Equal([typeof(SDKManager)], second.Components.Select(c => c.GetType()));
        Assert.Equal(4, SDKManager._singletonReleaseList.Count);
        // One release for one init: the second host object must not cause another round at quit.
        Assert.Equal(["init A", "release A"], Journal.Current);
        Assert.Contains(log.AtLeast(LogLevel.Warning), e => e.Message.Contains("already running", StringComparison.Ordinal));
    }

    [Fact]
    public void Set_instance_keeps_the_first_live_service()
    {
        using var host = Hosts.Make();
        var a = new Node("a").AddComponent<ServiceA>();
        var b = new Node("b").AddComponent<ServiceA>();
        // Adding the component by hand does not register it; only SetInstance or the manager does.
        Assert.Null(ServiceA.GetInstance());

        ServiceA.SetInstance(a);
        // Ignored while a is alive, so a late duplicate cannot take over from the service others
        // already hold.
        ServiceA.SetInstance(b);
        Assert.Same(a, ServiceA.GetInstance());

        EngineObject.Destroy(a);
        // A destroyed service no longer counts as present, so the same call is accepted now.
        ServiceA.SetInstance(b);
        Assert.Same(b, ServiceA.GetInstance());
    }

    [Fact]
    public void A_new_host_starts_with_no_services()
    {
        // The block ends the first host before the second is made, so whatever the second one
        // finds would be left over from the first.
        using (var first = Hosts.Make())
        {
            StartHostObject();
            SDKManager.AddSingleton<ServiceA>();
        }

        using var second = Hosts.Make();
        Assert.Null(AdmobManager.GetInstance());
        Assert.Null(ServiceA.GetInstance());
        Assert.Null(SDKManager._rootObj);
        Assert.Empty(SDKManager._singletonReleaseList);

        var node = StartHostObject();
        // Registration must work afresh on the new host and point to the component on its own
        // node.
        Assert.Same(node.GetComponent<AdmobManager>(), AdmobManager.GetInstance());
    }

    [Fact]
    public void Clear_canvas_destroys_only_the_canvas_children()
    {
        using var host = Hosts.Make();
        var canvas = new Node("Canvas");
        var panel = new Node("Panel", canvas);
        // Sits one level below the canvas's direct child, to show that destroying the panel takes
        // its whole subtree with it.
        var nested = new Node("Button", panel);
        new Node("Tip", canvas);
        var other = new Node("Other");
        // A child under a different root, which must survive because only the canvas is cleared.
        var otherChild = new Node("Child", other);

        SDKManager.ClearCanvas();

        Assert.Equal(0, canvas.ChildCount);
        Assert.False(canvas.IsDestroyed);
        Assert.True(nested.IsDestroyed);
        Assert.False(otherChild.IsDestroyed);
    }
}
