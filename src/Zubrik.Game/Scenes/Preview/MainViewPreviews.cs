using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>The main view on each of its list tabs, with a player who has spent some energy.</summary>
internal static class MainViewPreviews
{
    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "MAIN" => host => Show(host, 1),
        "MAIN_TAB0" => host => Show(host, 0),
        "MAIN_TAB2" => host => Show(host, 2),
        "MAIN_TAB3" => host => Show(host, 3),
        _ => null,
    };

    private static Component? Show(EngineHost host, int tab)
    {
        PlayerLocalData.Power = 3;
        PlayerLocalData.Coin = 1280;
        PlayerLocalData.PlayerStar = 42;
        // Collected today: the daily box would cover the view.
        PlayerLocalData.SetDailyTime(host.Clock.Now);
        if (UIManager.Instance.ShowPanel(UIType.MAIN, false) is not MainView view) return null;
        host.Step();
        view.ShowSongList(tab);
        return view;
    }
}
