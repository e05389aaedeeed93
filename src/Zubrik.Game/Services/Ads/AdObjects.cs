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

/// <summary>A banner strip at the bottom of the screen.</summary>
public sealed class BannerView : AdBase
{
    private volatile bool hidden;

    public BannerView(DesktopAdNetwork network, string adUnitId, AdSize size, AdPosition position) : base(network, adUnitId)
    {
        Size = size;
        Position = position;
        network.AdoptBanner(this);
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>Loaded, not destroyed and not hidden: the strip is on screen.</summary>
    public bool IsVisible => IsLoaded() && !hidden;

    public void Show() => hidden = false;
    public void Hide() => hidden = true;

    internal void RaiseLeaving() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}

/// <summary>An ad that covers the screen until the player closes it.</summary>
public abstract class FullScreenAd : AdBase
{
    private protected FullScreenAd(DesktopAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    /// <summary>Seconds the ad runs before it can be closed (interstitial) or before it rewards (rewarded).</summary>
    public abstract float RunSeconds { get; }

    public abstract bool IsRewarded { get; }

    /// <summary>Shows the loaded ad; a call before it is loaded does nothing.</summary>
    public void Show()
    {
        if (!Move(Loaded, Showing))
        {
            NotShown();
            return;
        }
        network.ShowFullScreen(this);
    }

    private protected virtual void NotShown() { }
}

public sealed class InterstitialAd : FullScreenAd
{
    public const float CloseAfterSeconds = 5f;

    public InterstitialAd(DesktopAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public override float RunSeconds => CloseAfterSeconds;
    public override bool IsRewarded => false;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    internal void RaiseLeaving() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}

public sealed class RewardedAd : FullScreenAd
{
    public const float WatchSeconds = 15f;

    public RewardedAd(DesktopAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public override float RunSeconds => WatchSeconds;
    public override bool IsRewarded => true;

    public event EventHandler<Reward>? OnUserEarnedReward;
    public event EventHandler<AdError>? OnAdFailedToShow;

    private protected override void NotShown() =>
        network.Events.Post(() => OnAdFailedToShow?.Invoke(this, new AdError(AdError.InvalidRequest, "The ad is not ready to show")));

    internal void RaiseEarned() => OnUserEarnedReward?.Invoke(this, new Reward("coins", 1));
}
