using System.Globalization;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>The free-coins video, wherever it is offered (the main view, the coin shop): 80 coins, a tip and one watched video for the tasks.</summary>
public static class CoinVideo
{
    public const float TipSeconds = 1.5f;

    public static string GotText => "Got " + GameConfig.addVideoCoin.ToString(CultureInfo.InvariantCulture) + " coins.";

    /// <summary>Offers the video; <paramref name="paid"/> runs after the coins are booked (for the caller's own effect).</summary>
    public static bool Offer(VideoOffer offer, EngineObject? sender, string rewardEvent, Action? paid = null)
    {
        ArgumentNullException.ThrowIfNull(offer);
        return offer.Offer(sender, rewardEvent, _ =>
        {
            PlayerLocalData.Coin += GameConfig.addVideoCoin;
            EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, sender);
            UIManager.Instance.ShowTip(GotText, TipSeconds);
            TaskManager.Instance.AddCompValueByType(TaskData.TaskType.VIDEO, 1);
            paid?.Invoke();
        });
    }
}
