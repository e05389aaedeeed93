/*
 * Exercises the energy shop, where 100 coins or one fully watched video buys 5 energy, by clicking
 * the panel's buttons in a ShopHost. Open seeds energy, coins and the refill time before the panel
 * is shown, and the tests then compare PlayerLocalData with the labels, the tip and the logged
 * events. Five is the full mark: at or above it neither button sells, while a purchase made below
 * it may go past it. xUnit creates a new instance of the class for each test, so the host in h is
 * not shared between them.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Shops;

public sealed class LifeShopTests : IDisposable
{
    private readonly ShopHost h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Setting the refill time to now means no energy has built up by waiting, so a shop opened
    /// below full starts its countdown at 03:00.
    /// </summary>
    private LifeShop Open(int power, int coins)
    {
        PlayerLocalData.Power = power;
        PlayerLocalData.Coin = coins;
        PlayerLocalData.RecordEnergyTime = h.Clock.Now;
        return h.Open<LifeShop>(UIType.LIFESHOP);
    }

    /// <summary>
    /// Both buttons are looked up by node name in the panel template, so renaming a node there
    /// breaks these tests.
    /// </summary>
    private static Node CoinBuy(LifeShop shop) => shop.Node.FindDeep("CoinBuyBtn")!;
    private static Node VideoBuy(LifeShop shop) => shop.Node.FindDeep("VideoBtn")!;

    /// <summary>
    /// The rows sit on the edges: 4 + 5 = 9 goes past full, 99 coins are one short and open the
    /// coin shop without a tip, and 5 or more energy is refused with the coins untouched.
    /// </summary>
    [Theory]
    // energy, coins → energy, coins, tip, coin shop opened
    [InlineData(4, 100, 9, 0, "Got 5 energy.", false)]
    [InlineData(0, 250, 5, 150, "Got 5 energy.", false)]
    [InlineData(4, 99, 4, 99, null, true)]
    [InlineData(0, 0, 0, 0, null, true)]
    [InlineData(5, 100, 5, 100, "Energy is full.", false)]
    [InlineData(7, 500, 7, 500, "Energy is full.", false)]
    public void Coins_buy_five_energy_at_a_hundred(int power, int coins, int powerAfter, int coinsAfter, string? tip, bool coinShop)
    {
        var shop = Open(power, coins);
        h.Click(CoinBuy(shop));
        Assert.Equal((powerAfter, coinsAfter), (PlayerLocalData.Power, PlayerLocalData.Coin));
        Assert.Equal(tip, h.Tip);
        Assert.Equal(coinShop, h.Shown(UIType.COINSHOP));
        Assert.Equal(powerAfter + "/5", shop.lifeText!.Text);
        Assert.Equal(coinsAfter.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), shop.coinText!.Text);
        // A rise of exactly 5 marks a sale, and only a sale may log the purchase event, once.
        Assert.Equal(powerAfter == power + 5 ? 1 : 0, h.Events().Count(e => e == LifeShop.CoinEnergyEvent));
    }

    /// <summary>
    /// Covers exactly full and above full, since energy can lawfully stand over 5 after a purchase.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void With_full_energy_the_video_only_says_so(int power)
    {
        var shop = Open(power, 0);
        h.Click(VideoBuy(shop));
        Assert.Equal("Energy is full.", h.Tip);
        Assert.Null(h.HouseAd);
        Assert.False(shop.VideoPending);
        Assert.Equal(power, PlayerLocalData.Power);
    }

    [Theory]
    // energy, closed at (s into the house ad) → energy
    [InlineData(4, 15f, 9)]
    [InlineData(0, 15f, 5)]
    [InlineData(2, 3f, 2)]
    public void A_video_watched_to_the_end_gives_five_energy_even_past_full(int power, float closedAt, int after)
    {
        var shop = Open(power, 0);
        h.Click(VideoBuy(shop));
        h.CloseHouseAd(closedAt);
        Assert.Equal(after, PlayerLocalData.Power);
        Assert.Equal(after + "/5", shop.lifeText!.Text);
        var paid = after != power;
        Assert.Equal(paid ? "Got 5 energy." : null, h.Tip);
        Assert.Equal(paid ? 1 : 0, h.Videos);
        // Logged when the house ad steps in for a network video, so it is there even in the row
        // where the ad is closed early and nothing is paid.
        Assert.Contains(("click_video_fail", "video_get_energy"), h.Journal());
    }

    [Fact]
    public void Two_quick_taps_buy_once_and_charge_once()
    {
        var shop = Open(0, 300);
        // The first tap takes energy from 0 to 5 and coins from 300 to 200; the second then finds
        // energy full and must not charge.
        h.Click(CoinBuy(shop), CoinBuy(shop));
        Assert.Equal((5, 200), (PlayerLocalData.Power, PlayerLocalData.Coin));
        h.Click(VideoBuy(shop), VideoBuy(shop));
        Assert.Null(h.HouseAd);
        Assert.Equal("Energy is full.", h.Tip);
    }

    [Fact]
    public void Two_quick_taps_on_the_video_show_one_video()
    {
        var shop = Open(1, 0);
        h.Click(VideoBuy(shop), VideoBuy(shop));
        // A third attempt while the ad is up. Together the three may bring one ad and one reward:
        // 1 + 5 = 6.
        shop.BuyClick(0);
        h.CloseHouseAd();
        Assert.Null(h.HouseAd);
        Assert.Equal((6, 1, 1), (PlayerLocalData.Power, h.Videos, h.HouseAdsShown));
    }

    [Fact]
    public void A_video_that_ends_after_the_shop_closed_is_booked_once()
    {
        var shop = Open(2, 0);
        h.Click(VideoBuy(shop));
        shop.CloseClick();
        // Lets the shop finish hiding before the ad ends, so the reward cannot depend on an open
        // panel. The second waited for afterwards would bring a late double booking to light: 2 +
        // 5 must stay 7.
        h.Seconds(0.5);
        h.CloseHouseAd();
        h.Seconds(1);
        Assert.Equal((7, 1), (PlayerLocalData.Power, h.Videos));
        Assert.False(h.Shown(UIType.LIFESHOP));
    }

    [Fact]
    public void The_countdown_hides_the_frame_energy_is_full_and_shows_again_when_a_run_spends_one()
    {
        var shop = Open(4, 0);
        Assert.True(shop.timeText!.Node.ActiveInHierarchy);
        Assert.Equal("03:00", shop.timeText.Text);
        // One point takes 180 s, so after 179 the label reads 00:01, and the next second brings
        // the fifth point and hides the countdown.
        h.Clock.Advance(TimeSpan.FromSeconds(179));
        h.Host.Step();
        Assert.Equal(("00:01", "4/5"), (shop.timeText.Text, shop.lifeText!.Text));
        Assert.True(shop.timeText.Node.ActiveInHierarchy);
        h.Clock.Advance(TimeSpan.FromSeconds(1));
        h.Host.Step();
        Assert.Equal("5/5", shop.lifeText.Text);
        Assert.False(shop.timeText.Node.ActiveInHierarchy);

        // 30 s later a run spends one: the refill clock restarted when the last point came in.
        h.Clock.Advance(TimeSpan.FromSeconds(30));
        h.Host.Step();
        Assert.False(shop.timeText.Node.ActiveInHierarchy);
        PlayerLocalData.Power = 4;
        h.Host.Step();
        Assert.True(shop.timeText.Node.ActiveInHierarchy);
        // 180 − 30 = 150 s, which is 02:30. Counting from the moment the point was spent would
        // show 03:00 instead.
        Assert.Equal(("02:30", "4/5"), (shop.timeText.Text, shop.lifeText.Text));
    }

    [Fact]
    public void The_coin_button_opens_the_coin_shop_over_the_energy_shop()
    {
        var shop = Open(0, 0);
        h.Click(shop.Node.FindDeep("Coins")!.Find("Plus")!);
        Assert.True(h.Shown(UIType.COINSHOP));
        Assert.True(h.Shown(UIType.LIFESHOP));
        UIManager.Instance.HidePanel(UIType.COINSHOP);
        h.Seconds(0.5);
        // Closing the coin shop must uncover the energy shop again and not take it along.
        Assert.True(h.Shown(UIType.LIFESHOP));
        Assert.False(h.Shown(UIType.COINSHOP));
    }
}
