/*
 * Lets one parser read a note from a JSON element or from a list of texts: NoteData.Parse is
 * generic over IRecordSource, and each struct turns a position into a value through DataRecords.
 */
using System.Text.Json;
using Zubrik.Data;

namespace Zubrik.Gameplay;

/// <summary>Positional values of one record, whether a JSON element or a list of texts.</summary>
internal interface IRecordSource
{
    /// <summary>The text at <paramref name="position"/>, or null past the end.</summary>
    string? TextAt(int position);

    /// <summary>
    /// Passing empty makes the field optional, as Parse does with 0 for Length; leaving it null
    /// makes it required, as for Time.
    /// </summary>
    int IntAt(int position, string field, int? empty = null);

    float FloatAt(int position, string field, float? empty = null);
}

internal readonly struct JsonRecord(JsonElement element) : IRecordSource
{
    public string? TextAt(int position) => DataRecords.TextAt(element, position);

    public int IntAt(int position, string field, int? empty = null) => DataRecords.IntAt(element, position, field, empty);

    public float FloatAt(int position, string field, float? empty = null) => DataRecords.FloatAt(element, position, field, empty);
}

internal readonly struct TextRecord(IReadOnlyList<string?> values) : IRecordSource
{
    /// <summary>
    /// A null entry in the list reads as "", so a null result means only that the position is past
    /// the end.
    /// </summary>
    public string? TextAt(int position) => position < values.Count ? values[position] ?? "" : null;

    public int IntAt(int position, string field, int? empty = null) =>
        empty is int e ? DataRecords.ParseIntOr(TextAt(position), field, e) : DataRecords.ParseInt(TextAt(position), field);

    public float FloatAt(int position, string field, float? empty = null) =>
        empty is float e ? DataRecords.ParseFloatOr(TextAt(position), field, e) : DataRecords.ParseFloat(TextAt(position), field);
}
