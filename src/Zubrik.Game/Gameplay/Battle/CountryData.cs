using System.Globalization;
using System.Text.Json;

namespace Zubrik.Gameplay;

/// <summary>One row of the country table: the flag picture's number and the two-letter code the geolocation answers with.</summary>
public sealed class CountryData
{
    public const string TablePath = "GameData/CountryCode";
    public const string FlagPath = "Country/country_flag";

    public int id;
    public string code = "";

    public bool IsCleared => id == 0 && code.Length == 0;

    public void Clear()
    {
        id = 0;
        code = "";
    }

    public void CopyFrom(CountryData other)
    {
        id = other.id;
        code = other.code;
    }

    /// <summary>
    /// The table's rows in file order: objects with "code" (text) and "id" (text or number). A row
    /// without a usable code or a positive id is skipped; a damaged table gives no rows.
    /// </summary>
    public static List<CountryData> ParseTable(string? json)
    {
        var rows = new List<CountryData>();
        if (string.IsNullOrWhiteSpace(json)) return rows;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return rows;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) continue;
                if (!e.TryGetProperty("code", out var c) || c.ValueKind != JsonValueKind.String) continue;
                if (!e.TryGetProperty("id", out var i)) continue;
                var id = i.ValueKind switch
                {
                    JsonValueKind.Number when i.TryGetInt32(out var n) => n,
                    JsonValueKind.String when int.TryParse(i.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) => n,
                    _ => 0,
                };
                var code = c.GetString() ?? "";
                if (id <= 0 || code.Length == 0) continue;
                rows.Add(new CountryData { id = id, code = code });
            }
        }
        catch (JsonException)
        {
            rows.Clear();
        }
        return rows;
    }
}
