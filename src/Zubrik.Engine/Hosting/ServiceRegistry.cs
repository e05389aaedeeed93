namespace Zubrik.Engine;

/// <summary>
/// The services of one engine host, one object per type: the game's managers, per-host settings
/// and the state that would otherwise sit in static fields. A test makes a host, so it gets an
/// empty registry; disposing the host disposes what it holds, newest first.
/// </summary>
/// <remarks>
/// Safe to call from any thread, but code on a worker thread should be handed the service it
/// needs when it is made rather than look it up here.
/// </remarks>
public sealed class ServiceRegistry : IDisposable
{
    private readonly object gate = new();
    private readonly Dictionary<Type, object> byType = new();
    // Registration order, kept apart from the dictionary so disposal can run newest first.
    private readonly List<(Type Type, object Service)> order = new();
    private readonly Action<object, Exception>? reportDisposeError;
    private bool disposed;

    /// <param name="reportDisposeError">Hears an exception thrown by a service's Dispose; the others are still disposed.</param>
    public ServiceRegistry(Action<object, Exception>? reportDisposeError = null) => this.reportDisposeError = reportDisposeError;

    /// <summary>True once the registry was disposed; it then holds nothing and takes nothing.</summary>
    public bool IsDisposed
    {
        get { lock (gate) return disposed; }
    }

    /// <summary>The service registered as <typeparamref name="T"/>; throws when there is none.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered on this host.");

    /// <summary>The service registered as <typeparamref name="T"/>, or null.</summary>
    public T? TryGet<T>() where T : class
    {
        lock (gate) return byType.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    /// <summary>Whether a service is registered as <typeparamref name="T"/>.</summary>
    public bool Contains<T>() where T : class
    {
        lock (gate) return byType.ContainsKey(typeof(T));
    }

    /// <summary>
    /// The service registered as <typeparamref name="T"/>, made by <paramref name="create"/> and
    /// registered when there is none. <paramref name="create"/> runs outside the registry's lock,
    /// so it may itself use the registry; when it registered a <typeparamref name="T"/> meanwhile,
    /// that one wins and the made object is disposed.
    /// </summary>
    public T GetOrCreate<T>(Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (TryGet<T>() is { } existing) return existing;
        ThrowIfDisposed();
        var made = create() ?? throw new InvalidOperationException($"The factory of {typeof(T).Name} returned null.");
        lock (gate)
        {
            if (!disposed && !byType.TryGetValue(typeof(T), out _))
            {
                Add(typeof(T), made);
                return made;
            }
        }
        (made as IDisposable)?.Dispose();
        return TryGet<T>() ?? throw new ObjectDisposedException(nameof(ServiceRegistry));
    }

    /// <summary>The service registered as <typeparamref name="T"/>, made with its parameterless constructor when there is none.</summary>
    public T GetOrCreate<T>() where T : class, new() => GetOrCreate(static () => new T());

    /// <summary>
    /// Registers <paramref name="service"/> as <typeparamref name="T"/>, in place of any service
    /// registered as that type before (which is forgotten, not disposed: its owner set it).
    /// It then counts as registered last.
    /// </summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (gate)
        {
            if (disposed) throw new ObjectDisposedException(nameof(ServiceRegistry));
            RemoveLocked(typeof(T));
            Add(typeof(T), service);
        }
    }

    /// <summary>Forgets the service registered as <typeparamref name="T"/> without disposing it; true when there was one.</summary>
    public bool Remove<T>() where T : class
    {
        lock (gate) return RemoveLocked(typeof(T));
    }

    /// <summary>Forgets the service registered as <typeparamref name="T"/> only when it is <paramref name="service"/>; true when it was.</summary>
    public bool Remove<T>(T service) where T : class
    {
        lock (gate)
        {
            if (!byType.TryGetValue(typeof(T), out var s) || !ReferenceEquals(s, service)) return false;
            return RemoveLocked(typeof(T));
        }
    }

    /// <summary>
    /// Disposes every <see cref="IDisposable"/> service, the last registered first, each object
    /// once even when it is registered under two types. A failing Dispose does not stop the rest;
    /// without a reporter the failures are thrown together at the end. Later calls do nothing.
    /// </summary>
    public void Dispose()
    {
        List<(Type Type, object Service)> taken;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            taken = new List<(Type, object)>(order);
            order.Clear();
            byType.Clear();
        }
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        List<Exception>? unreported = null;
        for (var i = taken.Count - 1; i >= 0; i--)
        {
            var service = taken[i].Service;
            if (service is not IDisposable d || !seen.Add(service)) continue;
            try { d.Dispose(); }
            catch (Exception e)
            {
                if (reportDisposeError is not null) reportDisposeError(service, e);
                else (unreported ??= new()).Add(e);
            }
        }
        if (unreported is not null) throw new AggregateException("Services failed to dispose.", unreported);
    }

    private void Add(Type type, object service)
    {
        byType[type] = service;
        order.Add((type, service));
    }

    private bool RemoveLocked(Type type)
    {
        if (!byType.Remove(type)) return false;
        order.RemoveAt(order.FindIndex(e => e.Type == type));
        return true;
    }

    private void ThrowIfDisposed()
    {
        lock (gate)
            if (disposed) throw new ObjectDisposedException(nameof(ServiceRegistry));
    }
}
