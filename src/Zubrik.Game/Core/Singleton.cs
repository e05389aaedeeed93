using Zubrik.Engine;

namespace Zubrik.Core;

/// <summary>
/// Base of the services hosted by the SDK manager: one registered object per service
/// type, kept for the life of the engine host. A new host starts with none registered.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private sealed class Slot
    {
        public T? instance;
    }

    /// <summary>The registered service on the current host, or null before registration.</summary>
    protected static T? _instance
    {
        get => EngineHost.Current?.Services.TryGet<Slot>()?.instance;
        set => EngineHost.RequireCurrent().Services.GetOrCreate(static () => new Slot()).instance = value;
    }

    /// <summary>The registered service, or null before registration.</summary>
    public static T? GetInstance() => _instance;

    /// <summary>Registers <paramref name="t"/> unless a live service is registered already.</summary>
    public static void SetInstance(T t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (_instance == null) _instance = t;
    }

    /// <summary>Called once when the service is registered.</summary>
    public virtual void Init() { }

    /// <summary>Called when the application quits, in reverse order of registration.</summary>
    public virtual void Release() { }
}
