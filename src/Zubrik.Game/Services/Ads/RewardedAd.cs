/*
 * Full-screen ad with a fifteen-second run that can report an earned reward and raises a failure
 * event when Show finds it not loaded.
 */
namespace Zubrik.Services;

public sealed class RewardedAd : FullScreenAd
{
    public const float WatchSeconds = 15f;

    public RewardedAd(DesktopAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public override float RunSeconds => WatchSeconds;
    public override bool IsRewarded => true;

    public event EventHandler<Reward>? OnUserEarnedReward;
    public event EventHandler<AdError>? OnAdFailedToShow;

    /// <summary>
    /// Posted to the event thread, so Show returns without running the handlers itself.
    /// </summary>
    private protected override void NotShown() =>
        network.Events.Post(() => OnAdFailedToShow?.Invoke(this, new AdError(AdError.InvalidRequest, "The ad is not ready to show")));

    internal void RaiseEarned() => OnUserEarnedReward?.Invoke(this, new Reward("coins", 1));
}
