/*
 * Checks which sounds a run asks for and in what order. LandingSound.For is tested directly for
 * the choice of tone; the other tests play levels in a RunWorld and read the calls its recorder
 * wrote down. Played cuts that record down to the sounds a test cares about, so the exact
 * sequences hold whatever else the run plays. The tests cover landings, the start, misses with
 * cracked tiles, and the online countdown.
 */
using Zubrik.Core;

namespace Zubrik.Gameplay.Tests;

public class RunSoundTests
{
    /// <summary>
    /// Shared by several tests, so it must not be changed; a test that needs one more name copies
    /// it into a new set.
    /// </summary>
    private static readonly HashSet<string> LandingTones =
        [MusicName.typeOne, MusicName.typeOneCool, MusicName.typeTwo, MusicName.typeThree, MusicName.typeFour, MusicName.typeFour_2];

    /// <summary>
    /// Keeps the order of the calls and strips the "PlaySound " prefix, leaving bare names to
    /// compare.
    /// </summary>
    private static string[] Played(RunWorld world, IReadOnlySet<string> names) =>
        world.Rec.Calls.Where(c => c.StartsWith("PlaySound ", StringComparison.Ordinal)).Select(c => c["PlaySound ".Length..]).Where(names.Contains).ToArray();

    /// <summary>
    /// The kind of tile matters for perfect landings; a cool one gives the same soft tone for
    /// normal, star and more-hit tiles. In these rows the flag for a preceding more-hit tile
    /// changes the tone when another more-hit tile is landed perfectly.
    /// </summary>
    [Theory]
    [InlineData(NoteType.Normal, LandingResult.Perfect, false, MusicName.typeOne)]
    [InlineData(NoteType.Coin, LandingResult.Perfect, false, MusicName.typeOne)]
    [InlineData(NoteType.Star, LandingResult.Perfect, false, MusicName.typeTwo)]
    [InlineData(NoteType.Slider, LandingResult.Perfect, false, MusicName.typeThree)]
    [InlineData(NoteType.MoreHit, LandingResult.Perfect, false, MusicName.typeFour)]
    [InlineData(NoteType.MoreHit, LandingResult.Perfect, true, MusicName.typeFour_2)]
    [InlineData(NoteType.Normal, LandingResult.Cool, false, MusicName.typeOneCool)]
    [InlineData(NoteType.Star, LandingResult.Cool, false, MusicName.typeOneCool)]
    [InlineData(NoteType.MoreHit, LandingResult.Cool, true, MusicName.typeOneCool)]
    public void A_landing_sounds_its_tile_kind_when_perfect_and_the_soft_tone_when_cool(NoteType type, LandingResult result, bool afterMoreHit, string sound)
    {
        Assert.Equal(sound, LandingSound.For(type, result, afterMoreHit));
    }

    // tiles:  L L L  N  M  M  M  S  *  N(cool)
    // tones:  1 1 1  1  4  4₂ 4  3  2  cool
    [Fact]
    public void Each_landing_requests_its_tone_and_a_row_of_more_hit_tiles_alternates()
    {
        using var world = new RunWorld();
        // FileType 4 makes a more-hit tile and 3 a slider. Three lead-in tiles come first, so
        // these seven notes give ten tones.
        world.PlayLevel([new Note(2000), new Note(2500, FileType: 4), new Note(3000, FileType: 4), new Note(3500, FileType: 4),
            new Note(4000, FileType: 3), Note.Star(4500), new Note(5000)]);
        world.BeginDrag();
        // Landings count from zero with the lead-ins included, so index 9 is the note at 5000, the
        // only one aimed to be cool.
        Assert.True(world.AutoPlay(() => world.Gm.IsFinished, aim: RunWorld.CoolAt(9)));
        Assert.Equal(
            [MusicName.typeOne, MusicName.typeOne, MusicName.typeOne, MusicName.typeOne, MusicName.typeFour, MusicName.typeFour_2,
             MusicName.typeFour, MusicName.typeThree, MusicName.typeTwo, MusicName.typeOneCool],
            Played(world, LandingTones));
        // The star tile keeps its reward sound beside its tone.
        Assert.Equal(1, world.Rec.Count("PlaySound " + MusicName.getStar));
    }

    [Fact]
    public void The_first_drag_sounds_the_start_before_any_landing()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(4));
        // Loading the level alone must not sound the start; it waits for the drag.
        Assert.Empty(Played(world, new HashSet<string> { MusicName.start }));
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => world.Gm.IsFinished));
        var sounds = Played(world, new HashSet<string>(LandingTones) { MusicName.start });
        Assert.Equal(MusicName.start, sounds[0]);
        Assert.Single(sounds, MusicName.start);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_miss_sounds_once_and_a_cracked_tile_underfoot_also_bursts(bool ontoCrack, int bursts)
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(60, path: "2"));
        var gm = world.Gm;
        world.BeginDrag();
        // Plays on until the tile at jumpIndex has a cracked part, or has none, as the row asks.
        // The comparison with Count comes before the indexing, so the list is never read past its
        // end.
        Assert.True(world.AutoPlay(() => gm.jumpIndex > 3 && gm.jumpIndex < gm.normalBlocks.Count && (gm.normalBlocks[gm.jumpIndex].Broken != null) == ontoCrack));
        var index = gm.jumpIndex;
        var tile = gm.normalBlocks[index];
        if (ontoCrack)
        {
            // The sideways distance from the tile to its cracked part. Aiming by it brings the
            // ball down on the crack, while the other hops aim at the middle with 0.
            var offset = tile.Broken!.Node.LocalPosition.X - tile.Node.LocalPosition.X;
            Assert.True(world.AutoPlay(() => !world.Ball.IsAlive, aim: i => i == index ? offset : 0f));
        }
        else Assert.True(world.AutoPlay(() => !world.Ball.IsAlive, missAt: new HashSet<int> { index }));
        // Runs on for a second after the ball's death, so a miss or burst sound that came late or
        // came twice would show in the counts.
        world.StepSeconds(1.05);
        Assert.Equal(1, world.Rec.Count("PlaySound " + MusicName.miss));
        Assert.Equal(bursts, world.Rec.Count("PlaySound " + MusicName.bomb));
    }

    // countdown: 3    2    1    GO  start
    // seconds:   0    1    2    3   3.5
    [Fact]
    public void The_online_countdown_beeps_three_two_one_then_the_run_starts()
    {
        var countdown = new HashSet<string> { MusicName.gun1, MusicName.gun2, MusicName.gun3, MusicName.start };
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(6), difficulty: SongDifficulty.Online);
        // The first beep belongs to loading an online level: no drag and no step has happened yet.
        Assert.Equal([MusicName.gun1], Played(world, countdown));
        // The extra 0.05 puts each check just past a beat and not right on it: at 1.05, 2.05, 3.05
        // and finally 3.55 seconds.
        world.StepSeconds(1.05);
        Assert.Equal([MusicName.gun1, MusicName.gun2], Played(world, countdown));
        world.StepSeconds(1.0);
        Assert.Equal([MusicName.gun1, MusicName.gun2, MusicName.gun3], Played(world, countdown));
        world.StepSeconds(1.0);
        // At 3.05 seconds the beeps are over but the run still waits; the next half second carries
        // it past the start at 3.5.
        Assert.False(world.Gm.IsPlay);
        world.StepSeconds(0.5);
        Assert.True(world.Gm.IsPlay);
        Assert.Equal([MusicName.gun1, MusicName.gun2, MusicName.gun3, MusicName.start], Played(world, countdown));
    }
}
