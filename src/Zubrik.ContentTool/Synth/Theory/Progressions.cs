namespace Zubrik.ContentTool.Synth.Theory;

/// <summary>Chord progressions that suit each colour of mode, as four-chord loops.</summary>
internal static class Progressions
{
    private static Chord[] Of(bool sevenths, params int[] roots) => [.. roots.Select(r => new Chord(r, sevenths))];

    public static IReadOnlyList<Chord[]> For(Mode mode, bool sevenths) => mode switch
    {
        Mode.Major or Mode.Lydian =>
        [
            Of(sevenths, 0, 4, 5, 3),  // I V vi IV
            Of(sevenths, 5, 3, 0, 4),  // vi IV I V
            Of(sevenths, 0, 5, 3, 4),  // I vi IV V
            Of(sevenths, 3, 0, 4, 5),  // IV I V vi
            Of(sevenths, 1, 4, 0, 5),  // ii V I vi
        ],
        Mode.Mixolydian =>
        [
            Of(sevenths, 0, 6, 3, 0),  // I bVII IV I
            Of(sevenths, 0, 3, 6, 3),
        ],
        Mode.Dorian =>
        [
            Of(sevenths, 0, 3, 0, 3),  // i IV
            Of(sevenths, 0, 6, 3, 4),
            Of(sevenths, 0, 2, 3, 6),
        ],
        _ =>
        [
            Of(sevenths, 0, 5, 2, 6),  // i VI III VII
            Of(sevenths, 0, 3, 5, 4),  // i iv VI v
            Of(sevenths, 5, 6, 0, 0),  // VI VII i i
            Of(sevenths, 0, 6, 5, 6),  // i VII VI VII
            Of(sevenths, 0, 2, 6, 3),  // i III VII iv
        ],
    };
}
