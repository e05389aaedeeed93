namespace Zubrik.ContentTool.Synth.Theory;

internal enum Mode
{
    Major,
    Minor,
    Dorian,
    Mixolydian,
    Lydian,
    Phrygian,
}

/// <summary>A key: tonic pitch class and mode, with degree-to-pitch arithmetic.</summary>
internal sealed record Scale(int Tonic, Mode Mode)
{
    private static readonly string[] PitchNames = ["C", "C#", "D", "Eb", "E", "F", "F#", "G", "Ab", "A", "Bb", "B"];

    public int[] Steps => Mode switch
    {
        Mode.Major => [0, 2, 4, 5, 7, 9, 11],
        Mode.Minor => [0, 2, 3, 5, 7, 8, 10],
        Mode.Dorian => [0, 2, 3, 5, 7, 9, 10],
        Mode.Mixolydian => [0, 2, 4, 5, 7, 9, 10],
        Mode.Lydian => [0, 2, 4, 6, 7, 9, 11],
        _ => [0, 1, 3, 5, 7, 8, 10],
    };

    public string Name => $"{PitchNames[Tonic]} {Mode.ToString().ToLowerInvariant()}";

    /// <summary>MIDI pitch of a scale degree (0 = tonic, 7 = octave up) above the tonic in <paramref name="octave"/>.</summary>
    public int Pitch(int degree, int octave)
    {
        var steps = Steps;
        var o = (int)Math.Floor(degree / 7.0);
        var d = degree - o * 7;
        return 12 * (octave + 1 + o) + Tonic + steps[d];
    }

    /// <summary>The degree whose pitch is nearest to (and not above, on ties) a MIDI pitch.</summary>
    public int DegreeNear(int midi, int octave)
    {
        var best = 0;
        var bestDist = int.MaxValue;
        for (var d = -14; d <= 28; d++)
        {
            var dist = Math.Abs(Pitch(d, octave) - midi);
            if (dist < bestDist)
            {
                bestDist = dist;
                best = d;
            }
        }
        return best;
    }
}
