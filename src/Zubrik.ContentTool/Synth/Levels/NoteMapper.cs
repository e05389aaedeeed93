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
            // A hit counts for the section it sounds in, whichever section wrote it.
            var bar = (int)Math.Floor(hit.Beat / 4 + 1e-9);
            var section = sections.FindLastIndex(x => x.StartBar <= bar);
            if (!groups.TryGetValue(key, out var g)) groups[key] = g = new Group(hit.Beat, hit.Seconds, Math.Max(0, section));
            g.Hits.Add(hit);
        }
        var snares = song.Hits.Where(h => h.Role == HitRole.Snare).Select(h => h.Seconds).Order().ToList();
        var maskSeconds = MaskSeconds(song.Recipe.Kit);
        foreach (var g in groups.Values)
        {
            var kind = sections[g.Section].Kind;
            if (Masked(g, snares, maskSeconds))
            {
                g.Weight = 0;
                continue;
            }
            var best = g.Hits.Max(h => RoleWeight(kind, h.Role) * (0.6 + 0.4 * h.Velocity));
            g.Weight = best <= 0 ? 0 : best + Metric(g.Beat) + 0.25 * (g.Hits.Count(h => RoleWeight(kind, h.Role) > 0) - 1);
            // Under a full groove a tune note alone can be masked; one that lands with a drum hit is heard for sure.
            var drum = g.Hits.Any(h => h.Role is HitRole.Kick or HitRole.Snare or HitRole.Hat or HitRole.Perc or HitRole.Accent or HitRole.Fill);
            if (kind == SectionKind.Drop && !drum) g.Weight -= 1.5;
            else if (kind is SectionKind.Build or SectionKind.Intro or SectionKind.Outro && !drum) g.Weight -= 0.8;
            // Hats and shakers alone are too soft to tap to; a section is left sparser rather than filled with them.
            if (g.Weight < (kind is SectionKind.Drop or SectionKind.Build ? 1.6 : 0.9)) g.Weight = 0;
        }

        var accepted = Select(song, groups.Values.Where(g => g.Weight > 0).ToList(), gentle);
        var notes = accepted.Select(g => new LevelNote(
            (int)Math.Round(g.Seconds * 1000), 0, LevelNoteType.Normal, 0, "", 0f,
            g.LeadHit is not null ? HitRole.Lead : g.Hits.MaxBy(h => RoleWeight(sections[g.Section].Kind, h.Role))!.Role,
            g.Beat, g.Section)).ToList();

        MarkStars(song, notes, accepted);
        MarkAccents(notes);
        MarkSliders(song, notes, accepted);
        MarkCoins(song, notes, accepted);
        HoldLanesThroughRuns(notes);
        FixMotifLanes(song, notes, accepted);
        return AddBooms(song, notes, groups.Values.ToList());
    }

    /// <summary>
    /// Charted tune and hook notes that no drum marks, and charted kicks off the beat, get a rim ghost under
    /// them and a firmer attack, so every tap lands on something the player hears even under a full groove.
    /// </summary>
    public static void MarkAttacks(Arrangement.Arrangement song, IReadOnlyList<LevelNote> notes)
    {
        var drums = song.Tracks.First(t => t.Name == "drums");
        var beatKeys = song.Hits.GroupBy(h => (long)Math.Round(h.Beat * 48)).ToDictionary(g => g.Key, g => g.ToList());
        foreach (var n in notes)
        {
            if (n.Type == LevelNoteType.Boom || !beatKeys.TryGetValue((long)Math.Round(n.Beat * 48), out var hits)) continue;
            if (hits.Any(h => h.Role is HitRole.Snare or HitRole.Accent or HitRole.Fill)) continue;
            // A kick on the beat lands with the groove; off it, ducking everything else, its low thump alone
            // barely changes the spectrum, so it gets the same ghost as a tune note.
            if (hits.Any(h => h.Role == HitRole.Kick) && Math.Abs(n.Beat - Math.Round(n.Beat)) < 1e-6) continue;
            var seconds = hits[0].Seconds;
            drums.Notes.Add(new Voices.NoteEvent(seconds, 0.1, (int)Voices.DrumPiece.Rim, song.Sections[n.SectionIndex].Kind == SectionKind.Breakdown ? 0.3f : 0.5f));
            foreach (var track in song.Tracks)
            {
                if (track.Name is "drums" or "bass" or "pad") continue;
                for (var i = 0; i < track.Notes.Count; i++)
                    if (Math.Abs(track.Notes[i].Start - seconds) < 1e-6)
                        track.Notes[i] = track.Notes[i] with { Velocity = Math.Min(1f, track.Notes[i].Velocity * 1.3f) };
            }
        }
    }

    /// <summary>Notes a second each section aims for: drops the densest, builds a step under, breakdowns the sparsest.</summary>
    internal static double Density(Arrangement.Arrangement song, SectionKind kind)
    {
        var drop = song.Recipe.DropDensity * (song.Plan.Gentle ? 0.8 : 1);
        return kind switch
        {
            SectionKind.Drop => drop,
            SectionKind.Build => drop / 1.35,
            SectionKind.Intro => drop / 2.0,
            SectionKind.Outro => drop / 2.2,
            _ => drop / 2.7,
        };
    }

    /// <summary>
    /// Each section gets its share of notes: first a backbone at an even spacing, then the heaviest
    /// remaining hits (the hook, the tune, the style's off-beat kicks) down to the closest playable gap.
    /// </summary>
    private static List<Group> Select(Arrangement.Arrangement song, List<Group> candidates, bool gentle)
    {
        var accepted = new List<Group>();
        var byBeat = Comparer<Group>.Create((a, b) => a.Beat.CompareTo(b.Beat));
        var beatSeconds = song.SecondsPerBeat;
        // The loader thins notes closer than 0.55 beat; three sixteenths is the closest a chart goes.
        var minGap = gentle ? 1.0 : 0.75;
        bool Fits(Group g, double gap)
        {
            var idx = accepted.BinarySearch(g, byBeat);
            if (idx >= 0) return false;
            idx = ~idx;
            bool Clear(Group other) => Math.Abs(other.Beat - g.Beat) >= gap - 1e-6 && Math.Abs(other.Seconds - g.Seconds) >= 0.6 * beatSeconds * gap / 0.75;
            return (idx == 0 || Clear(accepted[idx - 1])) && (idx == accepted.Count || Clear(accepted[idx]));
        }
        // Drops are filled first, so every quieter section can be kept under what the drops really got.
        SectionKind[] order = [SectionKind.Drop, SectionKind.Build, SectionKind.Intro, SectionKind.Outro, SectionKind.Breakdown];
        var got = new Dictionary<SectionKind, double>();
        foreach (var kind in order)
        {
            var cap = kind switch
            {
                SectionKind.Drop => double.MaxValue,
                SectionKind.Build => got.GetValueOrDefault(SectionKind.Drop) / 1.25,
                SectionKind.Breakdown => new[] { SectionKind.Intro, SectionKind.Outro, SectionKind.Build }.Select(k => got.GetValueOrDefault(k)).Where(d => d > 0).DefaultIfEmpty(1).Min() * 0.85,
                _ => got.GetValueOrDefault(SectionKind.Build) / 1.1,
            };
            for (var si = 0; si < song.Sections.Count; si++)
            {
                var s = song.Sections[si];
                if (s.Kind != kind) continue;
                var fromBeat = Math.Max(FirstBeat, s.StartBar * 4);
                var seconds = (s.EndBar * 4 - fromBeat) * beatSeconds;
                if (seconds <= 0) continue;
                // Breakdowns round down, so they stay the sparsest even when their cap is small.
                var budget = (int)Math.Floor(Math.Min(Density(song, s.Kind), cap) * seconds + (kind == SectionKind.Breakdown ? 0 : 0.5));
                // Rounding up never takes a section past its cap: a two-bar pre-chorus would otherwise outrun the drops.
                if (cap < double.MaxValue) budget = Math.Min(budget, (int)Math.Floor(cap * seconds + 1e-9));
                var inSection = candidates.Where(g => g.Section == si).OrderByDescending(g => g.Weight).ThenBy(g => g.Beat).ToList();
                var evenGap = Math.Max(minGap, Math.Round(seconds / Math.Max(1, budget) / beatSeconds * 4) / 4) * 1.5;
                var count = 0;
                foreach (var gap in new[] { evenGap, minGap })
                    foreach (var g in inSection)
                    {
                        if (count >= budget) break;
                        if (!Fits(g, gap)) continue;
                        accepted.Insert(~accepted.BinarySearch(g, byBeat), g);
                        count++;
                    }
                // Measured as a listener counts it: the whole section, and the last one up to the end of the audio.
                var span = si == song.Sections.Count - 1 ? song.LengthSeconds - song.BarSeconds(s.StartBar) : s.Bars * 4 * beatSeconds;
                var density = count / span;
                got[kind] = got.TryGetValue(kind, out var before) ? Math.Min(before, density) : density;
            }
        }
        return accepted;
    }

    private static double RoleWeight(SectionKind kind, HitRole role) => (kind, role) switch
    {
        (_, HitRole.Accent) => 5,
        (SectionKind.Breakdown, HitRole.Lead) => 4,
        (SectionKind.Breakdown, HitRole.Perc) => 1,
        (SectionKind.Breakdown, HitRole.Arp) => 0.5,
        (SectionKind.Breakdown, _) => 0,
        (SectionKind.Drop, HitRole.Hook) => 3.4,
        (SectionKind.Drop, HitRole.Lead) => 3.2,
        (_, HitRole.Kick) => 2.6,
        (_, HitRole.Snare) => 2.8,
        (_, HitRole.Lead) => 2.4,
        (_, HitRole.Fill) => 1.8,
        (_, HitRole.Stab) => 1.8,
        (_, HitRole.Perc) => 1,
        (SectionKind.Intro, HitRole.Arp) => 1,
        (SectionKind.Drop, HitRole.Arp) => 0.3,
        (_, HitRole.Hat) => 0.4,
        _ => 0,
    };

    /// <summary>How long a snare's noisy tail covers what follows it: a kick or a pluck in there adds no onset an ear (or a flux detector) picks out.</summary>
    internal static double MaskSeconds(Voices.KitPatch kit) => 1.2 * kit.SnareDecay;

    /// <summary>Whether a group's attack falls inside a snare's tail and brings no snare-sized hit of its own.</summary>
    private static bool Masked(Group g, List<double> snares, double maskSeconds)
    {
        if (g.Hits.Any(h => h.Role is HitRole.Snare or HitRole.Accent or HitRole.Fill)) return false;
        var i = snares.BinarySearch(g.Seconds - 1e-6);
        var before = (i < 0 ? ~i : i) - 1;
        return before >= 0 && g.Seconds - snares[before] < maskSeconds;
    }

    /// <summary>A light pull toward strong beats: enough to order equal hits, not to override the tune's rhythm.</summary>
    private static double Metric(double beat)
    {
        var inBar = beat % 4;
        if (Math.Abs(inBar) < 1e-6) return 0.8;
        if (Math.Abs(inBar - 2) < 1e-6) return 0.5;
        if (Math.Abs(inBar - Math.Round(inBar)) < 1e-6) return 0.3;
        if (Math.Abs(inBar * 2 - Math.Round(inBar * 2)) < 1e-6) return 0.1;
        return 0;
    }

    /// <summary>How big a moment a note sits on: crashes and full-velocity hits in the loud sections, the tune at its highest.</summary>
    private static double Moment(Arrangement.Arrangement song, Group g, int topPitch)
    {
        var kind = song.Sections[g.Section].Kind;
        var score = g.Hits.Sum(h => h.Velocity * h.Role switch
        {
            HitRole.Accent => 3.0,
            HitRole.Kick or HitRole.Snare => 1.0,
            HitRole.Hook or HitRole.Lead => 1.2,
            _ => 0.2,
        });
        if (g.LeadHit is { } lead && lead.Pitch >= topPitch) score += 2;
        return score * (kind == SectionKind.Drop ? 1.5 : kind == SectionKind.Build ? 0.8 : 0.6);
    }

    /// <summary>Three stars on the song's three biggest moments, as far apart as the song allows (eight bars when it can).</summary>
    private static void MarkStars(Arrangement.Arrangement song, List<LevelNote> notes, List<Group> groups)
    {
        var leads = groups.Where(g => g.LeadHit is not null).Select(g => g.LeadHit!.Value.Pitch).ToList();
        var top = leads.Count == 0 ? int.MaxValue : leads.Max();
        var order = Enumerable.Range(0, notes.Count).OrderByDescending(i => Moment(song, groups[i], top)).ThenBy(i => notes[i].Beat).ToList();
        var chosen = new List<int>();
        foreach (var apart in new[] { 32.0, 16, 8, 2 })
        {
            chosen.Clear();
            foreach (var i in order)
            {
                if (chosen.Count == 3) break;
                if (chosen.Any(c => Math.Abs(notes[c].Beat - notes[i].Beat) < apart)) continue;
                // The loader moves a star closer than 0.3 beat to its neighbour; stars keep their room.
                if (i > 0 && notes[i].Beat - notes[i - 1].Beat < 0.75 - 1e-6) continue;
                chosen.Add(i);
            }
            if (chosen.Count == 3) break;
        }
        foreach (var i in chosen) notes[i] = notes[i] with { Type = LevelNoteType.Star };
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

    /// <summary>Sliders where the music holds: a tune or hook note that rings a beat or more, with room after it.</summary>
    private static void MarkSliders(Arrangement.Arrangement song, List<LevelNote> notes, List<Group> groups)
    {
        var beat = song.SecondsPerBeat;
        var lastSlider = double.NegativeInfinity;
        for (var i = 0; i + 1 < notes.Count; i++)
        {
            if (notes[i].Type != LevelNoteType.Normal) continue;
            var held = groups[i].Hits.Where(h => h.Role is HitRole.Lead or HitRole.Hook).Select(h => h.LengthSeconds).DefaultIfEmpty(0).Max();
            var room = notes[i + 1].Beat - notes[i].Beat;
            if (held < 0.9 * beat || room < 1 - 1e-6 || notes[i].Beat - lastSlider < 8) continue;
            var s = song.Sections[notes[i].SectionIndex];
            var speed = (float)(song.Plan.Gentle ? 0.3 : Math.Round(0.35 + 0.1 * Math.Min(2, s.Ordinal) + 0.15 * Math.Min(1, (song.Plan.Bpm - 90) / 80), 2));
            var length = Math.Min((int)Math.Round(held * 1000), notes[i + 1].TimeMs - notes[i].TimeMs);
            notes[i] = notes[i] with { Type = LevelNoteType.Slider, MoveSpeed = speed, LengthMs = length };
            lastSlider = notes[i].Beat;
        }
    }

    /// <summary>A coin on the tune's highest note in each build and breakdown, where there is one.</summary>
    private static void MarkCoins(Arrangement.Arrangement song, List<LevelNote> notes, List<Group> groups)
    {
        for (var si = 0; si < song.Sections.Count; si++)
        {
            if (song.Sections[si].Kind is not (SectionKind.Build or SectionKind.Breakdown)) continue;
            var best = Enumerable.Range(0, notes.Count)
                .Where(i => notes[i].SectionIndex == si && notes[i].Type == LevelNoteType.Normal && groups[i].LeadHit is not null)
                .OrderByDescending(i => groups[i].LeadHit!.Value.Pitch).ThenBy(i => notes[i].Beat).Select(i => (int?)i).FirstOrDefault();
            if (best is { } b) notes[b] = notes[b] with { Type = LevelNoteType.Coin };
        }
    }

    /// <summary>
    /// Notes under a beat apart come too fast to steer between: each such run keeps one lane, a middle
    /// one that any lane reaches in two steps during the beat before the run.
    /// </summary>
    private static void HoldLanesThroughRuns(List<LevelNote> notes)
    {
        var runs = 0;
        for (var i = 0; i < notes.Count;)
        {
            var j = i;
            while (j + 1 < notes.Count && notes[j + 1].Beat - notes[j].Beat < 1 - 1e-6) j++;
            if (j > i)
            {
                var lane = 2 + runs++ % 2;
                for (var k = i; k <= j; k++) notes[k] = notes[k] with { Lane = lane, Offset = "0" };
            }
            i = j + 1;
        }
    }

    /// <summary>On the tune's notes in drops and breakdowns the lane follows the pitch: higher notes, lanes further right.</summary>
    private static void FixMotifLanes(Arrangement.Arrangement song, List<LevelNote> notes, List<Group> groups)
    {
        double EndBeat(int i) => notes[i].Beat + (notes[i].Type == LevelNoteType.Slider ? notes[i].LengthMs / 1000.0 / song.SecondsPerBeat : 0);
        for (var si = 0; si < song.Sections.Count; si++)
        {
            var kind = song.Sections[si].Kind;
            if (kind is not (SectionKind.Drop or SectionKind.Breakdown)) continue;
            var leads = Enumerable.Range(0, notes.Count)
                .Where(i => notes[i].SectionIndex == si && notes[i].Role == HitRole.Lead && notes[i].Type == LevelNoteType.Normal && groups[i].LeadHit is not null)
                // A lane the player must reach needs a beat of room on both sides to steer in and out,
                // counted from the end of a slider: the ball rides it to its end before it can steer.
                .Where(i => i > 0 && notes[i].Beat - EndBeat(i - 1) >= 1 - 1e-6 && (i + 1 == notes.Count || notes[i + 1].Beat - notes[i].Beat >= 1 - 1e-6))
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

    /// <summary>The loudest fill hit of a section that the chart leaves unplayed becomes a Boom (the loader drops it): the fill is felt, not tapped.</summary>
    private static List<LevelNote> AddBooms(Arrangement.Arrangement song, List<LevelNote> notes, List<Group> all)
    {
        var result = new List<LevelNote>(notes);
        var taken = notes.Select(n => n.Beat).ToList();
        for (var si = 0; si < song.Sections.Count; si++)
        {
            var added = 0;
            foreach (var fill in all.Where(g => g.Section == si && g.Has(HitRole.Fill)).OrderByDescending(g => g.Hits.Where(h => h.Role == HitRole.Fill).Max(h => h.Velocity)).ThenBy(g => g.Beat))
            {
                if (added == 1) break;
                if (!taken.All(b => Math.Abs(b - fill.Beat) >= 0.25 - 1e-6) || !taken.Any(b => b < fill.Beat)) continue;
                result.Add(new LevelNote((int)Math.Round(fill.Seconds * 1000), 0, LevelNoteType.Boom, 0, "", 0f, HitRole.Fill, fill.Beat, si));
                taken.Add(fill.Beat);
                added++;
            }
        }
        result.Sort((a, b) => a.TimeMs.CompareTo(b.TimeMs));
        return result;
    }
}
