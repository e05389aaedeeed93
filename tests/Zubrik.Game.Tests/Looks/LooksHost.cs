using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Game.Tests.Core;
using Zubrik.Game.Tests.Revive;
using Zubrik.Game.Tests.UI;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Looks;

/// <summary>
/// The looks screen on a headless host with a first-start profile: the panel host of the revive
/// offer (sounds, tasks, ads, analytics journal) plus a stand-in coin shop that counts its showings.
/// </summary>
internal sealed class LooksHost : IDisposable
{
    private readonly ReviveHost inner;

    public LooksHost(int coins = 0, float fillRate = 0f)
    {
        inner = new ReviveHost(fillRate);
        PlayerLocalData.InitData();
        PlayerLocalData.Coin = coins;
        Host.Resources.RegisterTemplate(UIManager.TemplatePath(UIType.COINSHOP), parent =>
        {
            CoinShops++;
            var root = new Node("CoinShop", parent);
            root.AddComponent<RectLayout>().Stretch();
            root.AddComponent<ProbePanel>();
            return root;
        });
    }

    public EngineHost Host => inner.Host;
    public CapturedLog Log => inner.Log;
    public ReviveHost Panels => inner;
    public int CoinShops { get; private set; }
    public string? Tip => inner.Tip;
    public int Videos => inner.Videos;
    public List<string> Events() => inner.Events();

    public ThemePanel Open()
    {
        var panel = Assert.IsType<ThemePanel>(UIManager.Instance.ShowPanel(UIType.THEME_MAIN, false));
        Host.Step();
        return panel;
    }

    public static ThemeItem Card(ThemePanel panel, int id) => panel.items.Concat(panel.ballThemeItems).Single(i => i.id == id);

    public void Click(Node node) => inner.Click(node);

    public void Click(Node[] nodes) => inner.Click(nodes);

    /// <summary>A house video started by <paramref name="start"/>, watched to its end (or left after <paramref name="seconds"/>) and closed.</summary>
    public void HouseVideo(Action start, float seconds = 15f)
    {
        start();
        var ad = OurAdsManager.Instance.panel!;
        ad.video!.Seek(seconds);
        Host.Step();
        ad.CloseBtn();
        Host.Step();
    }

    public void Dispose() => inner.Dispose();
}
