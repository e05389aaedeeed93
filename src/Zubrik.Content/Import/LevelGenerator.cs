using Zubrik.Content.Audio;
using Zubrik.Content.Levels;
using Zubrik.Gameplay;

namespace Zubrik.Content.Import;

/// <summary>A level made from a song's analysis, with what its record needs.</summary>
public sealed record GeneratedLevel(
    IReadOnlyList<LevelFileNote> Notes, float Bpm, bool ClearBeat, string PathWeight, int EndTimeMs, int PlayedNotes);

/// <summary>
/// Charts a song from its analysis alone: notes on its audible attacks (snapped to the beat grid's
/// sixteenths only where an attack lies within 25 ms of one), spaced by the energy of the section
/// they sound in, three stars on the strongest moments, and a lane pattern chosen from the song's
/// energy. A song without a clear beat gets notes on its attacks at a gentle spacing.
/// </summary>
public static class LevelGenerator
{
    public const double SnapMs = 25;
    public const int Stars = 3;

    /// <summary>The calmest lane pattern, kept for songs without a clear beat (and so telling them apart later).</summary>
    public const string GentlePathWeight = "PathWeight1";
    // A tempo for the loader's spacing rules when the song has none to speak of.
    private const float FallbackBpm = 100;
    private const double MinGapSeconds = 0.3;
    private const double LeadInSeconds = 2;
    public const double EndMarginMs = 300;
    // An attack counts when it reaches this share of the strongest attack near it (four seconds either side).
    private const double LocalShare = 0.2;
    private const double GentleLocalShare = 0.35;
    private const double LocalSeconds = 4;
    private const double HighBandWeight = 0.6;
    private const int MinNotes = 8;
    // The grid holds locally when this share of the onset weight within two seconds lies within 10 ms of it.
    private const double GridWindowMs = 2000;
    private const double GridCloseMs = 10;
    private const double GridHoldShare = 0.6;

    public static GeneratedLevel Generate(SongAnalysis song)
    {
        ArgumentNullException.ThrowIfNull(song);
        var beat = song.ClearBeat && song.Tempo is { } t ? t : (TempoEstimate?)null;
        var bpm = (float)Math.Round(beat?.Bpm ?? song.Tempo?.Bpm ?? FallbackBpm, 2);
        var beatSeconds = 60 / (double)bpm;
        var endTime = (int)Math.Floor(song.DurationMs - EndMarginMs);
        var first = 1000 * Math.Max(LeadInSeconds, 4 * beatSeconds);
        var last = endTime - 2 * beatSeconds * 1000;

        var candidates = Candidates(song, beat is not null, first, last);
        var accepted = new List<(double TimeMs, double Weight)>();
        foreach (var c in candidates.OrderByDescending(c => c.Weight))
        {
            var time = beat is { } grid && c.GridHolds ? Snap(c.TimeMs, grid) : c.TimeMs;
            if (time < first || time > last) continue;
            var gap = GapMs(song, time, beat is not null, beatSeconds);
            var at = accepted.BinarySearch((time, 0), TimeOrder);
            if (at >= 0) continue;
            at = ~at;
            if (at > 0 && time - accepted[at - 1].TimeMs < Math.Max(gap, GapMs(song, accepted[at - 1].TimeMs, beat is not null, beatSeconds))) continue;
            if (at < accepted.Count && accepted[at].TimeMs - time < Math.Max(gap, GapMs(song, accepted[at].TimeMs, beat is not null, beatSeconds))) continue;
            accepted.Insert(at, (time, c.Weight * (0.5 + song.EnergyAt(time))));
        }
        if (accepted.Count < MinNotes) throw new ImportRefusedException(ImportMessages.TooFewSounds);

        var stars = PickStars(accepted, song.DurationMs, beatSeconds);
        var notes = accepted.Select((a, i) => new LevelFileNote((int)Math.Round(a.TimeMs), 0,
            LevelFile.TypeValue(stars.Contains(i) ? NoteType.Star : NoteType.Normal), 0, "", 0f)).ToList();
        var played = Played(notes, bpm);
        if (played.Count(n => n.Type == NoteType.Star) != Stars)
            throw new InvalidOperationException("the generated level does not keep its three stars through the loader");
        return new GeneratedLevel(notes, bpm, beat is not null, PathWeight(song, beat is not null, notes.Count, bpm), endTime, played.Count);
    }

    private static readonly Comparer<(double TimeMs, double Weight)> TimeOrder = Comparer<(double TimeMs, double Weight)>.Create((a, b) => a.TimeMs.CompareTo(b.TimeMs));

    /// <summary>Attacks worth a note: strong for their neighbourhood, high-band ones counting less (hats alone are soft to tap to).</summary>
    private static List<(double TimeMs, double Weight, bool GridHolds)> Candidates(SongAnalysis song, bool clearBeat, double first, double last)
    {
        var onsets = song.Onsets;
        var weights = onsets.Select(o => o.Strength * (o.Band == OnsetBand.High ? HighBandWeight : 1)).ToArray();
        var share = clearBeat ? LocalShare : GentleLocalShare;
        var result = new List<(double, double, bool)>();
        var lo = 0;
        var window = new LinkedList<int>();
        // Sliding maximum over ±LocalSeconds: indices kept in decreasing weight.
        var hi = 0;
        for (var i = 0; i < onsets.Count; i++)
        {
            while (hi < onsets.Count && onsets[hi].TimeMs <= onsets[i].TimeMs + LocalSeconds * 1000)
            {
                while (window.Count > 0 && weights[window.Last!.Value] <= weights[hi]) window.RemoveLast();
                window.AddLast(hi++);
            }
            while (onsets[lo].TimeMs < onsets[i].TimeMs - LocalSeconds * 1000) lo++;
            while (window.First!.Value < lo) window.RemoveFirst();
            var localMax = weights[window.First.Value];
            var t = onsets[i].TimeMs;
            if (t < first - SnapMs || t > last + SnapMs) continue;
            if (weights[i] >= share * localMax && weights[i] >= 0.02) result.Add((t, weights[i], clearBeat && GridHolds(song, i)));
        }
        return result;
    }

    /// <summary>
    /// Whether the onsets around onset <paramref name="index"/> (two seconds either side) keep to the
    /// sixteenth grid: a song whose tempo wanders, or a passage off the grid, keeps its attacks' own times.
    /// </summary>
    private static bool GridHolds(SongAnalysis song, int index)
    {
        var grid = song.Tempo!.Value;
        var sixteenth = 60000 / grid.Bpm / 4;
        var t = song.Onsets[index].TimeMs;
        double on = 0, all = 0;
        for (var j = index; j >= 0 && song.Onsets[j].TimeMs >= t - GridWindowMs; j--) Count(song.Onsets[j]);
        for (var j = index + 1; j < song.Onsets.Count && song.Onsets[j].TimeMs <= t + GridWindowMs; j++) Count(song.Onsets[j]);
        return all > 0 && on / all >= GridHoldShare;

        void Count(Onset o)
        {
            var k = Math.Round((o.TimeMs - grid.BeatOffsetMs) / sixteenth);
            all += o.Strength;
            if (Math.Abs(o.TimeMs - (grid.BeatOffsetMs + k * sixteenth)) <= GridCloseMs) on += o.Strength;
        }
    }

    /// <summary>The nearest sixteenth of the grid when the attack lies within <see cref="SnapMs"/> of it; else the attack's own time.</summary>
    public static double Snap(double timeMs, TempoEstimate grid)
    {
        var sixteenth = 60000 / grid.Bpm / 4;
        var k = Math.Round((timeMs - grid.BeatOffsetMs) / sixteenth);
        var onGrid = grid.BeatOffsetMs + k * sixteenth;
        return Math.Abs(onGrid - timeMs) <= SnapMs ? onGrid : timeMs;
    }

    /// <summary>The room a note needs around it: half a beat where the song is loud, a beat and a half where it is quiet.</summary>
    private static double GapMs(SongAnalysis song, double timeMs, bool clearBeat, double beatSeconds)
    {
        var level = song.SectionLevelAt(timeMs);
        if (!clearBeat) return 1000 * (0.7 + 0.5 * (1 - song.EnergyAt(timeMs)));
        var beats = level switch { 2 => 0.5, 1 => 1.0, _ => 1.5 };
        return 1000 * Math.Max(MinGapSeconds, beats * beatSeconds);
    }

    /// <summary>The three strongest moments, spread over the song (a sixth of it apart, or four beats when it will not go).</summary>
    private static HashSet<int> PickStars(List<(double TimeMs, double Weight)> notes, double durationMs, double beatSeconds)
    {
        var order = Enumerable.Range(1, notes.Count - 1).OrderByDescending(i => notes[i].Weight).ToList();
        foreach (var apart in new[] { durationMs / 6, 4 * beatSeconds * 1000, 0 })
        {
            var chosen = new HashSet<int>();
            foreach (var i in order)
            {
                if (chosen.Count == Stars) break;
                if (chosen.All(j => Math.Abs(notes[j].TimeMs - notes[i].TimeMs) >= apart)) chosen.Add(i);
            }
            if (chosen.Count == Stars) return chosen;
        }
        throw new ImportRefusedException(ImportMessages.TooFewSounds);
    }

    /// <summary>What the game's loader keeps of the notes at the level's tempo.</summary>
    public static List<NoteData> Played(IReadOnlyList<LevelFileNote> notes, float bpm)
    {
        var kept = new List<NoteData>();
        var loader = new LevelLoader(kept, bpm);
        // Read back from the file text, as the game will read it.
        Zubrik.Data.DataRecords.ForEach(LevelFile.ToJson(notes), loader.InitData);
        return kept;
    }

    /// <summary>
    /// A lane pattern from calm to wild by how loud the song runs and how busy its level is; a
    /// song without a clear beat takes the calmest.
    /// </summary>
    internal static string PathWeight(SongAnalysis song, bool clearBeat, int notes, float bpm)
    {
        if (!clearBeat) return GentlePathWeight;
        var loudShare = song.Sections.Sum(s => s.Level == 2 ? s.EndMs - s.StartMs : 0) / Math.Max(1, song.DurationMs);
        var rate = notes / Math.Max(1, song.DurationMs / 1000);
        var score = 0.5 * Math.Clamp(rate / 2.5, 0, 1) + 0.5 * Math.Clamp(loudShare * 2, 0, 1);
        var entry = 2 + (int)Math.Round(score * 3);
        if (bpm < 90) entry--;
        return "PathWeight" + Math.Clamp(entry, 2, 5);
    }
}
