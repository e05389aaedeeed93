/*
 * Drives the daily challenge panel by calling its click handlers, then checks its texts, sprites
 * and colours, the coins paid, the levels started and the events posted. Open prepares today's
 * song, its stars and the collected flags and shows the panel; frames are then stepped by hand so
 * that queued work can run. Song, reward and coin state live in ChallengeManager and
 * PlayerLocalData, so it must be in place before the panel is shown. Events are observed through
 * listeners added after Open, which keeps postings made while opening out of the counts.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Game.Tests.Core;
using Zubrik.Game.Tests.Ranks;
using Zubrik.Gameplay;
using Zubrik.Kit;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Challenge;

public sealed class ChanllengePanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so cases do not share a host,
    /// clock or store.
    /// </summary>
    private readonly MetaHost h = new(new ManualClock(new DateTime(2026, 12, 17, 10, 0, 0)));

    public void Dispose() => h.Dispose();

    /// <summary>Today's song (13) with the given stars on its normal and endless levels, then the panel.</summary>
    private ChanllengePanel Open(int normalStars = 0, int endlessStars = 0, int collected = 0)
    {
        // Comes first because a song that comes up has its stars and flags cleared; values set
        // before this call would be lost.
        var song = ChallengeManager.Instance.GetTodaySong()!;
        song.SetLevelStar(normalStars);
        ChallengeManager.Instance.EndlessLevelOf(song)!.SetLevelStar(endlessStars);
        // Marks achievements 0 up to collected - 1 as paid: 1 marks the three-star one, 2 marks
        // both.
        for (var id = 0; id < collected; id++) ChallengeManager.Instance.SaveAcieveHaveGet(id, 1);
        PlayerLocalData.Coin = 100;
        var panel = Assert.IsType<ChanllengePanel>(UIManager.Instance.ShowPanel(UIType.CHALLENGE, false));
        h.Host.Step();
        return panel;
    }

    /// <summary>
    /// Counts by sprite identity: an icon is lit when it holds the very object in gradeSp for this
    /// kind, 0 for stars and 1 for crowns.
    /// </summary>
    private static int Lit(ChanllengePanel panel, int kind) => panel.gradeObj.Count(i => ReferenceEquals(i.Sprite, panel.gradeSp[kind]));

    /// <summary>
    /// The normal stars choose the mode. With 2 stars and 3 crowns the panel still shows 2 lit
    /// stars; with 3 stars and 0 crowns it switches to the endless grade with nothing lit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Normal", 0, 0, "Play")]
    [InlineData(2, 3, "Normal", 0, 2, "Play")]
    [InlineData(3, 0, "Endless", 1, 0, "Play Endless")]
    [InlineData(3, 2, "Endless", 1, 2, "Play Endless")]
    public void The_grade_shows_the_normal_stars_until_three_then_the_endless_crowns_and_the_play_button_follows(int normal, int endless, string grade, int kind, int lit, string play)
    {
        var panel = Open(normal, endless);
        Assert.Equal(grade, panel.gradeText!.Text);
        Assert.Equal(kind == 0 ? ChanllengePanel.NormalGrade : ChanllengePanel.EndlessGrade, panel.gradeText.Color);
        Assert.Equal((kind == 0, kind == 1), (panel.normalSkeleton!.ActiveSelf, panel.endlessSkeleton!.ActiveSelf));
        Assert.Equal(lit, Lit(panel, kind));
        // Lit and grey icons must add up to three, so an icon left with the other mode's sprite
        // fails here.
        Assert.Equal(3 - lit, panel.gradeObj.Count(i => ReferenceEquals(i.Sprite, panel.gradeSpGray[kind])));
        Assert.Equal(play, panel.playText!.Text);
        Assert.Equal(("Daily 13", "Artist"), (panel.curSongNameText!.Text, panel.curSongArtistText!.Text));
    }

    [Fact]
    public void The_claim_before_three_stars_does_nothing_not_even_a_sound()
    {
        var panel = Open(normalStars: 2);
        Assert.Equal(("Achievement(1/2)", "Got 3 stars", "20"), (panel.achieveText!.Text, panel.achieveDecText!.Text, panel.getCoinText!.Text));
        Assert.Equal(ChanllengePanel.CoinGrey, panel.getCoinText.Color);
        panel.AchieveBtnClick();
        h.Host.Step();
        Assert.Equal(100, PlayerLocalData.Coin);
        // Sounds and the tip are checked as well as the coins, since an early click must give no
        // feedback at all.
        Assert.False(h.Played(MusicName.btn) || h.Played(MusicName.getgold));
        Assert.Null(h.Tip);
    }

    [Fact]
    public void Three_stars_pay_twenty_coins_once_and_bring_up_the_crowns_achievement()
    {
        // One crown is too few for the second reward, so the second click below lands on an
        // achievement that is not yet earned and must not pay.
        var panel = Open(normalStars: 3, endlessStars: 1);
        var coinEvents = Count(MainSceneEvent.RefreshCoinLife);
        Assert.Equal(Color.White, panel.getCoinText!.Color);
        panel.AchieveBtnClick();
        panel.AchieveBtnClick();
        h.Host.Step();
        Assert.Equal(120, PlayerLocalData.Coin);
        Assert.True(h.Played(MusicName.getgold));
        Assert.Equal("Got 20 coins.", h.Tip);
        // Two clicks but one payment, so the coin display is told to refresh once.
        Assert.Equal(1, coinEvents());
        Assert.Equal((2, "Achievement(2/2)", "Got 3 crowns", "50"), (panel.achieveIdx, panel.achieveText!.Text, panel.achieveDecText!.Text, panel.getCoinText.Text));
        Assert.Equal(ChanllengePanel.CoinGrey, panel.getCoinText.Color);
    }

    [Fact]
    public void Both_achievements_collected_show_the_completed_mark_and_no_coin_amount()
    {
        var panel = Open(normalStars: 3, endlessStars: 3, collected: 2);
        // With nothing left to claim achieveIdx falls back to 0, while the counter stays at 2/2.
        Assert.Equal((0, "Achievement(2/2)", ""), (panel.achieveIdx, panel.achieveText!.Text, panel.achieveDecText!.Text));
        Assert.True(panel.compeletIcon!.ActiveSelf);
        Assert.False(panel.getCoinText!.Node.ActiveSelf);
        Assert.False(panel.rewardIcon!.ActiveSelf);
        Assert.False(ChallengeManager.Instance.HaveGetReward());
    }

    [Theory]
    [InlineData(2, 1013)]
    [InlineData(3, 3013)]
    public void Play_starts_the_download_screen_on_the_normal_level_or_the_endless_one_after_three_stars(int normalStars, int levelId)
    {
        // Endless stars stay at 0, so the normal stars alone decide between level 1013 and level
        // 3013.
        var panel = Open(normalStars);
        panel.PlayBtnClick();
        h.Host.Step();
        Assert.Equal([levelId], h.Downloads.Select(l => l.LevelID));
        Assert.False(UIManager.Instance.IsActive(UIType.CHALLENGE));
    }

    [Fact]
    public void Play_without_energy_starts_nothing()
    {
        var panel = Open();
        // Set after Open, so the energy is checked at the click and not when the panel is shown.
        PlayerLocalData.Power = 0;
        panel.PlayBtnClick();
        h.Host.Step();
        Assert.Empty(h.Downloads);
        Assert.Equal(GameStrings.lackofEnergy, h.Tip);
    }

    [Fact]
    public void The_listen_in_pauses_the_menu_tune_turns_the_record_and_stops_by_itself_at_the_clips_end()
    {
        var panel = Open();
        var tune = new List<bool>();
        // Records the flag of each PayBgm posting: false pauses the menu tune, true brings it
        // back.
        EventManager<MainSceneEvent, bool>.AddListener(MainSceneEvent.PayBgm, Owner.Make("tune"), (_, play) => tune.Add(play));
        panel.PlayListenMusic();
        h.Host.Step(30);
        Assert.True(panel.isPlay);
        Assert.Same(Icons.Get(IconKind.Pause), panel.btnListenPlay!.Node.Find("Face/Content/icon")!.GetComponent<Image>()!.Sprite);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, panel.curSongPic!.Node.LocalRotation);
        // The clip is still playing after 30 frames and must have ended by frame 75 without a
        // click.
        h.Host.Step(45);
        Assert.False(panel.isPlay);
        Assert.Equal([false, true], tune);
        Assert.Same(Icons.Get(IconKind.Play), panel.btnListenPlay.Node.Find("Face/Content/icon")!.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void A_song_without_a_packaged_listen_in_shows_no_listen_button()
    {
        // Starts the rotation at song 13 today, so the next day gives 14. Without this call the
        // later day would be the first use and give 13 again.
        _ = ChallengeManager.Instance.GetTodaySong();
        h.Clock.Advance(TimeSpan.FromDays(1));
        var panel = Open();
        Assert.Equal(14, panel.curSong!.SongID);
        Assert.False(panel.btnListenPlay!.Node.ActiveSelf);
    }

    [Fact]
    public void Closing_asks_the_main_view_to_refresh_its_red_dot_and_the_top_button_opens_the_songs_board()
    {
        var panel = Open();
        // Counting starts before the song board is opened, so a refresh posted by that detour
        // would push the total above one.
        var red = Count(MainSceneEvent.DailyRedRefresh);
        panel.BtnRankClick();
        h.Host.Step();
        var rank = Assert.IsType<RankPanel>(UIManager.Instance.GetPanel<RankPanel>(UIType.RANK));
        Assert.Equal((13, "Daily 13"), (rank.curSong!.SongID, rank.songNameText!.Text));
        UIManager.Instance.HidePanel(UIType.RANK, false);
        panel.CloseClick();
        Assert.Equal(1, red());
    }

    [Fact]
    public void The_back_key_closes_a_previewing_panel_stops_the_listen_in_and_gives_the_menu_its_dot_and_tune_back()
    {
        var panel = Open();
        var red = Count(MainSceneEvent.DailyRedRefresh);
        var tune = new List<bool>();
        EventManager<MainSceneEvent, bool>.AddListener(MainSceneEvent.PayBgm, Owner.Make("tune"), (_, play) => tune.Add(play));
        panel.PlayListenMusic();
        UIManager.Instance.OnBackKey();
        h.Host.Step(40);
        Assert.False(UIManager.Instance.IsActive(UIType.CHALLENGE));
        Assert.False(panel.isPlay);
        Assert.Equal(1, red());
        // Exactly one pause and one resume: the frames run after the back key must not post a
        // second resume.
        Assert.Equal([false, true], tune);
    }

    /// <summary>
    /// Returns a function and not a number, because the count has to be read after later postings.
    /// The listener gets a live Owner of its own, since the bus skips callbacks whose owner is null
    /// or destroyed.
    /// </summary>
    private static Func<int> Count(MainSceneEvent e)
    {
        var n = 0;
        EventManager<MainSceneEvent>.AddListener(e, Owner.Make(e.ToString()), _ => n++);
        return () => n;
    }
}
