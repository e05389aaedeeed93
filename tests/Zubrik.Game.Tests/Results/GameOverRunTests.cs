/*
 * Plays a short level to its end with the real game manager and checks that the results screen
 * opens and books that run's score and stars.
 */
using Zubrik.Core;
using Zubrik.Gameplay;
using Zubrik.Gameplay.Tests;
using Zubrik.Scenes;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Results;

/// <summary>The results opened by a real run through <see cref="RunPanels"/>.</summary>
public sealed class GameOverRunTests
{
    [Fact]
    public void A_finished_run_opens_its_results_and_they_book_the_runs_score_and_stars()
    {
        using var world = new RunWorld();
        var panels = new RunPanels(world.Gm);
        // Must be set before the level starts, so that the end of the run opens its panel through
        // it.
        world.Gm.Panels = panels;
        var song = world.PlayLevel([Note.Star(2000), Note.Star(3000), Note.Star(4000), new Note(5000)]);
        world.BeginDrag();
        // The limit of 3,600 frames makes a run that never reaches its results fail.
        Assert.True(world.AutoPlay(() => panels.Count(UIType.GAMEOVER) > 0, maxFrames: 60 * 60));
        var panel = Assert.IsType<GameOverPanel>(UIManager.Instance.GetPanel<GameOverPanel>(UIType.GAMEOVER));
        Assert.True(world.Gm.IsFinished);
        // Rules out a run in which the comparisons below would only match zeros.
        Assert.True(world.Gm.Score > 0);
        Assert.Equal((world.Gm.Score, world.Gm.Star), (panel.Booking!.Run.Score, panel.Booking.Run.Star));
        Assert.Equal((world.Gm.Score, world.Gm.Star), (song.LevelScore, song.LevelStar));
        world.StepSeconds(2.5);
        Assert.Equal(world.Gm.Score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), panel.scoreText!.Text);
    }
}
