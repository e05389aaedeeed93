/*
 * Turns composed songs into the indented JSON text of the song manifest. It reads the plan, the
 * note and star times and the arrangement but not the audio, so songs composed without rendering
 * are enough. SynthCommand writes the text to disk, and SynthCheck builds it again and compares it
 * character by character. The output therefore has to depend on the songs alone: a clock time or
 * an unordered collection here would make each check report a stale file.
 */
using System.Text;
using System.Text.Json;

namespace Zubrik.ContentTool.Synth;

/// <summary>content/songs.json: one record per song, in the order of the normal list.</summary>
internal static class SongManifest
{
    public static string ToJson(IReadOnlyList<RenderedSong> songs)
    {
        using var stream = new MemoryStream();
        // The writer has its own block so that it is disposed, and its buffer flushed, before the
        // stream is read below; reading earlier could give cut-off JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("generator", "zubrik-content synth");
            w.WriteNumber("sampleRate", Dsp.StereoBuffer.SampleRate);
            w.WriteString("menuTune", "assets/Sounds/mainBGM.mp3");
            w.WriteStartArray("songs");
            for (var i = 0; i < songs.Count; i++)
            {
                var s = songs[i];
                var plan = s.Plan;
                w.WriteStartObject();
                w.WriteNumber("order", i + 1);
                w.WriteString("name", plan.Name);
                w.WriteString("artist", plan.Artist);
                w.WriteString("style", plan.StyleName);
                w.WriteNumber("bpm", plan.Bpm);
                w.WriteString("key", plan.Key.Name);
                w.WriteBoolean("gentle", plan.Gentle);
                if (plan.Gentle) w.WriteString("note", "slow and sparse: meant to be the first song of the normal list");
                w.WriteNumber("durationMs", s.DurationMs);
                w.WriteNumber("startTimeMs", 0);
                w.WriteNumber("endTimeMs", s.EndTimeMs);
                w.WriteString("audioFile", "music/" + ContentPaths.AudioFile(plan.Name));
                w.WriteString("previewFile", "music/previews/" + ContentPaths.AudioFile(plan.Name));
                w.WriteString("levelFile", "levels/" + ContentPaths.LevelFile(plan.Name));
                w.WriteString("levelBaseName", plan.Name + "-hard");
                w.WriteString("randomPath", plan.PathWeight);
                w.WriteNumber("previewStartMs", s.PreviewStartMs);
                // The cast drops any fraction of a millisecond, whereas section starts are
                // rounded.
                w.WriteNumber("previewLengthMs", (int)(RenderedSong.PreviewSeconds * 1000));
                w.WriteStartArray("starTimesMs");
                foreach (var t in s.StarTimesMs) w.WriteNumberValue(t);
                w.WriteEndArray();
                w.WriteNumber("noteCount", s.Playable.Count());
                w.WriteStartArray("sections");
                foreach (var sec in s.Arrangement.Sections)
                {
                    w.WriteStartObject();
                    w.WriteString("kind", sec.Kind.ToString().ToLowerInvariant());
                    // Sections count in bars, so the start bar is converted to seconds and then to
                    // whole milliseconds: 2.6087 s becomes 2609.
                    w.WriteNumber("startMs", (int)Math.Round(s.Arrangement.BarSeconds(sec.StartBar) * 1000));
                    w.WriteNumber("bars", sec.Bars);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // ToArray copies just the bytes written, without the stream's spare capacity. The final
        // newline is part of the text that the check compares.
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }
}
