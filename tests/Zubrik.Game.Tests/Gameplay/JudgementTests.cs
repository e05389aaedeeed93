/*
 * Checks what a landing is worth and what it sets off: score, fever energy, stars, vibration,
 * bonus coins and the notification to listeners. Most tests play a short level with AutoPlay,
 * spoiling chosen tiles through CoolAt, and then compare the run's counters or the calls logged in
 * world.Rec. Three lead-in tiles come before the notes, so they take indexes 0 to 2 and add their
 * own score and landings.
 */
using Zubrik.Core;
using Zubrik.Profile;

namespace Zubrik.Gameplay.Tests;

public class JudgementTests
{
    /// <summary>
    /// The lead-in tiles score 150 each when landed perfectly, so every expected total starts at
    /// 450.
    /// </summary>
    private const int LeadIn = 3 * 150;

    /// <summary>
    /// Each row gives the note's file type, whether it is landed cool, and its own score. For
    /// example, type 2 landed cool gives 450 + 150 = 600.
    /// </summary>
    [Theory]
    [InlineData(1, false, 150)]
    [InlineData(1, true, 100)]
    [InlineData(2, false, 250)]
    [InlineData(2, true, 150)]
    [InlineData(3, false, 150)]
    [InlineData(3, true, 100)]
    [InlineData(4, false, 150)]
    [InlineData(4, true, 100)]
    [InlineData(6, false, 0)]
    [InlineData(6, true, 0)]
    public void A_landing_scores_by_its_judgement_and_kind(int fileType, bool cool, int value)
    {
        using var world = new RunWorld();
        world.PlayLevel([new Note(2000, FileType: fileType)]);
        world.BeginDrag();
        // Index 3 is the level's only note, right after the lead-in, so the lead-in stays perfect
        // in every case.
        Assert.True(world.AutoPlay(() => world.Gm.IsFinished, aim: cool ? RunWorld.CoolAt(3) : null));
        Assert.Equal(LeadIn + value, world.Gm.Score);
        Assert.Equal(!cool, world.Gm.IsFullCombo);
        Assert.Equal(4, world.Gm.tapCount);
        // A cool landing still counts as a tap but adds no fever energy, hence 3 instead of 4.
        Assert.Equal(cool ? 3 : 4, world.Gm.feverEnergy);
    }

    [Theory]
    [InlineData(NoteType.Normal, 150, 100)]
    [InlineData(NoteType.Star, 250, 150)]
    [InlineData(NoteType.Slider, 150, 100)]
    [InlineData(NoteType.MoreHit, 150, 100)]
    [InlineData(NoteType.Coin, 0, 0)]
    [InlineData(NoteType.Boom, 0, 0)]
    public void The_score_tables_index_by_kind(NoteType type, int perfect, int cool)
    {
        Assert.Equal(perfect, GameManager.ScoreConfig.Perfect[type]);
        Assert.Equal(cool, GameManager.ScoreConfig.Cool[type]);
    }

    [Fact]
    public void Stars_light_the_places_and_switch_night_then_day()
    {
        using var world = new RunWorld();
        world.PlayLevel([Note.Star(2000), Note.Star(3000), Note.Star(4000), Note.Star(5000), new Note(6000)]);
        var gm = world.Gm;
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => gm.IsFinished));
        // The fourth star still scores and plays its sound, but the star count stops at 3. The
        // score is 450 + 1000 + 150 = 1600.
        Assert.Equal(3, gm.Star);
        Assert.Equal(LeadIn + 4 * 250 + 150, gm.Score);
        Assert.Equal(4, world.Rec.Count("PlaySound getStar"));
        // Four stars cause only two colour switches, so a star does not always change the scene.
        Assert.Equal(new[] { "SwitchSceneColor 1", "SwitchSceneColor 0" }, world.Rec.Calls.Where(c => c.StartsWith("SwitchSceneColor", StringComparison.Ordinal)));
        Assert.All(gm.starImages, s => Assert.Same(gm.GameAssets.starBrightSprite, s.Sprite));
    }

    [Fact]
    public void The_score_shows_group_separators_and_pulses()
    {
        using var world = new RunWorld();
        world.PlayLevel([]);
        world.Gm.AddScore(1234567);
        Assert.Equal("1,234,567", world.Gm.scoreText.Text);
        world.Step(4);
        // The pulse is caught above normal size after 4 frames and must be back at exactly 1 after
        // 14.
        Assert.True(world.Gm.scoreText.Node.LocalScale.X > 1f);
        world.Step(10);
        Assert.Equal(1f, world.Gm.scoreText.Node.LocalScale.X);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(20, 20)]
    [InlineData(7, 7)]
    public void Each_landing_vibrates_for_the_setting(int setting, int ms)
    {
        using var world = new RunWorld();
        PlayerLocalData.Vibration = setting;
        world.PlayLevel([]);
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => world.Gm.Landings.Count == 1));
        // The setting is passed on as the duration, and 0 is still sent as a call with 0, not left
        // out.
        Assert.Equal($"Vibrate {ms}", world.Rec.Calls.Last(c => c.StartsWith("Vibrate", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_fever_landing_breaks_the_tile_for_a_bonus_coin_and_still_scores()
    {
        using var world = new RunWorld();
        PlayerLocalData.Vibration = 20;
        // Fever starts on landing 30; landing 31 is the last, so no later coin restarts the counter.
        world.PlayLevel(RunWorld.Regular(28));
        var gm = world.Gm;
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => gm.IsFever));
        var before = gm.Score;
        // Taken right after landing 30, jumpIndex names the tile of landing 31, the first one
        // landed on during fever.
        var tile = gm.normalBlocks[gm.jumpIndex];
        Assert.True(world.AutoPlay(() => gm.Landings.Count == 31));
        Assert.False(tile.Node.ActiveSelf);
        Assert.Equal(1, gm.ExtraCoinNum);
        Assert.Equal("1", gm.extraBonus.coinText!.Text);
        Assert.True(gm.extraBonus.IsShown);
        Assert.Equal(before + 150, gm.Score);
        // During fever the vibration is longer than the setting: 30 for a setting of 20.
        Assert.Equal("Vibrate 30", world.Rec.Calls.Last(c => c.StartsWith("Vibrate", StringComparison.Ordinal)));
        Assert.Equal(1, world.Rec.Count("PlaySound brokeCoin"));
        world.StepSeconds(1.1);
        Assert.False(gm.extraBonus.IsShown);
    }

    [Fact]
    public void The_landing_count_stops_at_twenty()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(22, path: "2"));
        var gm = world.Gm;
        world.BeginDrag();
        var counts = new List<int>();
        world.AutoPlay(() => gm.Landings.Count == 22, perFrame: () => counts.Add(gm.tapCount));
        // The count is sampled in every frame, so a brief rise above 20 would show even if it were
        // corrected later.
        Assert.Equal(20, counts.Max());
        Assert.Equal(20, gm.tapCount);
    }

    [Fact]
    public void Every_landing_is_told_to_the_battle_board()
    {
        using var world = new RunWorld();
        world.PlayLevel(RunWorld.Regular(3));
        var seen = new List<Block>();
        EventManager<GameSceneEvent, Block>.AddListener(GameSceneEvent.NoteTrigger, world.Gm.Node, (_, b) => seen.Add(b));
        world.BeginDrag();
        Assert.True(world.AutoPlay(() => world.Gm.IsFinished));
        // Three notes plus three lead-in tiles make six notifications, so the lead-in is reported
        // as well.
        Assert.Equal(6, seen.Count);
        Assert.Equal(world.Gm.Landings.Count, seen.Count);
    }
}
