/*
 * Plays whole runs in a simulated world to check what surrounds the hopping: finishing, missing,
 * reviving, pausing, endless repeats, online battles, restarting and leaving. Each test builds its
 * own RunWorld, loads a level, starts it with BeginDrag (or waits out the countdown online) and
 * lets AutoPlay hop until a condition holds. It then reads the game manager's state and the
 * ordered calls recorded in Rec. Three lead-in tiles come before the notes, so the note at index n
 * lies on tile n + 3. Delays pass only by stepping frames, so many waits are chosen to end just
 * before or after a timer.
 */
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Gameplay.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The tests read the new state straight after this call, with no frame between, so they depend
    /// on the event being handled before it returns.
    /// </summary>
    private static void Resurrect(bool revive) => EventManager<GameSceneEvent, bool>.PostNotification(GameSceneEvent.Resurrect, null, revive);

    /// <summary>
    /// Hidden balls count too, so a model that was only switched off still shows up as left behind.
    /// </summary>
    private static int BallModels(RunWorld world) => world.Gm.noteVector.GetComponentsInChildren<Ball>(includeInactive: true).Count;

    /// <summary>Plays until the hop to <paramref name="tile"/> is missed and the revive offer (or the results) opened.</summary>
    private static void MissAt(RunWorld world, int tile)
    {
        Assert.True(world.AutoPlay(() => !world.Ball.IsAlive, missAt: new HashSet<int> { tile }));
        // The panel opens some time after the death, so the wait must outlast that delay before a
        // test answers the offer or counts panels.
        world.StepSeconds(1.05);
    }

    [Fact]
    public void A_level_without_notes_hops_the_lead_in_and_finishes()
    {
        using var world = new RunWorld();
        var song = RunWorld.Song(name: "No Level");
        world.Play(song);
        Assert.Equal(LevelSource.None, world.Gm.LevelSource);
        Assert.Equal(1, world.Warnings("has no level"));
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => world.Gm.IsFinished));
        // With no notes there are just the three lead-in tiles to land on.
        Assert.Equal(3, world.Gm.Landings.Count);
        Assert.False(world.Gm.IsPlay);
        world.StepSeconds(3.1);
        // Everything before the clear effect is cut off, so the comparison checks the exact order
        // of the ending and that nothing follows it.
        var tail = world.Rec.Calls.SkipWhile(c => !c.StartsWith("PlayClearEffect", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "PlayClearEffect True", "PlaySound complete", "PlaySound fullCombo", "ShowPanel GAMEOVER" }, tail);
        Assert.Empty(world.Gm.normalBlocks);
        Assert.Equal(0, BallModels(world));
        Assert.False(world.Gm.gameCanvas.ActiveSelf);
    }

    [Theory]
    [InlineData(1_000_000_000)]
    [InlineData(int.MaxValue)]
    public void Notes_past_the_end_of_the_audio_are_dropped_and_logged_once(int lateMs)
    {
        using var world = new RunWorld();
        var song = RunWorld.Song();
        // The late times are about 11.6 and 24.9 days, the second being the largest an int holds.
        // Two late notes must still give one warning.
        world.Level(song.SongName, [new Note(2000), new Note(2500), new Note(lateMs), new Note(lateMs)]);
        world.Play(song, clipSeconds: 10);
        Assert.Equal([2000, 2500], world.Gm.noteList.Select(n => n.Time));
        Assert.Equal(1, world.Warnings("past the audio's end"));
        world.BeginDrag();
        // The frame limit makes the test fail if the run still waits for a dropped note.
        Assert.True(world.AutoPlay(() => world.Gm.IsFinished, maxFrames: 2_000));
    }

    // tiles:  S  L1  L2  L3 …     miss on L2 (jumpIndex 1), revive there
    [Fact]
    public void Revival_on_a_lead_in_tile_keeps_the_music_time_and_recycles_nothing()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(10));
        var gm = world.Gm;
        world.BeginDrag();
        MissAt(world, 1);
        Assert.Equal(1, world.Rec.Count("PlayMissEffect"));
        Assert.Equal(1, world.Rec.Count("ShowPanel REVIVE"));
        Assert.Equal(0, gm.rebornTimes);
        Assert.False(gm.normalUi.ActiveSelf);
        // A lead-in tile has no note to rewind to, so the time is taken before the revival and
        // must come back unchanged.
        var musicTime = gm.music.Time;

        Resurrect(true);
        Assert.Equal(musicTime, gm.music.Time);
        Assert.Empty(gm.notePool);
        // The revival puts the ball on the missed tile, index 1, so the next hop goes to index 2.
        Assert.Equal(2, gm.jumpIndex);
        var leadIn2 = gm.normalBlocks[1].Node.LocalPosition;
        Assert.Equal(0f, leadIn2.X);
        Assert.Equal(leadIn2 with { Y = leadIn2.Y + 0.25f }, world.Ball.Node.LocalPosition);
        Assert.All(gm.normalBlocks, b => Assert.Equal(0f, b.Node.LocalPosition.X));
        // Reviving does not resume play: the run waits for a new touch with the tips showing,
        // which is why BeginDrag is called again below.
        Assert.True(gm.IsCanTouch);
        Assert.True(gm.startTips.ActiveSelf);

        world.BeginDrag();
        Assert.True(world.AutoPlay(() => gm.IsFinished));
        // The revival does not wipe out the death, so the full combo stays lost even when the song
        // is finished.
        Assert.Equal(1, gm.Deaths);
        Assert.False(gm.IsFullCombo);
    }

    [Fact]
    public void Revival_on_a_note_tile_rewinds_the_music_to_its_note()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(10));
        var gm = world.Gm;
        world.BeginDrag();
        MissAt(world, 6);
        Resurrect(true);
        // Tile 6 less the three lead-in tiles is note 3. Its time is in milliseconds and the
        // music's in seconds.
        Assert.Equal(gm.noteList[3].Time / 1000.0, gm.music.Time, 6);
        Assert.Contains(gm.normalBlocks[3], gm.notePool);
        Assert.Equal(7, gm.jumpIndex);
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => gm.IsFinished));
        // Skips everything up to and including the miss, which leaves only the landings made after
        // the revival.
        var after = gm.Landings.SkipWhile(l => l.Result != LandingResult.Miss).Skip(1).ToList();
        Assert.Equal(7, after[0].Jump);
        // A landing is noticed on the first frame at or after its note, so it may be up to one
        // frame late but not early; 0.001 ms allows for rounding.
        Assert.All(after, l => Assert.InRange(l.LandTimeMs - l.NoteTimeMs, -1e-3, world.FrameMs + 1e-3));
    }

    [Fact]
    public void A_missed_star_is_earned_on_revival()
    {
        using var world = new RunWorld();
        world.PlayLevel([new Note(2000), Note.Star(2500), new Note(3000)]);
        var gm = world.Gm;
        world.BeginDrag();
        // The star is the note at index 1, so it lies on tile 4.
        MissAt(world, 4);
        Assert.Equal(0, gm.Star);
        Resurrect(true);
        Assert.Equal(1, gm.Star);
        // The star is taken off the tile as it is counted, so it cannot be earned twice.
        Assert.False(gm.normalBlocks[4].HasStar);
        Assert.Contains("SwitchSceneColor 1", world.Rec.Calls);
    }

    [Fact]
    public void A_second_death_goes_straight_to_the_results()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(10));
        var gm = world.Gm;
        world.BeginDrag();
        MissAt(world, 4);
        Resurrect(true);
        world.BeginDrag();
        MissAt(world, 7);
        // The count is still the one from the first death, so the second made no offer.
        Assert.Equal(1, world.Rec.Count("ShowPanel REVIVE"));
        Assert.Equal(1, world.Rec.Count("ShowPanel GAMEOVER"));
        Assert.Empty(gm.normalBlocks);
        Assert.False(gm.IsCanTouch);
        // A run ended by death is over but not finished, and callers can tell the two apart by
        // this flag.
        Assert.False(gm.IsFinished);
    }

    [Fact]
    public void Declining_the_offer_fails_the_run()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(10));
        world.BeginDrag();
        MissAt(world, 4);
        Resurrect(false);
        Assert.Equal(1, world.Rec.Count("ShowPanel GAMEOVER"));
        Assert.Equal(0, BallModels(world));
        Assert.False(world.Gm.IsPlay);
    }

    [Fact]
    public void An_online_run_counts_down_and_ends_on_the_battle_results()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(6), difficulty: SongDifficulty.Online);
        var gm = world.Gm;
        Assert.False(gm.skinViewBtn.ActiveSelf);
        Assert.Contains("Start", gm.onlineCountDown.Triggers);
        Assert.Contains("InitPlayers", world.Rec.Calls);
        Assert.Contains("BattleSetVisible True", world.Rec.Calls);
        Assert.False(gm.normalUi.ActiveSelf);
        // A press does not cut the countdown short: play is still off after 3.4 s and on by 3.55
        // s.
        world.Press();
        world.StepSeconds(3.4);
        Assert.False(gm.IsPlay);
        world.StepSeconds(0.15);
        Assert.True(gm.IsPlay);

        // Focus changes do not pause a battle.
        world.Backend.QueueInput(i => i.SetFocus(false));
        world.Step();
        Assert.True(gm.IsPlay);

        MissAt(world, 5);
        Assert.Equal(0, world.Rec.Count("ShowPanel REVIVE"));
        Assert.Equal(1, world.Rec.Count("ShowPanel BATTLEEND"));
    }

    [Fact]
    public void An_online_run_that_finishes_opens_the_battle_results()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(4), difficulty: SongDifficulty.Online);
        world.Press();
        world.StepSeconds(3.6);
        Assert.True(world.AutoPlay(() => world.Gm.IsFinished));
        world.StepSeconds(3.1);
        Assert.Equal(1, world.Rec.Count("ShowPanel BATTLEEND"));
        Assert.Equal(0, world.Rec.Count("ShowPanel GAMEOVER"));
        Assert.Contains("UserListSort", world.Rec.Calls);
    }

    [Fact]
    public void Losing_focus_pauses_play()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(10));
        world.BeginDrag();
        world.Backend.QueueInput(i => i.SetFocus(false));
        world.Step();
        Assert.False(world.Gm.IsPlay);
        Assert.False(world.Gm.music.IsPlaying);
        Assert.True(world.Gm.startTips.ActiveSelf);
        // Getting the focus back does not resume by itself; the player has to start again.
        world.Backend.QueueInput(i => i.SetFocus(true));
        world.Step();
        Assert.False(world.Gm.IsPlay);
    }

    // pass 1 ends | fade 0.5 s | stop at 1 s | silence | banner at 6 s | music at 7 s, pitch 1.125
    [Fact]
    public void Endless_mode_repeats_the_song_faster_after_a_gap_with_coins()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(6), difficulty: SongDifficulty.Endless);
        var gm = world.Gm;
        world.BeginDrag();
        // The count rises as the last note of the pass is done, while the music is still playing,
        // so the checks below see the gap being set up.
        Assert.True(world.AutoPlay(() => gm.endlessLoopCount == 1));
        Assert.Equal(1.125f, gm.songSpeed);
        // The repeat's six notes are added behind the first six, so indexes run on across passes.
        Assert.Equal(12, gm.noteList.Count);
        Assert.False(gm.pauseButton.ActiveSelf);
        Assert.Equal(15, gm.noteVector.GetComponentsInChildren<ExtraCoin>().Count);
        Assert.Equal(6.5f * 1.125f, world.Ball.vz, 4);
        // The next hop spans the whole 7 s gap plus at most two seconds of song at the faster
        // speed: 7 + 2 / 1.125 + 0.02 is about 8.80 s.
        Assert.InRange(world.Ball.jumpTime, 7.0, 7.0 + 2.0 / 1.125 + 0.02);

        // A value of -1 means not seen yet, so each time is recorded on the first frame only.
        var silentFrom = -1.0;
        var backAt = -1.0;
        var bannerAt = -1.0;
        var t = 0.0;
        Assert.True(world.AutoPlay(() => backAt >= 0, perFrame: () =>
        {
            t += world.FrameMs / 1000.0;
            if (silentFrom < 0 && !gm.music.IsPlaying) silentFrom = t;
            if (bannerAt < 0 && world.Rec.Calls.Contains("ShowEndlessBanner 1")) bannerAt = t;
            // Music counts as back only after a silence; otherwise the first pass, still fading,
            // would end the loop at once.
            if (silentFrom >= 0 && gm.music.IsPlaying) backAt = t;
        }));
        Assert.InRange(silentFrom, 0.95, 1.1);
        Assert.InRange(bannerAt, 5.95, 6.1);
        Assert.InRange(backAt, 6.95, 7.1);
        Assert.Equal(1.125f, gm.music.Pitch);
        Assert.True(gm.pauseButton.ActiveSelf);

        Assert.True(world.AutoPlay(() => gm.endlessLoopCount == 2));
        // The second repeat adds 0.25 where the first added 0.125, so the steps are not equal.
        Assert.Equal(1.375f, gm.songSpeed);
        // Just longer than the 7 s gap, so the third pass has begun with its new pitch.
        world.AutoSeconds(7.2);
        Assert.Equal(1.375f, gm.music.Pitch);
        Assert.Contains("ShowEndlessBanner 2", world.Rec.Calls);
        Assert.Equal(0, gm.Deaths);
    }

    [Fact]
    public void A_pause_in_the_endless_gap_holds_its_timers()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(4), difficulty: SongDifficulty.Endless);
        var gm = world.Gm;
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => gm.endlessLoopCount == 1));
        world.AutoSeconds(3);
        world.Release();
        gm.FirstPlayPause();
        // Ten seconds is longer than the whole gap, so timers that ran on during the pause would
        // have started the music.
        world.StepSeconds(10);
        Assert.False(gm.music.IsPlaying);
        world.BeginDrag();
        Assert.False(gm.music.IsPlaying);
        // 3 s before the pause and 3.9 s after it make 6.9 s, just short of the music's return at
        // 7 s; the next 0.2 s passes it.
        world.AutoSeconds(3.9);
        Assert.False(gm.music.IsPlaying);
        world.AutoSeconds(0.2);
        Assert.True(gm.music.IsPlaying);
        Assert.True(world.AutoPlay(() => gm.jumpIndex >= 9));
        Assert.Equal(0, gm.Deaths);
        // At 1.125 speed a frame covers 1.125 times as much song time, so the allowed lateness
        // grows with it.
        Assert.All(gm.Landings, l => Assert.InRange(l.LandTimeMs - l.NoteTimeMs, -1e-3, world.FrameMs * 1.125 + 1e-3));
    }

    [Fact]
    public void An_endless_song_without_notes_finishes()
    {
        using var world = new RunWorld();
        world.PlayLevel([], difficulty: SongDifficulty.Endless);
        world.BeginDrag();
        // With nothing to repeat, the run must end instead of looping, and the frame limit catches
        // one that never does.
        Assert.True(world.AutoPlay(() => world.Gm.IsFinished, maxFrames: 600));
        Assert.Equal(0, world.Gm.endlessLoopCount);
        Assert.Equal(1, world.Warnings("no notes to repeat"));
    }

    [Fact]
    public void Restart_builds_the_same_song_afresh_without_leaking_models()
    {
        using var world = new RunWorld();
        var song = world.PlayLevel(RunWorld.Regular(4), difficulty: SongDifficulty.Endless);
        var gm = world.Gm;
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => gm.endlessLoopCount == 1));
        // The restart falls inside the gap, while the music and banner timers are pending and the
        // second pass's notes and coins exist.
        world.AutoSeconds(2);
        gm.ClickPauseBtn();
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.Restart, null);
        world.Step();
        Assert.Same(song, gm.CurrentSong);
        Assert.Equal(0, gm.Score);
        Assert.Equal(0, gm.endlessLoopCount);
        Assert.Equal(1f, gm.songSpeed);
        Assert.Equal(1f, gm.music.Pitch);
        // Back to 4 notes from the 8 that two passes hold, with only the three lead-in tiles
        // built.
        Assert.Equal(4, gm.noteList.Count);
        Assert.Equal(3, gm.normalBlocks.Count);
        Assert.Equal(2, BallModels(world));
        Assert.Empty(gm.noteVector.GetComponentsInChildren<ExtraCoin>());
        Assert.False(gm.IsPlay);
        Assert.True(gm.IsCanTouch);
        Assert.Equal(1, gm.rebornTimes);

        // The old run's gap timers must not start the music of the new one.
        world.StepSeconds(8);
        Assert.False(gm.music.IsPlaying);
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => gm.endlessLoopCount == 1));
        Assert.Equal(0, gm.Deaths);
    }

    [Fact]
    public void Back_to_the_menu_rolls_a_single_landscape()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(10));
        var gm = world.Gm;
        world.BeginDrag();
        world.AutoSeconds(1);
        gm.ClickPauseBtn();
        EventManager<GameSceneEvent>.PostNotification(GameSceneEvent.OverGame, null);
        // Ending the game comes before asking for the menu scene, and the checks follow without a
        // frame between, so both must take effect at once.
        EventManager<MainSceneEvent>.PostNotification(MainSceneEvent.ReScene, null);
        Assert.Null(gm.music.Clip);
        Assert.Equal(0, BallModels(world));
        Assert.False(gm.gameCanvas.ActiveSelf);
        Assert.InRange(gm.CurrentSceneIndex, 4, 7);
        // The old landscape must be gone by now, not merely hidden, or there would be two scene
        // nodes.
        Assert.Single(gm.Node.Children, n => n.Name.StartsWith("Scene", StringComparison.Ordinal));
        // The scene load that follows puts the camera at its start position.
        Assert.Equal(gm.cameraOrgPos, gm.bgCamera.LocalPosition);
        world.StepSeconds(0.2);
        var z = gm.bgCamera.LocalPosition.Z;
        world.StepSeconds(1);
        // Measures the camera's drift over one second, 6 units, whatever position it had reached
        // before.
        Assert.Equal(6f, gm.bgCamera.LocalPosition.Z - z, 1);
    }

    [Fact]
    public void The_background_segments_leapfrog()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(60));
        var gm = world.Gm;
        // Keeps the node itself, so the test follows the same segment even if partOne later refers
        // to another.
        var first = gm.partOne!;
        world.BeginDrag();
        // Long enough to travel one segment's length at game speed, and a second more, so the
        // first segment has been passed.
        world.AutoSeconds(gm.partSpacing / gm.GameSpeed + 1);
        Assert.True(gm.partIndex > 1);
        // The passed segment now lies more than one spacing ahead, beyond the second one, and the
        // camera has not run off the second one's end.
        Assert.True(first.LocalPosition.Z > gm.partSpacing);
        Assert.True(gm.bgCamera.LocalPosition.Z < gm.partTwo!.LocalPosition.Z + gm.partSpacing);
    }
}
