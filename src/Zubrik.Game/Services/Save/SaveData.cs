using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zubrik.Services;

/// <summary>
/// The save record: the profile's numbers, the unlocked levels with their bests and the unlocked
/// scene themes, under a version that decides which copy wins. Serialised with its keys in
/// declaration order.
/// </summary>
public sealed class SaveData
{
    private static readonly JsonSerializerOptions Options = new()
    {
        // Names, avatar paths: kept readable rather than \u-escaped; the packed form hides nothing anyway.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.Strict,
    };

    [JsonPropertyName("isUpdate")] public bool isUpdate { get; set; }
    [JsonPropertyName("version")] public int version { get; set; }
    [JsonPropertyName("person")] public PersonData person { get; set; } = new();
    [JsonPropertyName("themeList")] public List<int> themeList { get; set; } = new();
    [JsonPropertyName("songList")] public List<SongSaveData> songList { get; set; } = new();

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>The record in <paramref name="json"/>, or null when it is not a save's JSON object.</summary>
    public static SaveData? FromJson(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            // A save is an object that carries its version; anything else (an array, a bare number) is not one.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number)
                return null;
            var data = doc.RootElement.Deserialize<SaveData>(Options);
            if (data is null) return null;
            data.person ??= new PersonData();
            data.themeList ??= new List<int>();
            data.songList ??= new List<SongSaveData>();
            data.songList.RemoveAll(s => s is null);
            return data;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The packed form: the JSON text through <see cref="ZipUtils.CompressString"/>.</summary>
    public string Pack() => ZipUtils.CompressString(ToJson());

    /// <summary>The record in a packed text, or null when it cannot be unpacked or is not a save.</summary>
    public static SaveData? Unpack(string? packed)
    {
        if (string.IsNullOrEmpty(packed)) return null;
        try
        {
            return FromJson(ZipUtils.DecompressString(packed));
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            return null;
        }
    }
}
