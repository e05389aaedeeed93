using System.Globalization;
using System.Text.Json;

using Zubrik.Content.Audio;

namespace Zubrik.ContentTool.Analyze;

/// <summary>How closely a level's notes sit on a file's onsets.</summary>
public sealed record LevelAlignment(int Notes, int SkippedBooms, int Aligned, double MeanMs, double MedianMs, double P95Ms)
{
    public const double ToleranceMs = 25;

    /// <summary>The file value of the note kind that the loader drops before the run.</summary>
    private const int BoomFileType = 5;

    public double Fraction => Notes == 0 ? 0 : Aligned / (double)Notes;

    /// <summary>
    /// Note times (ms) of a plain level JSON: an array of notes whose first value is the time; Boom notes are
    /// left out. As the game's loader does, an object in place of an array is read by its values in order.
    /// </summary>
    public static (List<double> Times, int Booms) ReadLevel(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var notes = root.ValueKind switch
        {
            JsonValueKind.Array => root.EnumerateArray().ToList(),
            JsonValueKind.Object => root.EnumerateObject().Select(p => p.Value).ToList(),
            _ => throw new InvalidDataException("a level is a JSON array of notes"),
        };
        var times = new List<double>();
        var booms = 0;
        var index = 0;
        foreach (var note in notes)
        {
            var values = note.ValueKind switch
            {
                JsonValueKind.Array => note.EnumerateArray().ToList(),
                JsonValueKind.Object => note.EnumerateObject().Select(p => p.Value).ToList(),
                _ => throw new InvalidDataException($"note {index} is not an array"),
            };
            if (values.Count == 0 || !TryInteger(values[0], out var time)) throw new InvalidDataException($"note {index} has no integer time");
            if (values.Count > 2 && TryInteger(values[2], out var type) && type == BoomFileType) booms++;
            else times.Add(time);
            index++;
        }
        return (times, booms);
    }

    public static LevelAlignment Measure(IReadOnlyList<double> noteTimesMs, int skippedBooms, IReadOnlyList<Onset> onsets)
    {
        var offsets = Offsets(noteTimesMs, onsets).ToList();
        offsets.Sort();
        var aligned = offsets.Count(d => d <= ToleranceMs);
        return new LevelAlignment(
            noteTimesMs.Count, skippedBooms, aligned,
            offsets.Count == 0 ? 0 : offsets.Average(),
            Percentile(offsets, 0.5),
            Percentile(offsets, 0.95));
    }

    /// <summary>For each note, in order, the distance in ms to the nearest onset (infinite when there is none).</summary>
    public static double[] Offsets(IReadOnlyList<double> noteTimesMs, IReadOnlyList<Onset> onsets)
    {
        var onsetTimes = onsets.Select(o => o.TimeMs).OrderBy(t => t).ToArray();
        var offsets = new double[noteTimesMs.Count];
        for (var i = 0; i < offsets.Length; i++) offsets[i] = Nearest(onsetTimes, noteTimesMs[i]);
        return offsets;
    }

    private static double Nearest(double[] sorted, double t)
    {
        if (sorted.Length == 0) return double.PositiveInfinity;
        var i = Array.BinarySearch(sorted, t);
        if (i >= 0) return 0;
        i = ~i;
        var best = double.PositiveInfinity;
        if (i < sorted.Length) best = sorted[i] - t;
        if (i > 0) best = Math.Min(best, t - sorted[i - 1]);
        return best;
    }

    private static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        var rank = p * (sorted.Count - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(sorted.Count - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    private static bool TryInteger(JsonElement e, out int value)
    {
        value = 0;
        var text = e.ValueKind switch
        {
            JsonValueKind.Number => e.GetRawText(),
            JsonValueKind.String => e.GetString(),
            _ => null,
        };
        return text != null && int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
