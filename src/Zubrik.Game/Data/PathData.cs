using System.Text.Json;

namespace Zubrik.Data;

/// <summary>
/// One entry of the path-weight table: the relative weights of a lane change of 0 to 3 lanes and
/// the sideways shifts a free offset is drawn from. A song names its entry by title.
/// </summary>
public struct PathData
{
    /// <summary>The packaged resource holding the table (plain JSON).</summary>
    public const string ResourcePath = "GameData/PathWeight";

    public PathData(string title, int[] countWeight, float[] singleOffset)
    {
        Title = title;
        CountWeight = countWeight;
        SingleOffset = singleOffset;
    }

    /// <summary>An entry from one element of the table: title, four weights, and the offsets as one ";"-separated text.</summary>
    public PathData(JsonElement data)
    {
        Title = DataRecords.TextAt(data, 0) ?? throw new DataFileException("Title is missing");
        CountWeight = new int[4];
        for (var i = 0; i < CountWeight.Length; i++)
            CountWeight[i] = DataRecords.ParseInt(DataRecords.TextAt(data, 1 + i), $"CountWeight[{i}]");
        var offsets = DataRecords.TextAt(data, 5) ?? throw new DataFileException("SingleOffset is missing");
        var parts = offsets.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw new DataFileException("SingleOffset holds no number");
        SingleOffset = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++) SingleOffset[i] = DataRecords.ParseFloat(parts[i], "SingleOffset");
    }

    public string Title { get; set; }

    /// <summary>Weights of a lane change of 0, 1, 2 and 3 lanes (index = size of the change).</summary>
    public int[] CountWeight { get; set; }

    /// <summary>The sideways shifts, in lane widths; at least one.</summary>
    public float[] SingleOffset { get; set; }

    /// <summary>
    /// Appends the packaged table's entries to <paramref name="table"/> in file order; an error goes
    /// to the caller with the entries before it already appended.
    /// </summary>
    public static void LoadTable(List<PathData> table, string resourcePath = ResourcePath) =>
        DataManager.LoadResourData(resourcePath, e => table.Add(new PathData(e)));
}
