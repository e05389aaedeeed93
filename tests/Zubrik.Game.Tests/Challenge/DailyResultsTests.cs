/*
 * Checks that a three-star run of today's song, shown on the results panel, saves the stars,
 * offers the matching endless level and makes the first reward claimable.
 */
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Features;
using Zubrik.Game.Tests.Ranks;
using Zubrik.Gameplay;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Challenge;

public sealed class DailyResultsTests
{
    [Fact]
    public void Three_stars_on_the_daily_song_offer_its_endless_level_from_the_daily_list_on_the_results()
    {
        using var h = new MetaHost(new ManualClock(new DateTime(2026, 12, 17, 10, 0, 0)));
        var song = ChallengeManager.Instance.GetTodaySong()!;
        var manager = UIManager.Instance;
        // Shown and hidden once so that the panel exists and ReadResult can be replaced before the
        // showing that counts.
        manager.ShowPanel(UIType.GAMEOVER, false);
        manager.HidePanel(UIType.GAMEOVER, false);
        var panel = manager.GetPanel<GameOverPanel>(UIType.GAMEOVER)!;
        panel.ReadResult = () => new RunResult(song, 9_000, 3, 0);
        manager.ShowPanel(UIType.GAMEOVER, true);
        h.Host.Step();
        // The test sets no stars itself, so these 3 come from the panel handling the run result.
        Assert.Equal(3, song.LevelStar);
        Assert.Same(ChallengeManager.Instance.EndlessLevelOf(song), panel.referralSong);
        Assert.True(ChallengeManager.Instance.HaveGetReward());
    }
}
