namespace Zubrik.ContentTool.Synth.Levels;

/// <summary>
/// What the game's level loader keeps of a note list: Booms dropped, notes closer than 0.3 beat dropped
/// (a star moving back onto the previous note), and close notes (under 0.55 beat) kept six out of twelve.
/// Used to check that the authored map survives loading as written.
/// </summary>
internal static class LevelLoaderModel
{
    public static List<(int TimeMs, LevelNoteType Type)> Retained(IReadOnlyList<LevelNote> notes, double bpm)
    {
        var kept = new List<(int TimeMs, LevelNoteType Type)>();
        (int Time, LevelNoteType Type) cur = (0, LevelNoteType.Normal);
        var count = 0;
        var beat = (float)(60 / bpm);
        foreach (var n in notes)
        {
            if (cur.Time == 0 && cur.Type == LevelNoteType.Normal) cur = (n.TimeMs, n.Type);
            if (n.Type == LevelNoteType.Boom) continue;
            if (n.TimeMs == cur.Time)
            {
                kept.Add((n.TimeMs, n.Type));
                continue;
            }
            var gap = (n.TimeMs - cur.Time) * 0.001f;
            if (gap < beat * 0.3f)
            {
                if (n.Type == LevelNoteType.Star && kept.Count > 0) kept[^1] = (kept[^1].TimeMs, LevelNoteType.Star);
                continue;
            }
            if (gap < beat * 0.55f && n.Type != LevelNoteType.Star)
            {
                if (count < 6)
                {
                    kept.Add((n.TimeMs, n.Type));
                    cur = (n.TimeMs, n.Type);
                }
                count = (count + 1) % 12;
                continue;
            }
            kept.Add((n.TimeMs, n.Type));
            cur = (n.TimeMs, n.Type);
        }
        return kept;
    }
}
