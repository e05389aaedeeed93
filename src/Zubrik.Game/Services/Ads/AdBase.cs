namespace Zubrik.Services;

/// <summary>
/// One ad of the desktop network. Its events are raised on the network's callback thread; its
/// methods may be called from any thread.
/// </summary>
public abstract class AdBase
{
    private protected readonly DesktopAdNetwork network;
    private int state;

    private protected AdBase(DesktopAdNetwork network, string adUnitId)
    {
        this.network = network;
        AdUnitId = adUnitId ?? "";
    }

    private protected const int Idle = 0, Loading = 1, Loaded = 2, Showing = 3, Used = 4, Destroyed = 5;

    public string AdUnitId { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdError>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>True once loaded and until shown or destroyed.</summary>
    public bool IsLoaded() => Volatile.Read(ref state) == Loaded;

    public bool IsDestroyed => Volatile.Read(ref state) == Destroyed;

    /// <summary>Starts loading; the result comes as <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/>.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var from = Volatile.Read(ref state);
        if (from is Loading or Showing or Destroyed) return;
        if (Interlocked.CompareExchange(ref state, Loading, from) != from) return;
        network.ScheduleLoad(this, request);
    }

    public virtual void Destroy() => Interlocked.Exchange(ref state, Destroyed);

    private protected int State => Volatile.Read(ref state);

    private protected bool Move(int from, int to) => Interlocked.CompareExchange(ref state, to, from) == from;

    internal void CompleteLoad(AdError? error)
    {
        if (error is null)
        {
            if (!Move(Loading, Loaded)) return;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            if (!Move(Loading, Idle)) return;
            OnAdFailedToLoad?.Invoke(this, error);
        }
    }

    internal void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);

    internal void RaiseClosed()
    {
        Move(Showing, Used);
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }
}
