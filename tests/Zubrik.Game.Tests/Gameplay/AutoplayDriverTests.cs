/*
 * Tests AutoplayDriver, both the reading of its mode text and its play in a RunWorld. Drive
 * connects the two: each frame the driver looks at the game, returns pointer events, and these are
 * queued as input before the world steps. The player's drag surface is thus part of what is
 * tested. Misses are numbered from 1 in the mode text, while a landing's Jump counts from 0.
 */
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Gameplay.Tests;

public class AutoplayDriverTests
{
    [Theory]
    [InlineData("perfect", AutoplayMode.Perfect)]
    [InlineData("cool", AutoplayMode.Cool)]
    [InlineData("miss-at:12", AutoplayMode.MissAt, 12)]
    [InlineData("miss-at:3,7,40", AutoplayMode.MissAt, 3, 7, 40)]
    public void Modes_are_read(string text, AutoplayMode mode, params int[] misses)
    {
        var d = AutoplayDriver.Parse(text);
        Assert.Equal(mode, d.Mode);
        Assert.Equal(misses, d.Misses);
        // MissAt mirrors the first entry of the list, and is 0 when the list is empty.
        Assert.Equal(misses.FirstOrDefault(), d.MissAt);
    }

    /// <summary>
    /// Hop numbers must be plain digits, at least 1 and strictly rising. Signs, spaces, repeats and
    /// empty entries are refused rather than skipped.
    /// </summary>
    [Theory]
    [InlineData("miss-at:0")]
    [InlineData("miss-at:x")]
    [InlineData("miss-at:+5")]
    [InlineData("miss-at: 5")]
    [InlineData("miss-at:7,3")]
    [InlineData("miss-at:3,3")]
    [InlineData("miss-at:3,,7")]
    [InlineData("miss-at:3,")]
    [InlineData("miss-at:3,0")]
    [InlineData("sometimes")]
    public void Other_modes_are_refused(string text) => Assert.Throws<FormatException>(() => AutoplayDriver.Parse(text));

    /// <summary>
    /// Ends when the condition holds or the frames run out, without telling which, so callers must
    /// assert the result themselves. Events are queued before Step so that this frame can handle
    /// them.
    /// </summary>
    private static void Drive(RunWorld world, AutoplayDriver bot, Func<bool> until, int maxFrames = 20_000)
    {
        for (var i = 0; i < maxFrames && !until(); i++)
        {
            var events = bot.NextEvents(world.Gm, world.Backend.ScreenSize);
            if (events.Count > 0) world.Backend.QueueInput(input => { foreach (var e in events) input.AddPointer(e); });
            world.Step();
        }
    }

    /// <summary>
    /// The four notes come after three lead-in hops, which makes seven landings: 7 x 150 = 1050
    /// when all are perfect, and 7 x 100 = 700 when all are cool. Cool landings break the full
    /// combo although nothing is missed.
    /// </summary>
    [Theory]
    [InlineData("perfect", 6 * 150 + 150, true)]
    [InlineData("cool", 7 * 100, false)]
    public void The_driver_starts_and_plays_a_run_through_the_drag_surface(string mode, int score, bool fullCombo)
    {
        using var world = new RunWorld();
        world.PlayLevel([new Note(2000), new Note(2500, MoveSpeed: 0.8f), new Note(3000, "4"), new Note(3500, "1")]);
        Drive(world, AutoplayDriver.Parse(mode), () => world.Gm.IsFinished);
        Assert.True(world.Gm.IsFinished);
        Assert.Equal(score, world.Gm.Score);
        Assert.Equal(fullCombo, world.Gm.IsFullCombo);
    }

    [Fact]
    public void Miss_at_misses_that_hop_and_plays_on_after_a_revival()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(10));
        var bot = AutoplayDriver.Parse("miss-at:5");
        // The miss ends in a request for the revive panel, which the recorder notes; the drive
        // stops there so that the test can answer it.
        Drive(world, bot, () => world.Rec.Calls.Contains("ShowPanel REVIVE"));
        Assert.Equal(4, world.Gm.Landings.Single(l => l.Result == LandingResult.Miss).Jump);
        EventManager<GameSceneEvent, bool>.PostNotification(GameSceneEvent.Resurrect, null, true);
        Drive(world, bot, () => world.Gm.IsFinished);
        Assert.True(world.Gm.IsFinished);
        Assert.Equal(1, world.Gm.Deaths);
        // Ten notes and three lead-in hops give 13 landings; one miss leaves 12.
        Assert.Equal(12, world.Gm.Landings.Count(l => l.Result != LandingResult.Miss));
    }

    [Fact]
    public void Several_misses_count_hops_along_the_track_across_a_revival()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(10));
        // Both numbers count from the start of the track, not from the revival, so 3 and 7 must
        // show up as Jump 2 and Jump 6.
        var bot = AutoplayDriver.Parse("miss-at:3,7");
        Drive(world, bot, () => world.Rec.Calls.Contains("ShowPanel REVIVE"));
        EventManager<GameSceneEvent, bool>.PostNotification(GameSceneEvent.Resurrect, null, true);
        Drive(world, bot, () => world.Gm.Deaths == 2);
        Assert.Equal([2, 6], world.Gm.Landings.Where(l => l.Result == LandingResult.Miss).Select(l => l.Jump));
        // Each index appears once: a revival goes on with the next hop and does not repeat the
        // missed one.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], world.Gm.Landings.Select(l => l.Jump));
    }

    [Fact]
    public void Release_lifts_a_held_pointer_once_and_the_next_frame_starts_a_fresh_press()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(10));
        var bot = new AutoplayDriver();
        Drive(world, bot, () => world.Gm.IsPlay);
        Assert.True(bot.IsHolding);
        var up = Assert.Single(bot.Release());
        Assert.Equal(PointerPhase.Up, up.Phase);
        Assert.False(bot.IsHolding);
        // A second release yields nothing, so no stray Up is sent for a pointer that is no longer
        // held.
        Assert.Empty(bot.Release());
        Assert.Equal(PointerPhase.Down, Assert.Single(bot.NextEvents(world.Gm, world.Backend.ScreenSize)).Phase);
    }
}
