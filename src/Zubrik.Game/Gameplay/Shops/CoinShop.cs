using System.Globalization;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// The coin shop: a rewarded video for 80 coins, which fly from the panel's centre into its coin
/// counter. Opened by every press that finds the player short of coins.
/// </summary>
public sealed partial class CoinShop : UIBase
{
    public const string VideoCoinEvent = "video_get_coin_shop";

    /// <summary>The coin counter's icon, where the flying coins land.</summary>
    public Node? coinObj;
    public Label? coinText;

    private readonly VideoOffer video = new();

    /// <summary>A video of this shop is out; presses wait for it.</summary>
    public bool VideoPending => video.Pending;

    protected override void Awake() =>
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.RefreshCoinLife, this, _ => ShowCoins());

    protected override void OnDestroy()
    {
        EventManager<MainSceneEvent>.RemoveListener(this);
        base.OnDestroy();
    }

    public override void RefreshUI() => RefreseCoin();

    /// <summary>Shows the coins and tells every other counter to follow.</summary>
    public void RefreseCoin()
    {
        ShowCoins();
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.RefreshCoinLife, this);
    }

    /// <summary>Type 0 is the video; the shop sells nothing else.</summary>
    public void BuyClick(int type)
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        if (type != 0) return;
        CoinVideo.Offer(video, this, VideoCoinEvent, () =>
        {
            // The coins are booked whether or not the shop is still open; only the show needs it.
            if (!Node.ActiveSelf || IsHiding) return;
            RefreseCoin();
            if (coinObj is not null) CoinFlight.Fly(Node, CoinFlight.CanvasCentre, coinObj);
        });
    }

    public void CloseClick()
    {
        AudioManager.Instance.PlaySound(MusicName.btn);
        UIManager.Instance.HidePanel(UIType.COINSHOP, true);
    }

    private void ShowCoins()
    {
        if (coinText is not null) coinText.Text = PlayerLocalData.Coin.ToString("N0", CultureInfo.InvariantCulture);
    }
}
