/*
 * Checks how a level's notes become tiles: which lane and depth each gets, when it is built, and
 * how it is pooled, cracked, made to slide or given a star. Many tests play a level through
 * RunWorld and read the game manager's lists, while the last two drive a TrackBuilder directly.
 * Three lead-in tiles come first, so the note with index i is tile i + 3 and is named Note(i + 1).
 * The list of built tiles only grows, and a reused tile stands in it once per build, so its old
 * entries show its latest lane and name.
 */
using System.Numerics;

namespace Zubrik.Gameplay.Tests;

public class TrackBuilderTests
{
    /// <summary>Lanes of the built note tiles, from their x and the shift-free table entries.</summary>
    private static List<int> Lanes(RunWorld world) =>
        world.Gm.normalBlocks.Skip(GameManager.preNoteNum).Select(b => (int)MathF.Round((b.Node.LocalPosition.X + 0.75f) / GameManager.pathWeight)).ToList();

    /// <summary>
    /// The start lane is set before the level is played, because the first free note takes its lane
    /// change from it. The drag frame and 12 more are enough for the seven note tiles that fit
    /// before the first landing; later notes would not be built yet.
    /// </summary>
    private static RunWorld Built(string randomPath, IEnumerable<Note> notes, int startLane = 2, int frames = 12)
    {
        var world = new RunWorld();
        world.Gm.lastNotePath = startLane;
        world.PlayLevel(notes, randomPath: randomPath);
        world.BeginDrag();
        world.Step(frames);
        return world;
    }

    /// <summary>
    /// The table's four weights belong to lane changes of 0 to 3, so Stay allows only 0 and Jump3
    /// only 3.
    /// </summary>
    [Theory]
    [InlineData("Stay", 1, new[] { 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData("Stay", 3, new[] { 3, 3, 3, 3, 3, 3, 3 })]
    // From lane 1 only +3 fits, from lane 4 only −3.
    [InlineData("Jump3", 1, new[] { 4, 1, 4, 1, 4, 1, 4 })]
    public void Free_lanes_follow_the_weight_table(string entry, int startLane, int[] expected)
    {
        using var world = Built(entry, RunWorld.Regular(7), startLane);
        Assert.Equal(expected, Lanes(world));
    }

    [Fact]
    public void Mixed_weights_keep_every_free_lane_within_one_to_four()
    {
        using var world = new RunWorld(seed: 3);
        var song = RunWorld.Song();
        // At 120 bpm, 0.6 beats put the notes 300 ms apart.
        world.Level(song.SongName, RunWorld.Regular(200, beats: 0.6f));
        world.Play(song);
        world.BeginDrag();
        // The bot has to keep landing, as new tiles are built only while the jump target moves on.
        world.AutoPlay(() => world.Gm.noteTimeIndex >= 200, maxFrames: 20_000);
        var lanes = Lanes(world);
        Assert.All(lanes, l => Assert.InRange(l, 1, 4));
        Assert.Equal(4, lanes.Distinct().Count());
    }

    /// <summary>
    /// X is (lane + shift) × 0.3 − 0.75, so lane 4 with shift 0.25 lies at 0.525. The lane
    /// remembered for the next free note leaves the shift out.
    /// </summary>
    [Theory]
    [InlineData("3", "", 3, 0f)]
    [InlineData("1", "0", 1, 0f)]
    [InlineData("4", "0.25", 4, 0.25f)]
    // Lanes past 4 are content faults: the tile is kept on lane 4.
    [InlineData("7", "0", 4, 0f)]
    public void A_fixed_lane_and_shift_place_the_tile(string path, string offset, int lane, float shift)
    {
        using var world = Built("Stay", [new Note(2000, path, Offset: offset)], startLane: 1);
        // Index 3 is the first note's tile, after the three lead-in tiles.
        var x = world.Gm.normalBlocks[3].Node.LocalPosition.X;
        Assert.Equal((lane + shift) * 0.3f - 0.75f, x, 4);
        Assert.Equal(lane, world.Gm.lastNotePath);
    }

    /// <summary>
    /// The value 1e39 is written as a number but is beyond the range of a float, so it counts as
    /// not finite like the others. All twelve notes carry the same bad shift, yet one warning is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e39")]
    [InlineData("x")]
    public void A_shift_that_is_no_finite_number_is_logged_and_the_run_stays_winnable(string offset)
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(12, path: "2").Select(n => n with { Offset = offset }));
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => world.Gm.IsFinished, maxFrames: 20_000));
        Assert.Equal(0, world.Gm.Deaths);
        Assert.All(world.Gm.normalBlocks, b => Assert.True(float.IsFinite(b.Node.LocalPosition.X)));
        Assert.Equal(1, world.Warnings("is not a number"));
    }

    /// <summary>
    /// Jump3 leads from lane 1 only to lane 4, so ending on 4 shows that the lane was drawn from
    /// the table.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0")]
    public void Zero_or_empty_leaves_the_lane_free(string path)
    {
        using var world = Built("Jump3", [new Note(2000, path)], startLane: 1);
        Assert.Equal(4, world.Gm.lastNotePath);
    }

    [Fact]
    public void A_fixed_lane_outside_the_track_is_logged_once()
    {
        using var world = Built("Stay", [new Note(2000, "9"), new Note(2500, "9"), new Note(3000, "9")]);
        Assert.Equal(1, world.Warnings("outside 1 to 4"));
        Assert.All(Lanes(world), l => Assert.Equal(4, l));
    }

    /// <summary>
    /// Missing is not in the table at all, while Zero is there with all four weights at 0. Both
    /// must still spread the tiles over more than one lane and warn once, not once per note.
    /// </summary>
    [Theory]
    [InlineData("Missing", "names no path-weight entry")]
    [InlineData("Zero", "allows no lane change")]
    public void Without_usable_weights_free_lanes_use_an_even_pool(string entry, string fault)
    {
        using var world = new RunWorld();
        var song = RunWorld.Song(randomPath: entry);
        world.Level(song.SongName, RunWorld.Regular(60, beats: 0.6f));
        world.Play(song);
        world.BeginDrag();
        world.AutoPlay(() => world.Gm.noteTimeIndex >= 60, maxFrames: 10_000);
        var lanes = Lanes(world);
        Assert.Equal(60, lanes.Count);
        Assert.All(lanes, l => Assert.InRange(l, 1, 4));
        Assert.True(lanes.Distinct().Count() > 1);
        Assert.Equal(1, world.Warnings(fault));
    }

    [Fact]
    public void Tiles_are_built_one_per_frame_at_most_nine_ahead()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(30));
        var gm = world.Gm;
        Assert.Equal(3, gm.normalBlocks.Count);
        world.BeginDrag();
        // The begin-drag frame was the first playing frame.
        for (var frame = 2; frame <= 7; frame++)
        {
            world.Step();
            Assert.Equal(3 + frame, gm.normalBlocks.Count);
        }
        // Ten tiles, 0 to 9, now stand, and the last is nine past jump target 0. Three more frames
        // add none, because the ball has not landed yet.
        world.Step(3);
        Assert.Equal(3 + 7, gm.normalBlocks.Count);
        Assert.Equal(0, gm.jumpIndex);
        Assert.Equal(new[] { "Note1", "Note2", "Note3" }, gm.normalBlocks.Skip(3).Take(3).Select(b => b.Node.Name));
    }

    [Fact]
    public void Left_tiles_are_reused_and_renamed()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(20));
        var gm = world.Gm;
        world.BeginDrag();
        var leadIn0 = gm.normalBlocks[0];
        // Landing on tile 3 (the first note) pools tile 0; the next built tile is that same object.
        world.AutoPlay(() => gm.jumpIndex == 4);
        Assert.Contains(leadIn0, gm.notePool);
        world.AutoPlay(() => !gm.notePool.Contains(leadIn0));
        var index = gm.normalBlocks.LastIndexOf(leadIn0);
        // Tiles 0 to 9 were built before any tile was pooled, so a reused one can only come back
        // at 10 or later. At index 13, for example, its name would be Note11.
        Assert.True(index >= 10);
        Assert.Equal("Note" + (index - 2), leadIn0.Node.Name);
        Assert.Same(leadIn0, gm.normalBlocks[0]);
    }

    // landings: 1 … 20 | next six standing tiles cracked (sliding ones skipped) | 20 more | next series
    [Fact]
    public void Cracked_tiles_come_in_series_of_six_after_twenty_landings()
    {
        using var world = new RunWorld();
        var notes = RunWorld.Regular(80, beats: 1f).ToList();
        // Note 30 is tile 33, inside the first series, so the test covers a sliding tile being
        // skipped.
        notes[30] = notes[30] with { MoveSpeed = 0.5f };
        world.PlayLevel(notes, randomPath: "Stay");
        var gm = world.Gm;
        world.BeginDrag();
        // Tiles are pooled and keep their old index, so the crack is read as each tile is built.
        var cracked = new List<int>();
        // Starting at the current count leaves out the tiles that already stand. The callback runs
        // before each bot frame and reads the tiles added since the last one, before they can be
        // reused.
        var seen = gm.normalBlocks.Count;
        world.AutoPlay(() => gm.noteTimeIndex >= 80, maxFrames: 40_000, perFrame: () =>
        {
            for (; seen < gm.normalBlocks.Count; seen++)
                if (gm.normalBlocks[seen].Broken != null) cracked.Add(seen);
        });

        // Landing 20 is on tile 19; the next tile built is nine past the new jump target 20: 29.
        // The sliding note's tile 33 gets none and does not count: the series ends at 35.
        Assert.Equal(new[] { 29, 30, 31, 32, 34, 35 }, cracked.Take(6));
        // Building tile 35 the ball flew to tile 26; 20 landings later (tile 45) the next series starts at 46 + 9.
        Assert.Equal(Enumerable.Range(55, 6), cracked.Skip(6).Take(6));
    }

    [Fact]
    public void A_cracked_tile_lies_on_the_open_side()
    {
        using var world = new RunWorld();
        var notes = RunWorld.Regular(40, path: "2").ToList();
        // The shift starts at tile 23, ahead of the first cracked tile at 29, so the tile that is
        // caught has it.
        for (var i = 20; i < 40; i++) notes[i] = notes[i] with { Offset = "-0.5" };
        world.PlayLevel(notes);
        var gm = world.Gm;
        world.BeginDrag();
        Block? tile = null;
        // One tile at most is built per frame, so looking at the newest is enough. The run stops
        // as soon as one is caught, so its position is read before the tile can be pooled and
        // moved.
        world.AutoPlay(() => tile is not null || gm.noteTimeIndex >= 40, maxFrames: 20_000,
            perFrame: () => tile ??= gm.normalBlocks[^1].Broken != null ? gm.normalBlocks[^1] : null);
        Assert.NotNull(tile);
        // Lane 2 with shift −0.5: (2 − 0.5) ≤ 2, so the crack lies 2.2 lane widths to the right.
        Assert.Equal(0.66f, tile.Broken!.Node.LocalPosition.X - tile.Node.LocalPosition.X, 4);
        Assert.Equal(tile.Node.LocalPosition.Z, tile.Broken.Node.LocalPosition.Z);
    }

    [Fact]
    public void A_sliding_tile_sweeps_between_the_turns()
    {
        using var world = new RunWorld();
        var tile = new Engine.Node("t").AddComponent<Block>();
        tile.Node.LocalPosition = new Vector3(0.45f, 0, 0);
        tile.InitBlock(NoteType.Normal, null, 1f);
        var xs = new List<float>();
        // Each call moves the tile 0.01. It needs 15 steps from 0.45 to the turn at 0.6 and 120
        // more to −0.6, so 300 steps reach both turns. The upper bound of 0.611 allows for
        // overshooting by one step.
        for (var i = 0; i < 300; i++)
        {
            tile.Mover(0.01f);
            xs.Add(tile.Node.LocalPosition.X);
        }
        Assert.InRange(xs.Max(), 0.6f, 0.611f);
        Assert.InRange(xs.Min(), -0.611f, -0.6f);
        var turnRight = xs.IndexOf(xs.Max());
        Assert.InRange(turnRight, 14, 16);
        Assert.True(xs[turnRight + 1] < xs[turnRight]);
    }

    [Fact]
    public void A_star_tile_shows_its_star_and_a_reused_tile_drops_it()
    {
        using var world = new RunWorld();
        var tile = new Engine.Node("t").AddComponent<Block>();
        tile.InitBlock(NoteType.Star, null, 0);
        Assert.True(tile.HasStar);
        var star = tile.star;
        tile.InitBlock(NoteType.Normal, null, 0);
        Assert.False(tile.HasStar);
        tile.InitBlock(NoteType.Star, null, 0);
        // The star object is kept through the build without a star and shown again, not made anew.
        Assert.Same(star, tile.star);
        Assert.True(tile.HasStar);
    }

    // z = start z + pass start + speed × seconds of song
    [Theory]
    [InlineData(6.5f, 0f, 0.0, -0.0)]
    [InlineData(6.5f, 0f, 2000.0, 13.0)]
    [InlineData(8.125f, 0f, 500.0, 4.0625)]
    [InlineData(6.5f, 120f, 1000.0, 126.5)]
    public void A_moment_of_the_song_has_one_depth_on_the_track_and_back(float speed, float passStart, double ms, double z)
    {
        // A builder with only a random source and a fault callback that does nothing is enough
        // here, since depth depends on speed, pass start and start position. With speed 6.5 and
        // pass start 120, 1000 ms gives 126.5.
        var track = new TrackBuilder(() => new Random(1), (_, _, _) => { }) { GameSpeed = speed, cameraDis = passStart, noteInitialPos = Vector3.Zero };
        Assert.Equal(z, track.DepthAt(ms), 9);
        Assert.Equal(ms, track.TimeAt(track.DepthAt(ms)), 6);
    }

    [Fact]
    public void A_tile_is_built_at_its_note_s_depth_and_fixed_lane_and_a_recycled_one_is_built_again()
    {
        using var host = new Zubrik.Engine.EngineHost(new Zubrik.Engine.EngineHostOptions { Backend = new Zubrik.Engine.HeadlessBackend(60) });
        var faults = new List<string>();
        var track = new TrackBuilder(() => new Random(1), (key, _, _) => faults.Add(key)) { Root = new Zubrik.Engine.Node("root"), GameSpeed = 6.5f };
        track.noteList.AddRange([new NoteData(["2000", "3", "1"]), new NoteData(["2500", "9", "1"]), new NoteData(["3000", "x", "1"])]);
        // The pool holds only a change of 0, so a free note stays on the lane before it and the
        // result does not depend on the random numbers.
        track.pathList.Add(0);

        track.BuildStep(jumpIndex: 0);
        var first = track.normalBlocks[0];
        // Lane 3 gives X 0.15, and 2000 ms at speed 6.5 gives a depth of 13.
        Assert.Equal(new Vector3(3 * GameManager.pathWeight - 0.75f, -0.25f, (float)track.DepthAt(2000)), first.Node.LocalPosition);
        track.Recycle(first);
        track.Recycle(first);
        track.BuildStep(jumpIndex: 0);
        track.BuildStep(jumpIndex: 0);

        // Recycled twice, pooled once; the reused tile keeps its old index as well.
        Assert.Same(first, track.normalBlocks[1]);
        Assert.Empty(track.notePool);
        Assert.Equal(["Note2", "Note2", "Note3"], track.normalBlocks.Select(b => b.Node.Name));
        // Lane 9 is put on lane 4. The unreadable lane x is treated as free and stays there, and
        // each of the two reports its own fault key.
        Assert.Equal(4, track.lastNotePath);
        Assert.Equal(["lane:9", "lane:x"], faults);
    }
}
