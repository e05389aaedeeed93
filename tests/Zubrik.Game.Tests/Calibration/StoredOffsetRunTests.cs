using System.Text.Json;
using Zubrik.Gameplay;
using Zubrik.Gameplay.Tests;
using Zubrik.Profile;

namespace Zubrik.Game.Tests.Calibration;

/// <summary>The stored audio offset in real runs: where landings fall on the music, and so how they are judged.</summary>
public sealed class StoredOffsetRunTests
{
    private const double HeardLateMs = 60;
    private const double SteersBeforeHearingMs = 40;

    // A player whose sound device plays 60 ms late steers onto each tile 40 ms before they hear its beat:
    // on the music's clock, 20 ms after the note.
    // music:  note ........ +20 steer ........ +60 heard
    // offset 0:   lands at the note, before the steer: a miss
    // offset −60: lands at +60, after the steer: perfect
    [Theory]
    [InlineData(0, null, false)]
    [InlineData(-60, null, true)]
    [InlineData(-60, 0.0, false)]
    [InlineData(0, -60.0, true)]
    public void A_player_who_steers_by_what_they_hear_lands_perfect_only_when_the_offset_makes_up_their_delay(int storedMs, double? givenMs, bool perfect)
    {
        using var world = new RunWorld(60);
        var gm = world.Gm;
        PlayerLocalData.AudioOffsetMs = storedMs;
        if (givenMs is { } given) gm.AudioOffsetMs = given;
        world.PlayLevel(RunWorld.Regular(12));
        world.BeginDrag();

        float Aim(int tile) => gm.SongTimeMs >= gm.NoteTimeMsOf(tile) + HeardLateMs - SteersBeforeHearingMs ? 0f : AutoplayDriver.MissAim;
        world.AutoPlay(() => gm.IsFinished || gm.Deaths > 0, maxFrames: 60 * 30, aim: Aim);

        Assert.Equal(givenMs ?? storedMs, gm.AudioOffsetMs);
        Assert.Equal(storedMs, PlayerLocalData.AudioOffsetMs);
        if (perfect)
        {
            Assert.True(gm.IsFinished);
            Assert.Equal(12 + GameManager.preNoteNum, gm.Landings.Count);
            Assert.All(gm.Landings, l => Assert.Equal(LandingResult.Perfect, l.Result));
        }
        else
        {
            Assert.Equal(1, gm.Deaths);
            Assert.Equal(LandingResult.Miss, gm.Landings[^1].Result);
        }
    }

    // A calibration between two runs of one run object counts from the next run's start.
    [Fact]
    public void An_offset_stored_between_runs_is_used_by_the_next_run_and_reported()
    {
        using var world = new RunWorld(60);
        var gm = world.Gm;
        world.PlayLevel(RunWorld.Regular(4));
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => gm.IsFinished));
        Assert.Equal(0, gm.AudioOffsetMs);

        PlayerLocalData.AudioOffsetMs = -35;
        world.PlayLevel(RunWorld.Regular(4));
        world.BeginDrag();
        var musicAtLanding = new List<double>();
        Assert.True(world.AutoPlay(() => gm.IsFinished, perFrame: () => { while (musicAtLanding.Count < gm.Landings.Count) musicAtLanding.Add(gm.SongTimeMs); }));

        Assert.Equal(-35, gm.AudioOffsetMs);
        Assert.All(musicAtLanding.Zip(gm.Landings), p => Assert.Equal(35, p.First - p.Second.LandTimeMs, 6));
        using var report = JsonDocument.Parse(RunReport.Write(gm, [16.7]));
        Assert.Equal(-35, report.RootElement.GetProperty("audioOffsetMs").GetDouble());
    }
}
