/*
 * Checks how ServiceRegistry owns the objects it holds by type: who makes them, who replaces them
 * and in what order they are disposed. The small nested services write their name to a shared log
 * when disposed, so the log's order is the order of disposal. Failing throws instead, to show what
 * one broken service does to the others. Several tests dispose the registry by hand because the
 * effects of disposal are what they check.
 */
namespace Zubrik.Engine.Tests.Core;

public class ServiceRegistryTests
{
    private sealed class Noted(string name, List<string> log) : IDisposable
    {
        public string Name => name;
        public void Dispose() => log.Add(name);
    }

    private sealed class Other(string name, List<string> log) : IDisposable
    {
        public void Dispose() => log.Add(name);
    }

    private sealed class Failing : IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("broken");
    }

    private interface IShared;

    private sealed class Shared(List<string> log) : IShared, IDisposable
    {
        public void Dispose() => log.Add("shared");
    }

    [Fact]
    public void Services_are_disposed_newest_first_and_a_replaced_one_counts_as_newest()
    {
        var log = new List<string>();
        var registry = new ServiceRegistry();
        registry.Set(new Noted("a", log));
        registry.GetOrCreate(() => new Other("b", log));
        registry.GetOrCreate<Failing>();
        // Remove only forgets the service. Were Failing still registered, the disposal below would
        // throw, as this registry has no reporter.
        registry.Remove<Failing>();
        // Replacing "a" forgets the old one without disposing it: its owner set it.
        registry.Set(new Noted("c", log));

        registry.Dispose();
        // The second call must add nothing to the log.
        registry.Dispose();

        // "c" took the slot of type Noted after "b" was made, so it goes first; "a" is missing
        // because replacing does not dispose.
        Assert.Equal(["c", "b"], log);
        Assert.True(registry.IsDisposed);
        Assert.Null(registry.TryGet<Noted>());
    }

    [Fact]
    public void Get_or_create_makes_once_and_get_names_the_missing_type()
    {
        using var registry = new ServiceRegistry();
        var made = 0;
        var first = registry.GetOrCreate(() => { made++; return new List<int>(); });
        var second = registry.GetOrCreate(() => { made++; return new List<int>(); });

        Assert.Same(first, second);
        Assert.Equal(1, made);
        Assert.True(registry.Contains<List<int>>());
        // Get throws for a missing type, where TryGet returns null.
        var e = Assert.Throws<InvalidOperationException>(() => registry.Get<Failing>());
        Assert.Contains(nameof(Failing), e.Message);
    }

    [Fact]
    public void A_factory_that_registers_the_same_type_meanwhile_loses_and_its_object_is_disposed()
    {
        var log = new List<string>();
        using var registry = new ServiceRegistry();
        var winner = new Noted("winner", log);

        // The factory registers a Noted while GetOrCreate is still waiting for its result. The
        // registered object is kept and returned, and the factory's own one is disposed at once,
        // since nobody else would hold it.
        var got = registry.GetOrCreate(() =>
        {
            registry.Set(winner);
            return new Noted("loser", log);
        });

        Assert.Same(winner, got);
        Assert.Equal(["loser"], log);
    }

    [Fact]
    public void Remove_with_an_object_forgets_only_that_object()
    {
        var log = new List<string>();
        using var registry = new ServiceRegistry();
        var kept = new Noted("kept", log);
        registry.Set(kept);

        // The stranger has the registered type but is another object, so the call returns false
        // and the entry stays.
        Assert.False(registry.Remove(new Noted("stranger", log)));
        Assert.Same(kept, registry.TryGet<Noted>());
        Assert.True(registry.Remove(kept));
        Assert.False(registry.Remove<Noted>());
        Assert.Empty(log);
    }

    [Fact]
    public void One_object_under_two_types_is_disposed_once()
    {
        var log = new List<string>();
        var registry = new ServiceRegistry();
        var shared = new Shared(log);
        // The type argument is the key, so this entry and the next are separate although both hold
        // the same object.
        registry.Set<IShared>(shared);
        registry.Set(shared);

        registry.Dispose();

        Assert.Equal(["shared"], log);
    }

    [Fact]
    public void A_failing_dispose_is_reported_and_the_older_services_are_still_disposed()
    {
        var log = new List<string>();
        var reported = new List<(object Service, Exception Error)>();
        // With a reporter the failure is handed over together with its service, and Dispose itself
        // does not throw.
        var registry = new ServiceRegistry((s, e) => reported.Add((s, e)));
        registry.Set(new Noted("older", log));
        // Made last and so disposed first: the failure comes before "older" has had its turn.
        registry.GetOrCreate<Failing>();

        registry.Dispose();

        Assert.Equal(["older"], log);
        var (service, error) = Assert.Single(reported);
        Assert.IsType<Failing>(service);
        Assert.Equal("broken", error.Message);
    }

    [Fact]
    public void Without_a_reporter_failures_are_thrown_together_after_every_service_was_disposed()
    {
        var log = new List<string>();
        var registry = new ServiceRegistry();
        registry.Set(new Noted("older", log));
        registry.GetOrCreate<Failing>();

        // The exception comes only after the whole round, so "older" is already in the log when it
        // is caught.
        var e = Assert.Throws<AggregateException>(registry.Dispose);

        Assert.Equal(["older"], log);
        Assert.IsType<InvalidOperationException>(Assert.Single(e.InnerExceptions));
    }

    [Fact]
    public void A_disposed_registry_takes_nothing_new()
    {
        var registry = new ServiceRegistry();
        registry.Dispose();

        Assert.Throws<ObjectDisposedException>(() => registry.GetOrCreate<List<int>>());
        Assert.Throws<ObjectDisposedException>(() => registry.Set(new List<int>()));
        // Looking up stays allowed after disposal and finds nothing; only adding throws.
        Assert.Null(registry.TryGet<List<int>>());
    }
}
