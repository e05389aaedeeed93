/*
 * Renders one analysis result as lines of text or as a single line of JSON, whichever the command
 * asks for. Both forms take the same options, result and optional alignment, leave the level part
 * out when there is no alignment, and get the tempo error from ErrorPercent. Where a figure can't
 * be measured, the text says so or drops the line, while the JSON keeps the key with a null.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

using Zubrik.Content.Audio;

namespace Zubrik.ContentTool.Analyze;

/// <summary>The analyze command's text and JSON output.</summary>
internal static class AnalyzeReport
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Signed, relative to the expected tempo: an estimate of 121 against 110 gives (121 - 110) /
    /// 110 * 100 = +10. Null when either tempo is missing.
    /// </summary>
    public static double? ErrorPercent(AudioAnalysisResult r, double? bpm) =>
        bpm is { } b && r.Tempo is { } t ? (t.Bpm - b) / b * 100 : null;

    public static string Text(AnalyzeOptions o, AudioAnalysisResult r, LevelAlignment? level)
    {
        var s = new StringBuilder();
        void Line(string text) => s.Append(text).Append('\n');
        Line($"file: {o.File}");
        Line(string.Create(Inv, $"duration: {r.DurationMs / 1000:0.000} s"));
        Line(r.Tempo is { } t ? string.Create(Inv, $"tempo: {t.Bpm:0.00} BPM") : "tempo: unknown (too few onsets)");
        if (r.Tempo is { } t2) Line(string.Create(Inv, $"first beat: {t2.BeatOffsetMs:0.0} ms"));
        // The expected tempo is known in this branch, so a null error can only mean that no tempo
        // was estimated.
        if (o.Bpm is { } bpm)
            Line(ErrorPercent(r, bpm) is { } e ? string.Create(Inv, $"tempo error: {e:+0.00;-0.00;0.00} % against {bpm:0.##} BPM") : string.Create(Inv, $"tempo error: unknown against {bpm:0.##} BPM"));
        if (level is { } l)
        {
            Line(string.Create(Inv, $"level: {l.Notes} notes ({l.SkippedBooms} Boom notes left out), {l.Aligned} within {LevelAlignment.ToleranceMs:0} ms of an onset ({l.Fraction * 100:0.0} %)"));
            // Without onsets the note distances are infinite, and without notes the averages are
            // plain zeros, so neither case is printed as a measurement.
            if (r.Onsets.Count > 0 && l.Notes > 0)
                Line(string.Create(Inv, $"note offset: mean {l.MeanMs:0.0} ms, median {l.MedianMs:0.0} ms, p95 {l.P95Ms:0.0} ms"));
        }
        Line($"onsets: {r.Onsets.Count}");
        foreach (var onset in r.Onsets)
            Line(string.Create(Inv, $"{onset.TimeMs,10:0.0} ms  {onset.Strength:0.000}  {OnsetBands.Name(onset.Band)}"));
        return s.ToString();
    }

    public static string Json(AnalyzeOptions o, AudioAnalysisResult r, LevelAlignment? level)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // stream, which must happen before ToArray reads it.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteString("file", o.File);
            w.WriteNumber("durationMs", Math.Round(r.DurationMs, 1));
            Number(w, "tempo", r.Tempo?.Bpm);
            Number(w, "beatOffsetMs", r.Tempo?.BeatOffsetMs);
            if (o.Bpm is { } bpm)
            {
                w.WriteNumber("expectedBpm", bpm);
                Number(w, "tempoErrorPercent", ErrorPercent(r, bpm) is { } e ? Math.Round(e, 3) : null);
            }
            if (level is { } l)
            {
                w.WriteStartObject("level");
                w.WriteNumber("notes", l.Notes);
                w.WriteNumber("skippedBooms", l.SkippedBooms);
                w.WriteNumber("aligned", l.Aligned);
                w.WriteNumber("fraction", Math.Round(l.Fraction, 4));
                // With no notes the three offsets are 0, which would read as perfect alignment,
                // hence null instead.
                var measured = r.Onsets.Count > 0 && l.Notes > 0;
                Number(w, "meanOffsetMs", measured ? Math.Round(l.MeanMs, 1) : null);
                Number(w, "medianOffsetMs", measured ? Math.Round(l.MedianMs, 1) : null);
                Number(w, "p95OffsetMs", measured ? Math.Round(l.P95Ms, 1) : null);
                w.WriteEndObject();
            }
            w.WriteStartArray("onsets");
            foreach (var onset in r.Onsets)
            {
                w.WriteStartObject();
                w.WriteNumber("timeMs", Math.Round(onset.TimeMs, 1));
                w.WriteNumber("strength", Math.Round(onset.Strength, 3));
                w.WriteString("band", OnsetBands.Name(onset.Band));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Utf8JsonWriter throws on NaN and infinity, so these are written as null, just like a missing
    /// value.
    /// </summary>
    private static void Number(Utf8JsonWriter w, string name, double? value)
    {
        if (value is { } v && double.IsFinite(v)) w.WriteNumber(name, v);
        else w.WriteNull(name);
    }
}
