using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Zubrik.Data;

/// <summary>
/// Walking a data document's records and reading their values by position. A record is a JSON
/// array of values; an object is read the same way, its member values in member order (names are
/// not looked at). Every value is taken by its text: a string gives its contents, a number its
/// decimal form.
/// </summary>
public static class DataRecords
{
    private const int QuoteLimit = 40;

    /// <summary>
    /// Parses <paramref name="json"/> and hands each top-level element to <paramref name="action"/>
    /// in order; returns how many were handed over. A parse failure inside the callback comes back
    /// as a <see cref="DataFileException"/> naming the record; records before it stay delivered.
    /// </summary>
    public static int ForEach(string json, Action<JsonElement> action)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(action);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new DataFileException($"the text is not valid JSON ({e.Message})", -1, e);
        }
        using (document)
        {
            var root = document.RootElement;
            var index = 0;
            switch (root.ValueKind)
            {
                case JsonValueKind.Array:
                    foreach (var element in root.EnumerateArray()) Deliver(action, element, index++);
                    break;
                case JsonValueKind.Object:
                    foreach (var member in root.EnumerateObject()) Deliver(action, member.Value, index++);
                    break;
                default:
                    throw new DataFileException($"the document is a JSON {Describe(root.ValueKind)}, not a list of records");
            }
            return index;
        }
    }

    /// <summary>The number of values of a record.</summary>
    public static int Count(JsonElement record) => record.ValueKind switch
    {
        JsonValueKind.Array => record.GetArrayLength(),
        JsonValueKind.Object => record.EnumerateObject().Count(),
        _ => throw NotARecord(record),
    };

    /// <summary>The text of the value at <paramref name="position"/>, or null when the record is shorter.</summary>
    public static string? TextAt(JsonElement record, int position)
    {
        switch (record.ValueKind)
        {
            case JsonValueKind.Array:
                return position < record.GetArrayLength() ? TextOf(record[position], position) : null;
            case JsonValueKind.Object:
                var i = 0;
                foreach (var member in record.EnumerateObject())
                    if (i++ == position) return TextOf(member.Value, position);
                return null;
            default:
                throw NotARecord(record);
        }
    }

    /// <summary>The text of one value: a string's contents, a number's decimal form, "" for null.</summary>
    public static string TextOf(JsonElement value, int position = -1) => value.ValueKind switch
    {
        JsonValueKind.String => StringOf(value, position),
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "",
        _ => throw new DataFileException($"value {position} is a JSON {Describe(value.ValueKind)}, not text or a number"),
    };

    /// <summary>
    /// The integer at <paramref name="position"/>, read straight from the document where it can be
    /// (same rules as <see cref="ParseIntOr"/> / <see cref="ParseInt"/> on its text, without making the text).
    /// Missing or empty gives <paramref name="empty"/> when one is given.
    /// </summary>
    public static int IntAt(JsonElement record, int position, string field, int? empty = null)
    {
        if (record.ValueKind == JsonValueKind.Array && position < record.GetArrayLength())
        {
            var value = record[position];
            if (TryRawNumberText(value, out var raw))
            {
                if (raw.Length == 0 && empty is int whenEmpty) return whenEmpty;
                if (int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
            }
        }
        var text = TextAt(record, position);
        return empty is int e ? ParseIntOr(text, field, e) : ParseInt(text, field);
    }

    /// <summary>The decimal at <paramref name="position"/>, as <see cref="IntAt"/> does for integers.</summary>
    public static float FloatAt(JsonElement record, int position, string field, float? empty = null)
    {
        if (record.ValueKind == JsonValueKind.Array && position < record.GetArrayLength())
        {
            var value = record[position];
            if (TryRawNumberText(value, out var raw))
            {
                if (raw.Length == 0 && empty is float whenEmpty) return whenEmpty;
                if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
            }
        }
        var text = TextAt(record, position);
        return empty is float e ? ParseFloatOr(text, field, e) : ParseFloat(text, field);
    }

    /// <summary>Integer text, whatever the machine's culture.</summary>
    public static int ParseInt(string? text, string field)
    {
        if (text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        throw new DataFileException(text is null ? $"{field} is missing" : $"{field} {Quote(text)} is not an integer");
    }

    /// <summary>Integer text; missing or empty text gives <paramref name="empty"/>.</summary>
    public static int ParseIntOr(string? text, string field, int empty) =>
        string.IsNullOrEmpty(text) ? empty : ParseInt(text, field);

    /// <summary>Decimal text with "." as separator whatever the machine's culture; finite only.</summary>
    public static float ParseFloat(string? text, string field)
    {
        if (text is not null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value))
            return value;
        throw new DataFileException(text is null ? $"{field} is missing" : $"{field} {Quote(text)} is not a decimal number");
    }

    /// <summary>Decimal text; missing or empty text gives <paramref name="empty"/>.</summary>
    public static float ParseFloatOr(string? text, string field, float empty) =>
        string.IsNullOrEmpty(text) ? empty : ParseFloat(text, field);

    /// <summary>
    /// Throws <see cref="DataFileException"/> when a string anywhere in <paramref name="element"/> (a member
    /// name included) is not text, such as an escaped lone surrogate ("\ud800") that no reader can decode.
    /// </summary>
    public static void RequireText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                // Only an escape can make a lone surrogate (the parser checks raw UTF-8), so most strings need no decoding.
                if (JsonMarshal.GetRawUtf8Value(element).IndexOf((byte)'\\') < 0) break;
                try
                {
                    _ = element.GetString();
                }
                catch (InvalidOperationException e)
                {
                    throw new DataFileException("a string is not valid text (an escaped lone surrogate)", -1, e);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) RequireText(item);
                break;
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    try
                    {
                        _ = member.Name;
                    }
                    catch (InvalidOperationException e)
                    {
                        throw new DataFileException("a member name is not valid text (an escaped lone surrogate)", -1, e);
                    }
                    RequireText(member.Value);
                }
                break;
        }
    }

    private static string StringOf(JsonElement value, int position)
    {
        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            // JSON allows "\ud800" on its own; .NET refuses to make a string of it.
            throw new DataFileException($"value {position} is not valid text (an escaped lone surrogate)", -1, e);
        }
    }

    // The UTF-8 text of a number, or of a string without escapes; anything else takes the slow path.
    private static bool TryRawNumberText(JsonElement value, out ReadOnlySpan<byte> raw)
    {
        raw = default;
        if (value.ValueKind is not (JsonValueKind.Number or JsonValueKind.String)) return false;
        raw = JsonMarshal.GetRawUtf8Value(value);
        if (value.ValueKind == JsonValueKind.Number) return true;
        raw = raw[1..^1];
        return raw.IndexOf((byte)'\\') < 0;
    }

    internal static string Quote(string text) =>
        "\"" + (text.Length <= QuoteLimit ? text : text[..QuoteLimit] + "…") + "\"";

    private static void Deliver(Action<JsonElement> action, JsonElement element, int index)
    {
        try
        {
            // Checked before the record is handed over, so no reader meets a string .NET cannot make.
            RequireText(element);
            action(element);
        }
        catch (DataFileException e) when (e.RecordIndex < 0)
        {
            throw new DataFileException(e.Reason, index, e);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new DataFileException(e.Message, index, e);
        }
    }

    private static DataFileException NotARecord(JsonElement record) =>
        new($"the record is a JSON {Describe(record.ValueKind)}, not a list of values");

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "array",
        JsonValueKind.Object => "object",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        _ => "value",
    };
}
