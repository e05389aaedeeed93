using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Game.Tests.Results;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Menu;

public sealed class MainViewTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 0);
    private readonly ManualClock clock = new(Noon);
    private readonly ResultsHost h;

    public MainViewTests() => h = new ResultsHost(clock: clock);

    public void Dispose() => h.Dispose();

    private MainView Open()
    {
        var view = Assert.IsType<MainView>(UIManager.Instance.ShowPanel(UIType.MAIN, false));
        h.Host.Step();
        return view;
    }

    [Theory]
    [InlineData(3, 1234, 7, "3/5", "1,234", "7")]
    [InlineData(5, 0, 12345, "5/5", "0", "12,345")]
    [InlineData(0, 1000000, 0, "0/5", "1,000,000", "0")]
    public void The_counters_show_energy_out_of_five_and_coins_and_stars_with_separators(int power, int coins, int stars, string life, string coin, string star)
    {
        PlayerLocalData.Power = power;
        PlayerLocalData.Coin = coins;
        PlayerLocalData.PlayerStar = stars;
        var view = Open();
        Assert.Equal((life, coin, star), (view.lifeText!.Text, view.coinText!.Text, view.starText!.Text));
    }

    [Fact]
    public void The_energy_countdown_runs_on_the_clock_and_the_counter_follows_a_refill_within_a_frame()
    {
        PlayerLocalData.Power = 4;
        PlayerLocalData.RecordEnergyTime = Noon;
        var view = Open();
        Assert.True(view.timeText!.Node.ActiveSelf);
        Assert.Equal("03:00", view.timeText.Text);
        clock.Advance(TimeSpan.FromSeconds(61));
        h.Host.Step();
        Assert.Equal(("01:59", "4/5"), (view.timeText.Text, view.lifeText!.Text));
        clock.Advance(TimeSpan.FromSeconds(120));
        h.Host.Step();
        Assert.Equal("5/5", view.lifeText.Text);
        Assert.False(view.timeText.Node.ActiveSelf);
    }

    [Fact]
    public void Play_hides_the_view_and_starts_the_download_screen_on_the_recommended_level()
    {
        StandInDownload.Register(h.Host);
        PlayerLocalData.Power = 2;
        var view = Open();
        Assert.NotNull(view.nextSongData);
        h.Click(view.Node.FindDeep("PlayBtn")!);
        var download = Assert.IsType<StandInDownload>(UIManager.Instance.GetPanel<UIBase>(UIType.DOWNLOAD));
        Assert.Same(view.nextSongData, Assert.Single(download.Levels));
        Assert.False(UIManager.Instance.IsActive(UIType.MAIN));
    }

    [Fact]
    public void Play_without_energy_says_lack_of_energy_and_starts_nothing()
    {
        StandInDownload.Register(h.Host);
        PlayerLocalData.Power = 0;
        PlayerLocalData.RecordEnergyTime = Noon;
        var view = Open();
        h.Click(view.Node.FindDeep("PlayBtn")!);
        Assert.Equal("Lack of energy.", h.Tip);
        Assert.True(UIManager.Instance.IsActive(UIType.MAIN));
        Assert.Null(UIManager.Instance.GetPanel<UIBase>(UIType.DOWNLOAD));
    }

    [Theory]
    [InlineData("TaskBtn", true)]
    [InlineData("SetBtn", true)]
    [InlineData("ShopBtn", false)]
    [InlineData("DailyBtn", false)]
    [InlineData("MoreGameBtn", false)]
    [InlineData("OnlineBtn", true)]
    public void A_button_shows_only_when_its_screen_exists(string button, bool shown)
    {
        var view = Open();
        Assert.Equal(shown, view.Node.FindDeep(button)!.ActiveSelf);
    }

    [Fact]
    public void The_back_key_on_the_main_view_asks_whether_to_leave()
    {
        Open();
        UIManager.Instance.OnBackKey();
        h.Host.Step();
        Assert.True(UIManager.Instance.IsActive(UIType.RATE));
    }

    [Fact]
    public void Selecting_tabs_switches_the_highlight_and_the_same_tab_twice_reloads_once()
    {
        var view = Open();
        var list = new CountingList();
        view.songListView = list;
        h.Click(view.Node.FindDeep("HotTab")!);
        h.Click(view.Node.FindDeep("HotTab")!);
        Assert.Equal([2], list.Reloads);
        Assert.Equal(2, view.curSongType);
        Assert.Equal(1f, view.songListMarks[2].Color.A, 3);
        Assert.Equal(0.12f, view.songListMarks[1].Color.A, 3);
    }

    [Fact]
    public void The_coin_video_pays_eighty_coins_once_watched()
    {
        PlayerLocalData.Coin = 10;
        var view = Open();
        h.Click(view.Node.FindDeep("CoinVideoBtn")!);
        h.FinishHouseAd();
        Assert.Equal(90, PlayerLocalData.Coin);
        Assert.Equal("90", view.coinText!.Text);
        Assert.Equal("Got 80 coins.", h.Tip);
    }

    private sealed class CountingList : ISongList
    {
        public List<int> Reloads { get; } = new();
        public void ReloadData(int tab) => Reloads.Add(tab);
        public void RefreshItems() { }
        public void StopAllItemListen() { }
    }
}
