/*
 * Checks how entries of the path-weight table are read: a title, four integer weights, then
 * offsets held in one string and separated by semicolons. Parse builds a single entry, good or
 * malformed. The table tests write a PathWeight.json asset into a TestWorld and let
 * PathData.LoadTable fill a list that the caller owns.
 */
using System.Text.Json;
using Zubrik.Data;
using Zubrik.Tests;

namespace Zubrik.Gameplay.Tests;

public class PathDataTests
{
    private static PathData Parse(string json) => new(JsonDocument.Parse(json).RootElement);

    [Fact]
    public void Reads_title_weights_and_offsets()
    {
        var p = Parse("[\"calm\", \"6\", 3, \"1\", \"0\", \"0;0.15;-0.15;0.3\"]");
        Assert.Equal("calm", p.Title);
        Assert.Equal([6, 3, 1, 0], p.CountWeight);
        Assert.Equal([0f, 0.15f, -0.15f, 0.3f], p.SingleOffset);
    }

    [Fact]
    public void An_object_entry_is_read_in_member_order()
    {
        // A string without a semicolon is still a list, here with the single offset 0.5.
        var p = Parse("{\"n\": \"wild\", \"a\": 1, \"b\": 2, \"c\": 3, \"d\": 4, \"o\": \"0.5\"}");
        Assert.Equal(("wild", 4, 0.5f), (p.Title, p.CountWeight[3], Assert.Single(p.SingleOffset)));
    }

    /// <summary>
    /// Weight indexes count from zero, so three weights after the title leave CountWeight[3]
    /// missing. A comma doesn't separate offsets: "0;0,5" splits into "0" and "0,5", and the second
    /// piece is refused.
    /// </summary>
    [Theory]
    [InlineData("[\"t\", \"1\", \"2\", \"3\"]", "CountWeight[3] is missing")]
    [InlineData("[\"t\", \"1\", \"2\", \"3\", \"4\"]", "SingleOffset is missing")]
    [InlineData("[\"t\", \"1\", \"2\", \"3\", \"4\", \";\"]", "SingleOffset holds no number")]
    [InlineData("[\"t\", \"1\", \"two\", \"3\", \"4\", \"0\"]", "CountWeight[1] \"two\" is not an integer")]
    [InlineData("[\"t\", \"1\", \"2\", \"3\", \"4\", \"0;0,5\"]", "SingleOffset \"0,5\" is not a decimal number")]
    public void AMalformedEntryIsAnError(string json, string reason) =>
        Assert.Contains(reason, Assert.Throws<DataFileException>(() => Parse(json)).Message);

    [Fact]
    public void A_bad_entry_keeps_the_entries_before_it()
    {
        using var world = new TestWorld();
        // Entry "b" ends after two weights, so loading throws when "a" is already in the list. The
        // list is filled as entries are read, not all at once at the end.
        world.WriteAsset("GameData/PathWeight.json", "[[\"a\",1,0,0,0,\"0\"],[\"b\",0,1]]");
        var table = new List<PathData>();
        Assert.Throws<DataFileException>(() => PathData.LoadTable(table));
        Assert.Equal("a", Assert.Single(table).Title);
    }

    [Fact]
    public void The_table_keeps_file_order()
    {
        using var world = new TestWorld();
        // The title "a" comes twice, which shows that repeated titles are neither merged nor
        // sorted.
        world.WriteAsset("GameData/PathWeight.json", "[[\"a\",1,0,0,0,\"0\"],[\"b\",0,1,0,0,\"0.1\"],[\"a\",0,0,1,0,\"0.2\"]]");
        var table = new List<PathData>();
        PathData.LoadTable(table);
        Assert.Equal(["a", "b", "a"], table.Select(p => p.Title));
    }
}
