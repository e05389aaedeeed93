using System.Globalization;
using System.Text.Json;

namespace Zubrik.ContentTool.Generate;

/// <summary>
/// Reads the songs to draw covers for. The input is JSON: an array of song objects, or an object
/// whose "songs" member is that array. Each song object needs a song id ("songId", "id" or the song
/// list's "order", which the tables make the song id; a level
/// id such as 1007 is reduced to its song id 7) and a title ("title", "name" or "songName"); it may
/// give "artist", "style" (or "genre"), a numeric "seed" and "packaged" (true when the app ships the
/// song, so its cover also goes to assets/Pictures). Numbers may be written as numbers or strings.
/// </summary>
public static class CoverSongs
{
    public static IReadOnlyList<CoverRequest> Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var list = doc.RootElement;
        if (list.ValueKind == JsonValueKind.Object && list.TryGetProperty("songs", out var inner)) list = inner;
        if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException("The song file holds no array of songs.");
        var result = new List<CoverRequest>();
        var ids = new HashSet<int>();
        foreach (var song in list.EnumerateArray())
        {
            if (song.ValueKind != JsonValueKind.Object) throw new InvalidDataException("A song entry is not an object.");
            var idText = Text(song, "songId", "id", "order") ?? throw new InvalidDataException("A song has no id.");
            if (!int.TryParse(idText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || id < 0)
                throw new InvalidDataException($"Song id '{idText}' is not a whole number.");
            id %= 1000;
            var title = Text(song, "title", "name", "songName") ?? throw new InvalidDataException($"Song {id} has no title.");
            // Several levels of one song share a cover.
            if (!ids.Add(id)) continue;
            ulong? seed = null;
            if (Text(song, "seed") is { } seedText)
                seed = ulong.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : throw new InvalidDataException($"Song {id} has seed '{seedText}', not a whole number.");
            var packaged = song.TryGetProperty("packaged", out var p) && (p.ValueKind == JsonValueKind.True || (p.ValueKind == JsonValueKind.String && p.GetString() is "1" or "true"));
            result.Add(new CoverRequest(id, title, Text(song, "artist") ?? "", Text(song, "style", "genre") ?? "", seed, packaged));
        }
        return result;
    }

    private static string? Text(JsonElement obj, params string[] names)
    {
        foreach (var n in names)
            if (obj.TryGetProperty(n, out var v))
                return v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString(),
                    JsonValueKind.Number => v.GetRawText(),
                    _ => null,
                };
        return null;
    }
}
