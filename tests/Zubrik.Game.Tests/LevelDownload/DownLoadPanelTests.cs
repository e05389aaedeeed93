/*
 * Drives the download screen on a headless host and checks when it starts a run, what that run
 * receives and what it costs. A typical test puts the song's files in the app, in the data folder
 * or behind the proxy, sets the player's energy, opens the screen and then lets time pass. Seconds
 * runs a fixed number of engine frames, for waits and limits; Until steps against the wall clock,
 * for real socket transfers. Runs started by the screen collect in h.Runs, which the assertions
 * read together with the proxy's request count and the stored profile.
 */
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Game.Tests.LevelDownload;

public class DownLoadPanelTests
{
    // Packaged in the app: music and level. Not packaged: everything else of the list.
    private const string Packaged = "Paper Lanterns";
    private const string Remote = "Chrome Horizon";

    [Fact]
    public async Task A_packaged_song_starts_after_the_minimum_wait_without_a_download_or_a_percentage()
    {
        await using var h = await DownLoadHost.StartAsync();
        h.Package(Packaged);
        PlayerLocalData.Power = 3;
        var panel = h.Open(DownLoadHost.Song(Packaged));

        // The two waits bracket the minimum: 84 frames (1.4 s) must not be enough, while 15 more
        // (1.65 s in all) must be.
        h.Seconds(1.4);
        Assert.Empty(h.Runs);
        Assert.False(panel.progressText!.Node.ActiveInHierarchy);
        h.Seconds(0.25);

        var run = Assert.Single(h.Runs);
        Assert.Equal(Packaged, run.Song.SongName);
        // The clip's Native value is the path of its audio file, so comparing full paths proves
        // which file will be played.
        Assert.Equal(Path.GetFullPath(h.Host.Resources.Resolve<AudioClip>("Musics/" + Packaged)!), Path.GetFullPath(Assert.IsType<string>(run.Clip!.Native)));
        Assert.Equal(2, PlayerLocalData.Power);
        Assert.False(h.Shown);
        Assert.Equal(0, h.Proxy.Requests);
    }

    [Fact]
    public async Task A_downloaded_song_plays_its_own_files_without_asking_the_server()
    {
        // With the gate shut and nothing published, no file can arrive over the network, so a run
        // can start only from the files on disk.
        await using var h = await DownLoadHost.StartAsync(serverOpen: false);
        var mp3 = h.Downloaded(Remote);
        PlayerLocalData.Power = 1;
        h.Open(DownLoadHost.Song(Remote));

        Assert.True(h.Until(() => h.Runs.Count > 0));
        Assert.Equal(Path.GetFullPath(mp3), Path.GetFullPath(Assert.IsType<string>(h.Runs[0].Clip!.Native)));
        Assert.Equal(0, h.Proxy.Requests);
    }

    [Fact]
    public async Task A_song_to_download_shows_a_percentage_that_never_goes_down_and_starts_when_its_files_are_whole()
    {
        // The 3 ms pause after each relayed chunk stretches the transfer over many frames; without
        // it the screen might jump straight from 0 to 100 percent and the check for a value in
        // between would fail.
        await using var h = await DownLoadHost.StartAsync(pauseMs: 3);
        h.Publish(Remote);
        PlayerLocalData.Power = 1;
        var song = DownLoadHost.Song(Remote);
        var panel = h.Open(song);
        var shown = new List<float>();
        var texts = new HashSet<string>();

        // The condition doubles as a sampler: each time it is evaluated it records the progress
        // and the visible text, then reports whether the run has begun.
        Assert.True(h.Until(() =>
        {
            if (panel.progressText!.Node.ActiveInHierarchy) texts.Add(panel.progressText.Text);
            shown.Add(panel.progress);
            return h.Runs.Count > 0;
        }));

        // A list equals its sorted copy only if it never falls: 0, 0.4, 0.3 would sort to 0, 0.3,
        // 0.4 and fail.
        Assert.Equal(shown.OrderBy(p => p), shown);
        Assert.Contains(texts, t => t != "0.0 %" && t != "100.0 %");
        Assert.Contains("100.0 %", texts);
        var mp3 = Path.Combine(h.DataFolder, Remote + ".mp3");
        Assert.Equal(File.ReadAllBytes(DownLoadHost.Repo($"content/music/{Remote}.mp3")), File.ReadAllBytes(mp3));
        Assert.True(File.Exists(GameFiles.DownloadedLevelPath(Remote)));
        // The clip length is in seconds and EndTime in milliseconds, hence the factor; the audio
        // must last at least as long as the level.
        Assert.True(h.Runs[0].Clip!.LengthSeconds * 1000 >= song.EndTime);
        Assert.Single(h.Analytics.Events, e => e.Name == DownLoadPanel.Mp3SuccessEvent);
    }

    /// <summary>
    /// Progress is done / total, capped at 1 and never below what is already shown: 30 of 100 gives
    /// 0.3 and loses to 0.6, 150 of 100 is held at 1, and a total of 0 keeps the old value instead
    /// of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(0f, 50L, 100L, 0.5f)]
    [InlineData(0.6f, 30L, 100L, 0.6f)] // a smaller report (a restarted transfer) leaves the percentage where it was
    [InlineData(0.6f, 100L, 100L, 1f)]
    [InlineData(0.3f, 500L, 0L, 0.3f)] // total not known yet
    [InlineData(0.2f, 150L, 100L, 1f)]
    public void The_percentage_only_rises(float shown, long done, long total, float expected) =>
        Assert.Equal(expected, DownLoadPanel.RaiseProgress(shown, done, total), 5);

    [Fact]
    public async Task A_server_that_never_answers_fails_after_60_seconds_and_the_retry_starts_once_it_answers()
    {
        await using var h = await DownLoadHost.StartAsync(serverOpen: false);
        h.Publish(Remote);
        PlayerLocalData.Power = 2;
        var panel = h.Open(DownLoadHost.Song(Remote));

        // 59 s and then 2 s more put the 60 s limit between the two sets of assertions. Engine
        // time is simulated, so this takes far less than a real minute.
        h.Seconds(59);
        Assert.False(panel.btnDown!.Node.ActiveInHierarchy);
        Assert.False(panel.closeBtn!.Node.ActiveInHierarchy);
        panel.Redownload(); // still preparing: nothing happens
        Assert.True(panel.isDownload);
        h.Seconds(2);
        Assert.True(panel.btnDown.Node.ActiveInHierarchy);
        Assert.True(panel.closeBtn.Node.ActiveInHierarchy);
        Assert.Equal(DownLoadPanel.FailTip, panel.tipText!.Text);
        // A failed preparation costs nothing: energy stays at 2 here and drops to 1 only once the
        // retry has started its run.
        Assert.Equal(2, PlayerLocalData.Power);
        Assert.Empty(h.Runs);

        h.Proxy.Open();
        h.Tap(panel.btnDown.Node);
        Assert.False(panel.btnDown.Node.ActiveInHierarchy);
        Assert.True(h.Until(() => h.Runs.Count > 0));
        Assert.Equal(1, PlayerLocalData.Power);
        // A finished download must leave no temporary file beside the audio.
        Assert.False(File.Exists(Path.Combine(h.DataFolder, Remote + ".mp3" + Zubrik.Services.DownloadFileMac.TempSuffix)));
    }

    [Fact]
    public async Task A_new_level_asked_for_mid_download_replaces_the_old_one_whose_late_files_start_nothing()
    {
        // The shut gate keeps the first song's transfer pending, so the second InitData on the
        // same panel really does interrupt it; opening the gate afterwards lets the old files come
        // in late.
        await using var h = await DownLoadHost.StartAsync(serverOpen: false);
        h.Publish(Remote);
        h.Package(Packaged);
        PlayerLocalData.Power = 5;
        var panel = h.Open(DownLoadHost.Song(Remote));
        h.Seconds(0.5);
        panel.InitData(DownLoadHost.Song(Packaged));
        h.Proxy.Open();
        h.Seconds(2);
        Assert.Equal(Packaged, Assert.Single(h.Runs).Song.SongName);

        // Two more seconds give the late files time to do harm. One run and energy down from 5 to
        // 4 show that the replaced song neither started nor was charged.
        h.Seconds(2);
        Assert.Single(h.Runs);
        Assert.Equal(4, PlayerLocalData.Power);
    }

    [Fact]
    public async Task An_audio_transfer_that_keeps_breaking_fails_the_screen_before_the_60_seconds_and_is_recorded()
    {
        await using var h = await DownLoadHost.StartAsync();
        h.Publish(Remote);
        h.Downloaded(Remote);
        File.Delete(Path.Combine(h.DataFolder, Remote + ".mp3")); // the level is here, the audio must come
        // The cut applies to every answer, so repeated attempts break at the same point and cannot
        // succeed by trying again.
        h.Proxy.CutAfterBytes = 20000;
        PlayerLocalData.Power = 1;
        var panel = h.Open(DownLoadHost.Song(Remote));

        Assert.True(h.Until(() => panel.btnDown!.Node.ActiveInHierarchy));
        // Engine time still below FailSeconds shows that the broken transfer, not the time limit,
        // ended the preparation.
        Assert.True(h.Host.Time.UnscaledTime < DownLoadPanel.FailSeconds);
        Assert.Equal(DownLoadPanel.FailTip, panel.tipText!.Text);
        Assert.Empty(h.Runs);
        // One failure event is expected for the whole preparation, with the song's id at the front
        // of its value.
        var failure = Assert.Single(h.Analytics.ValuesOf(DownLoadPanel.Mp3FailEvent));
        Assert.StartsWith(DownLoadHost.Song(Remote).SongID + " msg:", failure);
        Assert.False(File.Exists(Path.Combine(h.DataFolder, Remote + ".mp3")));
    }

    [Fact]
    public async Task The_back_button_after_a_failure_closes_the_screen_without_a_run()
    {
        await using var h = await DownLoadHost.StartAsync(serverOpen: false);
        var panel = h.Open(DownLoadHost.Song(Remote));
        // 61 s is just past the time limit, which is what makes the close button appear.
        h.Seconds(61);
        h.Tap(panel.closeBtn!.Node);
        Assert.False(h.Shown);
        Assert.Null(panel.curSong);
        Assert.Empty(h.Runs);
    }

    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 0)]
    [InlineData(5, true, 4)]
    public async Task A_run_costs_exactly_one_energy_and_none_is_started_without_it(int power, bool runs, int left)
    {
        await using var h = await DownLoadHost.StartAsync();
        h.Package(Packaged);
        PlayerLocalData.Power = power;
        var panel = h.Open(DownLoadHost.Song(Packaged));
        h.Seconds(1.7);

        Assert.Equal(runs ? 1 : 0, h.Runs.Count);
        Assert.Equal(left, PlayerLocalData.Power);
        Assert.Equal(!runs, panel.LacksEnergy);
        Assert.Equal(runs ? null : GameStrings.lackofEnergy, h.Tip);
        // One expression covers both outcomes: without energy the screen stays up with retry and
        // close showing, and after a start this combination must not hold.
        Assert.Equal(!runs, h.Shown && panel.btnDown!.Node.ActiveInHierarchy && panel.closeBtn!.Node.ActiveInHierarchy);
    }

    [Fact]
    public async Task With_energy_back_the_retry_of_a_screen_that_lacked_it_starts_the_run()
    {
        await using var h = await DownLoadHost.StartAsync();
        h.Package(Packaged);
        PlayerLocalData.Power = 0;
        var panel = h.Open(DownLoadHost.Song(Packaged));
        h.Seconds(2);
        // The energy shop opened over the screen; energy came back and the player closed the shop.
        Assert.True(UIManager.Instance.IsActive(UIType.LIFESHOP));
        // Tap sends pointer input at the button's centre, so the shop lying over the screen is
        // closed first and given half a second before the retry is tapped.
        PlayerLocalData.Power = 1;
        UIManager.Instance.HidePanel(UIType.LIFESHOP);
        h.Seconds(0.5);
        h.Tap(panel.btnDown!.Node);
        h.Seconds(2);
        Assert.Single(h.Runs);
        Assert.Equal(0, PlayerLocalData.Power);
    }

    [Fact]
    public async Task A_downloaded_audio_shorter_than_the_level_is_refused_and_the_retry_downloads_it_whole()
    {
        await using var h = await DownLoadHost.StartAsync();
        h.Publish(Remote);
        // The short preview is stored under the full song's file name, so it looks like a finished
        // earlier download and only its length gives it away.
        var mp3 = h.Downloaded(Remote, audio: DownLoadHost.Repo($"content/music/previews/{Remote}.mp3"));
        PlayerLocalData.Power = 1;
        var song = DownLoadHost.Song(Remote);
        var panel = h.Open(song);

        Assert.True(h.Until(() => panel.btnDown!.Node.ActiveInHierarchy));
        Assert.Empty(h.Runs);
        // The short file has to go, or the retry would find it on disk again instead of
        // downloading the whole song.
        Assert.False(File.Exists(mp3));
        Assert.Equal(1, PlayerLocalData.Power);

        h.Tap(panel.btnDown!.Node);
        Assert.True(h.Until(() => h.Runs.Count > 0));
        Assert.True(h.Runs[0].Clip!.LengthSeconds * 1000 >= song.EndTime);
        Assert.Equal(File.ReadAllBytes(DownLoadHost.Repo($"content/music/{Remote}.mp3")), File.ReadAllBytes(mp3));
    }

    // theme: the daily song draws from the selected themes; the trial song's first run wears the
    // trial theme; otherwise a selected theme, else the default.
    [Theory]
    [InlineData(Packaged, SongDifficulty.Normal, false, new[] { 2 }, 2, true, false)]
    [InlineData(Packaged, SongDifficulty.Normal, false, new int[0], GameConfig.deThemeID, true, false)]
    [InlineData(Packaged, SongDifficulty.Normal, true, new[] { 3 }, 3, false, false)]
    [InlineData(Packaged, SongDifficulty.Hard, false, new[] { 3 }, 3, false, false)]
    [InlineData(Packaged, SongDifficulty.Endless, false, new int[0], GameConfig.deThemeID, false, false)]
    [InlineData(Packaged, SongDifficulty.Online, false, new int[0], GameConfig.deThemeID, false, true)]
    [InlineData(PlayerLocalData.TrialSongName, SongDifficulty.Normal, false, new[] { 2 }, GameConfig.trialThemeID, true, false)]
    public async Task The_run_gets_its_theme_play_index_and_battle_count_by_the_kind_of_level(
        string name, string difficulty, bool daily, int[] selected, int theme, bool storesIndex, bool countsBattle)
    {
        await using var h = await DownLoadHost.StartAsync();
        h.Package(name);
        PlayerLocalData.Power = 1;
        // Every theme is written, selected or not, so that the selection a profile starts with
        // cannot affect the expected theme.
        for (var id = PlayerLocalData.FirstThemeID; id < PlayerLocalData.FirstThemeID + GameConfig.maxTheme; id++) PlayerLocalData.SetSelectTheme(id, selected.Contains(id) ? 1 : 0);
        // 7 is a marker: levels that must not store their list position have to leave it as it is.
        PlayerLocalData.SetPlayingSongIdx(7);
        var song = DownLoadHost.Song(name, difficulty);
        song.isDailySong = daily;
        h.Open(song);
        h.Seconds(2);

        var run = Assert.Single(h.Runs);
        Assert.Equal(theme, run.Theme);
        Assert.Equal(storesIndex ? DownLoadHost.Song(name).listIndex : 7, PlayerLocalData.GetPlayingSongIdx());
        Assert.Equal(countsBattle ? 1 : 0, PlayerLocalData.BattleGameNum);
    }

    [Fact]
    public async Task Starting_a_run_fetches_the_audio_of_the_song_suggested_next()
    {
        await using var h = await DownLoadHost.StartAsync();
        h.Package(Packaged);
        PlayerLocalData.PlayerStar = 100; // every star-locked song open, so the next song is not the first again
        var first = DownLoadHost.Song(Packaged);
        // The expected successor comes from the same lookup the profile offers, starting one past
        // the current song, so the test does not depend on the order of the catalogue.
        var next = PlayerLocalData.GetNextPlaySongDataMain(first.listIndex + 1)!;
        Assert.NotEqual(Packaged, next.SongName);
        h.Publish(next.SongName);
        PlayerLocalData.Power = 1;
        h.Open(first);
        h.Seconds(2);
        Assert.Single(h.Runs);

        var mp3 = Path.Combine(h.DataFolder, next.SongName + ".mp3");
        // The fetch goes on after the run has started, so it is awaited separately. The bytes are
        // compared as soon as the file exists, which requires it to take its final name only when
        // complete.
        Assert.True(h.Until(() => File.Exists(mp3)));
        Assert.Equal(File.ReadAllBytes(DownLoadHost.Repo($"content/music/{next.SongName}.mp3")), File.ReadAllBytes(mp3));
    }

    [Fact]
    public async Task Without_a_song_the_screen_only_animates_and_never_fails()
    {
        await using var h = await DownLoadHost.StartAsync();
        var panel = Assert.IsType<DownLoadPanel>(Zubrik.UI.UIManager.Instance.ShowPanel(UIType.DOWNLOAD, false));
        var labels = new HashSet<string>();
        // 70 s of frames (4200) goes past the 60 s limit, which must not apply when no song was
        // given.
        for (var i = 0; i < 70 * DownLoadHost.Fps; i++)
        {
            h.Host.RunFrame();
            labels.Add(panel.loadingText!.Text);
        }
        // The set keeps each label once, and the filter drops text outside the animation, leaving
        // its three steps in order of length.
        Assert.Equal(new[] { "Loading.", "Loading..", "Loading..." }, labels.Where(l => l.StartsWith("Loading.", StringComparison.Ordinal)).Order().ToArray());
        Assert.False(panel.btnDown!.Node.ActiveInHierarchy);
        Assert.Equal(DownLoadPanel.HeadphonesTip, panel.tipText!.Text);
        Assert.Empty(h.Runs);
    }
}
