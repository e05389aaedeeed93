namespace Zubrik.Services;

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
