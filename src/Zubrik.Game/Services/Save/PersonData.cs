using System.Text.Json.Serialization;

namespace Zubrik.Services;

/// <summary>A player's summary: in the save, and in leaderboard entries. A new one has empty texts and zeros.</summary>
public sealed class PersonData
{
    [JsonPropertyName("name")] public string? name { get; set; } = "";
    [JsonPropertyName("avatar")] public string? avatar { get; set; } = "";
    [JsonPropertyName("userId")] public string? userId { get; set; } = "";
    [JsonPropertyName("openId")] public string openId { get; set; } = "";
    [JsonPropertyName("coin")] public int coin { get; set; }
    [JsonPropertyName("star")] public int star { get; set; }
    [JsonPropertyName("power")] public int power { get; set; }
}
