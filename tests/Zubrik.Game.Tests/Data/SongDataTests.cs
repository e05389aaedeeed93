/*
 * Checks how SongData reads song records, which errors it raises, and how it stores player values.
 * The file tests read whole lists through DataRecords.ForEach and compare them with golden JSON by
 * reflection. The field tests build one positional record, spoil or shorten it, and parse it with
 * SongData.FromFileFields, which they call without a TestWorld. The last test uses the SongData
 * constructor instead, which also merges saved preferences, so it creates a TestWorld first.
 */
using System.Globalization;
using System.Text.Json;
using Zubrik.Tests;

namespace Zubrik.Data.Tests;

public class SongDataTests
{
    private static SongData Parse(string json) => SongData.FromFileFields(JsonDocument.Parse(json).RootElement);

    /// <summary>Compares every named field of the expected objects with the records' properties.</summary>
    internal static void AssertMatchesGolden(string expectedFile, IReadOnlyList<SongData> songs)
    {
        // The golden file drives the comparison: a property it does not name goes unchecked, and a
        // name that SongData lacks fails on the null property.
        using var expected = JsonDocument.Parse(Fixtures.Read("Data", expectedFile));
        Assert.Equal(expected.RootElement.GetArrayLength(), songs.Count);
        var i = 0;
        foreach (var record in expected.RootElement.EnumerateArray())
        {
            var song = songs[i++];
            foreach (var field in record.EnumerateObject())
            {
                var actual = typeof(SongData).GetProperty(field.Name)!.GetValue(song);
                var want = field.Value;
                // Numbers take their type from the property, because a boxed int never equals a
                // boxed float. The cast to object stops the conditional from widening the int to
                // float. A JSON null falls to the last case, where GetInt32 throws.
                object? wanted = want.ValueKind switch
                {
                    JsonValueKind.String => want.GetString(),
                    JsonValueKind.True or JsonValueKind.False => want.GetBoolean(),
                    JsonValueKind.Array => want.EnumerateArray().Select(e => e.GetString()).ToArray(),
                    _ => actual is float ? (object)want.GetSingle() : want.GetInt32(),
                };
                // Equals compares arrays by reference, so string arrays need SequenceEqual to be
                // compared by content.
                Assert.True(Equals(wanted, actual) || (wanted is string?[] a && actual is string[] b && a.SequenceEqual(b)),
                    $"record {i - 1}, {field.Name}: expected {want}, got {actual}");
            }
        }
    }

    [Fact]
    public void A_song_list_reads_to_its_golden_records()
    {
        var songs = new List<SongData>();
        DataRecords.ForEach(Fixtures.Read("Data", "songs.json"), e => songs.Add(SongData.FromFileFields(e)));
        AssertMatchesGolden("songs.expected.json", songs);
    }

    [Fact]
    public void Decimals_use_a_point_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma as decimal separator and the point for grouping, so a parse
            // that followed the culture would read 120.5 as 1205.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var songs = new List<SongData>();
            DataRecords.ForEach(Fixtures.Read("Data", "songs.json"), e => songs.Add(SongData.FromFileFields(e)));
            AssertMatchesGolden("songs.expected.json", songs);
            Assert.Equal("1042LevelScore", songs[2].Key(SongData.LevelScoreSuffix));
        }
        finally
        {
            // Restored even when an assertion throws, so later code on this thread does not
            // inherit the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Builds a valid 17-position record, replaces one value, then keeps the first count positions.
    /// The replacement comes before the cut, so an index at or past count has no effect.
    /// </summary>
    private static string Record(int index, string value, int count = SongData.FieldCount)
    {
        string[] good = ["1007", "N", "A", "normal", "star", "0", "u", "3", "i", "calm", "120", "0", "1000", "1", "0", "0", "1"];
        good[index] = value;
        return JsonSerializer.Serialize(good.Take(count));
    }

    /// <summary>
    /// Text that cannot be parsed is quoted in the message, while a number outside the tempo range
    /// is not. 99999999999 exceeds the int maximum of 2147483647, so it is reported as not an
    /// integer. 19.9 and 400.5 lie just outside the limits.
    /// </summary>
    [Theory]
    [InlineData(0, "1007a", "LevelID \"1007a\" is not an integer")]
    [InlineData(5, "lots", "UnlockNum \"lots\" is not an integer")]
    [InlineData(7, "", "HP \"\" is not an integer")]
    [InlineData(10, "fast", "SongBPM \"fast\" is not a decimal number")]
    [InlineData(10, "120,5", "SongBPM \"120,5\" is not a decimal number")]
    [InlineData(10, "0", "SongBPM 0 is not a tempo from 20 to 400 BPM")]
    [InlineData(10, "1e30", "SongBPM 1e30 is not a tempo from 20 to 400 BPM")]
    [InlineData(10, "1e-30", "SongBPM 1e-30 is not a tempo from 20 to 400 BPM")]
    [InlineData(10, "19.9", "SongBPM 19.9 is not a tempo from 20 to 400 BPM")]
    [InlineData(10, "400.5", "SongBPM 400.5 is not a tempo from 20 to 400 BPM")]
    [InlineData(11, "1.5", "StartTime \"1.5\" is not an integer")]
    [InlineData(12, "99999999999", "EndTime \"99999999999\" is not an integer")]
    [InlineData(16, "quick", "Speed \"quick\" is not a decimal number")]
    public void Bad_numbers_are_errors(int index, string value, string reason) =>
        Assert.Contains(reason, Assert.Throws<DataFileException>(() => Parse(Record(index, value))).Message);

    /// <summary>
    /// Ten positions end at index 9, so SongBPM at 10 is the first one lost. Five positions also
    /// drop UnlockNum at 5, yet the expected error names HP at 7.
    /// </summary>
    [Theory]
    [InlineData(10, "SongBPM is missing")]
    [InlineData(5, "HP is missing")]
    public void Too_few_positions_are_errors_where_a_number_is_needed(int count, string reason) =>
        Assert.Contains(reason, Assert.Throws<DataFileException>(() => Parse(Record(0, "1007", count))).Message);

    [Theory]
    [InlineData(17, 2.5f, true, true)]
    [InlineData(16, 1f, true, true)]
    [InlineData(15, 1f, false, true)]
    [InlineData(14, 1f, false, false)]
    public void Missing_trailing_flags_and_speed_take_their_defaults(int count, float speed, bool isNew, bool hot)
    {
        // Both flags are "1" and the speed is 2.5, so a false or a speed of 1 can only come from a
        // missing position. Sixteen values lose the speed, fifteen also IsNewSong, fourteen also
        // IsHotSong.
        string[] values = ["1007", "N", "A", "normal", "star", "0", "u", "3", "i", "calm", "120", "0", "1000", "1", "1", "1", "2.5"];
        var song = Parse(JsonSerializer.Serialize(values.Take(count)));
        Assert.Equal((speed, isNew, hot), (song.Speed, song.IsNewSong, song.IsHotSong));
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("yes", false)]
    [InlineData("1.0", false)]
    public void Only_a_one_marks_a_hot_song(string text, bool hot) => Assert.Equal(hot, Parse(Record(14, text)).IsHotSong);

    [Fact]
    public void Stored_values_are_merged_and_written_under_the_level_keys()
    {
        using var world = new TestWorld();
        world.Preferences.SetInt("1007LevelScore", 4200);
        world.Preferences.SetInt("1007LevelStar", 2);
        world.Preferences.SetInt("1007IsFavorite", 1);
        // Preferences must be set before this constructor runs, since it reads them. LevelID 1007
        // gives SongID 7, but the preference keys keep the full 1007.
        var song = new SongData(JsonDocument.Parse(Record(0, "1007")).RootElement);
        Assert.Equal((7, 4200, 2, true), (song.SongID, song.LevelScore, song.LevelStar, song.IsFavorite));

        song.SetLevelScore(5000);
        song.SetLevelStar(3);
        song.SetFavorite(false);
        // The setters write through to the store at once, with the favourite flag kept as the
        // integer 1 or 0.
        Assert.Equal((5000, 3, 0), (world.Preferences.GetInt("1007LevelScore"), world.Preferences.GetInt("1007LevelStar"), world.Preferences.GetInt("1007IsFavorite")));
    }
}
