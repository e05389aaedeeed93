/*
 * Follows the two ways out of the results screen, Next and Close, each of which passes through an
 * interstitial. Each test ends a run, lets half a second pass, asks to leave more than once, and
 * finishes the ad before checking where the player ended up.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Game.Tests.Core;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Results;

/// <summary>Leaving the results for the download screen, after the interstitial.</summary>
public sealed class GameOverLeaveTests
{
    /// <summary>
    /// Looked up afresh on each read, and null until the panel exists, which lets a test prove that
    /// nothing has opened yet.
    /// </summary>
    private static StandInDownload? Download => UIManager.Instance.GetPanel<StandInDownload>(UIType.DOWNLOAD);

    [Fact]
    public void Next_after_three_stars_opens_the_download_screen_on_the_endless_level_once_however_often_it_is_tapped()
    {
        using var h = new ResultsHost();
        StandInDownload.Register(h.Host);
        PlayerLocalData.Power = 2;
        PlayerLocalData.UnlockSong(3001);
        var panel = h.EndRun(new RunResult(h.Level(1001), 500, 3, 0));
        h.Seconds(0.5);
        // Two clicks and the direct call below make three requests, yet a single level may reach
        // the download screen.
        h.Click(panel.btnPlay!, panel.btnPlay!);
        panel.GamePlayNext();
        Assert.Null(Download);
        h.FinishHouseAd();
        Assert.False(h.Shown);
        Assert.Equal([3001], Download!.Levels.Select(l => l.LevelID));
        // The download screen's start spends the energy, not the way to it.
        Assert.Equal(2, PlayerLocalData.Power);
    }

    [Fact]
    public void Close_ends_the_run_and_opens_the_main_view()
    {
        using var h = new ResultsHost();
        StandInDownload.Register(h.Host);
        var overs = 0;
        EventManager<GameSceneEvent>.AddListener(GameSceneEvent.OverGame, Owner.Make("run"), _ => overs++);
        var panel = h.EndRun(new RunResult(h.Level(1002), 500, 1, 0));
        h.Seconds(0.5);
        panel.CloseClick();
        panel.CloseClick();
        h.FinishHouseAd();
        h.Seconds(0.5);
        Assert.False(h.Shown);
        Assert.Equal(1, overs);
        Assert.True(UIManager.Instance.IsActive(UIType.MAIN));
        // The fallback to an empty list covers a download panel that was never created.
        Assert.Empty(Download?.Levels ?? []);
    }
}
