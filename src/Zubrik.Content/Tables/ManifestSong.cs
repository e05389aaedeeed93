/*
 * Turns the manifest JSON into typed records, rejecting the whole manifest at the first bad value.
 * Read passes the required fields through Text, Number and Int, which throw when a value is
 * missing or malformed, and rethrows those errors as InvalidDataException with the song's label.
 * The order numbers are checked last, over the complete list.
 */
using System.Globalization;
using System.Text.Json;

namespace Zubrik.Content.Tables;

/// <summary>One song of the synthesiser's manifest (content/songs.json), as the tables need it.</summary>
public sealed record ManifestSong(int Order, string Name, string Artist, string Style, float Bpm, bool Gentle,
    int DurationMs, int StartTimeMs, int EndTimeMs, string RandomPath)
{
    /// <summary>Reads the manifest's "songs" array, in list order; a missing or malformed value is an error naming the song.</summary>
    public static IReadOnlyList<ManifestSong> Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("songs", out var songs) || songs.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("the manifest has no \"songs\" array");
        var result = new List<ManifestSong>();
        foreach (var s in songs.EnumerateArray())
        {
            // Without a text name the label is the one-based position: after two songs have been
            // read, the next is "song 3".
            var label = s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : $"song {result.Count + 1}";
            try
            {
                // Style and gentle are optional: an absent or null style becomes empty text, and
                // gentle is true only for a JSON true.
                result.Add(new ManifestSong(
                    Int(s, "order"), Text(s, "name"), Text(s, "artist"), s.TryGetProperty("style", out var st) ? st.GetString() ?? "" : "",
                    (float)Number(s, "bpm"), s.TryGetProperty("gentle", out var g) && g.ValueKind == JsonValueKind.True,
                    Int(s, "durationMs"), Int(s, "startTimeMs"), Int(s, "endTimeMs"), Text(s, "randomPath")));
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
            {
                throw new InvalidDataException($"manifest song '{label}': {e.Message}");
            }
        }
        // Orders 1, 3, 2 fail here, as do gaps and repeats; an empty array passes and gives an
        // empty list.
        var orders = result.Select(r => r.Order).ToList();
        if (!orders.SequenceEqual(Enumerable.Range(1, result.Count)))
            throw new InvalidDataException("the manifest's \"order\" values are not 1, 2, 3 … in list order");
        return result;
    }

    private static JsonElement Get(JsonElement s, string name) =>
        s.TryGetProperty(name, out var v) ? v : throw new KeyNotFoundException($"\"{name}\" is missing");

    private static string Text(JsonElement s, string name)
    {
        var v = Get(s, name);
        var text = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"\"{name}\" is not text");
        return text.Length > 0 ? text : throw new FormatException($"\"{name}\" is empty");
    }

    private static double Number(JsonElement s, string name)
    {
        var v = Get(s, name);
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)) return d;
        // Numbers written as text are accepted too, with a dot as decimal separator whatever the
        // machine's culture.
        if (v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return d;
        throw new FormatException($"\"{name}\" is not a number");
    }

    private static int Int(JsonElement s, string name)
    {
        var d = Number(s, name);
        // The range is tested before the cast, so nothing overflows: 3.0 gives 3, while 2.5
        // throws.
        return d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : throw new FormatException($"\"{name}\" is not a whole number");
    }
}
