namespace Zubrik.ContentTool.Synth.Arrangement;

/// <summary>Chooses section lengths so the song lands near its target duration.</summary>
internal static class FormPlanner
{
    public static List<Section> Plan(double bpm, double targetSeconds)
    {
        var barSeconds = 240.0 / bpm;
        int[]? best = null;
        var bestError = double.MaxValue;
        foreach (var intro in new[] { 4, 8 })
        foreach (var build in new[] { 4, 8 })
        foreach (var drop in new[] { 8, 16 })
        foreach (var breakdown in new[] { 4, 8 })
        foreach (var build2 in new[] { 4, 8 })
        foreach (var outro in new[] { 4, 8 })
        {
            int[] bars = [intro, build, drop, breakdown, build2, 16, outro];
            var seconds = (bars.Sum() + 1) * barSeconds + 3;
            var error = Math.Abs(seconds - targetSeconds);
            // Prefer the fuller form on ties: a longer intro gives the player time to settle.
            if (error < bestError - 1e-9)
            {
                bestError = error;
                best = bars;
            }
        }
        SectionKind[] kinds = [SectionKind.Intro, SectionKind.Build, SectionKind.Drop, SectionKind.Breakdown, SectionKind.Build, SectionKind.Drop, SectionKind.Outro];
        var sections = new List<Section>();
        var start = 0;
        var ordinals = new Dictionary<SectionKind, int>();
        for (var i = 0; i < kinds.Length; i++)
        {
            ordinals.TryGetValue(kinds[i], out var ord);
            ordinals[kinds[i]] = ord + 1;
            sections.Add(new Section(kinds[i], start, best![i], ord));
            start += best[i];
        }
        return sections;
    }
}
