using System.Text.Json.Serialization;

namespace Zubrik.Services;

/// <summary>One unlocked level in a save: its best stars and score and its favourite flag.</summary>
public sealed class SongSaveData
{
    [JsonPropertyName("id")] public int id { get; set; }
    [JsonPropertyName("star")] public int star { get; set; }
    [JsonPropertyName("score")] public int score { get; set; }
    [JsonPropertyName("unlock")] public bool unlock { get; set; } = true;
    [JsonPropertyName("fav")] public bool fav { get; set; }
}
