namespace Zubrik.Services;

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
