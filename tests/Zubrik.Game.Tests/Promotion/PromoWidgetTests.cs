/*
 * Exercises the widgets that show promoted apps: the more-games panel, the ad card, and the icon
 * that fades to reveal its animation and links to the store. ThreeApps supplies a world with three
 * apps on offer. Animation time advances only as a test steps the host, at 60 frames a second, so
 * frame counts can be read as time: 12 frames are 0.2 s. The second class checks that a cleared
 * card releases its textures and can be bound again.
 */
using System.Numerics;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Kit;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Promotion;

public sealed class PromoWidgetTests
{
    /// <summary>
    /// Returns a running world whose downloads have settled; the caller owns it and must dispose of
    /// it. UIManager.Instance is read only for its effect, so that the UI exists before a test
    /// builds widgets.
    /// </summary>
    private static async Task<PromoWorld> ThreeApps()
    {
        var w = await PromoWorld.StartAsync();
        w.PublishCatalogue(TestApp.Good("com.zubrik.first", "First"), TestApp.Good("com.zubrik.second", "Second"), TestApp.Good("com.zubrik.third", "Third"));
        w.Start();
        _ = UIManager.Instance;
        return w;
    }

    [Fact]
    public async Task The_more_games_grid_adds_one_icon_every_fifth_of_a_second_in_rows_of_three()
    {
        await using var w = await ThreeApps();
        UIManager.Instance.ShowPanel(UIType.MOREGAME, false);
        var panel = UIManager.Instance.GetPanel<MoreGamePanel>(UIType.MOREGAME)!;
        // 6 frames are 0.1 s, too early for the first icon, which is due at 0.2 s.
        w.Host.Step(6);
        Assert.Empty(panel.icons);
        // 18 frames in all, 0.3 s: past the first icon and short of the second at 0.4 s.
        w.Host.Step(12);
        Assert.Single(panel.icons);
        // 48 frames in all, 0.8 s, by which time the third icon, due at 0.6 s, is in place.
        w.Host.Step(30);
        Assert.Equal(["0", "1", "2"], panel.icons.Select(i => i.Node.Name));
        Assert.Equal(["First", "Second", "Third"], panel.icons.Select(i => i.nameText!.Text));
        Assert.Equal(new Vector2(-233, 100), panel.IconPosition(0));
        // Index 4 is the middle of the second row: 4 / 3 = 1 gives the row and 4 % 3 = 1 the
        // column. The row lies 240 further along y than the first.
        Assert.Equal(new Vector2(0, 340), panel.IconPosition(4));
        // The division is between integers: 3 / 3 + 2 = 3, so three icons give a content height of
        // 600.
        Assert.Equal(200f * (3 / 3 + 2), panel.content!.SizeDelta.Y);
    }

    [Fact]
    public async Task Tapping_a_new_app_opens_its_store_page_marks_it_seen_and_closing_recounts_the_dot()
    {
        await using var w = await ThreeApps();
        var promo = w.Promo!;
        var refreshed = 0;
        var listener = new Node("Listener");
        EventManager<MainSceneEvent>.AddListener(MainSceneEvent.TaskRedRefresh, listener, _ => refreshed++);
        UIManager.Instance.ShowPanel(UIType.MOREGAME, false);
        // One second is enough for all three icons, so index 1 exists.
        w.Host.Step(60);
        var panel = UIManager.Instance.GetPanel<MoreGamePanel>(UIType.MOREGAME)!;
        var second = panel.icons[1];
        Assert.True(second.newIconImage!.ActiveSelf);
        w.Click(second.Node);
        // Other bridge calls are filtered out, and the exact list shows that one tap opens one
        // page.
        Assert.Equal(["view market://details?id=com.zubrik.second"], w.Bridge.Calls.Where(c => c.StartsWith("view", StringComparison.Ordinal)));
        Assert.False(second.newIconImage.ActiveSelf);
        Assert.False(promo.IsNewApp("com.zubrik.second"));
        Assert.Equal(2, promo.GetNewAppNum());
        panel.CloseClick();
        w.Host.Step(30);
        // Counting began before the panel opened, so the opening, the tap and the closing together
        // raise the event just once.
        Assert.Equal(1, refreshed);
    }

    [Fact]
    public async Task A_card_shows_the_drawn_app_and_stays_transparent_without_apps()
    {
        await using var w = await ThreeApps();
        var canvas = UiKit.Canvas("Cards");
        var card = AdItem.Build(canvas, new Vector2(668, 170));
        w.Host.Step();
        card.RereshData();
        w.Host.Step(3);
        // The card's app is drawn at random, so the test looks it up through the index that the
        // draw left behind.
        var drawn = w.Promo!.appList[w.Promo.appIndex];
        Assert.Equal(drawn.name, card.nameText!.Text);
        Assert.Equal(drawn.description, card.descripText!.Text);
        Assert.Equal(1f, card.Node.GetComponent<AlphaGroup>()!.Alpha);
        Assert.NotNull(card.appIcon!.iconImage!.Sprite);
        Assert.True(card.appIcon.gifImage!.FrameCount > 0);

        w.Promo.appList = new();
        card.RereshData();
        // No frame runs between the refresh and this check, so the card must turn transparent at
        // once.
        Assert.Equal(0f, card.Node.GetComponent<AlphaGroup>()!.Alpha);
    }

    [Fact]
    public async Task A_card_dressed_as_it_first_shows_keeps_its_icon_and_new_badge()
    {
        await using var w = await ThreeApps();
        var row = UiKit.Rect(UiKit.Canvas("Cards"), "Row", new Vector2(0.5f), new Vector2(680, 190));
        var card = AdItem.Build(row, new Vector2(668, 170));
        // Hidden before the first step, so the card's widgets have not had their first frame when
        // the row is bound below.
        row.SetActive(false);
        w.Host.Step();
        // A recycled row: shown and bound in one go, before its widgets' first frame.
        row.SetActive(true);
        card.RereshData();
        w.Host.Step(3);
        // First-frame work in the widgets now comes after the binding and must not hide what the
        // binding has shown.
        Assert.True(card.appIcon!.iconImage!.Node.ActiveSelf);
        Assert.True(card.appIcon.newIconImage!.ActiveSelf);
        Assert.Equal(1f, card.Node.GetComponent<AlphaGroup>()!.Alpha);
    }

    [Fact]
    public async Task The_icon_fades_out_to_let_its_animation_show_and_comes_back()
    {
        await using var w = await ThreeApps();
        var icon = AppIcon.Build(UiKit.Canvas("Icons"), "Icon", 150, new Vector2(0.5f, 0.5f));
        w.Host.Step(2);
        // timeline: 0 fade out (1 s) | 5 s shown through | fade in (0.5 s) | 2 s held | fade out …
        Assert.True(icon.iconActionBegin);
        w.Host.Step(70);
        Assert.Equal(0f, icon.iconImage!.Color.A, 2);
        // About 6.2 s in. Full opacity here means that the 5 s count from the start of the
        // fade-out, not from its end: the icon returns from 5 to 5.5 s and holds until 7.5 s.
        w.Host.Step(5 * 60);
        Assert.Equal(1f, icon.iconImage.Color.A, 2);
        // About 8.7 s in, just after the second fade-out, which runs from 7.5 to 8.5 s.
        w.Host.Step(150);
        Assert.Equal(0f, icon.iconImage.Color.A, 2);
    }

    [Theory]
    [InlineData("com.zubrik.first", "https://play.google.com/store/apps/details?id=com.zubrik.first")]
    [InlineData("abc", null)]
    [InlineData("", null)]
    [InlineData("com.zubrik.x&id=com.evil", null)]
    [InlineData("com.zubrik.x/../../evil", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("com.zubrik.x?id=y", null)]
    public async Task Only_a_package_id_reaches_the_browser(string package, string? opened)
    {
        await using var w = await ThreeApps();
        var browser = new RecordingOpener();
        // Replaces the world's recording bridge with the desktop one, so the test sees the address
        // that bridge builds, while the opener records it instead of starting a browser.
        PlatformBridge.Install(new DesktopBridge(browser));
        var icon = AppIcon.Build(UiKit.Canvas("Icons"), "Icon", 150, new Vector2(0.5f, 0.5f));
        icon.isInitData = false;
        w.Host.Step();
        // Set after the first frame, so nothing done in that frame can replace the app under test.
        icon.curApp = new AppData { packageName = package, appId = package, name = "X" };
        icon.LinkToAppStore();
        Assert.Equal(opened is null ? [] : [opened], browser.Opened);
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public void Open(Uri url) => Opened.Add(url.AbsoluteUri);
    }
}

/// <summary>
/// Checks that clearing a card releases the icon and frames it held, and that binding it again
/// gives it usable ones.
/// </summary>
public sealed class PromoCardReleaseTests
{
    [Fact]
    public async Task A_card_cleared_for_a_song_gives_back_its_icon_and_animation_frames()
    {
        await using var w = await PromoWorld.StartAsync();
        w.PublishCatalogue(TestApp.Good("com.zubrik.first", "First"));
        w.Start();
        _ = Zubrik.UI.UIManager.Instance;
        var card = AdItem.Build(Zubrik.Kit.UiKit.Canvas("Cards"), new System.Numerics.Vector2(668, 170));
        w.Host.Step();
        card.RereshData();
        w.Host.Step(3);
        // The icon and a copy of the frame list are taken before Clear, since the card may drop
        // its own references. The check that there are frames matters because Assert.All passes on
        // an empty list.
        var icon = card.appIcon!.lastLoadIcon!;
        var frames = card.appIcon.gifImage!.Textures.ToList();
        Assert.NotEmpty(frames);
        card.Clear();
        Assert.True(icon.IsReleased);
        Assert.All(frames, f => Assert.True(f.IsReleased));
        Assert.Equal(0f, card.Node.GetComponent<Zubrik.Engine.AlphaGroup>()!.Alpha);
        // Bound again, it draws and shows an app afresh.
        card.RereshData();
        w.Host.Step(3);
        Assert.Equal(1f, card.Node.GetComponent<Zubrik.Engine.AlphaGroup>()!.Alpha);
        // The catalogue has one app, so the second binding shows the same icon; it must be loaded
        // afresh rather than reused after its release.
        Assert.False(card.appIcon.lastLoadIcon!.IsReleased);
    }
}
