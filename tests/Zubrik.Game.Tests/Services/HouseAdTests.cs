using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Services;

public sealed class HouseAdTests : IDisposable
{
    private readonly AdHost ads = new();
    private readonly RecordingBrowser browser = new();
    private readonly List<bool> results = new();

    public HouseAdTests() => PlatformBridge.Install(new DesktopBridge(browser));

    public void Dispose() => ads.Dispose();

    private AdsPanel Show(AdType type, int index = 0)
    {
        var manager = OurAdsManager.Instance;
        manager.random = new Pick(index);
        if (type == AdType.VIDEO) OurAdsManager.ShowRewardedAd(results.Add);
        else OurAdsManager.ShowInterstitial(results.Add);
        Assert.Equal(index, manager.index);
        return manager.panel!;
    }

    private sealed class Pick(int value) : Random
    {
        public override int Next(int minValue, int maxValue) => value;
    }

    private static bool Active(Node? node) => node is { ActiveSelf: true };

    // time:   0 ........ 5 ............ 14.9  15
    // badge:  15s ... 10s (fades)
    // skip:              shown
    // end:                               end picture + close
    [Fact]
    public void A_rewarded_house_video_offers_skip_after_five_seconds_and_close_at_its_end()
    {
        var panel = Show(AdType.VIDEO);
        Assert.Equal(15f, panel.video!.length);
        Assert.Equal("15s", panel.textTime!.Text);
        ads.Seconds(4.9);
        Assert.False(Active(panel.skipBtn!.Node) || Active(panel.banner) || Active(panel.closeBtn!.Node));
        ads.Seconds(0.2);
        Assert.True(Active(panel.skipBtn.Node) && Active(panel.banner));
        Assert.Equal(0f, panel.imageTime!.Node.GetComponent<AlphaGroup>()!.Alpha);
        Assert.Equal("10s", panel.textTime.Text);
        ads.Seconds(10);
        Assert.True(Active(panel.endPic) && Active(panel.closeBtn.Node));
        Assert.False(Active(panel.skipBtn.Node) || Active(panel.imageTime.Node));
        panel.closeBtn.OnClick.Invoke();
        Assert.Equal([true], results);
        Assert.False(OurAdsManager.IsAdShowing());
    }

    [Theory]
    [InlineData(6.0, false)]
    [InlineData(14.75, false)]
    [InlineData(14.85, true)]
    public void Skipping_then_giving_up_reports_a_reward_only_within_a_fifth_of_a_second_of_the_end(double at, bool earned)
    {
        var panel = Show(AdType.VIDEO);
        panel.video!.Seek((float)at);
        ads.Host.Step();
        panel.SkipBtn();
        Assert.True(panel.pause && Active(panel.tip));
        var frozen = panel.video.time;
        ads.Seconds(1);
        Assert.Equal(frozen, panel.video.time);
        panel.GiveUpBtn();
        Assert.Equal([earned], results);
        panel.CloseBtn();
        Assert.Single(results);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.B)]
    public void The_back_key_resumes_a_paused_video_rather_than_closing_it(Key key)
    {
        var panel = Show(AdType.VIDEO);
        ads.Seconds(6);
        panel.SkipBtn();
        ads.PressKey(key);
        Assert.False(panel.pause || Active(panel.tip));
        Assert.True(OurAdsManager.IsAdShowing());
        var t = panel.video!.time;
        ads.Seconds(1);
        Assert.True(panel.video.time > t);
        ads.PressKey(key);
        Assert.True(OurAdsManager.IsAdShowing());
        Assert.Empty(results);
    }

    [Fact]
    public void The_back_key_closes_an_interstitial_once_closing_is_offered_and_leaves_the_dialogs_behind_it()
    {
        var ui = UIManager.Instance;
        ads.Host.Resources.RegisterTemplate(UIManager.TemplatePath(UIType.SETTING), parent =>
        {
            var n = new Node("SetPanel", parent);
            n.AddComponent<UIBase>();
            return n;
        });
        ui.ShowPanel(UIType.SETTING, false);
        var panel = Show(AdType.INTER, 1);
        ads.Seconds(4.4);
        Assert.Equal("1s", panel.textTime!.Text);
        ads.PressKey(Key.Escape);
        Assert.True(OurAdsManager.IsAdShowing());
        ads.Seconds(0.7);
        Assert.True(Active(panel.closeBtn!.Node) && Active(panel.banner));
        Assert.False(Active(panel.imageTime!.Node));
        ads.PressKey(Key.Escape);
        Assert.False(OurAdsManager.IsAdShowing());
        Assert.Equal([false], results);
        Assert.True(ui.IsActive(UIType.SETTING));
    }

    [Fact]
    public void The_banner_opens_the_promoted_apps_store_page_and_records_the_click()
    {
        var panel = Show(AdType.VIDEO, 1);
        panel.LinkApp();
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.zubrik.lanterndrift"], browser.Opened);
        Assert.Contains(ads.Events(), e => e.Name == AdsPanel.ClickEvent);
    }

    [Theory]
    [InlineData("com.zubrik.x&id=evil")]
    [InlineData("https://evil.example/")]
    [InlineData("lanterndrift")]
    [InlineData("")]
    public void A_store_id_that_is_not_a_package_id_is_refused_and_logged(string storeId)
    {
        Zubrik.Core.GameConfig.Settings.Store.HouseAdPackage1 = storeId;
        var panel = Show(AdType.VIDEO, 0);
        panel.LinkApp();
        Assert.Empty(browser.Opened);
        Assert.DoesNotContain(ads.Events(), e => e.Name == AdsPanel.ClickEvent);
        Assert.Contains(ads.Log.Entries, e => e.Message.Contains("not a package id"));
    }

    [Fact]
    public void A_second_showing_reuses_the_panel_and_tells_the_first_caller_it_ended_unrewarded()
    {
        var panel = Show(AdType.VIDEO);
        ads.Seconds(2);
        var second = new List<bool>();
        OurAdsManager.ShowRewardedAd(second.Add);
        Assert.Same(panel, OurAdsManager.Instance.panel);
        Assert.Equal([false], results);
        Assert.Equal(0f, panel.video!.time);
        panel.video.Seek(15f);
        ads.Host.Step();
        panel.CloseBtn();
        Assert.Equal([true], second);
    }
}
