using System.Text.Json;
using Zubrik.Data;

namespace Zubrik.Gameplay;

/// <summary>Positional values of one record, whether a JSON element or a list of texts.</summary>
internal interface IRecordSource
{
    /// <summary>The text at <paramref name="position"/>, or null past the end.</summary>
    string? TextAt(int position);
}

internal readonly struct JsonRecord(JsonElement element) : IRecordSource
{
    public string? TextAt(int position) => DataRecords.TextAt(element, position);
}

internal readonly struct TextRecord(IReadOnlyList<string?> values) : IRecordSource
{
    public string? TextAt(int position) => position < values.Count ? values[position] ?? "" : null;
}
