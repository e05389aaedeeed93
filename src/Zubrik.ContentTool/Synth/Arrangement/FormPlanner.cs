namespace Zubrik.ContentTool.Synth.Arrangement;

/// <summary>One place in a style's form: its role, what it plays like, and the lengths it may take.</summary>
internal sealed record FormSlot(SectionKind Kind, Passage Passage, params int[] Bars);

/// <summary>Each style's own form, with section lengths chosen so the song lands near its target duration.</summary>
internal static class FormPlanner
{
    private static FormSlot S(SectionKind kind, params int[] bars) => new(kind, Passage.Plain, bars);
    private static FormSlot S(SectionKind kind, Passage passage, params int[] bars) => new(kind, passage, bars);

    /// <summary>The form a style is written in: the order of its sections and the lengths each may take.</summary>
    public static IReadOnlyList<FormSlot> Template(StyleKind kind) => kind switch
    {
        // Loop-based: the beat and its B section trade places, a bar of drums-out in between, no riser.
        StyleKind.LoFi =>
        [
            S(SectionKind.Intro, 4), S(SectionKind.Build, Passage.Verse, 4, 8), S(SectionKind.Drop, Passage.Chorus, 8),
            S(SectionKind.Breakdown, 4), S(SectionKind.Build, Passage.Verse, 4, 8), S(SectionKind.Drop, Passage.Chorus, 8), S(SectionKind.Outro, 4),
        ],
        // DJ-friendly: sixteen bars of groove to mix in, long filtered builds, a long groove out.
        StyleKind.House or StyleKind.UkGarage or StyleKind.MenuLounge =>
        [
            S(SectionKind.Intro, Passage.Mix, 16), S(SectionKind.Build, 8), S(SectionKind.Drop, 8, 16),
            S(SectionKind.Breakdown, 4, 8), S(SectionKind.Build, 8), S(SectionKind.Drop, 8, 16), S(SectionKind.Outro, Passage.Mix, 8),
        ],
        // A long build into a big first drop; the second drop switches the groove.
        StyleKind.DrumAndBass =>
        [
            S(SectionKind.Intro, 8), S(SectionKind.Build, 8, 16), S(SectionKind.Drop, 16),
            S(SectionKind.Breakdown, 8), S(SectionKind.Build, 4, 8), S(SectionKind.Drop, Passage.Switch, 16), S(SectionKind.Outro, 8),
        ],
        // Songs: verse, pre-chorus, chorus, again, a bridge and the last chorus.
        StyleKind.CityPop or StyleKind.DiscoFunk or StyleKind.SynthFunk =>
        [
            S(SectionKind.Intro, 4), S(SectionKind.Build, Passage.Verse, 4, 8), S(SectionKind.Build, Passage.PreChorus, 4), S(SectionKind.Drop, Passage.Chorus, 8),
            S(SectionKind.Build, Passage.Verse, 4), S(SectionKind.Build, Passage.PreChorus, 4), S(SectionKind.Drop, Passage.Chorus, 8),
            S(SectionKind.Breakdown, Passage.Bridge, 4), S(SectionKind.Build, Passage.PreChorus, 2, 4), S(SectionKind.Drop, Passage.Chorus, 8), S(SectionKind.Outro, 4),
        ],
        // Short hooks, often: a short verse before each, three times.
        StyleKind.ReggaetonLite or StyleKind.JerseyClub =>
        [
            S(SectionKind.Intro, 4), S(SectionKind.Build, Passage.Verse, 4, 8), S(SectionKind.Drop, Passage.Chorus, 8),
            S(SectionKind.Build, Passage.Verse, 4), S(SectionKind.Drop, Passage.Chorus, 8), S(SectionKind.Breakdown, 2, 4),
            S(SectionKind.Build, 2, 4), S(SectionKind.Drop, Passage.Chorus, 8, 16), S(SectionKind.Outro, 4),
        ],
        // Layer on layer: an intro that gathers its instruments one by one, and an outro that lets them go.
        StyleKind.FolkTronica or StyleKind.AmbientPop =>
        [
            S(SectionKind.Intro, Passage.Layering, 4, 8), S(SectionKind.Build, Passage.Verse, 4, 8), S(SectionKind.Drop, 8),
            S(SectionKind.Breakdown, 4, 8), S(SectionKind.Build, 4), S(SectionKind.Drop, 16), S(SectionKind.Outro, Passage.Layering, 4, 8),
        ],
        // The long breakdown of a trance track, between two long drops.
        StyleKind.Trance =>
        [
            S(SectionKind.Intro, 8), S(SectionKind.Build, 4, 8), S(SectionKind.Drop, 16),
            S(SectionKind.Breakdown, 8, 16), S(SectionKind.Build, 8), S(SectionKind.Drop, 16), S(SectionKind.Outro, 4, 8),
        ],
        _ =>
        [
            S(SectionKind.Intro, 4, 8), S(SectionKind.Build, 4, 8), S(SectionKind.Drop, 8, 16),
            S(SectionKind.Breakdown, 4, 8), S(SectionKind.Build, 4, 8), S(SectionKind.Drop, 16), S(SectionKind.Outro, 4, 8),
        ],
    };

    public static List<Section> Plan(StyleKind kind, double bpm, double targetSeconds)
    {
        var slots = Template(kind);
        var barSeconds = 240.0 / bpm;
        int[]? best = null;
        var bestError = double.MaxValue;
        var choice = new int[slots.Count];
        // Every combination of the allowed lengths, in order: the earliest (shortest-first) wins ties.
        void Search(int slot)
        {
            if (slot == slots.Count)
            {
                var seconds = (choice.Sum() + 1) * barSeconds + 3;
                var error = Math.Abs(seconds - targetSeconds);
                if (error < bestError - 1e-9)
                {
                    bestError = error;
                    best = (int[])choice.Clone();
                }
                return;
            }
            foreach (var bars in slots[slot].Bars)
            {
                choice[slot] = bars;
                Search(slot + 1);
            }
        }
        Search(0);

        var sections = new List<Section>();
        var start = 0;
        var ordinals = new Dictionary<SectionKind, int>();
        for (var i = 0; i < slots.Count; i++)
        {
            ordinals.TryGetValue(slots[i].Kind, out var ord);
            ordinals[slots[i].Kind] = ord + 1;
            sections.Add(new Section(slots[i].Kind, start, best![i], ord) { Passage = slots[i].Passage });
            start += best[i];
        }
        return sections;
    }
}
