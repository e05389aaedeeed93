/*
 * Checks that a video watched to its reward pays 80 coins once and that one stopped early pays
 * nothing. ShopHost runs the screens and the ads: by default the video button leads to a house ad,
 * while a fill rate of 1 with started ads gives a network ad. The payment tests close the ad after
 * a chosen time and compare the balance and the video count, often with the tip or the journal.
 * Other tests cover the coin animation, the main view's offer and closing the shop.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Shops;

public sealed class CoinShopTests
{
    private static Node VideoButton(CoinShop shop) => shop.Node.FindDeep("VideoBtn")!;

    [Theory]
    // closed at (s into the house ad), paid?
    [InlineData(15f, true)]
    [InlineData(3f, false)]
    public void A_house_video_pays_eighty_coins_only_when_watched_to_the_end(float closedAt, bool paid)
    {
        using var h = new ShopHost();
        PlayerLocalData.Coin = 25;
        var shop = h.Open<CoinShop>(UIType.COINSHOP);
        h.Click(VideoButton(shop));
        h.CloseHouseAd(closedAt);
        // Closed after 15 s, the ad pays 25 + 80 = 105; closed after 3 s, it leaves 25 coins and
        // shows no tip.
        Assert.Equal(paid ? 105 : 25, PlayerLocalData.Coin);
        Assert.Equal(paid ? "105" : "25", shop.coinText!.Text);
        Assert.Equal(paid ? "Got 80 coins." : null, h.Tip);
        Assert.Equal(paid ? 1 : 0, h.Videos);
        // Expected whether or not the ad pays, because it marks the click that found no network
        // video, not the outcome of the house ad.
        Assert.Contains(("click_video_fail", "video_get_coin_shop"), h.Journal());
        Assert.Equal(paid, h.Events().Contains("complete_ourvideo"));
        Assert.False(shop.VideoPending);
    }

    [Theory]
    [InlineData(16.0, true)]
    [InlineData(1.0, false)]
    public void A_network_video_pays_when_its_reward_was_earned(double watched, bool paid)
    {
        using var h = new ShopHost(fillRate: 1f);
        h.StartAds();
        PlayerLocalData.Coin = 0;
        var shop = h.Open<CoinShop>(UIType.COINSHOP);
        h.Click(VideoButton(shop));
        h.CloseNetworkAd(watched);
        Assert.Equal(paid ? 80 : 0, PlayerLocalData.Coin);
        Assert.Equal(paid ? 1 : 0, h.Videos);
        // The two events exclude each other: a paid video logs the first and an unpaid one the
        // second.
        Assert.Equal(paid, h.Events().Contains(CoinShop.VideoCoinEvent));
        Assert.Equal(!paid, h.Events().Contains("uncomplete_video"));
    }

    [Fact]
    public void The_coins_fly_from_the_centre_into_the_counter()
    {
        using var h = new ShopHost();
        var shop = h.Open<CoinShop>(UIType.COINSHOP);
        var landed = 0;
        var counts = new List<int>();
        CoinFlight.Fly(shop.Node, CoinFlight.CanvasCentre, shop.coinObj!, () => landed++, arrived: counts.Add);
        // The coins are all children of the shop as soon as Fly returns, before a frame has been
        // stepped.
        Assert.Equal(CoinFlight.Count, shop.Node.Children.Count(c => c.Name == "FlyingCoin"));
        h.Seconds(2);
        Assert.Equal(1, landed);
        // The arrived callback gets a running count, 1, 2 and so on up to Count, with none skipped
        // or repeated; the landing callback runs once for the whole flight.
        Assert.Equal(Enumerable.Range(1, CoinFlight.Count), counts);
        Assert.DoesNotContain(shop.Node.Children, c => c.Name == "FlyingCoin");
    }

    [Fact]
    public void Two_quick_taps_on_the_video_show_one_video_and_pay_once()
    {
        using var h = new ShopHost();
        PlayerLocalData.Coin = 0;
        var shop = h.Open<CoinShop>(UIType.COINSHOP);
        h.Click(VideoButton(shop), VideoButton(shop));
        // A further attempt that bypasses the button, so the limit of one video has to hold in the
        // shop and not only in its input handling.
        shop.BuyClick(0);
        Assert.True(shop.VideoPending);
        h.CloseHouseAd();
        Assert.Null(h.HouseAd);
        Assert.Equal((80, 1, 1), (PlayerLocalData.Coin, h.Videos, h.HouseAdsShown));
    }

    [Fact]
    public void A_video_that_ends_after_the_shop_closed_is_booked_once()
    {
        using var h = new ShopHost(fillRate: 1f);
        h.StartAds();
        PlayerLocalData.Coin = 10;
        var shop = h.Open<CoinShop>(UIType.COINSHOP);
        h.Click(VideoButton(shop));
        // The shop closes while its video is still running, so the payment must not depend on the
        // panel being shown.
        shop.CloseClick();
        h.Seconds(1);
        Assert.False(h.Shown(UIType.COINSHOP));
        // Just past the required watching time, so the reward counts as earned.
        h.CloseNetworkAd(RewardedAd.WatchSeconds + 0.1);
        h.Seconds(1);
        // 10 + 80 = 90, with one video booked; a second booking would show as 170 and 2.
        Assert.Equal((90, 1), (PlayerLocalData.Coin, h.Videos));
        Assert.Equal("Got 80 coins.", h.Tip);
        // Shown again, the shop reads the booked coins and offers a fresh video.
        h.Open<CoinShop>(UIType.COINSHOP);
        Assert.Equal(("90", false), (shop.coinText!.Text, shop.VideoPending));
        // A coin still here would be the remains of a flight in the hidden shop.
        Assert.DoesNotContain(shop.Node.Children, c => c.Name == "FlyingCoin");
    }

    [Fact]
    public void The_main_views_coin_video_and_the_shops_pay_by_the_same_rule()
    {
        using var h = new ShopHost();
        PlayerLocalData.Coin = 0;
        var offer = new VideoOffer();
        CoinVideo.Offer(offer, null, MainView.VideoCoinEvent);
        // The offer object carries the pending state from one call to the next, so a second call
        // with the same object is refused while the first video is open.
        Assert.False(CoinVideo.Offer(offer, null, MainView.VideoCoinEvent));
        h.CloseHouseAd();
        Assert.Equal((80, 1, "Got 80 coins."), (PlayerLocalData.Coin, h.Videos, h.Tip));
        Assert.Contains(("click_video_fail", "video_get_coin_main"), h.Journal());
    }

    [Fact]
    public void Closing_pops_the_shop_off_the_stack()
    {
        using var h = new ShopHost();
        var shop = h.Open<CoinShop>(UIType.COINSHOP);
        h.Click(shop.bgform!.Find("Close")!);
        // Closing takes some time; afterwards both the active state and the stack are checked,
        // because a hidden panel could still be left on the stack.
        h.Seconds(0.5);
        Assert.False(UIManager.Instance.IsActive(UIType.COINSHOP));
        Assert.Empty(UIManager.Instance.PanelStack);
    }
}
