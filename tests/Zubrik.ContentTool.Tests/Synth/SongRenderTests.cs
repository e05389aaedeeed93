/*
 * Tests the sound and the charted notes of the short renders: loudness and spectrum, notes landing
 * on audible onsets, level rules, and repeatability by seed. Songs come from the fixture's cache,
 * except where a test needs a second, independent render. The alignment tests run an onset
 * detector over the mono mix and compare its onsets with the times of the playable notes through
 * LevelAlignment.Offsets.
 */
using Zubrik.Content.Audio;
using Zubrik.ContentTool.Analyze;
using Zubrik.ContentTool.Synth;
using Zubrik.ContentTool.Synth.Arrangement;
using Zubrik.ContentTool.Synth.Levels;
using Zubrik.ContentTool.Synth.Output;

namespace Zubrik.ContentTool.Tests.Synth;

/// <summary>
/// xUnit builds this class anew for each test case but passes the same fixture to all of them,
/// which is what makes the cache pay.
/// </summary>
public class SongRenderTests(ShortSongFixture songs) : IClassFixture<ShortSongFixture>
{
    public static TheoryData<string> Styles => new() { "Paper Lanterns", "Say Were Sorry", "Static Rain", "Heavy Weather" };

    [Theory]
    [MemberData(nameof(Styles))]
    public void Render_is_loud_enough_without_clipping_and_has_lows_and_highs(string name)
    {
        var m = SongMetrics.Measure(songs.Get(name));

        Assert.True(m.TruePeakDb <= SynthCheck.MaxTruePeakDb, $"true peak {m.TruePeakDb:0.00} dBFS");
        // The loudness may be off the mixer's target by one unit either way, so a render that is
        // too loud fails as well as one too quiet.
        Assert.InRange(m.Lufs, Mixer.TargetLufs - 1.0, Mixer.TargetLufs + 1.0);
        Assert.True(m.Bands.Bass > 0.08, $"bass share {m.Bands.Bass:P1}");
        Assert.True(m.Bands.High > 0.002, $"high share {m.Bands.High:P2}");
    }

    // The gentle song's soft bells are not always found by the detector on a short render; --check reports it on the full one.
    public static TheoryData<string> DrivenStyles => new() { "Say Were Sorry", "Static Rain", "Heavy Weather" };

    [Theory]
    [MemberData(nameof(DrivenStyles))]
    public void Notes_fall_on_onsets_of_the_render_and_shifted_notes_do_not(string name)
    {
        var song = songs.Get(name);
        var onsets = OnsetDetector.Detect(song.Audio!.ToMono("render")).Onsets;
        var times = song.Playable.Select(n => (double)n.TimeMs).ToList();

        var errors = LevelAlignment.Offsets(times, onsets);
        // The control: the same notes moved 60 ms late. Without it, a detector that reported
        // onsets nearly everywhere would pass the first check.
        var shifted = LevelAlignment.Offsets([.. times.Select(t => t + 60)], onsets);

        Assert.True(errors.Count(e => e <= 25) >= 0.8 * errors.Length, $"{errors.Count(e => e <= 25)} of {errors.Length} aligned");
        // Sorted errors at index Length / 2: the middle one of an odd count, the upper of the two
        // middle ones of an even count (the sixth smallest of ten).
        Assert.True(errors.Order().ElementAt(errors.Length / 2) < 6, "median error under 6 ms");
        Assert.True(shifted.Count(e => e <= 25) < 0.6 * shifted.Length, "notes 60 ms late should mostly miss");
    }

    // The swung and the half-time songs, whose off-beat kicks and plucks sit in their snare's tail.
    [Theory]
    [InlineData("Tea at Midnight")]
    [InlineData("Heavy Weather")]
    [InlineData("Rooftop Courier")]
    public void A_plain_flux_detector_finds_an_onset_under_nine_notes_in_ten(string name)
    {
        var song = songs.Get(name);
        // FluxOnsets gives bare times, so each is wrapped with a constant 1 and the Mid band to
        // fit the list that Offsets takes; only the times differ between them.
        var onsets = Zubrik.ContentTool.Check.FluxOnsets.Detect(song.Audio!.ToMono("render")).Select(t => new Onset(t, 1, OnsetBand.Mid)).ToList();
        var times = song.Playable.Select(n => (double)n.TimeMs).ToList();

        var errors = LevelAlignment.Offsets(times, onsets);

        Assert.True(errors.Count(e => e <= LevelAlignment.ToleranceMs) >= 0.9 * errors.Length, $"{errors.Count(e => e <= LevelAlignment.ToleranceMs)} of {errors.Length} aligned");
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Level_survives_the_loader_with_three_stars_and_playable_spacing(string name)
    {
        var song = songs.Get(name);
        var playable = song.Playable.ToList();
        // Length of one beat in milliseconds; 120 BPM gives 500.
        var beatMs = 60000 / song.Plan.Bpm;

        // Comparing counts is enough to show a loss: if the loader's rules drop any playable note,
        // the retained list comes out shorter.
        var retained = LevelLoaderModel.Retained(song.Notes, song.Plan.Bpm);

        Assert.Equal(playable.Count, retained.Count);
        Assert.Equal(3, retained.Count(n => n.Type == LevelNoteType.Star));
        // The 1 ms of slack covers note times being rounded to whole milliseconds.
        Assert.True(playable[0].TimeMs >= NoteMapper.FirstBeat * beatMs - 1, "first note after the lead-in hops");
        // Just over half a beat: at 120 BPM neighbours need 275 ms, so two notes an eighth (250
        // ms) apart fail.
        for (var i = 1; i < playable.Count; i++) Assert.True(playable[i].TimeMs - playable[i - 1].TimeMs >= 0.55 * beatMs, $"gap before note {i}");
        Assert.Contains(playable, n => n.Type == LevelNoteType.Slider && n.MoveSpeed > 0);
        Assert.Contains(playable, n => n.Lane is >= 1 and <= 4);
        Assert.All(song.Notes, n => Assert.InRange(n.Lane, 0, 4));
        // At least one such extra, and a ceiling that grows with the level. The division is
        // whole-number: 44 playable notes allow 44 / 8 + 3 = 8.
        Assert.InRange(song.Notes.Count(n => n.Type is LevelNoteType.Coin or LevelNoteType.MoreHit or LevelNoteType.Boom), 1, playable.Count / 8 + 3);
    }

    [Fact]
    public void Fixed_lanes_never_jump_more_than_two_lanes_between_neighbours()
    {
        foreach (var name in new[] { "Paper Lanterns", "Say Were Sorry", "Static Rain", "Heavy Weather" })
        {
            var notes = songs.Get(name).Playable.ToList();
            // A pair is compared only when both notes have a lane above 0, so lanes 1, 0, 4 in a
            // row pass while 1, 4 fails.
            for (var i = 1; i < notes.Count; i++)
                if (notes[i].Lane > 0 && notes[i - 1].Lane > 0) Assert.InRange(Math.Abs(notes[i].Lane - notes[i - 1].Lane), 0, 2);
        }
    }

    [Fact]
    public void Same_seed_gives_the_same_bytes_and_another_seed_another_song()
    {
        var plan = SongCatalogue.Songs.Single(s => s.Name == "Static Rain");
        var first = WavFile.Encode(songs.Get("Static Rain").Audio!);
        // Calls Render directly, because Get would return the cached song and the comparison would
        // be of one object with itself.
        var again = WavFile.Encode(ShortSongFixture.Render(plan).Audio!);
        var other = ShortSongFixture.Render(plan.Reseeded(42));

        Assert.Equal(first, again);
        Assert.NotEqual(first, WavFile.Encode(other.Audio!));
        // The seed must change the charted notes too, not only the sound.
        Assert.NotEqual(LevelWriter.ToJson(songs.Get("Static Rain").Notes), LevelWriter.ToJson(other.Notes));
    }
}
