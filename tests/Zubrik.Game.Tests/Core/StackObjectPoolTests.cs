/*
 * Exercises a static object pool kept per type, and its dictionary variant, through sequences of
 * taking and giving back. The pools outlive a single test, so each test makes a host first; a new
 * host starts with empty pools, and the exact counts asserted here depend on that. The nested
 * class records its hook calls in order, which lets a test tell a reused object from a fresh one.
 */
using System.Text;
using Zubrik.Core;

namespace Zubrik.Game.Tests.Core;

public class StackObjectPoolTests
{
    private sealed class Pooled : IStackObjectInterface
    {
        /// <summary>
        /// Shared by all instances, so an Id is unique within the run but its value depends on
        /// which tests ran before; compare Ids with each other, not with fixed numbers.
        /// </summary>
        private static int made;
        public readonly int Id = ++made;
        public readonly List<string> Calls = new();
        public void OnInit() => Calls.Add("init");
        public void OnPop() => Calls.Add("pop");
        public void OnPush() => Calls.Add("push");
    }

    [Fact]
    public void Hooks_run_as_objects_are_made_handed_out_and_given_back()
    {
        using var host = Hosts.Make();
        var made = StackObjectPool<Pooled>.GetObject();
        Assert.Equal(["init", "pop"], made.Calls);
        // The count covers idle objects waiting in the pool, not those handed out, so making one
        // on demand leaves it at 0.
        Assert.Equal(0, StackObjectPool<Pooled>.GetCount());

        StackObjectPool<Pooled>.PutObject(made);
        Assert.Equal(1, StackObjectPool<Pooled>.GetCount());

        var again = StackObjectPool<Pooled>.GetObject();
        Assert.Same(made, again);
        Assert.Equal(["init", "pop", "push", "pop"], again.Calls);
        Assert.Equal(0, StackObjectPool<Pooled>.GetCount());
    }

    [Fact]
    public void Last_given_back_is_first_handed_out()
    {
        using var host = Hosts.Make();
        var (a, b) = (StackObjectPool<Pooled>.GetObject(), StackObjectPool<Pooled>.GetObject());
        StackObjectPool<Pooled>.PutObject(a);
        StackObjectPool<Pooled>.PutObject(b);

        Assert.Equal([b.Id, a.Id], new[] { StackObjectPool<Pooled>.GetObject().Id, StackObjectPool<Pooled>.GetObject().Id });
        // Both returned objects are out again, so this call finds an empty stack and makes a new
        // object.
        Assert.NotEqual(a.Id, StackObjectPool<Pooled>.GetObject().Id);
    }

    [Fact]
    public void Types_without_hooks_and_types_apart_have_stacks_of_their_own()
    {
        using var host = Hosts.Make();
        var text = new StringBuilder("kept as is");
        StackObjectPool<StringBuilder>.PutObject(text);

        Assert.Equal(0, StackObjectPool<Pooled>.GetCount());
        Assert.Same(text, StackObjectPool<StringBuilder>.GetObject());
        Assert.Equal("kept as is", text.ToString());
        Assert.Throws<ArgumentNullException>(() => StackObjectPool<StringBuilder>.PutObject(null!));
    }

    [Fact]
    public void Dictionaries_come_back_empty()
    {
        using var host = Hosts.Make();
        var dict = StackObjectPool.GetSODict();
        dict["score"] = 10;

        StackObjectPool.PutSODict(dict);
        Assert.Equal(1, StackObjectPool.GetCount());
        // The dictionary is already empty while it waits in the pool: clearing happens on giving
        // back, so the pool holds on to no old values.
        Assert.Empty(dict);

        Assert.Same(dict, StackObjectPool.GetSODict());
        Assert.NotSame(dict, StackObjectPool.GetSODict());
        Assert.Equal(0, StackObjectPool<Dictionary<string, object>>.GetCount());
    }

    [Fact]
    public void A_new_host_starts_with_empty_pools()
    {
        using (var first = Hosts.Make())
        {
            StackObjectPool<Pooled>.PutObject(new Pooled());
            StackObjectPool.PutSODict(new Dictionary<string, object>());
        }

        using var second = Hosts.Make();
        Assert.Equal(0, StackObjectPool<Pooled>.GetCount());
        Assert.Equal(0, StackObjectPool.GetCount());
        // An "init" without a "push" proves the object is new; the one put back under the first
        // host would show "push" and then "pop".
        Assert.Equal(["init", "pop"], StackObjectPool<Pooled>.GetObject().Calls);
    }
}
