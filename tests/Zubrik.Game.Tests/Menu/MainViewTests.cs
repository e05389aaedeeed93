/*
 * Checks the main view's counters, buttons, tabs and coin video, and in a second class the dot and
 * cards for promoted apps. The first class runs on a manual clock, so energy refills happen only
 * when a test advances it, and a frame must be stepped before the labels follow. Profile values
 * are written before Open, which shows the view and steps one frame. The promotion tests write a
 * catalogue and its pictures to disk and have the service parse them.
 */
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

    public MainViewTests()
    {
        // Created here and not in the field's initializer, because C# does not let an instance
        // field initializer read another instance field such as clock.
        h = new ResultsHost(clock: clock);
        // Today's treasure box was taken: it would cover the view these tests press on.
        PlayerLocalData.SetDailyTime(Noon);
    }

    public void Dispose() => h.Dispose();

    private MainView Open()
    {
        var view = Assert.IsType<MainView>(UIManager.Instance.ShowPanel(UIType.MAIN, false));
        h.Host.Step();
        return view;
    }

    /// <summary>
    /// The life label adds its limit of five, while coins and stars are grouped by thousands, so
    /// 12345 stars read 12,345.
    /// </summary>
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
        // The refill period starts at the clock's current time, so the view opens on the full
        // three minutes.
        PlayerLocalData.RecordEnergyTime = Noon;
        var view = Open();
        Assert.True(view.timeText!.Node.ActiveSelf);
        Assert.Equal("03:00", view.timeText.Text);
        // 180 - 61 leaves 119 seconds, shown as 01:59, and no energy has been added yet.
        clock.Advance(TimeSpan.FromSeconds(61));
        h.Host.Step();
        Assert.Equal(("01:59", "4/5"), (view.timeText.Text, view.lifeText!.Text));
        // Now 181 seconds have passed, one more than the period, so the fifth energy arrives and
        // the countdown hides because nothing is left to refill.
        clock.Advance(TimeSpan.FromSeconds(120));
        h.Host.Step();
        Assert.Equal("5/5", view.lifeText.Text);
        Assert.False(view.timeText.Node.ActiveSelf);
    }

    [Fact]
    public void Play_hides_the_view_and_starts_the_download_screen_on_the_recommended_level()
    {
        // Has to be registered before the press, because pressing play shows the download panel at
        // once.
        StandInDownload.Register(h.Host);
        PlayerLocalData.Power = 2;
        var view = Open();
        Assert.NotNull(view.nextSongData);
        h.Click(view.Node.FindDeep("PlayBtn")!);
        var download = Assert.IsType<StandInDownload>(UIManager.Instance.GetPanel<UIBase>(UIType.DOWNLOAD));
        // The very object the view recommended must be handed over, and only once.
        Assert.Same(view.nextSongData, Assert.Single(download.Levels));
        Assert.False(UIManager.Instance.IsActive(UIType.MAIN));
    }

    [Fact]
    public void Play_without_energy_says_lack_of_energy_and_starts_nothing()
    {
        // The download screen is available here too, so its absence at the end shows that play was
        // refused and not that the screen could not be built.
        StandInDownload.Register(h.Host);
        PlayerLocalData.Power = 0;
        // With the period starting now no refill is due, and energy stays at 0 for the press.
        PlayerLocalData.RecordEnergyTime = Noon;
        var view = Open();
        h.Click(view.Node.FindDeep("PlayBtn")!);
        Assert.Equal("Lack of energy.", h.Tip);
        Assert.True(UIManager.Instance.GetPanel<LifeShop>(UIType.LIFESHOP) is { } shop && shop.Node.ActiveSelf);
        Assert.True(UIManager.Instance.IsActive(UIType.MAIN));
        Assert.Null(UIManager.Instance.GetPanel<UIBase>(UIType.DOWNLOAD));
    }

    [Theory]
    [InlineData("TaskBtn", true)]
    [InlineData("SetBtn", true)]
    [InlineData("ShopBtn", true)]
    [InlineData("DailyBtn", false)]
    [InlineData("MoreGameBtn", true)]
    [InlineData("OnlineBtn", true)]
    public void A_button_shows_only_when_its_screen_exists(string button, bool shown)
    {
        var view = Open();
        // A hidden button is still in the tree and is found by name, so its ActiveSelf has to be
        // read.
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
        // Put in after opening, so the list records only the reloads caused by the tab presses and
        // not the first load of tab 1.
        view.songListView = list;
        h.Click(view.Node.FindDeep("HotTab")!);
        h.Click(view.Node.FindDeep("HotTab")!);
        // The first press moves from tab 1 to tab 2 and reloads; the second finds tab 2 already
        // current and skips the reload.
        Assert.Equal([2], list.Reloads);
        Assert.Equal(2, view.curSongType);
        // The current tab's mark is fully opaque and the others are dimmed to 0.12 rather than
        // hidden.
        Assert.Equal(1f, view.songListMarks[2].Color.A, 3);
        Assert.Equal(0.12f, view.songListMarks[1].Color.A, 3);
    }

    [Fact]
    public void The_coin_video_pays_eighty_coins_once_watched()
    {
        PlayerLocalData.Coin = 10;
        var view = Open();
        h.Click(view.Node.FindDeep("CoinVideoBtn")!);
        // The coins are paid when the ad finishes, not at the press: 10 + 80 = 90, and the label
        // follows without reopening the view.
        h.FinishHouseAd();
        Assert.Equal(90, PlayerLocalData.Coin);
        Assert.Equal("90", view.coinText!.Text);
        Assert.Equal("Got 80 coins.", h.Tip);
    }

    /// <summary>
    /// Only reloads are recorded; the view may make the other calls, but the tab test does not look
    /// at them.
    /// </summary>
    private sealed class CountingList : ISongList
    {
        public List<int> Reloads { get; } = new();
        public void ReloadData(int tab) => Reloads.Add(tab);
        public void RefreshItems() { }
        public void StopAllItemListen() { }
    }
}

/// <summary>
/// Uses the host's default clock, since nothing here depends on the time of day.
/// </summary>
public sealed class MainViewPromotionTests : IDisposable
{
    private readonly ResultsHost h = new();

    public void Dispose() => h.Dispose();

    // The promotion service over a catalogue already on disk (the cached files of an earlier launch).
    private Zubrik.Services.PromoManager PromoWithCachedApps(params string[] packages)
    {
        var promo = Zubrik.Services.SDKManager.GetSingleton<Zubrik.Services.PromoManager>();
        // Steps a frame after the service is created and before its paths are used below.
        h.Host.Step();
        var xml = new System.Text.StringBuilder("<games>");
        foreach (var p in packages)
        {
            xml.Append($"<gift><title>{p}</title><info>i</info><packagename>{p}</packagename><icon_imagePath>V2/i.png</icon_imagePath><icon_gifPath>V2/g.gif</icon_gifPath><icon_bannerPath>V2/b.png</icon_bannerPath></gift>");
            // Each catalogue entry gets an icon, an animation and a banner on disk, named by
            // package and suffix as the service names its cached files.
            File.WriteAllBytes(promo.savePath + p + Zubrik.Services.PromoManager.IconSuffix, Zubrik.Game.Tests.Promotion.PromoPictures.Png(32, 32));
            File.WriteAllBytes(promo.savePath + p + Zubrik.Services.PromoManager.GifSuffix, Zubrik.Game.Tests.Promotion.PromoPictures.Gif(2));
            File.WriteAllBytes(promo.savePath + p + Zubrik.Services.PromoManager.BannerSuffix, Zubrik.Game.Tests.Promotion.PromoPictures.Png(64, 20));
        }
        File.WriteAllText(promo.xmlPath, xml.Append("</games>").ToString());
        // Parsing comes last, when the catalogue and the pictures it refers to are complete.
        promo.ParsePathXml();
        return promo;
    }

    [Fact]
    public void The_more_games_dot_counts_unseen_apps_and_recounts_when_the_grid_closes()
    {
        var promo = PromoWithCachedApps("com.zubrik.one", "com.zubrik.two");
        var view = Assert.IsType<MainView>(UIManager.Instance.ShowPanel(UIType.MAIN, false));
        h.Host.Step();
        Assert.True(view.moreGameRed!.ActiveSelf);
        Assert.Equal("2", view.moreGameRed.Find("Text")!.GetComponent<Label>()!.Text);

        view.MoreGameBtnClick();
        h.Host.Step(30);
        Assert.True(UIManager.Instance.IsActive(UIType.MOREGAME));
        // Marks one app as seen while the grid is open; closing the grid makes the view count
        // again, from 2 to 1.
        promo.SetIsNewFasle("com.zubrik.one");
        UIManager.Instance.HidePanel(UIType.MOREGAME, false);
        h.Host.Step(2);
        Assert.Equal("1", view.moreGameRed.Find("Text")!.GetComponent<Label>()!.Text);
        promo.SetIsNewFasle("com.zubrik.two");
        UIManager.Instance.ShowPanel(UIType.MOREGAME, false);
        UIManager.Instance.HidePanel(UIType.MOREGAME, false);
        h.Host.Step(2);
        // With no unseen app left the whole dot is hidden instead of showing 0.
        Assert.False(view.moreGameRed.ActiveSelf);
    }

    [Fact]
    public void Without_promoted_apps_the_all_tab_has_no_promotion_cards_and_with_them_it_has()
    {
        var view = Assert.IsType<MainView>(UIManager.Instance.ShowPanel(UIType.MAIN, false));
        h.Host.Step();
        view.ShowSongList(SongListView.AllTab);
        var list = Assert.IsType<SongListView>(view.songListView);
        // Guards the next check: the list is long enough to hold a promotion card, so finding none
        // is not merely due to a short list.
        Assert.True(list.songList.Count > PromotionSlots.First);
        Assert.DoesNotContain(list.songList, s => s.isAd);
        Assert.False(view.moreGameRed!.ActiveSelf);

        PromoWithCachedApps("com.zubrik.one");
        // The list was filled before the apps existed, so it has to be reloaded to place their
        // cards.
        list.ReloadData(SongListView.AllTab);
        Assert.True(list.songList[PromotionSlots.First].isAd);
        // One card may appear within the first stretch of PromotionSlots.Every entries, and the
        // line above fixes its place at PromotionSlots.First.
        Assert.Single(list.songList.Take(PromotionSlots.Every), s => s.isAd);
    }
}
