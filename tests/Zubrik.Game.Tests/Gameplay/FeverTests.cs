/*
 * Covers the life of fever: thirty perfect landings start it, seven seconds of play use it up, and
 * pauses or a death hold its time. Each test lets AutoPlay land tiles until IsFever turns true,
 * then steps on and compares feverTime, feverEnergy and the calls logged in world.Rec. Lead-in
 * tiles count as landings too, so they belong in any sum of notes needed.
 */
namespace Zubrik.Gameplay.Tests;

public class FeverTests
{
    // landings: P P P … P (30th) → fever for 7 s of play
    [Fact]
    public void Thirty_perfect_landings_start_fever_and_cool_ones_neither_add_nor_take()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(60));
        var gm = world.Gm;
        world.BeginDrag();
        var cool = RunWorld.CoolAt(5, 6, 7, 20);
        Assert.True(world.AutoPlay(() => gm.IsFever, aim: cool));
        // Four cool landings give no energy but do not reset it either, so the thirtieth perfect
        // one is landing 30 + 4 = 34.
        Assert.Equal(34, gm.Landings.Count);
        Assert.Equal(4, gm.Landings.Count(l => l.Result == LandingResult.Cool));
        // The energy is emptied in the same frame in which fever starts and the timer is set to
        // its full length.
        Assert.Equal(0, gm.feverEnergy);
        Assert.Equal(GameManager.feverDurationTime, gm.feverTime);
        Assert.Equal(1, world.Rec.Count("PlaySound fever"));
        Assert.Equal(1, world.Rec.Count("FeverSwitch True"));
        Assert.Equal(1f, gm.feverProgressBar.FillAmount);
        world.AutoSeconds(1.6);
        // The camera widens gradually to 1.4 times its normal field of view, and 1.6 s is enough
        // for it to arrive.
        Assert.Equal(gm.normalFOV * 1.4f, gm.mainCamera.FieldOfView, 3);
        Assert.True(world.Ball.feverTail!.IsPlaying);
    }

    [Fact]
    public void Fever_lasts_seven_seconds_of_play_and_energy_counts_afresh()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(80));
        var gm = world.Gm;
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => gm.IsFever));
        var landingsAtStart = gm.Landings.Count;
        var frames = 0;
        Assert.True(world.AutoPlay(() => !gm.IsFever, perFrame: () => frames++));
        Assert.InRange(frames * world.FrameMs / 1000.0, 7.0 - 0.02, 7.0 + 0.02);
        // Thirteen landings fell inside the seven seconds and fed nothing; the fourteenth, in the frame
        // the countdown ran out, is the first unit towards the next fever.
        Assert.Equal(landingsAtStart + 14, gm.Landings.Count);
        Assert.Equal(1, gm.feverEnergy);
        Assert.Equal(1, world.Rec.Count("FeverSwitch False"));
        var landingsAtEnd = gm.Landings.Count;
        world.AutoSeconds(1.6);
        Assert.Equal(gm.normalFOV, gm.mainCamera.FieldOfView, 3);
        // One unit was already there when fever ended, and each perfect landing since then adds
        // one more.
        Assert.Equal(1 + gm.Landings.Count - landingsAtEnd, gm.feverEnergy);
    }

    [Fact]
    public void A_pause_freezes_the_fever_time()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(60));
        var gm = world.Gm;
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => gm.IsFever));
        world.StepSeconds(2);
        gm.ClickPauseBtn();
        var left = gm.feverTime;
        // A minute is far longer than the whole fever, so any time leaking through the pause would
        // end it.
        world.StepSeconds(60);
        Assert.Equal(left, gm.feverTime);
        Assert.True(gm.IsFever);
    }

    [Fact]
    public void Fever_on_the_last_note_ends_with_the_finish_and_the_next_run_starts_out_of_it()
    {
        using var world = new RunWorld();
        // 27 notes + 3 lead-in tiles: the 30th perfect landing is the last.
        var song = world.PlayLevel(RunWorld.Regular(27));
        var gm = world.Gm;
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => gm.IsFinished));
        Assert.True(gm.IsFever);
        world.StepSeconds(3.2);
        Assert.Contains("ShowPanel GAMEOVER", world.Rec.Calls);
        // Finishing does not switch fever off through the effects; the state lasts until the next
        // Play clears it.
        Assert.Equal(0, world.Rec.Count("FeverSwitch False"));
        world.Play(song);
        Assert.False(gm.IsFever);
        Assert.Equal(gm.normalFOV, gm.mainCamera.FieldOfView);
        Assert.Equal(0f, gm.feverProgressBar.FillAmount);
    }

    [Fact]
    public void Fever_survives_a_death_and_its_time_is_frozen_meanwhile()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(60));
        var gm = world.Gm;
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => gm.IsFever));
        world.StepSeconds(1);
        // The next tile to be landed on is the one missed, so the ball dies while most of the
        // fever is still left.
        var missAt = new HashSet<int> { gm.jumpIndex };
        Assert.True(world.AutoPlay(() => !world.Ball.IsAlive, missAt: missAt));
        var left = gm.feverTime;
        world.StepSeconds(1.2);
        Assert.Contains("ShowPanel REVIVE", world.Rec.Calls);
        Assert.Equal(left, gm.feverTime);
        // The revival is posted directly as an event, without going through the panel, and fever
        // must still be on before play resumes.
        Core.EventManager<Core.GameSceneEvent, bool>.PostNotification(Core.GameSceneEvent.Resurrect, null, true);
        Assert.True(gm.IsFever);
        world.BeginDrag();
        world.StepSeconds(0.5);
        // After the new drag the countdown continues from where the death froze it.
        Assert.True(gm.feverTime < left);
    }
}
