using System.Globalization;
using System.Text.Json;

namespace Zubrik.ContentTool.Generate;

/// <summary>One lane-pattern entry: weights of a lane change of 0, 1, 2 and 3 lanes, and the sideways shifts to draw from.</summary>
public sealed record PathWeightEntry(string Title, int[] CountWeight, float[] SingleOffset, string Purpose);

/// <summary>
/// The path-weight table "GameData/PathWeight": a plain JSON array of six-value arrays
/// [title, weight0, weight1, weight2, weight3, "shift;shift;…"]. Entries go from calm to wild.
/// Every entry keeps a non-zero weight for changes of 0 or 1 lane, so a free lane can always be
/// drawn back inside lanes 1–4 whatever lane the previous note was in.
/// </summary>
public static class PathWeightTable
{
    public static IReadOnlyList<PathWeightEntry> Entries { get; } =
    [
        new("PathWeight1", [6, 3, 0, 0], [0f, 0f, 0f, 0.1f],
            "Stroll: mostly stays in its lane or steps one lane over, tiles sit on lane centres; for the first song and slow ballads."),
        new("PathWeight2", [4, 4, 1, 0], [0f, 0.1f, 0.15f],
            "Easy flow: one-lane steps as often as stays, a rare two-lane move, small shifts; gentle songs and normal levels."),
        new("PathWeight3", [2, 5, 2, 0], [0f, 0.1f, 0.2f, 0.25f],
            "Weave: keeps the ball moving one or two lanes at a time with noticeable shifts; mid-tempo songs."),
        new("PathWeight4", [1, 4, 3, 1], [0.1f, 0.2f, 0.3f],
            "Zigzag: rarely stays, frequent two-lane moves and the odd edge-to-edge jump; fast songs and hard levels."),
        new("PathWeight5", [1, 2, 4, 2], [0f, 0.2f, 0.3f, 0.4f],
            "Leap: mostly two- and three-lane jumps with large shifts; drops and driving tracks."),
        new("PathWeight6", [0, 3, 3, 3], [0.15f, 0.3f, 0.4f, 0.5f],
            "Wild: never stays in a lane, wide jumps as often as steps and tiles pushed far off centre; endless and battle levels of the fastest songs."),
    ];

    /// <summary>The table as JSON, one entry per line so a change reads as a one-line diff.</summary>
    public static byte[] Build()
    {
        var lines = Entries.Select(e =>
            "  [" + JsonSerializer.Serialize(e.Title) + ", " + string.Join(", ", e.CountWeight.Select(w => w.ToString(CultureInfo.InvariantCulture))) +
            ", " + JsonSerializer.Serialize(string.Join(";", e.SingleOffset.Select(o => o.ToString("0.###", CultureInfo.InvariantCulture)))) + "]");
        return OutputFiles.Utf8.GetBytes("[\n" + string.Join(",\n", lines) + "\n]\n");
    }
}
