/*
 * Loads expected data from the Fixtures folders beside the test assembly and renders expected and
 * actual notes as rows of text. Both kinds of row use the same field order and invariant number
 * format, so a test can compare two lists of strings.
 */
using System.Text.Json;

namespace Zubrik.Tests;

/// <summary>Golden files copied beside the test assembly.</summary>
public static class Fixtures
{
    public static string Path(string folder, string name) => System.IO.Path.Combine(AppContext.BaseDirectory, folder, "Fixtures", name);

    public static string Read(string folder, string name) => File.ReadAllText(Path(folder, name));

    /// <summary>An expected note list as rows "time|path|type|length|offset|hitInterval|moveSpeed".</summary>
    public static List<string> ExpectedNotes(string name)
    {
        using var doc = JsonDocument.Parse(Read("Gameplay", name));
        // The speed is read as a float so that it prints just as NoteData's does, and ToList
        // builds the rows before the document is disposed.
        return doc.RootElement.EnumerateArray().Select(n =>
            $"{n.GetProperty("time").GetInt32()}|{n.GetProperty("path").GetString()}|{n.GetProperty("type").GetString()}|" +
            $"{n.GetProperty("length").GetInt32()}|{n.GetProperty("offset").GetString()}|{n.GetProperty("hitInterval").GetInt32()}|" +
            $"{n.GetProperty("moveSpeed").GetSingle().ToString(System.Globalization.CultureInfo.InvariantCulture)}").ToList();
    }

    /// <summary>
    /// Keep the fields in step with ExpectedNotes: a change of order or format on one side alone
    /// makes every row differ.
    /// </summary>
    public static List<string> Rows(IEnumerable<Zubrik.Gameplay.NoteData> notes) => notes.Select(n =>
        $"{n.Time}|{n.Path}|{n.Type}|{n.Length}|{n.Offset}|{n.HitInterval}|{n.MoveSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)}").ToList();
}
