using System.Diagnostics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>
/// The cross-promotion screens with the catalogue the server publishes: the preview waits (a few
/// seconds of wall time at most) for the catalogue and its pictures to arrive before it shows them.
/// </summary>
internal static class PromotionPreviews
{
    public const double WaitSeconds = 15;

    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "MOREGAME" => ShowMoreGames,
        "SONGLIST_PROMO" => ShowSongList,
        _ => null,
    };

    private static Component? ShowMoreGames(EngineHost host)
    {
        WaitForApps(host);
        UIManager.Instance.ShowPanel(UIType.MOREGAME, false);
        host.Step(120);
        return UIManager.Instance.GetPanel<UIBase>(UIType.MOREGAME);
    }

    private static Component? ShowSongList(EngineHost host)
    {
        WaitForApps(host);
        return SongListPreviews.Show(host, SongListView.AllTab, promotions: true);
    }

    private static void WaitForApps(EngineHost host)
    {
        var promo = SDKManager.GetSingleton<PromoManager>();
        host.Step();
        var clock = Stopwatch.StartNew();
        var asked = 0.0;
        while ((!PromoManager.HasApps || promo.IsFetching) && clock.Elapsed.TotalSeconds < WaitSeconds)
        {
            // The embedded server may still be starting: ask again now and then.
            if (clock.Elapsed.TotalSeconds - asked >= 3 && !File.Exists(promo.xmlPath))
            {
                asked = clock.Elapsed.TotalSeconds;
                promo.DownloadXML(true);
            }
            host.Step();
            Thread.Sleep(5);
        }
    }
}
