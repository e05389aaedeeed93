/*
 * Pins down the event bus: how listeners are added, called, removed and swept. A channel is one
 * pairing of event enum and argument type, with a Listeners map from event to an ordered list of
 * owner and callback. A posting walks a snapshot of that list at once and skips owners that are
 * null or destroyed; their entries stay until a sweep, which also follows a scene unload. The
 * registries belong to the running host, so tests create a host before they touch the bus and
 * dispose it at the end.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Game.Tests.Core;

public class EventManagerTests
{
    /// <summary>
    /// Adding does not look for duplicates, so code that subscribes twice is called twice.
    /// </summary>
    [Fact]
    public void Same_owner_and_callback_twice_runs_twice()
    {
        using var host = Hosts.Make();
        var owner = Owner.Make();
        var calls = 0;
        Action<EngineObject?> callback = _ => calls++;
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.Death, owner, callback);
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.Death, owner, callback);

        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.Death, owner);

        Assert.Equal(2, calls);
        Assert.Equal(2, EventManager<GameSceneEvent>.Listeners[GameSceneEvent.Death].Count);
    }

    [Fact]
    public void Listeners_run_in_order_added_across_owners_with_sender_and_argument()
    {
        using var host = Hosts.Make();
        var (a, b, sender) = (Owner.Make("a"), Owner.Make("b"), Owner.Make("sender"));
        var seen = new List<string>();
        EventManager<GameSceneEvent, bool>.AddListener(GameSceneEvent.GameStart, a, (s, reborn) => seen.Add($"a1 {s!.Name} {reborn}"));
        EventManager<GameSceneEvent, bool>.AddListener(GameSceneEvent.GameStart, b, (s, reborn) => seen.Add($"b {s!.Name} {reborn}"));
        // The second listener of a comes after b's on purpose: grouping by owner would give a1,
        // a2, b and fail.
        EventManager<GameSceneEvent, bool>.AddListener(GameSceneEvent.GameStart, a, (s, reborn) => seen.Add($"a2 {s!.Name} {reborn}"));

        EventManager<GameSceneEvent, bool>.PostNotification(GameSceneEvent.GameStart, sender, true);

        Assert.Equal(["a1 sender True", "b sender True", "a2 sender True"], seen);
    }

    [Fact]
    public void Destroyed_owner_is_skipped_then_swept_when_a_scene_unloads()
    {
        using var host = Hosts.Make();
        var gone = Owner.Make("gone");
        var kept = Owner.Make("kept");
        // Keeps this owner alive through the scene load below, so the sweep has something to
        // spare.
        kept.Node.KeepAcrossLoads();
        var calls = new List<string>();
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.Preview, gone, _ => calls.Add("gone"));
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.RefreshCoinLife, gone, _ => calls.Add("gone"));
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.RefreshCoinLife, kept, _ => calls.Add("kept"));

        // Destroys the owner without unsubscribing it, which leaves its entries in the map for the
        // posting to skip.
        EngineObject.Destroy(gone);
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.Preview, null);
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, null);
        Assert.Equal(["kept"], calls);
        Assert.Equal(2, EventManager<MainSceneEvent>.Listeners[MainSceneEvent.RefreshCoinLife].Count); // skipped, not removed

        host.Scenes.LoadScene("Next");

        var map = EventManager<MainSceneEvent>.Listeners;
        // Its one listener was gone, so the sweep drops the whole key and not just the entry.
        Assert.False(map.ContainsKey(MainSceneEvent.Preview));
        Assert.Same(kept, Assert.Single(map[MainSceneEvent.RefreshCoinLife]).owner);
    }

    [Fact]
    public void Owners_of_an_unloaded_scene_are_swept_from_every_channel()
    {
        using var host = Hosts.Make();
        var owner = Owner.Make();
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.Death, owner, _ => { });
        EventManager<GameSceneEvent, Vector3>.AddListener(GameSceneEvent.StepOnBroken, owner, (_, _) => { });
        // Tuple element names are not part of the runtime type, so this is the same channel as the
        // one read below with (string, bool).
        EventManager<DataEvent, (string Song, bool Favorite)>.AddListener(DataEvent.Favorite, owner, (_, _) => { });

        // The owner's node is not kept across loads, so unloading its scene destroys it. Each of
        // the three registries must notice this by itself, as no test code calls a sweep.
        host.Scenes.LoadScene("Next");

        Assert.Empty(EventManager<GameSceneEvent>.Listeners);
        Assert.Empty(EventManager<GameSceneEvent, Vector3>.Listeners);
        Assert.Empty(EventManager<DataEvent, (string, bool)>.Listeners);
    }

    [Fact]
    public void Listeners_of_the_scene_being_loaded_survive_the_sweep_of_the_one_it_replaces()
    {
        using var host = Hosts.Make();
        var calls = new List<string>();
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.Death, Owner.Make("old"), _ => calls.Add("old"));
        // The new scene subscribes while it loads, so its listener is in the same list as the old
        // one when the sweep comes. The sweep therefore has to judge by whether the owner is
        // alive; clearing the list would silence the new scene.
        host.Scenes.Register("Game", _ =>
            EventManager<GameSceneEvent>.AddListener(GameSceneEvent.Death, Owner.Make("new"), _ => calls.Add("new")));

        host.Scenes.LoadScene("Game");
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.Death, null);

        Assert.Equal(["new"], calls);
        Assert.Single(EventManager<GameSceneEvent>.Listeners[GameSceneEvent.Death]);
    }

    [Fact]
    public void Channels_are_kept_apart()
    {
        using var host = Hosts.Make();
        var owner = Owner.Make();
        var seen = new List<string>();
        // Three listeners share the GameStart event and differ in argument type alone. Posting a
        // bool must reach the bool listener and neither of the others.
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.GameStart, owner, _ => seen.Add("none"));
        EventManager<GameSceneEvent, bool>.AddListener(GameSceneEvent.GameStart, owner, (_, v) => seen.Add($"bool {v}"));
        EventManager<GameSceneEvent, Vector3>.AddListener(GameSceneEvent.GameStart, owner, (_, v) => seen.Add($"vector {v.X}"));
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.GamePlay, owner, _ => seen.Add("main"));

        EventManager<GameSceneEvent, bool>.PostNotification(GameSceneEvent.GameStart, owner, false);
        EventManager<GameSceneEvent, Vector3>.PostNotification(GameSceneEvent.GameStart, owner, new Vector3(2, 0, 0));
        // No one listens with an int argument, so this adds nothing to the list and does not fail.
        EventManager<GameSceneEvent, int>.PostNotification(GameSceneEvent.GameStart, owner, 1);

        Assert.Equal(["bool False", "vector 2"], seen);
    }

    [Fact]
    public void Tuple_argument_arrives_whole()
    {
        using var host = Hosts.Make();
        var owner = Owner.Make();
        (string Song, float[] Clip, int Scene)? got = null;
        EventManager<MainSceneEvent, (string, float[], int)>.AddListener(MainSceneEvent.GamePlay, owner, (_, data) => got = data);
        var clip = new float[] { 0.5f };

        EventManager<MainSceneEvent, (string, float[], int)>.PostNotification(MainSceneEvent.GamePlay, owner, ("Song", clip, 3));

        Assert.Equal("Song", got!.Value.Song);
        // The array inside the tuple is the poster's own object, so a listener that writes to it
        // changes the poster's data too.
        Assert.Same(clip, got.Value.Clip);
        Assert.Equal(3, got.Value.Scene);
    }

    [Fact]
    public void Remove_listener_touches_only_its_channel_and_leaves_empty_lists()
    {
        using var host = Hosts.Make();
        var (a, b) = (Owner.Make("a"), Owner.Make("b"));
        var seen = new List<string>();
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.Death, a, _ => seen.Add("a death"));
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.GetCoin, a, _ => seen.Add("a coin"));
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.GetCoin, b, _ => seen.Add("b coin"));
        EventManager<GameSceneEvent, bool>.AddListener(GameSceneEvent.Resurrect, a, (_, _) => seen.Add("a resurrect"));

        // Removes a from every event of this one channel. Its Resurrect listener sits in the bool
        // channel and must still run, so an owner that uses several channels has to be removed
        // from each.
        EventManager<GameSceneEvent>.RemoveListener(a);
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.Death, null);
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.GetCoin, null);
        EventManager<GameSceneEvent, bool>.PostNotification(GameSceneEvent.Resurrect, null, true);

        Assert.Equal(["b coin", "a resurrect"], seen);
        // Removal keeps the key with an empty list, whereas a sweep drops such keys.
        Assert.Empty(EventManager<GameSceneEvent>.Listeners[GameSceneEvent.Death]);
    }

    [Fact]
    public void Remove_callback_touches_only_that_event()
    {
        using var host = Hosts.Make();
        var (a, b) = (Owner.Make("a"), Owner.Make("b"));
        var seen = new List<string>();
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.ReScene, a, _ => seen.Add("a rescene"));
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.ReScene, b, _ => seen.Add("b rescene"));
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.BgmVolume, a, _ => seen.Add("a volume"));

        // Needs both event and owner to match, so b stays on ReScene and a stays on BgmVolume.
        EventManager<MainSceneEvent>.RemoveCallback(MainSceneEvent.ReScene, a);
        // Nothing listens to this event: the call must neither throw nor leave a key behind, which
        // the last assert checks.
        EventManager<MainSceneEvent>.RemoveCallback(MainSceneEvent.TaskRedRefresh, a);
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.ReScene, null);
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.BgmVolume, null);

        Assert.Equal(["b rescene", "a volume"], seen);
        Assert.False(EventManager<MainSceneEvent>.Listeners.ContainsKey(MainSceneEvent.TaskRedRefresh));
    }

    [Fact]
    public void Removal_compares_owners_by_engine_equality()
    {
        using var host = Hosts.Make();
        var (live, dead) = (Owner.Make("live"), Owner.Make("dead"));
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.AddStar, live, _ => { });
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.AddStar, dead, _ => { });
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.AddStar, null, _ => { });
        // The variable still refers to a C# object after this; it is the engine's own equality
        // that makes it compare equal to null. A comparison by reference would leave the dead
        // entry in the list.
        EngineObject.Destroy(dead);

        // A destroyed object equals null, so removing "null" takes both.
        EventManager<GameSceneEvent>.RemoveListener(null);

        Assert.Same(live, Assert.Single(EventManager<GameSceneEvent>.Listeners[GameSceneEvent.AddStar]).owner);
    }

    /// <summary>
    /// A listener added with a null owner is accepted but treated like one whose owner is
    /// destroyed: skipped by postings and removed by the next sweep. Callbacks therefore need a
    /// live owner to be called at all.
    /// </summary>
    [Fact]
    public void Null_owner_is_never_called_and_is_swept()
    {
        using var host = Hosts.Make();
        var calls = 0;
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.Restart, null, _ => calls++);

        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.Restart, null);
        EventManager<GameSceneEvent>.RemoveRedundancies();

        Assert.Equal(0, calls);
        Assert.Empty(EventManager<GameSceneEvent>.Listeners);
    }

    [Fact]
    public void Sweep_keeps_the_same_list_objects_in_order()
    {
        using var host = Hosts.Make();
        var (a, b) = (Owner.Make("a"), Owner.Make("b"));
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.TaskRedRefresh, a, _ => { });
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.DailyRedRefresh, a, _ => { });
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.DailyRedRefresh, b, _ => { });
        // List and map are both held from before the sweep, to tell which of them is replaced.
        var daily = EventManager<MainSceneEvent>.Listeners[MainSceneEvent.DailyRedRefresh];
        var before = EventManager<MainSceneEvent>.Listeners;

        EngineObject.Destroy(a);
        EventManager<MainSceneEvent>.RemoveRedundancies();

        // The sweep installs a new map but puts the surviving lists into it. A map reference held
        // across a sweep goes stale, while a list reference still shows the current listeners.
        Assert.NotSame(before, EventManager<MainSceneEvent>.Listeners);
        Assert.Equal([MainSceneEvent.DailyRedRefresh], EventManager<MainSceneEvent>.Listeners.Keys);
        Assert.Same(daily, EventManager<MainSceneEvent>.Listeners[MainSceneEvent.DailyRedRefresh]);
        Assert.Same(b, Assert.Single(daily).owner);
    }

    [Fact]
    public void Replaced_map_is_the_one_posted_from()
    {
        using var host = Hosts.Make();
        var owner = Owner.Make();
        var calls = 0;
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.OverGame, owner, _ => calls += 100);
        // The values differ so that the total tells who ran: 1 is the replacement alone, 100 the
        // old map alone, 101 both.
        var replacement = new Dictionary<GameSceneEvent, List<EventManager<GameSceneEvent>.ListenerInfo>>
        {
            [GameSceneEvent.OverGame] = [new(owner, _ => calls++)],
        };

        EventManager<GameSceneEvent>.Listeners = replacement;
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.OverGame, null);

        Assert.Equal(1, calls);
        // The assigned map is used as it is, not copied, so later changes to it by the caller
        // would be seen by the bus.
        Assert.Same(replacement, EventManager<GameSceneEvent>.Listeners);
    }

    [Fact]
    public void Posting_without_listeners_does_nothing()
    {
        using var host = Hosts.Make();
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.GetFeverEnergy, null);
        EventManager<GameSceneEvent, Vector3>.PostNotification(GameSceneEvent.StepOnBroken, null, Vector3.One);
        // Posting must not create an entry for the event it looks up.
        Assert.Empty(EventManager<GameSceneEvent>.Listeners);
    }

    [Fact]
    public void Listeners_changed_during_a_posting_take_effect_from_the_next_one()
    {
        using var host = Hosts.Make();
        var (a, b, c) = (Owner.Make("a"), Owner.Make("b"), Owner.Make("c"));
        var seen = new List<string>();
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.ResumeTouch, a, _ =>
        {
            seen.Add("a");
            // True in the first posting alone, when "a" has just been added to an empty list;
            // otherwise c would be subscribed again each time.
            if (seen.Count == 1)
            {
                EventManager<GameSceneEvent>.AddListener(GameSceneEvent.ResumeTouch, c, _ => seen.Add("c"));
                EventManager<GameSceneEvent>.RemoveCallback(GameSceneEvent.ResumeTouch, b);
            }
        });
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.ResumeTouch, b, _ => seen.Add("b"));

        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.ResumeTouch, null);
        // b was removed and c added while this posting ran, yet b still runs and c does not,
        // because the snapshot was taken before a was called.
        Assert.Equal(["a", "b"], seen);

        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.ResumeTouch, null);
        Assert.Equal(["a", "b", "a", "c"], seen);
    }

    /// <summary>
    /// The counterpart to removal during a posting: a removed listener still gets the current
    /// event, but one whose owner is destroyed does not. The owner must therefore be checked just
    /// before each call and not once when the snapshot is made.
    /// </summary>
    [Fact]
    public void Owner_destroyed_by_an_earlier_callback_is_skipped_in_the_same_posting()
    {
        using var host = Hosts.Make();
        var (a, b) = (Owner.Make("a"), Owner.Make("b"));
        var seen = new List<string>();
        // Destroying the node takes its Owner component with it, and that component is what b
        // subscribed with.
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.Death, a, _ => { seen.Add("a"); EngineObject.Destroy(b.Node); });
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.Death, b, _ => seen.Add("b"));

        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.Death, null);

        Assert.Equal(["a"], seen);
    }

    [Fact]
    public void Nested_posting_of_the_same_event_walks_its_own_snapshot()
    {
        using var host = Hosts.Make();
        var owner = Owner.Make();
        var seen = new List<string>();
        EventManager<GameSceneEvent, int>.AddListener(GameSceneEvent.Restart, owner, (_, depth) =>
        {
            seen.Add($"first {depth}");
            // Posts again from inside the first callback, at depth 0 only, so the recursion ends
            // after one level.
            if (depth == 0) EventManager<GameSceneEvent, int>.PostNotification(GameSceneEvent.Restart, null, 1);
        });
        EventManager<GameSceneEvent, int>.AddListener(GameSceneEvent.Restart, owner, (_, depth) => seen.Add($"second {depth}"));

        EventManager<GameSceneEvent, int>.PostNotification(GameSceneEvent.Restart, null, 0);

        // The inner posting runs to its end before the outer one goes on to its second listener.
        // Listeners can thus see a nested event before the event that caused it.
        Assert.Equal(["first 0", "first 1", "second 1", "second 0"], seen);
    }

    [Fact]
    public void Callback_error_reaches_the_poster_and_stops_that_posting_only()
    {
        using var host = Hosts.Make();
        var owner = Owner.Make();
        var seen = new List<string>();
        var fail = true;
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.GetCoin, owner, _ => seen.Add("first"));
        // Sits between two plain listeners, so the lists show that those before it have run and
        // those after it have not.
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.GetCoin, owner, _ => { if (fail) throw new InvalidOperationException("boom"); });
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.GetCoin, owner, _ => seen.Add("third"));

        var error = Assert.Throws<InvalidOperationException>(() => EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.GetCoin, owner));
        Assert.Equal("boom", error.Message);
        Assert.Equal(["first"], seen);

        // With the fault switched off the same three listeners run again, so an error neither
        // unsubscribes anyone nor leaves the bus stuck.
        fail = false;
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.GetCoin, owner);
        Assert.Equal(["first", "first", "third"], seen);
    }

    [Fact]
    public void Each_host_has_registries_of_its_own()
    {
        var calls = 0;
        // The block disposes the first host before the second is made. Its listener is left
        // subscribed on purpose, to show that it does not carry over.
        using (var first = Hosts.Make())
        {
            EventManager<GameSceneEvent>.AddListener(GameSceneEvent.Death, Owner.Make(), _ => calls++);
        }

        using var second = Hosts.Make();
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.Death, null);
        Assert.Equal(0, calls);
        Assert.Empty(EventManager<GameSceneEvent>.Listeners);

        // The new host's registry follows the new host's scene unloads.
        var owner = Owner.Make();
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.Death, owner, _ => calls++);
        // An empty list here shows that the bus follows the scenes of the second host and is not
        // still tied to those of the first.
        second.Scenes.LoadScene("Next");
        Assert.Empty(EventManager<GameSceneEvent>.Listeners);
    }

    /// <summary>
    /// Makes no host, so the posting must throw instead of being quietly dropped. This relies on
    /// other tests disposing theirs, since a host left current on this thread would make the call
    /// succeed.
    /// </summary>
    [Fact]
    public void Bus_needs_a_running_host()
    {
        Assert.Throws<InvalidOperationException>(() => EventManager<DataEvent>.PostNotification(DataEvent.Favorite, null));
    }

    /// <summary>
    /// Fixes the numeric value of each listed member. A member inserted before GetCoin, say, would
    /// move GetCoin from 15 to 16 in an enum numbered by position and fail here, so add new members
    /// at the end.
    /// </summary>
    [Theory]
    [InlineData(GameSceneEvent.GameStart, 0)]
    [InlineData(GameSceneEvent.GamePause, 1)]
    [InlineData(GameSceneEvent.GameResume, 2)]
    [InlineData(GameSceneEvent.NoteCreate, 3)]
    [InlineData(GameSceneEvent.NoteTrigger, 4)]
    [InlineData(GameSceneEvent.NoteMiss, 5)]
    [InlineData(GameSceneEvent.NotePerfect, 6)]
    [InlineData(GameSceneEvent.NoteCool, 7)]
    [InlineData(GameSceneEvent.Immune, 8)]
    [InlineData(GameSceneEvent.Resurrect, 9)]
    [InlineData(GameSceneEvent.Death, 10)]
    [InlineData(GameSceneEvent.AddStar, 11)]
    [InlineData(GameSceneEvent.Restart, 12)]
    [InlineData(GameSceneEvent.ResumeTouch, 13)]
    [InlineData(GameSceneEvent.OverGame, 14)]
    [InlineData(GameSceneEvent.GetCoin, 15)]
    [InlineData(GameSceneEvent.GetFeverEnergy, 16)]
    [InlineData(GameSceneEvent.StepOnBroken, 17)]
    [InlineData(MainSceneEvent.GamePlay, 0)]
    [InlineData(MainSceneEvent.GameRevive, 1)]
    [InlineData(MainSceneEvent.RefreshCoinLife, 2)]
    [InlineData(MainSceneEvent.ReScene, 3)]
    [InlineData(MainSceneEvent.Preview, 4)]
    [InlineData(MainSceneEvent.DailyRedRefresh, 5)]
    [InlineData(MainSceneEvent.TaskRedRefresh, 6)]
    [InlineData(MainSceneEvent.PayBgm, 7)]
    [InlineData(MainSceneEvent.BgmVolume, 8)]
    [InlineData(DataEvent.Favorite, 0)]
    public void Event_members_keep_their_numbers(Enum member, int value)
    {
        // The parameter is a boxed Enum so that three enum types can share one method; Convert
        // reads the underlying number, which a direct cast from Enum to int cannot do.
        Assert.Equal(value, Convert.ToInt32(member, System.Globalization.CultureInfo.InvariantCulture));
    }
}
