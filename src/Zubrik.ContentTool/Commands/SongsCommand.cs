/*
 * Prints the records of a song list file as an indented JSON array. Run installs the codec
 * settings, turns each record into a SongData through FromFileFields and collects them in the
 * order they arrive; ToJson then writes one object per song. The result leaves through
 * Output.Write, to standard output or to the --out file.
 */
using System.Text;
using System.Text.Json;
using Zubrik.Data;

namespace Zubrik.ContentTool.Commands;

/// <summary>songs FILE: the records of a song list as JSON objects named by field.</summary>
public static class SongsCommand
{
    public static int Run(CommandLine line, TextWriter stdout)
    {
        var path = line.File();
        ToolSettings.Apply(line);
        var songs = new List<SongData>(128);
        DataInput.ForEachRecord(path, DataInput.Document(path), e => songs.Add(SongData.FromFileFields(e)));
        return Output.Write(line, stdout, ToJson(songs));
    }

    /// <summary>
    /// The keys come from nameof, so renaming a SongData member also renames the key that readers
    /// of the output see.
    /// </summary>
    public static string ToJson(IEnumerable<SongData> songs)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, since disposal flushes what it still
        // holds. With no songs the result is an empty array and a newline.
        using (var w = new Utf8JsonWriter(buffer, Output.JsonOptions))
        {
            w.WriteStartArray();
            foreach (var s in songs)
            {
                w.WriteStartObject();
                w.WriteNumber(nameof(s.SongID), s.SongID);
                w.WriteNumber(nameof(s.LevelID), s.LevelID);
                w.WriteString(nameof(s.SongName), s.SongName);
                w.WriteString(nameof(s.Artist), s.Artist);
                w.WriteString(nameof(s.Difficulty), s.Difficulty);
                w.WriteString(nameof(s.UnlockType), s.UnlockType);
                w.WriteNumber(nameof(s.UnlockNum), s.UnlockNum);
                w.WriteString(nameof(s.SongUrl), s.SongUrl);
                w.WriteNumber(nameof(s.HP), s.HP);
                w.WriteString(nameof(s.ImgUrl), s.ImgUrl);
                w.WriteString(nameof(s.RandomPath), s.RandomPath);
                w.WriteNumber(nameof(s.SongBPM), s.SongBPM);
                w.WriteNumber(nameof(s.StartTime), s.StartTime);
                w.WriteNumber(nameof(s.EndTime), s.EndTime);
                // Opens an array as a property of the song; a song without difficulty types gets
                // an empty array.
                w.WriteStartArray(nameof(s.DifficultyType));
                foreach (var d in s.DifficultyType) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteBoolean(nameof(s.IsHotSong), s.IsHotSong);
                w.WriteBoolean(nameof(s.IsNewSong), s.IsNewSong);
                w.WriteNumber(nameof(s.Speed), s.Speed);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
