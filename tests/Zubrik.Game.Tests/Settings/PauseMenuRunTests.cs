/*
 * Drives the pause menu over a simulated run and checks what the run keeps or drops on resume,
 * restart, home and the back key. Most tests autoplay up to a tile, open the menu by the pause
 * button or Escape, and then step the world so that animations, ads and delays can pass. Closing
 * the menu only lets the run take touches again; play itself starts with the next drag. Restart
 * and home go through an interstitial, which has to be closed before their effect can be seen.
 */
using Zubrik.Core;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Settings;

/// <summary>The pause menu over a real run: resume, restart, home and the back key.</summary>
public sealed class PauseMenuRunTests
{
    // beat:  | 1 2 3 | 4 5 6 7 8 ...
    // play:          ->  ->  || (pause at tile 5, 2 s, Escape) ->  ->  -> ... to the end
    [Fact]
    public void Escape_pauses_the_run_and_Escape_again_resumes_it_on_the_beat_with_the_next_drag()
    {
        using var w = new PauseWorld();
        var gm = w.Gm;
        w.World.BeginDrag();
        Assert.True(w.World.AutoPlay(() => gm.jumpIndex >= 5));
        w.World.Release();

        w.PressEscape();
        Assert.True(w.MenuShown);
        Assert.True(w.Panel!.isGameing);
        Assert.False(gm.IsPlay);
        Assert.False(gm.IsCanTouch);
        Assert.False(gm.music.IsPlaying);
        var heldAt = gm.music.Time;
        w.World.StepSeconds(2);
        // Exact equality, because the music must stand still during the pause; any drift would put
        // the later notes out of step with the tiles.
        Assert.Equal(heldAt, gm.music.Time);

        w.PressEscape();
        // Steps half a second so that the closing animation is over before the state is read.
        w.Settle();
        Assert.False(w.MenuShown);
        Assert.True(gm.IsCanTouch);
        Assert.False(gm.IsPlay);
        Assert.True(gm.startTips.ActiveSelf);

        w.World.BeginDrag();
        Assert.True(gm.IsPlay);
        Assert.True(w.World.AutoPlay(() => gm.IsFinished));
        Assert.Equal(0, gm.Deaths);
        // Every tile once: the three lead-in tiles and the sixteen notes.
        Assert.Equal(GameManager.preNoteNum + 16, gm.Landings.Count);
        // The world moves in whole frames, so a landing may come up to one frame after its note
        // but not before it. The 1e-3 ms on either side absorbs rounding.
        Assert.All(gm.Landings, l => Assert.InRange(l.LandTimeMs - l.NoteTimeMs, -1e-3, w.World.FrameMs + 1e-3));
    }

    [Fact]
    public void The_resume_button_closes_the_menu_and_the_run_takes_touches_again()
    {
        using var w = new PauseWorld();
        var panel = w.PauseAt(4);
        Assert.Equal([UIType.SETTING], w.Panels.Asked);
        w.Click(panel.resumeBtn!);
        w.Settle();
        Assert.False(w.MenuShown);
        Assert.True(w.Gm.IsCanTouch);
        w.World.BeginDrag();
        Assert.True(w.World.AutoPlay(() => w.Gm.jumpIndex >= 8));
        Assert.Equal(0, w.Gm.Deaths);
    }

    [Fact]
    public void Restart_after_the_interstitial_starts_the_same_song_from_its_beginning_without_spending_energy()
    {
        using var w = new PauseWorld();
        var gm = w.Gm;
        // Read after PauseWorld has started its run, so whatever that start cost is already taken
        // off and the restart must leave this number as it is.
        var energy = PlayerLocalData.Power;
        var panel = w.PauseAt(6);
        w.Click(panel.restartBtn!);
        // The second press must change nothing: closing a single ad below is enough to reach the
        // restarted run.
        w.Click(panel.restartBtn!);
        Assert.True(OurAdsManager.IsAdShowing());
        // The old run is still in place while the ad is up; the restart waits until the ad is
        // closed.
        Assert.Equal(6, gm.jumpIndex);
        w.World.StepSeconds(5.2);
        OurAdsManager.Instance.panel!.CloseBtn();
        w.World.Step();

        Assert.False(w.MenuShown);
        Assert.Same(w.Song, gm.CurrentSong);
        Assert.Equal(0, gm.jumpIndex);
        Assert.Equal(0, gm.Score);
        Assert.Equal(0.0, gm.music.Time, 3);
        Assert.False(gm.IsPlay);
        Assert.True(gm.IsCanTouch);
        Assert.Equal(energy, PlayerLocalData.Power);

        w.World.BeginDrag();
        Assert.True(w.World.AutoPlay(() => gm.IsFinished));
        Assert.Equal(GameManager.preNoteNum + 16, gm.Landings.Count);
        Assert.Equal(0, gm.Deaths);
    }

    [Fact]
    public void Home_tears_the_run_down_after_the_interstitial_and_tells_the_run_panels_the_run_is_over()
    {
        using var w = new PauseWorld();
        var gm = w.Gm;
        var ended = new List<UIType>();
        w.Panels.RunEnded += ended.Add;
        // Set to true first, so that the check below proves going home clears it.
        PlayerLocalData.IsFirstPlay = true;
        var panel = w.PauseAt(4);
        w.Click(panel.homeBtn!);
        w.World.StepSeconds(5.2);
        OurAdsManager.Instance.panel!.CloseBtn();
        w.World.Step();
        Assert.False(w.MenuShown);
        Assert.Empty(ended);
        Assert.False(PlayerLocalData.IsFirstPlay);

        // One frame after the ad closes, the menu is gone but the end of the run is not yet
        // reported; the report and the teardown follow within this quarter second.
        w.World.StepSeconds(0.25);
        Assert.Equal([UIType.MAIN], ended);
        Assert.Null(gm.BallObj);
        Assert.Null(gm.music.Clip);
        Assert.False(gm.gameCanvas.ActiveSelf);
    }

    [Fact]
    public void The_back_key_at_the_revive_offer_neither_pauses_nor_closes_the_offer()
    {
        using var w = new PauseWorld();
        var gm = w.Gm;
        w.World.BeginDrag();
        // Tile 4 is missed on purpose, and autoplay goes on until the ball is dead.
        Assert.True(w.World.AutoPlay(() => !w.World.Ball.IsAlive, missAt: new HashSet<int> { 4 }));
        w.PressEscape();
        Assert.False(w.MenuShown);
        // The first Escape fell in the gap between the death and the offer. After this wait the
        // offer is up, and the second Escape tests the key against it.
        w.World.StepSeconds(1.05);
        Assert.True(UIManager.Instance.IsActive(UIType.REVIVE));

        w.PressEscape();
        Assert.False(w.MenuShown);
        Assert.True(UIManager.Instance.IsActive(UIType.REVIVE));
        // Looks at the requests as well as the screen, so a menu that was asked for but did not
        // appear would also fail.
        Assert.DoesNotContain(UIType.SETTING, w.Panels.Asked);
    }

    [Fact]
    public void Escape_before_the_first_drag_opens_the_pause_menu_and_closing_it_leaves_the_run_waiting()
    {
        using var w = new PauseWorld();
        w.PressEscape();
        Assert.True(w.MenuShown);
        w.PressEscape();
        w.Settle();
        Assert.False(w.MenuShown);
        Assert.False(w.Gm.IsPlay);
        Assert.True(w.Gm.IsCanTouch);
        Assert.Equal(0, w.Gm.jumpIndex);
    }
}
