namespace Zubrik.ContentTool.Synth.Theory;

/// <summary>A diatonic chord: root degree (0-based), triad or seventh, optional added ninth.</summary>
internal readonly record struct Chord(int Root, bool Seventh = false, bool Ninth = false, bool Sus = false)
{
    /// <summary>Scale degrees of the chord tones, ascending from the root.</summary>
    public int[] Degrees
    {
        get
        {
            var third = Sus ? Root + 3 : Root + 2;
            var list = new List<int> { Root, third, Root + 4 };
            if (Seventh) list.Add(Root + 6);
            if (Ninth) list.Add(Root + 8);
            return [.. list];
        }
    }

    public bool Contains(int degree)
    {
        var d = ((degree % 7) + 7) % 7;
        foreach (var c in Degrees)
            if (((c % 7) + 7) % 7 == d) return true;
        return false;
    }

    /// <summary>Pitches near <paramref name="center"/>, voiced closest to the previous voicing (smooth voice leading).</summary>
    public int[] Voice(Scale scale, int center, int[]? previous)
    {
        var pcs = Degrees.Select(d => scale.Pitch(d, 0) % 12).ToArray();
        int[]? best = null;
        var bestCost = double.MaxValue;
        // Try each inversion with its lowest note placed around the centre.
        for (var inv = 0; inv < pcs.Length; inv++)
        {
            for (var shift = -12; shift <= 12; shift += 12)
            {
                var notes = new int[pcs.Length];
                var basePitch = center - 6 + shift;
                var first = basePitch + ((pcs[inv] - basePitch) % 12 + 12) % 12;
                notes[0] = first;
                for (var k = 1; k < pcs.Length; k++)
                {
                    var pc = pcs[(inv + k) % pcs.Length];
                    var candidate = notes[k - 1] + ((pc - notes[k - 1]) % 12 + 12) % 12;
                    if (candidate == notes[k - 1]) candidate += 12;
                    notes[k] = candidate;
                }
                var mean = notes.Average();
                double cost = Math.Abs(mean - center) * 0.6;
                if (previous is { Length: > 0 })
                {
                    cost = 0;
                    foreach (var n in notes) cost += previous.Min(p => Math.Abs(p - n));
                    cost += Math.Abs(mean - center) * 0.3;
                }
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = notes;
                }
            }
        }
        return best!;
    }
}
