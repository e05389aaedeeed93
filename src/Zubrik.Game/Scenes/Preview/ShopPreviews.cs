using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>The coin and energy shops and the daily treasure box in the states worth looking at.</summary>
internal static class ShopPreviews
{
    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "COINSHOP" => host => Shop(host, UIType.COINSHOP, power: 3, coins: 1280),
        "COINSHOP_FLIGHT" => CoinFlightShown,
        "LIFESHOP" => host => Shop(host, UIType.LIFESHOP, power: 3, coins: 1280),
        "LIFESHOP_EMPTY" => host => Shop(host, UIType.LIFESHOP, power: 0, coins: 60),
        "LIFESHOP_FULL" => host => Shop(host, UIType.LIFESHOP, power: 5, coins: 1280),
        "DAILY" => host => Daily(host, opened: false),
        "DAILY_OPEN" => host => Daily(host, opened: true),
        "MAIN_DAILY" => MenuOpensDaily,
        _ => null,
    };

    private static Component? Shop(EngineHost host, UIType type, int power, int coins)
    {
        PlayerLocalData.Power = power;
        PlayerLocalData.Coin = coins;
        // 65 s into the refill: the countdown reads 01:55 when the preview opens.
        PlayerLocalData.RecordEnergyTime = host.Clock.Now.AddSeconds(-65);
        var panel = UIManager.Instance.ShowPanel(type, true);
        host.Step();
        return panel;
    }

    private static Component? CoinFlightShown(EngineHost host)
    {
        if (Shop(host, UIType.COINSHOP, power: 3, coins: 1280) is not CoinShop shop || shop.coinObj is null) return null;
        host.Step(30);
        CoinFlight.Fly(shop.Node, CoinFlight.CanvasCentre, shop.coinObj);
        return shop;
    }

    // The first menu start of a day: the main view opens the box over itself.
    private static Component? MenuOpensDaily(EngineHost host)
    {
        PlayerLocalData.Power = 3;
        PlayerLocalData.Coin = 1280;
        if (UIManager.Instance.ShowPanel(UIType.MAIN, false) is null) return null;
        host.Step((int)(DailyPanel.ButtonsAfterSeconds * 60) + 30);
        return UIManager.Instance.GetPanel<DailyPanel>(UIType.DAILY);
    }

    private static Component? Daily(EngineHost host, bool opened)
    {
        PlayerLocalData.Coin = 1280;
        if (UIManager.Instance.ShowPanel(UIType.DAILY, true) is not DailyPanel panel) return null;
        host.Step((int)(DailyPanel.ButtonsAfterSeconds * 60) + 30);
        if (!opened) return panel;
        // The opened box without the panel's own close, so it stays to be looked at.
        panel.cancelText?.SetActive(false);
        panel.videoBtn?.SetActive(false);
        panel.box?.Play(TreasureBox.Open, false);
        return panel;
    }
}
