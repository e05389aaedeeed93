/*
 * Checks how a note is built from a JSON list of values and which input is refused. Most tests go
 * through Parse, which hands the root element to the NoteData constructor, and then compare the
 * fields taken by position: time, path, type, length, offset, hit interval, move speed. Input that
 * can't be read must surface as a DataFileException whose message says which value was wrong. The
 * equality test builds its notes from string lists instead.
 */
using System.Globalization;
using System.Text.Json;
using Zubrik.Data;

namespace Zubrik.Gameplay.Tests;

public class NoteDataTests
{
    private static NoteData Parse(string json) => new(JsonDocument.Parse(json).RootElement);

    [Fact]
    public void Reads_every_position_as_text_or_number()
    {
        // Path and Offset stay text, so "-0.25" comes back unchanged, while "40" turns into the
        // integer 40 and the bare 2 into NoteType.Star.
        var note = Parse("[1250, \"3\", 2, \"40\", \"-0.25\", 7, \"1.5\"]");
        Assert.Equal((1250, "3", NoteType.Star, 40, "-0.25", 7, 1.5f),
            (note.Time, note.Path, note.Type, note.Length, note.Offset, note.HitInterval, note.MoveSpeed));
    }

    /// <summary>
    /// The first row holds JSON escapes for 1200, so the text must be unescaped before it is
    /// parsed. It stops after three values, which is why its speed is 0. The second row shows that
    /// spaces around a number are tolerated.
    /// </summary>
    [Theory]
    [InlineData("[\"\\u0031\\u0032\\u0030\\u0030\", \"1\", \"1\"]", 1200, 0f)]   // escaped digits
    [InlineData("[\" 1200 \", \"1\", 1, \"\", \"\", \"\", \" 2.5 \"]", 1200, 2.5f)]
    [InlineData("[-40, \"1\", \"1\", 0, \"\", 0, 1e-1]", -40, 0.1f)]
    public void Numbers_read_the_same_from_strings_and_numbers(string json, int time, float speed)
    {
        var note = Parse(json);
        Assert.Equal((time, speed), (note.Time, note.MoveSpeed));
    }

    [Fact]
    public void An_object_is_read_in_member_order_not_by_name()
    {
        // The names contradict the positions: "type" stands first and so supplies the time 900,
        // and "x" stands third and supplies kind 6, a coin.
        var note = Parse("{\"type\": \"900\", \"time\": \"4\", \"x\": \"6\"}");
        Assert.Equal((900, "4", NoteType.Coin), (note.Time, note.Path, note.Type));
    }

    [Fact]
    public void Missing_trailing_values_leave_the_empty_note_values()
    {
        var note = Parse("[\"800\", \"\", \"1\"]");
        Assert.Equal((800, "", NoteType.Normal, 0, "", 0, 0f),
            (note.Time, note.Path, note.Type, note.Length, note.Offset, note.HitInterval, note.MoveSpeed));
        // Empty text in the length, interval and speed positions reads as 0 instead of failing,
        // and an eighth value is ignored.
        var emptyTexts = Parse("[\"800\", \"1\", \"1\", \"\", \"\", \"\", \"\", \"ignored\"]");
        Assert.Equal((0, 0, 0f), (emptyTexts.Length, emptyTexts.HitInterval, emptyTexts.MoveSpeed));
    }

    /// <summary>
    /// Integers are strict: 1000.0 is refused although it is whole, and the message quotes it as
    /// written. 1e39 lies beyond the range of a float (about 3.4e38), so it must fail and not
    /// become infinity. In "value 1" the index counts from zero.
    /// </summary>
    [Theory]
    [InlineData("[\"12a\", \"1\", \"1\"]", "Time \"12a\" is not an integer")]
    [InlineData("[\"1.5\", \"1\", \"1\"]", "Time \"1.5\" is not an integer")]
    [InlineData("[1000.0, \"1\", \"1\"]", "Time \"1000.0\" is not an integer")]
    [InlineData("[\"100\", \"1\", \"1\", \"\", \"\", \"\", 1e39]", "MoveSpeed \"1e39\" is not a decimal number")]
    [InlineData("[\"100\", \"1\"]", "Type is missing")]
    [InlineData("[]", "Time is missing")]
    [InlineData("[\"100\", \"1\", \"7\"]", "Type 7 is not a note kind")]
    [InlineData("[\"100\", \"1\", \"0\"]", "Type 0 is not a note kind")]
    [InlineData("[\"100\", \"1\", \"1\", \"x\"]", "Length \"x\" is not an integer")]
    [InlineData("[\"100\", \"1\", \"1\", \"\", \"\", \"1,5\"]", "HitInterval \"1,5\" is not an integer")]
    [InlineData("[\"100\", \"1\", \"1\", \"\", \"\", \"\", \"fast\"]", "MoveSpeed \"fast\" is not a decimal number")]
    [InlineData("[\"100\", \"1\", \"1\", \"\", \"\", \"\", \"NaN\"]", "MoveSpeed \"NaN\" is not a decimal number")]
    [InlineData("[\"100\", [1], \"1\"]", "value 1 is a JSON array")]
    [InlineData("\"100\"", "not a list of values")]
    public void ValuesThatDoNotParseAreErrors(string json, string reason)
    {
        var e = Assert.Throws<DataFileException>(() => Parse(json));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Numbers_use_a_point_whatever_the_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma for decimals and the point for grouping, so a parse that
            // followed the culture could read "2.25" as 225 and accept "2,25".
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(2.25f, Parse("[\"100\", \"1\", \"1\", \"\", \"\", \"\", \"2.25\"]").MoveSpeed);
            Assert.Throws<DataFileException>(() => Parse("[\"100\", \"1\", \"1\", \"\", \"\", \"\", \"2,25\"]"));
        }
        finally
        {
            // Restored even when an assertion throws, so the German culture can't leak into later
            // work on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Equality_is_time_and_kind_only()
    {
        // The two notes differ in path, length and offset but share time 100 and kind 1, so they
        // must be equal and hash alike.
        var a = new NoteData(["100", "1", "1", "5", "0.1"]);
        var b = new NoteData(["100", "4", "1"]);
        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        b.SetType(NoteType.Star);
        Assert.False(a.Equals(b));
        Assert.True(default(NoteData).Equals(new NoteData(NoteType.Normal)));
        // A default value runs no constructor, so the properties themselves have to give "" where
        // no text was ever set.
        Assert.Equal(("", ""), (default(NoteData).Path, default(NoteData).Offset));
    }
}
