/*
 * Checks what the results screen writes to the profile and what it shows over time. Each test sets
 * up the profile first, because EndRun books the run as it opens the panel, then moves the host's
 * time forward and reads labels, nodes and stored values. Booking is immediate while the stars,
 * the score and the theme banner are animated, so stored values can be checked before any time
 * passes but most visuals cannot. Ads are played to their end with FinishHouseAd, and rewards or
 * restarts must wait for that.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Results;

/// <summary>The results screen booking and showing a run on a headless host.</summary>
public sealed class GameOverPanelTests
{
    [Fact]
    public void A_three_star_run_books_best_stars_star_total_coins_and_tasks()
    {
        using var h = new ResultsHost();
        PlayerLocalData.Coin = 5;
        PlayerLocalData.PlayerStar = 4;
        PlayerLocalData.IsFirstPlay = true;
        h.Level(1001).SetLevelScore(800);
        h.Level(1001).SetLevelStar(1);
        var panel = h.EndRun(new RunResult(h.Level(1001), 1_250, 3, 10));
        Assert.Equal((1_250, 3), (h.Level(1001).LevelScore, h.Level(1001).LevelStar));
        // Coins are 5 + 10 = 15. The star total grows only by the improvement on the level's old
        // star: 4 + (3 - 1) = 6.
        Assert.Equal((15, 6), (PlayerLocalData.Coin, PlayerLocalData.PlayerStar));
        // Task 1 takes the run's score, and task 3 counts the three-star result. Task 4 stays at
        // 0, as it is the one that counts on endless levels.
        Assert.Equal((1_250, 1, 0), (h.Task(1), h.Task(3), h.Task(4)));
        Assert.False(PlayerLocalData.IsFirstPlay);
        // The old best of 800 is still shown although 1,250 is already stored; the label changes
        // once the count-up has run.
        Assert.Equal(("Song 1", "Normal", "Best:800", "+ 10", "15"), (panel.songNameText!.Text, panel.songDiffText!.Text, panel.scoreBestText!.Text, panel.addCoinText!.Text, panel.coinText!.Text));
        h.Seconds(2.2);
        Assert.Equal(("1,250", "Best:1,250"), (panel.scoreText!.Text, panel.scoreBestText.Text));
        Assert.True(panel.newScoreSp!.ActiveSelf);
        // No booking may be left pending once its values have been written.
        Assert.False(ResultJournal.HasPending);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_star_pops_in_with_its_own_sound_and_only_three_stars_offer_triple_coins(int stars)
    {
        using var h = new ResultsHost();
        var panel = h.EndRun(new RunResult(h.Level(1002), 300, stars, 4, IsFinished: stars > 0, Deaths: stars > 0 ? 0 : 1));
        // The first star is not in yet at 0.85 s, and at 1.95 s in total as many as were earned
        // must be.
        h.Seconds(0.85);
        Assert.Equal(0, panel.StarsShown);
        h.Seconds(1.1);
        Assert.Equal(stars, panel.StarsShown);
        // Each sound is checked by itself: a two-star run gives true, true, false.
        Assert.Equal([stars >= 1, stars >= 2, stars >= 3], GameOverPanel.StarSounds.Select(h.Played));
        Assert.Equal(stars, panel.starImgObjs.Count(i => i.Node.ActiveSelf));
        Assert.Equal(stars == 3, panel.videoBtn!.ActiveSelf);
        Assert.False(panel.adItem!.ActiveSelf);
    }

    [Theory]
    [InlineData(99, 100)]
    [InlineData(12_345, 101)]
    public void The_score_counts_up_one_step_a_frame_and_lands_exactly(int score, int frames)
    {
        using var h = new ResultsHost();
        var panel = h.EndRun(new RunResult(h.Level(1003), score, 1, 0));
        // The label is read before the first step because opening the panel already shows the
        // first value; that reading counts as one of the expected frames.
        var seen = new List<string> { panel.scoreText!.Text };
        // The limit of 500 readings makes a count that never ends fail and not hang.
        while (panel.IsCounting && seen.Count < 500)
        {
            h.Host.Step();
            seen.Add(panel.scoreText.Text);
        }
        Assert.Equal(frames, seen.Count);
        Assert.Equal(score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), seen[^1]);
        // The first value is one step: a hundredth of the score rounded down, but at least 1, so
        // 12,345 starts at 123.
        Assert.Equal(score < 100 ? "1" : "123", seen[0]);
    }

    [Fact]
    public void Reaching_18_stars_unlocks_and_selects_theme_2_and_reaching_60_later_unlocks_theme_3()
    {
        using var h = new ResultsHost();
        // The level already has one star, so three stars add two: 16 + 2 = 18, exactly the goal of
        // theme 2.
        PlayerLocalData.PlayerStar = 16;
        h.Level(1001).SetLevelStar(1);
        var panel = h.EndRun(new RunResult(h.Level(1001), 500, 3, 0));
        Assert.True(PlayerLocalData.GetThemeUnlock(2) && PlayerLocalData.GetSelectTheme(2) == 1);
        Assert.False(PlayerLocalData.GetThemeUnlock(3));
        Assert.Equal("18/18", panel.themeTip!.Find("Image_bg/Text_value")!.GetComponent<Label>()!.Text);
        // in after 2 s (one star's half second each, plus half a second), filled 1 s later
        h.Seconds(2.9);
        Assert.False(panel.themeTip.Find("complete")!.ActiveSelf);
        h.Seconds(0.2);
        Assert.True(panel.themeTip.Find("complete")!.ActiveSelf);
        Assert.Equal(1f, panel.themeTip.Find("Image_bg/Image_progress")!.GetComponent<Image>()!.FillAmount, 3);

        PlayerLocalData.PlayerStar = 58;
        // Level 1002 had no stars, so its two bring 58 to 60. The returned panel is ignored
        // because the results screen is reused, and the first reference shows the new run.
        h.EndRun(new RunResult(h.Level(1002), 500, 2, 0));
        Assert.True(PlayerLocalData.GetThemeUnlock(3) && PlayerLocalData.GetSelectTheme(3) == 1);
        Assert.Equal(("Collect 60 stars to unlock", "60/60"), (panel.themeTip.Find("Text_tip")!.GetComponent<Label>()!.Text, panel.themeTip.Find("Image_bg/Text_value")!.GetComponent<Label>()!.Text));
    }

    [Fact]
    public void Stars_improved_on_an_endless_level_change_its_stars_but_not_the_total_and_show_no_banner()
    {
        using var h = new ResultsHost();
        // One star short of theme 2, so a single endless star wrongly added to the total would
        // unlock it.
        PlayerLocalData.PlayerStar = 17;
        var panel = h.EndRun(new RunResult(h.Level(3001), 500, 3, 0));
        Assert.Equal((3, 17, 1), (h.Level(3001).LevelStar, PlayerLocalData.PlayerStar, h.Task(4)));
        Assert.Equal(0, h.Task(3));
        h.Seconds(3);
        Assert.False(panel.themeTip!.ActiveSelf);
        Assert.False(PlayerLocalData.GetThemeUnlock(2));
    }

    [Fact]
    public void Triple_coins_after_ten_coins_add_twenty_more_once_and_say_so()
    {
        using var h = new ResultsHost();
        PlayerLocalData.Coin = 5;
        var panel = h.EndRun(new RunResult(h.Level(1001), 500, 3, 10));
        Assert.Equal(15, PlayerLocalData.Coin);
        panel.CoinVideoBtnClick();
        h.FinishHouseAd();
        // The run has already paid 10 coins, so tripling adds only the other 20: 15 + 20 = 35. The
        // tip names the whole 30.
        Assert.Equal(35, PlayerLocalData.Coin);
        Assert.Equal("Got 30 coins.", h.Tip);
        Assert.Equal(1, h.Task(2));
        Assert.False(panel.videoBtn!.ActiveSelf);
        // A direct call gets past the hidden button, so the method itself has to refuse a second
        // reward.
        panel.CoinVideoBtnClick();
        h.Seconds(1);
        Assert.Equal((35, 1), (PlayerLocalData.Coin, h.Task(2)));
        Assert.Contains(GameOverPanel.GoldVideoEvent, h.Events());
    }

    [Fact]
    public void A_house_video_left_before_its_end_gives_no_coins()
    {
        using var h = new ResultsHost();
        var panel = h.EndRun(new RunResult(h.Level(1001), 500, 3, 10));
        panel.CoinVideoBtnClick();
        var ad = Zubrik.Services.OurAdsManager.Instance.panel!;
        // The video is moved on to 3 s and then closed, so it has started but not reached its end.
        ad.video!.Seek(3f);
        h.Host.Step();
        ad.CloseBtn();
        h.Host.Step();
        // Only the run's own 10 coins are there, and the button stays so that the video can be
        // tried again.
        Assert.Equal((10, 0), (PlayerLocalData.Coin, h.Task(2)));
        Assert.True(panel.videoBtn!.ActiveSelf);
    }

    [Theory]
    [InlineData("again")]
    [InlineData("next")]
    [InlineData("card")]
    public void Again_or_next_with_no_energy_says_lack_of_energy_and_stays(string action)
    {
        using var h = new ResultsHost();
        PlayerLocalData.Power = 0;
        // With the recorded energy time set to the host's present, only the half second waited
        // below passes after it.
        PlayerLocalData.RecordEnergyTime = h.Host.Clock.Now;
        h.Level(1001).SetLevelStar(3);
        // With the endless level unlocked, the three-star result shows the play button and not an
        // unlock button.
        PlayerLocalData.UnlockSong(3001);
        var panel = h.EndRun(new RunResult(h.Level(1001), 500, 3, 0));
        h.Seconds(0.5);
        Assert.True(panel.btnPlay!.ActiveSelf);
        if (action == "again") panel.GameAgain();
        else if (action == "next") panel.GamePlayNext();
        else panel.SongItemClick();
        h.Host.Step();
        Assert.Equal(GameStrings.lackofEnergy, h.Tip);
        Assert.True(UIManager.Instance.GetPanel<LifeShop>(UIType.LIFESHOP) is { } shop && shop.Node.ActiveSelf);
        // The refusal comes before anything else happens: no restart, no closed panel, and energy
        // that stays at 0.
        Assert.Equal(0, h.Restarts);
        Assert.True(h.Shown && panel.IsOpen);
        Assert.Equal(0, PlayerLocalData.Power);
    }

    [Fact]
    public void Again_after_the_interstitial_spends_one_energy_and_restarts_once_however_often_it_is_tapped()
    {
        using var h = new ResultsHost();
        PlayerLocalData.Power = 3;
        var panel = h.EndRun(new RunResult(h.Level(1002), 500, 1, 0));
        h.Seconds(0.5);
        h.Click(panel.btnAgain!, panel.btnAgain!);
        panel.GameAgain();
        Assert.Equal(0, h.Restarts);
        h.FinishHouseAd();
        // This fourth request comes after the ad has ended and the restart was made, and must be
        // ignored as well.
        panel.GameAgain();
        Assert.Equal(1, h.Restarts);
        Assert.Equal(2, PlayerLocalData.Power);
        Assert.False(h.Shown);
    }

    [Fact]
    public void A_run_shown_again_while_its_results_animate_or_after_the_back_key_is_booked_once()
    {
        using var h = new ResultsHost();
        PlayerLocalData.Coin = 100;
        var result = new RunResult(h.Level(1003), 2_000, 2, 7);
        var panel = h.EndRun(result);
        h.Host.Step(3);
        // ShowResults opens the panel again for the run already ended, here while its animation is
        // still going, so it must not book anything.
        h.ShowResults(result);
        UIManager.Instance.OnBackKey();
        h.Seconds(0.3);
        UIManager.Instance.HidePanel(UIType.GAMEOVER, true);
        h.Host.Step(2);
        h.ShowResults(result);
        h.Seconds(2.5);
        // One booking only: 100 + 7 coins and 2,000 points on the score task, despite the panel
        // being shown three times.
        Assert.Equal((107, 2, 2_000), (PlayerLocalData.Coin, h.Level(1003).LevelStar, h.Task(1)));
        Assert.Equal(("2,000", "+ 7"), (panel.scoreText!.Text, panel.addCoinText!.Text));
        Assert.True(h.Shown);

        // What makes a run new is EndRun, not the result object: the same object is booked again
        // here, giving 107 + 7 = 114 coins and 2 x 2,000 points.
        h.EndRun(result);
        Assert.Equal((114, 4_000), (PlayerLocalData.Coin, h.Task(1)));
    }

    [Fact]
    public void After_three_stars_the_action_button_offers_the_songs_endless_level_by_its_unlock()
    {
        using var h = new ResultsHost();
        PlayerLocalData.Coin = 150;
        var panel = h.EndRun(new RunResult(h.Level(1001), 500, 3, 0));
        // In order: again, play, unlock by coins, unlock by video. Exactly one of the four may
        // show.
        Assert.Equal((false, false, true, false), (panel.btnAgain!.ActiveSelf, panel.btnPlay!.ActiveSelf, panel.btnCoinUnlock!.ActiveSelf, panel.btnVideoUnlock!.ActiveSelf));
        Assert.Equal(("200", "Endless mode"), (panel.btnCoinUnlock.Find("Face/Content/Text_value")!.GetComponent<Label>()!.Text, panel.btnCoinUnlock.Find("Face/Content/Text_mode")!.GetComponent<Label>()!.Text));
        // With 150 coins against a price of 200 the unlock is refused: the tip and the coin shop
        // appear and no coins are taken.
        panel.CoinUnlock();
        Assert.Equal(GameStrings.lackofCoin, h.Tip);
        Assert.True(UIManager.Instance.GetPanel<CoinShop>(UIType.COINSHOP) is { } shop && shop.Node.ActiveSelf);
        Assert.Equal(150, PlayerLocalData.Coin);

        PlayerLocalData.Coin = 260;
        panel.CoinUnlock();
        // 260 - 200 leaves 60 coins, and the unlock also counts on task 5.
        Assert.Equal((60, true, 1), (PlayerLocalData.Coin, PlayerLocalData.IsSongUnlock(h.Level(3001)), h.Task(5)));
        Assert.True(panel.btnPlay.ActiveSelf);

        var other = h.EndRun(new RunResult(h.Level(1002), 500, 1, 0));
        Assert.True(other.btnAgain!.ActiveSelf);
    }
}
