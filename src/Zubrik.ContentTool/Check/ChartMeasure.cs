/*
 * Reads a level's notes and measures how they sit on the song's sections, beat and onsets.
 * ReadNotes parses and sorts the notes; Of and Aligned work on such a list, and Of needs the order
 * because it compares neighbours. Notes of type 5 are left out of density, grid, gap and alignment
 * figures but still appear in the special-tile script. A section includes its start and excludes
 * its end, so a note on a border counts once.
 */
using System.Text.Json;
using Zubrik.Content.Audio;
using Zubrik.ContentTool.Analyze;

namespace Zubrik.ContentTool.Check;

/// <summary>A section of a song as the manifest lists it.</summary>
public sealed record SongSection(string Kind, double StartMs, double EndMs)
{
    /// <summary>
    /// Zero or negative when the end isn't after the start; Of skips such a section instead of
    /// dividing by it.
    /// </summary>
    public double Seconds => (EndMs - StartMs) / 1000;
}

/// <summary>One note of a level file: its time and file type (1 normal, 2 star, 3 slider, 4 more-hit, 5 boom, 6 coin).</summary>
public readonly record struct ChartNote(double TimeMs, int Type);

/// <summary>How a chart sits on its song: density per section, grid use, special tiles.</summary>
public sealed record ChartMeasure(
    IReadOnlyDictionary<string, double> DensityByKind,
    double FirstBuildDensity,
    double FirstDropDensity,
    double OffQuarterShare,
    double OneBeatGapShare,
    string SpecialScript)
{
    private const double GridToleranceMs = 15;

    public static List<ChartNote> ReadNotes(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new InvalidDataException("a level is a JSON array of notes");
        var notes = new List<ChartNote>();
        foreach (var note in doc.RootElement.EnumerateArray())
        {
            if (note.ValueKind != JsonValueKind.Array || note.GetArrayLength() < 3) throw new InvalidDataException("a note is an array of at least three values");
            var time = note[0].TryGetDouble(out var t) ? t : throw new InvalidDataException("a note's time is not a number");
            // A type that isn't a 32-bit whole number is read as 1, a normal note, while a note
            // with fewer than three values has already been refused.
            var type = note[2].ValueKind == JsonValueKind.Number && note[2].TryGetInt32(out var k) ? k : 1;
            if (!double.IsFinite(time)) throw new InvalidDataException("a note's time is not finite");
            notes.Add(new ChartNote(time, type));
        }
        notes.Sort((a, b) => a.TimeMs.CompareTo(b.TimeMs));
        return notes;
    }

    public static ChartMeasure Of(IReadOnlyList<ChartNote> notes, IReadOnlyList<SongSection> sections, double bpm)
    {
        var playable = notes.Where(n => n.Type != 5).ToList();
        var beatMs = 60000 / bpm;
        // Keeps one density per section, averaged later by kind without regard to length: drops
        // with 2 and 4 notes per second give 3, even if one lasts twice as long.
        var density = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        foreach (var s in sections)
        {
            if (s.Seconds <= 0) continue;
            var count = playable.Count(n => n.TimeMs >= s.StartMs && n.TimeMs < s.EndMs);
            if (!density.TryGetValue(s.Kind, out var list)) density[s.Kind] = list = [];
            list.Add(count / s.Seconds);
        }
        // Looks only at the first listed section of the kind. The pattern also fails on null, so a
        // kind the song lacks gives 0.
        double First(string kind) => sections.FirstOrDefault(s => s.Kind == kind) is { Seconds: > 0 } s
            ? playable.Count(n => n.TimeMs >= s.StartMs && n.TimeMs < s.EndMs) / s.Seconds
            : 0;
        var offGrid = playable.Count(n => DistanceToGrid(n.TimeMs, beatMs) > GridToleranceMs);
        var gaps = 0;
        var oneBeat = 0;
        // The header counts the gaps, one fewer than the notes. At 120 BPM a beat is 500 ms, so
        // gaps from 485 to 515 ms count as one beat.
        for (var i = 1; i < playable.Count; i++, gaps++)
            if (Math.Abs(playable[i].TimeMs - playable[i - 1].TimeMs - beatMs) <= GridToleranceMs) oneBeat++;
        // Special tiles by kind and the section they fall in: two songs with the same script place them alike.
        var script = string.Join(" ", notes.Where(n => n.Type is not 1).Select(n =>
        {
            // A note outside the listed sections gets index -1, as in "coin@-1".
            var index = sections.ToList().FindIndex(s => n.TimeMs >= s.StartMs && n.TimeMs < s.EndMs);
            return $"{TypeName(n.Type)}@{index}";
        }));
        return new ChartMeasure(
            density.ToDictionary(p => p.Key, p => p.Value.Average(), StringComparer.Ordinal),
            First("build"), First("drop"),
            playable.Count == 0 ? 0 : offGrid / (double)playable.Count,
            gaps == 0 ? 0 : oneBeat / (double)gaps,
            script);
    }

    /// <summary>The share of <paramref name="notes"/> with an onset within the tolerance.</summary>
    public static double Aligned(IReadOnlyList<ChartNote> notes, IReadOnlyList<double> onsetsMs)
    {
        var playable = notes.Where(n => n.Type != 5).Select(n => n.TimeMs).ToList();
        if (playable.Count == 0) return 0;
        // Offsets reads only the onset times, so the strength and band given here don't affect the
        // result.
        var offsets = LevelAlignment.Offsets(playable, onsetsMs.Select(t => new Onset(t, 1, OnsetBand.Mid)).ToList());
        return offsets.Count(d => d <= LevelAlignment.ToleranceMs) / (double)playable.Count;
    }

    public static string TypeName(int type) => type switch
    {
        1 => "note",
        2 => "star",
        3 => "slider",
        4 => "morehit",
        5 => "boom",
        6 => "coin",
        _ => "type" + type,
    };

    private static double DistanceToGrid(double timeMs, double beatMs)
    {
        // The grid starts at time 0. With a 500 ms beat, 1490 ms leaves 490, and the smaller of
        // 490 and 10 shows the note 10 ms before a beat.
        var r = timeMs % beatMs;
        return Math.Min(r, beatMs - r);
    }
}
