using Zubrik.ContentTool.Synth.Arrangement;

namespace Zubrik.ContentTool.Synth.Levels;

/// <summary>
/// Picks the level's notes from the arrangement's hits: strong hits first (accents, kicks, snares,
/// the tune on its strong beats), each kept only with playable room to its neighbours, the room
/// depending on the section. Then stars on the peaks, sliders in runs, fixed lanes on the motif.
/// </summary>
internal static class NoteMapper
{
    /// <summary>The ball's three lead-in hops take the first three beats.</summary>
    public const double FirstBeat = 4;

    private sealed class Group(double beat, double seconds, int section)
    {
        public double Beat { get; } = beat;
        public double Seconds { get; } = seconds;
        public int Section { get; } = section;
        public double Weight { get; set; }
        public List<Hit> Hits { get; } = [];
        public bool Has(HitRole role) => Hits.Any(h => h.Role == role);
        public Hit? LeadHit => Hits.Where(h => h.Role == HitRole.Lead).Select(h => (Hit?)h).FirstOrDefault();
    }

    public static List<LevelNote> Map(Arrangement.Arrangement song)
    {
        var sections = song.Sections;
        var gentle = song.Plan.Gentle;
        var groups = new Dictionary<long, Group>();
        foreach (var hit in song.Hits)
        {
            if (hit.Beat < FirstBeat) continue;
            var key = (long)Math.Round(hit.Beat * 48);
            if (!groups.TryGetValue(key, out var g)) groups[key] = g = new Group(hit.Beat, hit.Seconds, Math.Min(hit.SectionIndex, sections.Count - 1));
            g.Hits.Add(hit);
        }
        foreach (var g in groups.Values)
        {
            var kind = sections[g.Section].Kind;
            var best = g.Hits.Max(h => RoleWeight(kind, h.Role) * (0.6 + 0.4 * h.Velocity));
            g.Weight = best <= 0 ? 0 : best + Metric(g.Beat) + 0.25 * (g.Hits.Count(h => RoleWeight(kind, h.Role) > 0) - 1);
            // Under a full groove a tune note alone can be masked; one that lands with a drum hit is heard for sure.
            if (kind == SectionKind.Drop && !g.Hits.Any(h => h.Role is HitRole.Kick or HitRole.Snare or HitRole.Hat or HitRole.Perc or HitRole.Accent))
                g.Weight -= 1.5;
        }

        var accepted = new List<Group>();
        foreach (var g in groups.Values.Where(g => g.Weight > 0).OrderByDescending(g => g.Weight).ThenBy(g => g.Beat))
        {
            var gap = GapBeats(song, g, gentle);
            var idx = accepted.BinarySearch(g, Comparer<Group>.Create((a, b) => a.Beat.CompareTo(b.Beat)));
            if (idx >= 0) continue;
            idx = ~idx;
            if (idx > 0 && g.Beat - accepted[idx - 1].Beat < Math.Max(gap, GapBeats(song, accepted[idx - 1], gentle)) - 1e-6) continue;
            if (idx < accepted.Count && accepted[idx].Beat - g.Beat < Math.Max(gap, GapBeats(song, accepted[idx], gentle)) - 1e-6) continue;
            accepted.Insert(idx, g);
        }

        var notes = accepted.Select(g => new LevelNote(
            (int)Math.Round(g.Seconds * 1000), 0, LevelNoteType.Normal, 0, "", 0f,
            g.LeadHit is not null ? HitRole.Lead : g.Hits.MaxBy(h => RoleWeight(sections[g.Section].Kind, h.Role))!.Role,
            g.Beat, g.Section)).ToList();

        MarkStars(song, notes);
        MarkAccents(notes);
        MarkCoinsAndSliders(song, notes);
        FixMotifLanes(song, notes, accepted);
        return AddBooms(song, notes, groups.Values.ToList());
    }

    private static double GapBeats(Arrangement.Arrangement song, Group g, bool gentle)
    {
        var s = song.Sections[g.Section];
        var density = s.Kind switch
        {
            SectionKind.Intro => 1.6,
            SectionKind.Build => 2.2,
            SectionKind.Drop => song.Recipe.DropDensity,
            SectionKind.Breakdown => 2.0,
            _ => 1.5,
        };
        if (gentle) density *= 0.8;
        var beatsPerSecond = song.Plan.Bpm / 60;
        var gap = Math.Max(0.75, Math.Round(beatsPerSecond / density * 4) / 4);
        // The last two bars of each eight-bar phrase of a drop run a notch denser.
        if (s.Kind == SectionKind.Drop && (int)(g.Beat / 4 - s.StartBar) % 8 >= 6) gap = Math.Max(0.75, gap - 0.25);
        return Math.Min(gap, 2);
    }

    private static double RoleWeight(SectionKind kind, HitRole role) => (kind, role) switch
    {
        (_, HitRole.Accent) => 5,
        (SectionKind.Breakdown, HitRole.Lead) => 4,
        (SectionKind.Breakdown, HitRole.Perc) => 1,
        (SectionKind.Breakdown, HitRole.Arp) => 0.5,
        (SectionKind.Breakdown, _) => 0,
        (_, HitRole.Kick) => 3,
        (_, HitRole.Snare) => 3,
        (SectionKind.Drop, HitRole.Lead) => 2.5,
        (_, HitRole.Lead) => 2,
        (_, HitRole.Fill) => 1.8,
        (_, HitRole.Stab) => 1.8,
        (_, HitRole.Perc) => 1,
        (SectionKind.Intro, HitRole.Arp) => 1,
        (SectionKind.Drop, HitRole.Arp) => 0.3,
        (_, HitRole.Hat) => 0.4,
        _ => 0,
    };

    private static double Metric(double beat)
    {
        var inBar = beat % 4;
        if (Math.Abs(inBar) < 1e-6) return 2;
        if (Math.Abs(inBar - 2) < 1e-6) return 1.2;
        if (Math.Abs(inBar - Math.Round(inBar)) < 1e-6) return 0.8;
        if (Math.Abs(inBar * 2 - Math.Round(inBar * 2)) < 1e-6) return 0.3;
        return 0;
    }

    private static void MarkStars(Arrangement.Arrangement song, List<LevelNote> notes)
    {
        var drops = song.Sections.Where(s => s.Kind == SectionKind.Drop).ToList();
        var last = drops[^1];
        var targets = new List<double> { drops[0].StartBar * 4, last.StartBar * 4, (last.StartBar + last.Bars / 2) * 4 };
        foreach (var target in targets)
        {
            var i = NearestFree(notes, target, n => n.Type == LevelNoteType.Normal);
            if (i >= 0) notes[i] = notes[i] with { Type = LevelNoteType.Star };
        }
    }

    private static void MarkAccents(List<LevelNote> notes)
    {
        var marked = 0;
        for (var i = 0; i < notes.Count && marked < 4; i++)
        {
            if (notes[i].Role != HitRole.Accent || notes[i].Type != LevelNoteType.Normal) continue;
            notes[i] = notes[i] with { Type = LevelNoteType.MoreHit };
            marked++;
        }
    }

    private static void MarkCoinsAndSliders(Arrangement.Arrangement song, List<LevelNote> notes)
    {
        var beat = 60 / song.Plan.Bpm;
        for (var si = 0; si < song.Sections.Count; si++)
        {
            var s = song.Sections[si];
            var inSection = Enumerable.Range(0, notes.Count).Where(i => notes[i].SectionIndex == si).ToList();
            if (inSection.Count == 0) continue;
            if (s.Kind == SectionKind.Build)
            {
                var lastIdx = inSection[^1];
                if (notes[lastIdx].Type == LevelNoteType.Normal) notes[lastIdx] = notes[lastIdx] with { Type = LevelNoteType.Coin };
            }
            if (s.Kind is SectionKind.Build or SectionKind.Outro)
            {
                var runLength = s.Kind == SectionKind.Build ? 4 : 3;
                var speed = (float)(song.Plan.Gentle ? 0.3 : Math.Round(0.35 + 0.1 * s.Ordinal + 0.15 * Math.Min(1, (song.Plan.Bpm - 90) / 80), 2));
                for (var k = 0; k + runLength <= inSection.Count; k++)
                {
                    var run = inSection.Skip(k).Take(runLength).ToList();
                    if (run.Any(i => notes[i].Type != LevelNoteType.Normal)) continue;
                    var roomy = true;
                    for (var j = 1; j < run.Count; j++) roomy &= notes[run[j]].Beat - notes[run[j - 1]].Beat >= 1 - 1e-6;
                    if (!roomy) continue;
                    for (var j = 0; j < run.Count; j++)
                    {
                        var next = run[j] + 1 < notes.Count ? notes[run[j] + 1].TimeMs : notes[run[j]].TimeMs + (int)(beat * 1000);
                        notes[run[j]] = notes[run[j]] with { Type = LevelNoteType.Slider, MoveSpeed = speed, LengthMs = next - notes[run[j]].TimeMs };
                    }
                    break;
                }
            }
        }
    }

    /// <summary>On the tune's notes in drops and breakdowns the lane follows the pitch: higher notes, lanes further right.</summary>
    private static void FixMotifLanes(Arrangement.Arrangement song, List<LevelNote> notes, List<Group> groups)
    {
        for (var si = 0; si < song.Sections.Count; si++)
        {
            var kind = song.Sections[si].Kind;
            if (kind is not (SectionKind.Drop or SectionKind.Breakdown)) continue;
            var leads = Enumerable.Range(0, notes.Count)
                .Where(i => notes[i].SectionIndex == si && notes[i].Role == HitRole.Lead && notes[i].Type == LevelNoteType.Normal && groups[i].LeadHit is not null)
                .ToList();
            if (leads.Count < 3) continue;
            var pitches = leads.Select(i => groups[i].LeadHit!.Value.Pitch).ToList();
            int lo = pitches.Min(), hi = pitches.Max();
            var prevLane = 0;
            var prevIndex = -2;
            foreach (var i in leads)
            {
                var p = groups[i].LeadHit!.Value.Pitch;
                var lane = hi == lo ? 2 : 1 + (int)Math.Round(3.0 * (p - lo) / (hi - lo));
                if (prevIndex == i - 1 && prevLane > 0) lane = Math.Clamp(lane, prevLane - 2, prevLane + 2);
                notes[i] = notes[i] with { Lane = lane, Offset = "0", LengthMs = (int)Math.Round(groups[i].LeadHit!.Value.LengthSeconds * 1000) };
                prevLane = lane;
                prevIndex = i;
            }
        }
        // Across section borders too, two fixed lanes in a row stay within reach of one hop.
        for (var i = 1; i < notes.Count; i++)
            if (notes[i].Lane > 0 && notes[i - 1].Lane > 0 && Math.Abs(notes[i].Lane - notes[i - 1].Lane) > 2)
                notes[i] = notes[i] with { Lane = Math.Clamp(notes[i].Lane, notes[i - 1].Lane - 2, notes[i - 1].Lane + 2) };
    }

    /// <summary>A few fill hits too close to play are written as Booms, which the loader drops.</summary>
    private static List<LevelNote> AddBooms(Arrangement.Arrangement song, List<LevelNote> notes, List<Group> all)
    {
        var result = new List<LevelNote>(notes);
        var taken = notes.Select(n => n.Beat).ToList();
        for (var si = 0; si < song.Sections.Count; si++)
        {
            if (song.Sections[si].Kind != SectionKind.Build) continue;
            var fill = all.Where(g => g.Section == si && g.Has(HitRole.Fill)).OrderBy(g => g.Beat)
                .FirstOrDefault(g => taken.All(b => Math.Abs(b - g.Beat) >= 0.25 - 1e-6) && taken.Any(b => b < g.Beat));
            if (fill is null) continue;
            result.Add(new LevelNote((int)Math.Round(fill.Seconds * 1000), 0, LevelNoteType.Boom, 0, "", 0f, HitRole.Fill, fill.Beat, si));
            taken.Add(fill.Beat);
        }
        result.Sort((a, b) => a.TimeMs.CompareTo(b.TimeMs));
        return result;
    }

    private static int NearestFree(List<LevelNote> notes, double targetBeat, Func<LevelNote, bool> ok)
    {
        var best = -1;
        var bestDist = double.MaxValue;
        for (var i = 0; i < notes.Count; i++)
        {
            if (!ok(notes[i])) continue;
            var d = Math.Abs(notes[i].Beat - targetBeat) + (notes[i].Beat < targetBeat ? 0.01 : 0);
            if (d < bestDist)
            {
                bestDist = d;
                best = i;
            }
        }
        return bestDist <= 4 ? best : -1;
    }
}
