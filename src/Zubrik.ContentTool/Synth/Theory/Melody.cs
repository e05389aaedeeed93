using Zubrik.ContentTool.Synth.Dsp;

namespace Zubrik.ContentTool.Synth.Theory;

/// <summary>A melody note: beat offset within its phrase, length in beats, MIDI pitch.</summary>
internal readonly record struct MelodyNote(double Beat, double Length, int Pitch);

/// <summary>
/// Builds eight-bar phrases from a two-bar motif: A, A moved onto the next chords, A again,
/// then a varied answer that cadences on the tonic.
/// </summary>
internal sealed class MelodyWriter
{
    private readonly Scale scale;
    private readonly int octave;
    private readonly List<(int Step, int Length)> rhythmA;
    private readonly List<(int Step, int Length)> rhythmB;
    private readonly List<int> contour;

    public MelodyWriter(Scale scale, int octave, double busy, DeterministicRandom random)
    {
        this.scale = scale;
        this.octave = octave;
        rhythmA = Rhythm(busy, random);
        rhythmB = Rhythm(busy, random);
        contour = [];
        var moves = new[] { -2, -1, -1, 1, 1, 2, 3, -3, 0, 4 };
        for (var i = 0; i < 16; i++) contour.Add(random.Pick(moves));
    }

    /// <summary>Motif onsets over two bars in sixteenths; the gaps are mostly eighths or longer.</summary>
    private static List<(int, int)> Rhythm(double busy, DeterministicRandom random)
    {
        var steps = new List<(int, int)>();
        var pos = 0;
        while (pos < 30)
        {
            int len;
            var r = random.NextDouble();
            if (r < 0.15 * busy) len = 2;
            else if (r < 0.55 * busy + 0.1) len = 4;
            else if (r < 0.8) len = random.Chance(0.5) ? 6 : 4;
            else len = 8;
            if (pos == 0 && len < 4) len = 4;
            len = Math.Min(len, 32 - pos);
            steps.Add((pos, len));
            pos += len;
            if (random.Chance(0.12 * (1 - busy)) && pos < 28) pos += 2;
        }
        return steps;
    }

    /// <summary>Eight bars over <paramref name="chordPerBar"/> (one chord for each bar).</summary>
    public List<MelodyNote> Phrase(IReadOnlyList<Chord> chordPerBar, DeterministicRandom random, bool answer = true)
    {
        var notes = new List<MelodyNote>();
        var start = StartDegree(chordPerBar[0]);
        AddMotif(notes, rhythmA, 0, start, chordPerBar, 0);
        AddMotif(notes, rhythmA, 8, StartDegree(chordPerBar[2 % chordPerBar.Count]), chordPerBar, 0);
        AddMotif(notes, rhythmA, 16, start, chordPerBar, 1);
        if (answer) AddAnswer(notes, 24, chordPerBar, random);
        else AddMotif(notes, rhythmA, 24, StartDegree(chordPerBar[6 % chordPerBar.Count]), chordPerBar, 2);
        return notes;
    }

    private int StartDegree(Chord chord)
    {
        var tones = chord.Degrees;
        // Third or fifth of the chord in the lead's octave reads as a tune, not an arpeggio.
        return tones[1] % 7;
    }

    private void AddMotif(List<MelodyNote> notes, List<(int Step, int Length)> rhythm, double beatOffset, int startDegree, IReadOnlyList<Chord> chords, int variation)
    {
        var degree = startDegree;
        for (var i = 0; i < rhythm.Count; i++)
        {
            var (step, len) = rhythm[i];
            var beat = beatOffset + step / 4.0;
            var bar = (int)(beat / 4);
            var chord = chords[bar % chords.Count];
            if (i > 0)
            {
                var move = contour[(i + variation * 3) % contour.Count];
                if (variation == 1 && i == rhythm.Count - 1) move = -move;
                degree += move;
            }
            degree = Math.Clamp(degree, -2, 9);
            var strong = step % 8 == 0;
            if (strong && !chord.Contains(degree)) degree = NearestChordTone(chord, degree);
            notes.Add(new MelodyNote(beat, len / 4.0 * 0.9, scale.Pitch(degree, octave)));
        }
    }

    private void AddAnswer(List<MelodyNote> notes, double beatOffset, IReadOnlyList<Chord> chords, DeterministicRandom random)
    {
        var degree = StartDegree(chords[6 % chords.Count]) + 2;
        for (var i = 0; i < rhythmB.Count; i++)
        {
            var (step, len) = rhythmB[i];
            if (step >= 24) break;
            var beat = beatOffset + step / 4.0;
            var chord = chords[(int)(beat / 4) % chords.Count];
            degree += random.Pick(new[] { -1, -1, -2, 1, 2 });
            degree = Math.Clamp(degree, 0, 9);
            if (step % 8 == 0 && !chord.Contains(degree)) degree = NearestChordTone(chord, degree);
            notes.Add(new MelodyNote(beat, Math.Min(len, 24 - step) / 4.0 * 0.9, scale.Pitch(degree, octave)));
        }
        // Land on the tonic on the last bar's downbeat and hold.
        var tonic = Math.Abs(degree - 7) < Math.Abs(degree) ? 7 : 0;
        notes.Add(new MelodyNote(beatOffset + 6, 1.8, scale.Pitch(tonic, octave)));
    }

    private static int NearestChordTone(Chord chord, int degree)
    {
        for (var d = 0; d < 4; d++)
        {
            if (chord.Contains(degree - d)) return degree - d;
            if (chord.Contains(degree + d)) return degree + d;
        }
        return degree;
    }
}
