/*
 * Covers both ends of a level file: LevelWriter turns notes into JSON rows, and LevelLoaderModel
 * predicts which notes remain after loading at a given tempo. The loader tests use simple notes
 * whose spacing in beats decides the result.
 */
using System.Text.Json;
using Zubrik.ContentTool.Synth.Arrangement;
using Zubrik.ContentTool.Synth.Levels;

namespace Zubrik.ContentTool.Tests.Synth;

public class LevelFileTests
{
    private static LevelNote Note(int timeMs, LevelNoteType type = LevelNoteType.Normal) =>
        new(timeMs, 0, type, 0, "", 0f, HitRole.Kick, 0, 0);

    [Fact]
    public void Each_note_is_a_seven_value_array_in_file_order()
    {
        var notes = new[]
        {
            Note(1000),
            new LevelNote(1500, 3, LevelNoteType.Slider, 250, "0", 0.45f, HitRole.Lead, 0, 0),
            Note(1700, LevelNoteType.Boom),
        };

        using var doc = JsonDocument.Parse(LevelWriter.ToJson(notes));

        var rows = doc.RootElement.EnumerateArray().ToList();
        Assert.Equal(3, rows.Count);
        Assert.All(rows, r => Assert.Equal(7, r.GetArrayLength()));
        // The lane is written as a string, the slider type as 3, and the last float as 0.45
        // without the extra digits of a float widened to double.
        Assert.Equal("[1500,\"3\",3,250,\"0\",0,0.45]", rows[1].GetRawText().Replace(" ", ""));
        Assert.Equal(5, rows[2][2].GetInt32());
    }

    // 120 BPM: a beat is 500 ms; 0.3 beat = 150 ms, 0.55 beat = 275 ms.
    [Theory]
    [InlineData(new[] { 1000, 1100 }, new[] { 1000 })]                 // too close: dropped
    [InlineData(new[] { 1000, 1300 }, new[] { 1000, 1300 })]           // 0.6 beat: kept
    [InlineData(new[] { 1000, 1250, 1500 }, new[] { 1000, 1250, 1500 })] // close notes, counter still low
    public void Loader_model_thins_like_the_game(int[] times, int[] expected)
    {
        // At this tempo a gap of 100 ms is 0.2 beat, under the lower limit, while 250 ms is 0.5
        // beat and falls between the two limits.
        var kept = LevelLoaderModel.Retained([.. times.Select(t => Note(t))], 120);

        Assert.Equal(expected, kept.Select(k => k.TimeMs));
    }

    [Fact]
    public void Twenty_half_beat_notes_keep_the_documented_pattern()
    {
        var notes = Enumerable.Range(0, 20).Select(i => Note(1000 + 250 * i)).ToList();

        var kept = LevelLoaderModel.Retained(notes, 120);

        // These are note numbers counted from 1, so 9 stands for 3000 ms. The first seven survive,
        // then every second one up to 19, and the final note 20 as well.
        int[] expected = [1, 2, 3, 4, 5, 6, 7, 9, 11, 13, 15, 17, 19, 20];
        Assert.Equal(expected.Select(n => 1000 + 250 * (n - 1)), kept.Select(k => k.TimeMs));
    }

    [Fact]
    public void A_close_star_moves_onto_the_previous_note_and_booms_vanish()
    {
        var kept = LevelLoaderModel.Retained([Note(1000), Note(1100, LevelNoteType.Star), Note(1400, LevelNoteType.Boom), Note(1600)], 120);

        // The star 0.2 beat after the first note is not lost: its type replaces that note's type
        // and the time stays 1000.
        Assert.Equal([(1000, LevelNoteType.Star), (1600, LevelNoteType.Normal)], kept);
    }
}
