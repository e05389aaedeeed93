/*
 * Turns a level file and a tempo into a JSON array of notes. Run gives an empty list to a
 * LevelLoader, passes the file's records to that loader, and then serialises the same list. The
 * text goes to standard output or to the --out file.
 */
using System.Text;
using System.Text.Json;
using Zubrik.Gameplay;

namespace Zubrik.ContentTool.Commands;

/// <summary>level FILE --bpm N: the notes the game's loader keeps, one JSON object per note.</summary>
public static class LevelCommand
{
    public static int Run(CommandLine line, TextWriter stdout)
    {
        var path = line.File();
        var bpm = line.PositiveNumber("--bpm");
        // Comes before the file is read, because it installs the key and default vector the codec
        // works with.
        ToolSettings.Apply(line);
        var notes = new List<NoteData>(512);
        var loader = new LevelLoader(notes, bpm);
        DataInput.ForEachRecord(path, DataInput.Document(path), loader.InitData);
        return Output.Write(line, stdout, ToJson(notes));
    }

    public static string ToJson(IEnumerable<NoteData> notes)
    {
        using var buffer = new MemoryStream();
        // Leaving this block disposes the writer, which flushes its last bytes into the buffer
        // before ToArray copies them.
        using (var w = new Utf8JsonWriter(buffer, Output.JsonOptions))
        {
            w.WriteStartArray();
            foreach (var n in notes)
            {
                w.WriteStartObject();
                w.WriteNumber("time", n.Time);
                w.WriteString("path", n.Path);
                w.WriteString("type", n.Type.ToString());
                w.WriteNumber("length", n.Length);
                w.WriteString("offset", n.Offset);
                w.WriteNumber("hitInterval", n.HitInterval);
                w.WriteNumber("moveSpeed", n.MoveSpeed);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
