using Zubrik.Content.Levels;

namespace Zubrik.ContentTool.Synth.Levels;

/// <summary>Writes a charted song's level through the shared level file writer.</summary>
internal static class LevelWriter
{
    public static string ToJson(IReadOnlyList<LevelNote> notes) =>
        LevelFile.ToJson(notes.Select(n => new LevelFileNote(n.TimeMs, n.Lane, (int)n.Type, n.LengthMs, n.Offset, n.MoveSpeed)).ToList());
}
