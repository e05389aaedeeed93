/*
 * Exercises the looks screen, where scenes and ball skins are unlocked by coins, videos or stars
 * and then selected. Each test builds its own LooksHost, prepares the profile, opens the panel and
 * acts either on a card or on the panel's large block, which works on the highlighted card.
 * Results are read from PlayerLocalData as well as from the labels and buttons, so stored state
 * and display are checked together. Scenes allow several selections and skins exactly one, but
 * neither list may become empty.
 */
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Looks;

public sealed class ThemePanelTests
{
    /// <summary>
    /// Theme 6 costs 600 and skin 1009 costs 1200. Having 1000 coins leaves 1000 - 600 = 400, while
    /// 599 buys nothing and keeps all 599. A purchase also selects the look, logs one event and
    /// shows no tip.
    /// </summary>
    [Theory]
    [InlineData(6, 600, true, 0)]
    [InlineData(6, 599, false, 599)]
    [InlineData(6, 1000, true, 400)]
    [InlineData(1009, 1200, true, 0)]
    [InlineData(1009, 1199, false, 1199)]
    public void A_coin_look_unlocks_at_exactly_its_price_and_one_coin_short_opens_the_coin_shop(int id, int coins, bool bought, int left)
    {
        using var h = new LooksHost(coins);
        var panel = h.Open();
        // Ids above 1000 are skins, which sit on the other tab, so that tab has to be shown before
        // the card can be clicked.
        if (id > 1000) panel.ShowThemeOrBall(false);
        var card = LooksHost.Card(panel, id);
        h.Click(card.coinUnlcokBtn!.Node);

        Assert.Equal(bought, PlayerLocalData.GetThemeUnlock(id));
        Assert.Equal(bought, PlayerLocalData.GetSelectTheme(id) == 1);
        Assert.Equal(left, PlayerLocalData.Coin);
        Assert.Equal(bought ? 0 : 1, h.CoinShops);
        Assert.Equal(bought ? null : GameStrings.lackofCoin, h.Tip);
        Assert.Equal(left.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), panel.coinText!.Text);
        Assert.Equal(bought ? 1 : 0, h.Events().Count(e => e == LookUnlock.CoinGetThemeEvent));
    }

    [Fact]
    public void Two_quick_taps_on_a_buy_button_buy_once_and_charge_once()
    {
        // 1500 coins would pay for theme 6 twice, so a double charge shows up as 300 left instead
        // of 900; with fewer coins the lack of money could hide it.
        using var h = new LooksHost(coins: 1500);
        var panel = h.Open();
        var card = LooksHost.Card(panel, 6);
        // Highlights theme 6, so that the panel's own buy button refers to the same look as the
        // card's button.
        card.BtnCheck();
        h.Host.Step();
        var cardButton = card.coinUnlcokBtn!.Node;
        var blockButton = panel.coinUnlcokBtn!.Node;
        h.Click([cardButton, cardButton]);
        // These two calls go past the buttons and whether they are visible, so the unlock itself
        // has to refuse a look that is already owned.
        panel.CoinBtnUnlockClick();
        card.UnlockBtnClick(0);

        Assert.Equal(900, PlayerLocalData.Coin);
        Assert.True(PlayerLocalData.GetThemeUnlock(6));
        Assert.False(blockButton.ActiveSelf);
        Assert.Equal(1, h.Events().Count(e => e == LookUnlock.CoinGetThemeEvent));
    }

    [Fact]
    public void A_video_look_counts_each_video_watched_to_its_end_and_the_last_one_unlocks_and_selects_it()
    {
        using var h = new LooksHost();
        var panel = h.Open();
        var card = LooksHost.Card(panel, GameConfig.trialThemeID);
        Assert.Equal("0/3", card.videoNumText!.Text);

        // Stopped after three seconds, this video is not watched to its end, so the counter stays
        // at 0/3 and the video is missing from h.Videos below.
        h.HouseVideo(() => card.UnlockBtnClick(1), seconds: 3f);
        Assert.Equal("0/3", card.videoNumText.Text);
        h.HouseVideo(() => card.UnlockBtnClick(1));
        h.HouseVideo(() => card.UnlockBtnClick(1));
        Assert.Equal("2/3", card.videoNumText.Text);
        Assert.False(PlayerLocalData.GetThemeUnlock(GameConfig.trialThemeID));
        Assert.True(card.videoUnlockBtn!.Node.ActiveSelf);

        h.HouseVideo(() => card.UnlockBtnClick(1));
        Assert.True(PlayerLocalData.GetThemeUnlock(GameConfig.trialThemeID));
        Assert.True(card.IsSelect);
        // The unlocked theme joins the two that were selected from the start instead of replacing
        // them.
        Assert.Equal([4, 5, 7], PlayerLocalData.GetSelectThemes());
        Assert.False(card.videoUnlockBtn.Node.ActiveSelf);
        Assert.True(card.selectBtn!.Node.ActiveSelf);
        Assert.Equal(3, h.Videos);
        Assert.Equal(3, h.Events().Count(e => e == LookUnlock.ThemeVideoEvent));
        Assert.Equal(1, h.Events().Count(e => e == LookUnlock.VideoGetThemeEvent));

        // Unlocked: a further video press starts nothing and counts nothing.
        card.UnlockBtnClick(1);
        Assert.Null(OurAdsManagerPanel());
        Assert.Equal(3, PlayerLocalData.GetThemeVideoTimes(GameConfig.trialThemeID));
    }

    [Fact]
    public void A_second_video_press_while_one_plays_starts_nothing_and_the_video_counts_once()
    {
        using var h = new LooksHost();
        var panel = h.Open();
        var card = LooksHost.Card(panel, GameConfig.trialThemeID);
        // Both presses happen inside one HouseVideo action, so the second arrives while the first
        // video is still pending.
        h.HouseVideo(() =>
        {
            card.UnlockBtnClick(1);
            card.UnlockBtnClick(1);
        });
        Assert.Equal(1, PlayerLocalData.GetThemeVideoTimes(GameConfig.trialThemeID));
        Assert.Equal("1/3", card.videoNumText!.Text);
    }

    [Fact]
    public void A_video_that_ends_after_the_panel_was_closed_and_opened_again_books_nothing()
    {
        using var h = new LooksHost();
        var panel = h.Open();
        var card = LooksHost.Card(panel, GameConfig.trialThemeID);
        // The panel is hidden and shown again between the press and the end of the video. The
        // reward belongs to the earlier showing, so it has to be dropped, and the pending state
        // must not linger on the reopened panel.
        h.HouseVideo(() =>
        {
            card.UnlockBtnClick(1);
            UIManager.Instance.HidePanel(UIType.THEME_MAIN, false);
            h.Open();
        });
        Assert.Equal(0, PlayerLocalData.GetThemeVideoTimes(GameConfig.trialThemeID));
        Assert.Equal(0, h.Videos);
        Assert.False(panel.VideoPending);
    }

    /// <summary>
    /// Each star video adds 3 stars. Theme 2 stays locked at 10 + 2 * 3 = 16 and opens at 15 + 3 =
    /// 18; theme 3 stays locked at 54 + 3 = 57 and opens at 54 + 2 * 3 = 60.
    /// </summary>
    [Theory]
    // theme, player stars, star videos watched -> stars counted, unlocked
    [InlineData(2, 10, 2, 16, false)]
    [InlineData(2, 10, 3, 19, true)]
    [InlineData(2, 15, 1, 18, true)]
    [InlineData(3, 54, 1, 57, false)]
    [InlineData(3, 54, 2, 60, true)]
    public void A_star_theme_unlocks_when_its_stars_and_video_stars_reach_the_target(int id, int stars, int videos, int counted, bool unlocked)
    {
        using var h = new LooksHost();
        PlayerLocalData.PlayerStar = stars;
        if (id == 3) PlayerLocalData.SetThemeUnlock(2, 1);
        var panel = h.Open();
        var card = LooksHost.Card(panel, id);
        // VideoBtnClick belongs to the panel and counts for the highlighted card, so the card has
        // to be checked first.
        card.BtnCheck();
        for (var i = 0; i < videos; i++)
        {
            h.HouseVideo(panel.VideoBtnClick);
            h.Panels.Seconds(1);
        }

        Assert.Equal(counted, LookUnlock.StarCount(id));
        Assert.Equal(unlocked, PlayerLocalData.GetThemeUnlock(id));
        Assert.Equal(unlocked, card.IsSelect);
        Assert.Equal(!unlocked, panel.starBg!.ActiveSelf);
        // The counter is read only while the theme is locked, because its block is hidden after
        // the unlock.
        if (!unlocked) Assert.Equal($"{counted}/{card.unlockValue}", panel.starValueText!.Text);
        Assert.Equal($"Collect {card.unlockValue} stars to unlock", panel.tipText!.Text);
    }

    [Fact]
    public void The_last_selected_theme_stays_selected_and_says_so()
    {
        using var h = new LooksHost();
        var panel = h.Open();
        // Select works as a toggle: on a selected scene it takes the scene out, which leaves 7
        // alone.
        LooksHost.Card(panel, GameConfig.deThemeID).Select();
        Assert.Equal([7], PlayerLocalData.GetSelectThemes());
        Assert.Equal("1 selected", panel.numText!.Text);

        var last = LooksHost.Card(panel, GameConfig.deThemeID2);
        // The same toggle is refused for the last scene, since a run needs at least one to choose
        // from; the player gets a tip instead.
        last.Select();
        Assert.Equal([7], PlayerLocalData.GetSelectThemes());
        Assert.True(last.IsSelect);
        Assert.Equal(GameStrings.chooseAtLeast, h.Tip);
    }

    [Fact]
    public void Selecting_a_skin_unselects_the_one_before_and_the_only_skin_cannot_be_cleared()
    {
        using var h = new LooksHost();
        PlayerLocalData.SetThemeUnlock(1005, 1);
        var panel = h.Open();
        panel.ShowThemeOrBall(false);
        var first = LooksHost.Card(panel, 1001);
        // Skin 1001 is the only one chosen, so this press must leave it chosen. A skin is replaced
        // by selecting another, never by clearing it.
        first.Select();
        Assert.Equal([1001], PlayerLocalData.GetSelectBallThemes());
        Assert.True(first.IsSelect);

        var skin = LooksHost.Card(panel, 1005);
        skin.BtnCheck();
        Assert.Equal(1005, panel.ShownBall);
        // The preview frame must come from the checked skin: 1005 % 1000 - 1 gives 4.
        Assert.Equal(4, TextureNumber(panel.ball!.Frames[0].Name));
        skin.Select();
        Assert.Equal([1005], PlayerLocalData.GetSelectBallThemes());
        Assert.False(first.IsSelect);
    }

    [Theory]
    [InlineData(1008, false)]
    [InlineData(1009, true)]
    [InlineData(1002, false)]
    public void The_figure_skins_preview_the_running_figure_and_the_others_the_ball(int id, bool gear)
    {
        using var h = new LooksHost();
        var panel = h.Open();
        panel.ShowThemeOrBall(false);
        LooksHost.Card(panel, id).BtnCheck();
        var figure = LookCatalog.IsFigure(id);
        // One of the two previews is visible at a time, so both are checked to catch a ball left
        // showing behind the figure.
        Assert.Equal(figure, panel.kid!.Node.ActiveSelf);
        Assert.Equal(!figure, panel.ball!.Node.ActiveSelf);
        var shown = (figure ? panel.kid : panel.ball).Frames;
        Assert.True(shown.Count > 1);
        // Frame names contain the skin id, which shows that the frames were loaded for this skin
        // and not kept from the one shown before.
        Assert.All(shown, f => Assert.Contains(id.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Name, StringComparison.Ordinal));
        // The figure with gear and the plain one are different pictures.
        if (figure) Assert.NotEqual(gear, shown[0].Name.Contains("1008", StringComparison.Ordinal));
    }

    [Fact]
    public void Opening_shows_the_scenes_tab_with_the_current_scene_highlighted_and_the_coins()
    {
        using var h = new LooksHost(coins: 12_345);
        var panel = h.Open();
        Assert.True(panel.themeView!.ActiveSelf);
        Assert.False(panel.ballView!.ActiveSelf);
        Assert.Equal("12,345", panel.coinText!.Text);
        Assert.Equal("2 selected", panel.numText!.Text);
        Assert.Same(LooksHost.Card(panel, GameConfig.deThemeID), panel.curItem);
        // Two scenes are selected but one is highlighted: IsCheck marks the card being viewed,
        // IsSelect the ones used in runs.
        Assert.Single(panel.items, i => i.IsCheck);
        Assert.Equal(6, panel.items.Count);
        Assert.Equal(9, panel.ballThemeItems.Count);
    }

    [Fact]
    public void Closing_goes_back_to_the_main_view()
    {
        using var h = new LooksHost();
        var panel = h.Open();
        panel.CloseClick();
        h.Host.Step();
        Assert.False(UIManager.Instance.IsActive(UIType.THEME_MAIN));
        Assert.True(UIManager.Instance.IsActive(UIType.MAIN));
    }

    /// <summary>
    /// Finds the skin whose id stands between underscores in the frame name and turns it into a
    /// number counted from 0, so 1001 gives 0. Single throws when no skin or more than one matches,
    /// which fails the test.
    /// </summary>
    private static int TextureNumber(string frameName) => LookCatalog.Skins.Single(s => frameName.Contains("_" + s.id + "_", StringComparison.Ordinal)).id % 1000 - 1;

    /// <summary>
    /// Gives null both when no ad panel exists and when it is not active in the hierarchy, so a
    /// caller can use Assert.Null for "no video is showing".
    /// </summary>
    private static object? OurAdsManagerPanel() => Zubrik.Services.OurAdsManager.Instance.panel is { } p && p.Node.ActiveInHierarchy ? p : null;
}
