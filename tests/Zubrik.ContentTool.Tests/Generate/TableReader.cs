using System.Globalization;
using System.Text.Json;

namespace Zubrik.ContentTool.Tests.Generate;

/// <summary>
/// Reads the generated tables the way the game reads them: every value by its text, rows by
/// position (arrays) or by key (task and country objects). Kept independent of the writers.
/// </summary>
internal static class TableReader
{
    public static string TextOf(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString()!,
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        _ => "",
    };

    public static List<string> Values(JsonElement row) =>
        row.ValueKind == JsonValueKind.Array ? row.EnumerateArray().Select(TextOf).ToList() : row.EnumerateObject().Select(p => TextOf(p.Value)).ToList();

    public static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public sealed record PathRow(string Title, int[] CountWeight, float[] SingleOffset);

    public static List<PathRow> PathWeights(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateArray().Select(e =>
        {
            var v = Values(e);
            Assert.Equal(6, v.Count);
            var offsets = v[5].Split(';').Select(t => float.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
            return new PathRow(v[0], [Int(v[1]), Int(v[2]), Int(v[3]), Int(v[4])], offsets);
        }).ToList();
    }

    public sealed record TaskRow(int Id, string Describe, int TaskNum, int RewardNum, bool IsAchievement, int Type, int RewardType);

    public static List<TaskRow> Tasks(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateArray().Select(e =>
        {
            string T(string key) => TextOf(e.GetProperty(key));
            return new TaskRow(Int(T("id")), T("sec"), Int(T("taskNum")), Int(T("rewardNum")), T("isAchievement") == "1", Int(T("type")), Int(T("rewardType")));
        }).ToList();
    }

    public static List<(string Code, int Id)> Countries(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateArray().Select(e => (TextOf(e.GetProperty("code")), Int(TextOf(e.GetProperty("id"))))).ToList();
    }

    /// <summary>The name list as the leaderboard reads it: lines split at line feeds, kept when longer than 3 characters.</summary>
    public static List<string> Names(byte[] text) =>
        System.Text.Encoding.UTF8.GetString(text).Split('\n').Where(l => l.Length > 3).ToList();
}
