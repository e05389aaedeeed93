using System.Globalization;
using System.Text;

namespace Zubrik.Content.Levels;

/// <summary>
/// One note as a level file holds it: time, lane ("0" leaves it to the track builder), the note
/// type's value, a length, a sideways shift (empty leaves it free) and a move speed.
/// </summary>
public readonly record struct LevelFileNote(int TimeMs, int Lane, int Type, int LengthMs, string Offset, float MoveSpeed);

/// <summary>Writes a level file: a JSON array with one seven-value array per note, one note per line.</summary>
public static class LevelFile
{
    /// <summary>A note kind's value in a level file: the file counts from 1.</summary>
    public static int TypeValue(Zubrik.Gameplay.NoteType type) => (int)type + 1;

    public static string ToJson(IReadOnlyList<LevelFileNote> notes)
    {
        ArgumentNullException.ThrowIfNull(notes);
        var sb = new StringBuilder("[\n");
        for (var i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            sb.Append(CultureInfo.InvariantCulture,
                $"  [{n.TimeMs}, \"{n.Lane}\", {n.Type}, {n.LengthMs}, \"{n.Offset}\", 0, {n.MoveSpeed.ToString("0.###", CultureInfo.InvariantCulture)}]");
            sb.Append(i + 1 < notes.Count ? ",\n" : "\n");
        }
        sb.Append("]\n");
        return sb.ToString();
    }
}
