using System.Globalization;
using System.Text;

namespace Zubrik.ContentTool.Synth.Levels;

/// <summary>Writes a level file: a JSON array with one seven-value array per note, one note per line.</summary>
internal static class LevelWriter
{
    public static string ToJson(IReadOnlyList<LevelNote> notes)
    {
        var sb = new StringBuilder("[\n");
        for (var i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            sb.Append(CultureInfo.InvariantCulture,
                $"  [{n.TimeMs}, \"{n.Lane}\", {(int)n.Type}, {n.LengthMs}, \"{n.Offset}\", 0, {n.MoveSpeed.ToString("0.###", CultureInfo.InvariantCulture)}]");
            sb.Append(i + 1 < notes.Count ? ",\n" : "\n");
        }
        sb.Append("]\n");
        return sb.ToString();
    }
}
