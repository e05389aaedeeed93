/*
 * Full-screen ad without a reward: it gives the base class a five-second run and adds an event for
 * leaving the application.
 */
namespace Zubrik.Services;

public sealed class InterstitialAd : FullScreenAd
{
    public const float CloseAfterSeconds = 5f;

    public InterstitialAd(DesktopAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public override float RunSeconds => CloseAfterSeconds;
    public override bool IsRewarded => false;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    internal void RaiseLeaving() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
