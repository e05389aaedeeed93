using System.Text.Json;
using Zubrik.Content.Import;
using Zubrik.Data;

namespace Zubrik.App.Import;

/// <summary>
/// <c>--import FILE</c>: imports the file on the main thread before the run, progress on standard
/// error, then one JSON line on standard output describing the stored song. A refused file prints
/// its message and returns null; nothing of it is stored.
/// </summary>
internal static class ImportCommand
{
    public static SongData? Run(MusicImporter importer, string file, TextWriter output, TextWriter error)
    {
        var shownTenths = -1;
        ImportOutcome outcome;
        try
        {
            outcome = importer.ImportNow(file, (share, what) =>
            {
                var tenths = (int)Math.Floor(share * 10);
                if (tenths <= shownTenths) return;
                shownTenths = tenths;
                error.WriteLine(FormattableString.Invariant($"zubrik: importing: {tenths * 10} % {what}"));
            });
        }
        catch (ImportRefusedException e)
        {
            error.WriteLine($"zubrik: --import: {e.Message}");
            return null;
        }
        if (!outcome.ClearBeat) error.WriteLine($"zubrik: {ImportMessages.NoBeat}");
        output.WriteLine(Line(outcome));
        output.Flush();
        return MusicImporter.ToSong(outcome.Record);
    }

    public static string Line(ImportOutcome outcome)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("song", outcome.Record.SongName);
            w.WriteNumber("levelId", outcome.Record.LevelID);
            w.WriteNumber("bpm", Math.Round(outcome.Record.SongBPM, 2));
            w.WriteNumber("durationSeconds", Math.Round(outcome.DurationSeconds, 3));
            w.WriteNumber("notes", outcome.Notes);
            w.WriteBoolean("beat", outcome.ClearBeat);
            w.WriteBoolean("reused", outcome.Reused);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
