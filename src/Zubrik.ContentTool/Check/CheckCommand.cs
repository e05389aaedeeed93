/*
 * Measures the songs listed in a content folder's songs.json and reports the figures as a table or
 * as JSON. Run parses the arguments, Measure walks the manifest, and MeasureSong reads one song's
 * audio and level file and gathers its figures in a SongFigures record. Text and Json format those
 * records and call Likeness for the one comparison made between songs. Progress goes to the error
 * writer, so the output writer receives only the report. The exit code is 0 after a report, 1 when
 * the content can't be read or no song matches, and 2 for bad arguments.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zubrik.Content.Audio;
using Zubrik.ContentTool.Synth.Analysis;
using Zubrik.ContentTool.Synth.Dsp;

namespace Zubrik.ContentTool.Check;

/// <summary>
/// <c>zubrik-content check [--content DIR] [--song NAME] [--json]</c>: the figures by which the songs and
/// their charts are judged, for every song of DIR/songs.json — octave balance, stereo width, how much
/// louder the drops are than their builds, note density per section, grid use, alignment of the notes
/// with the analysis detector and with a plain spectral-flux detector, special-tile scripts, and how
/// alike the closest two songs are against how alike a song's own two drops are.
/// </summary>
public static class CheckCommand
{
    public const string Usage = "usage: zubrik-content check [--content DIR] [--song NAME] [--json]";

    /// <summary>
    /// Sets the order of the density values in the text table. A section of another kind is missing
    /// there but still appears in the JSON, which lists the kinds the song has.
    /// </summary>
    private static readonly string[] Kinds = ["intro", "build", "drop", "breakdown", "outro"];

    /// <summary>
    /// DropFeatures has one vector per drop in section order. DropOverBuildDb can be shorter,
    /// because a drop with no build before it adds no entry.
    /// </summary>
    public sealed record SongFigures(
        string Name, string Style, double Bpm,
        double SubShare, double Octave500Vs63, double MinMidVs63, double MaxMidVs63, double SideMidDb,
        double SpeakerLossDb,
        IReadOnlyList<double> DropOverBuildDb,
        ChartMeasure Chart, double AlignedAnalysis, double AlignedFlux,
        IReadOnlyList<double[]> DropFeatures);

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string content = "content";
        string? only = null;
        var json = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--json": json = true; break;
                // The guard sends an option without a value to the default case, so a trailing
                // --content is reported as unexpected instead of reading past the array.
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--song" when i + 1 < args.Length: only = args[++i]; break;
                default:
                    error.WriteLine($"check: unexpected '{args[i]}'");
                    error.WriteLine(Usage);
                    return 2;
            }
        }
        try
        {
            var songs = Measure(content, only, error);
            if (songs.Count == 0)
            {
                error.WriteLine(only is null ? "check: the manifest lists no song" : $"check: no song named '{only}'");
                return 1;
            }
            output.Write(json ? Json(songs) : Text(songs));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException or KeyNotFoundException)
        {
            error.WriteLine($"check: {e.Message}");
            return 1;
        }
    }

    public static List<SongFigures> Measure(string content, string? only, TextWriter progress)
    {
        var manifestPath = Path.Combine(content, "songs.json");
        // Parse returns null for the JSON literal null, which is the case reported as empty; a
        // file with no text at all throws a JsonException instead.
        var manifest = JsonNode.Parse(File.ReadAllText(manifestPath)) ?? throw new InvalidDataException($"{manifestPath} is empty");
        var result = new List<SongFigures>();
        foreach (var song in manifest["songs"]?.AsArray() ?? throw new InvalidDataException($"{manifestPath} has no songs"))
        {
            var name = (string?)song!["name"] ?? throw new InvalidDataException("a song without a name");
            // Names are compared without regard to case and before any audio is read, so choosing
            // one song avoids the cost of measuring the others. Songs that share the name are all
            // measured.
            if (only != null && !name.Equals(only, StringComparison.OrdinalIgnoreCase)) continue;
            progress.WriteLine($"check: {name}");
            result.Add(MeasureSong(content, song));
        }
        return result;
    }

    private static SongFigures MeasureSong(string content, JsonNode song)
    {
        var name = (string)song["name"]!;
        var bpm = (double)song["bpm"]!;
        var audio = StereoSong.Read(Inside(content, (string)song["audioFile"]!));
        var notes = ChartMeasure.ReadNotes(File.ReadAllText(Inside(content, (string)song["levelFile"]!)));
        var endMs = (double?)song["durationMs"] ?? audio.DurationSeconds * 1000;
        // The manifest gives only section starts, so each section ends where the next one begins,
        // and the last ends at durationMs or, without it, at the end of the audio. Starts of 0 and
        // 30000 with a duration of 60000 give 0 to 30000 and 30000 to 60000. This relies on the
        // sections being listed in order of time.
        var listed = song["sections"]!.AsArray().Select(s => ((string)s!["kind"]!, (double)s["startMs"]!)).ToList();
        var sections = listed.Select((s, i) => new SongSection(s.Item1, s.Item2, i + 1 < listed.Count ? listed[i + 1].Item2 : endMs)).ToList();

        var whole = OctaveBalance.Of(audio);
        var mids = new[] { 3, 4, 5, 6 }.Select(whole.Relative).ToList(); // 250 Hz to 2 kHz
        // Runs parallel to the sections list, so the loop below can use one index for both.
        var loudness = sections.Select(s => Lufs(audio, s)).ToList();
        var dropOverBuild = new List<double>();
        for (var i = 0; i < sections.Count; i++)
        {
            if (sections[i].Kind != "drop") continue;
            // Searches backwards from the drop, so the nearest earlier build is used even when
            // other sections lie between them. In build, drop, drop, both drops are compared with
            // the same build.
            var build = sections.FindLastIndex(i, s => s.Kind == "build");
            if (build >= 0) dropOverBuild.Add(loudness[i] - loudness[build]);
        }
        // Both onset detectors get the same mono signal, so the two alignment shares differ only
        // by detector. The flux curve serves the drop features, and the flux onsets serve the
        // alignment.
        var mono = audio.Mono();
        var analysis = AudioAnalyzer.Analyze(mono).Onsets.Select(o => o.TimeMs).ToList();
        var flux = FluxOnsets.Curve(mono);
        var fluxOnsets = FluxOnsets.Detect(mono);
        var drops = sections.Where(s => s.Kind == "drop").Select(s => SongLikeness.Features(audio, flux, bpm, s)).ToList();
        return new SongFigures(
            name, (string?)song["style"] ?? "", bpm,
            whole.SubShare, whole.Relative(4), mids.Min(), mids.Max(), whole.SideMidDb,
            SpeakerLoss(audio),
            dropOverBuild,
            ChartMeasure.Of(notes, sections, bpm),
            ChartMeasure.Aligned(notes, analysis), ChartMeasure.Aligned(notes, fluxOnsets),
            drops);
    }

    /// <summary>
    /// How much quieter the song gets through a small speaker (a fourth-order high-pass at 200 Hz), in LUFS:
    /// a song that keeps its melody up there loses a few dB, one carried by its bass loses many.
    /// </summary>
    public static double SpeakerLoss(StereoSong audio)
    {
        // The filter changes samples in place, so it works on copies and the caller's song keeps
        // its full bass.
        var buffer = new StereoBuffer(audio.Length);
        Array.Copy(audio.Left, buffer.Left, audio.Length);
        Array.Copy(audio.Right, buffer.Right, audio.Length);
        // Has to be measured before the loop below, which filters this same buffer.
        var full = Loudness.IntegratedLufs(buffer);
        // A biquad is a second-order filter, so two passes in series give the fourth order.
        // HighPass is called anew for each pass and channel.
        foreach (var channel in new[] { buffer.Left, buffer.Right })
            for (var pass = 0; pass < 2; pass++) Synth.Dsp.Biquad.HighPass(SpeakerHz).Apply(channel);
        // Positive when the song gets quieter: -14 LUFS before and -20 after give 6. The text
        // table prints the value negated, as a change of -6, while the JSON keeps it positive.
        return full - Loudness.IntegratedLufs(buffer);
    }

    public const double SpeakerHz = 200;

    /// <summary>Integrated loudness of one section.</summary>
    private static double Lufs(StereoSong audio, SongSection section)
    {
        // Clamping keeps a section that runs past the audio within the arrays. Using the start as
        // the lower limit for the end turns a reversed section into an empty buffer instead of a
        // negative length. At 44100 Hz, 1500 ms becomes sample 66150.
        var from = Math.Clamp((int)(section.StartMs / 1000 * audio.SampleRate), 0, audio.Length);
        var to = Math.Clamp((int)(section.EndMs / 1000 * audio.SampleRate), from, audio.Length);
        var buffer = new StereoBuffer(to - from);
        Array.Copy(audio.Left, from, buffer.Left, 0, to - from);
        Array.Copy(audio.Right, from, buffer.Right, 0, to - from);
        return Loudness.IntegratedLufs(buffer);
    }

    /// <summary>A manifest's relative path, refused when it leads out of the content folder.</summary>
    private static string Inside(string content, string relative)
    {
        // The separator at the end matters: without it, a root of /a/content would also match
        // /a/content2/x. GetFullPath resolves any ".." before the comparison, and Combine drops
        // the content folder when the second path is absolute, so such a path is tested as it
        // stands.
        var root = Path.GetFullPath(content) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(content, relative));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : throw new InvalidDataException($"'{relative}' leads out of {content}");
    }

    /// <summary>The closest two songs (by their drops) and the median distance between a song's own first two drops.</summary>
    public static (string A, string B, double Distance, double MedianOwnDrops) Likeness(IReadOnlyList<SongFigures> songs)
    {
        // The distance stays infinite and the names empty when there aren't two songs with drops
        // to compare.
        var best = (A: "", B: "", Distance: double.PositiveInfinity);
        for (var i = 0; i < songs.Count; i++)
            for (var j = i + 1; j < songs.Count; j++)
            {
                // A song without drops has no vectors to average, so it takes part in no pair.
                if (songs[i].DropFeatures.Count == 0 || songs[j].DropFeatures.Count == 0) continue;
                var d = SongLikeness.Distance(SongLikeness.Mean(songs[i].DropFeatures), SongLikeness.Mean(songs[j].DropFeatures));
                // The strict comparison keeps the first pair found when two pairs are equally
                // close.
                if (d < best.Distance) best = (songs[i].Name, songs[j].Name, d);
            }
        var own = songs.Where(s => s.DropFeatures.Count >= 2)
            .Select(s => SongLikeness.Distance(s.DropFeatures[0], s.DropFeatures[1])).Order().ToList();
        // An even count takes the mean of the middle two: 0.2, 0.4, 0.6 and 1.0 give 0.5. With no
        // song that has two drops the result is NaN, which the JSON report writes as null.
        var median = own.Count == 0 ? double.NaN : own.Count % 2 == 1 ? own[own.Count / 2] : 0.5 * (own[own.Count / 2 - 1] + own[own.Count / 2]);
        return (best.A, best.B, best.Distance, median);
    }

    private static string Text(IReadOnlyList<SongFigures> songs)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        // These widths have to match the row below. The 13 of mids/63, for example, covers a
        // 6-wide minimum, two dots and a 5-wide maximum, and a 5-wide percentage column is 4
        // digits plus the sign.
        sb.AppendLine(string.Create(c, $"{"song",-20} {"<60Hz",6} {"500/63",7} {"mids/63",13} {"side",6} {"spk",5} {"drop-build dB",16} {"notes/s intro build drop break outro",37} {"drop/bld",8} {"offQ",5} {"1beat",5} {"anal",5} {"flux",5}"));
        foreach (var s in songs)
        {
            // A dash padded to five characters marks a kind the song lacks and keeps the later
            // values in place; 0.00 means that the sections exist but hold no notes.
            var densities = string.Join(" ", Kinds.Select(k => s.Chart.DensityByKind.TryGetValue(k, out var d) ? d.ToString("0.00", c).PadLeft(5) : "    -"));
            // The build density is 0 when there is no build or it has no notes, and a dash then
            // stands in for a division by zero.
            var ratio = s.Chart.FirstBuildDensity > 0 ? (s.Chart.FirstDropDensity / s.Chart.FirstBuildDensity).ToString("0.00", c) : "-";
            sb.AppendLine(string.Create(c,
                $"{Clip(s.Name, 20),-20} {s.SubShare * 100,5:0}% {s.Octave500Vs63,7:0.0} {s.MinMidVs63,6:0.0}..{s.MaxMidVs63,5:0.0} {s.SideMidDb,6:0.0} {-s.SpeakerLossDb,5:0.0} {string.Join(" ", s.DropOverBuildDb.Select(d => d.ToString("+0.0;-0.0;0.0", c))),16} {densities,37} {ratio,8} {s.Chart.OffQuarterShare * 100,4:0}% {s.Chart.OneBeatGapShare * 100,4:0}% {s.AlignedAnalysis * 100,4:0}% {s.AlignedFlux * 100,4:0}%"));
        }
        var (a, b, distance, own) = Likeness(songs);
        // A single song has no pair, so the line is left out rather than printed with empty names.
        if (songs.Count > 1)
            sb.AppendLine(string.Create(c, $"closest pair: \"{a}\" and \"{b}\" at {distance:0.00}; a song's own two drops: median {own:0.00}"));
        // Scripts are equal only if their strings match exactly. The largest group comes first for
        // the summary, and reading scripts[0] needs at least one song, which Run ensures by
        // returning early on an empty list.
        var scripts = songs.GroupBy(s => s.Chart.SpecialScript).OrderByDescending(g => g.Count()).ToList();
        sb.AppendLine(string.Create(c, $"special-tile scripts: {scripts.Count} distinct among {songs.Count} songs (largest group {scripts[0].Count()})"));
        sb.AppendLine("columns: <60Hz share of power below 60 Hz; 500/63 and mids/63 octave levels (500 Hz; 250 Hz-2 kHz) against the 63 Hz octave, dB; side: side/mid above 300 Hz, dB;");
        sb.AppendLine("spk: loudness change through a small-speaker high-pass (fourth order, 200 Hz), LU;");
        sb.AppendLine("drop-build: LUFS of each drop minus its build; offQ notes off the quarter grid (>15 ms); 1beat gaps of exactly one beat; anal/flux notes within 25 ms of an onset of each detector");
        return sb.ToString();
    }

    private static string Json(IReadOnlyList<SongFigures> songs)
    {
        var (a, b, distance, own) = Likeness(songs);
        var root = new JsonObject
        {
            ["songs"] = new JsonArray([.. songs.Select(s => (JsonNode)new JsonObject
            {
                ["name"] = s.Name,
                ["style"] = s.Style,
                ["bpm"] = s.Bpm,
                ["subShare"] = Round(s.SubShare, 4),
                ["octave500Vs63Db"] = Round(s.Octave500Vs63, 2),
                ["mids250To2kVs63Db"] = new JsonArray(Round(s.MinMidVs63, 2), Round(s.MaxMidVs63, 2)),
                ["sideMidAbove300Db"] = Round(s.SideMidDb, 2),
                ["speakerLossDb"] = Round(s.SpeakerLossDb, 2),
                ["dropOverBuildDb"] = new JsonArray([.. s.DropOverBuildDb.Select(d => (JsonNode)Round(d, 2))]),
                ["notesPerSecond"] = new JsonObject(s.Chart.DensityByKind.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)Round(p.Value, 3)))),
                ["firstDropOverFirstBuildDensity"] = s.Chart.FirstBuildDensity > 0 ? Round(s.Chart.FirstDropDensity / s.Chart.FirstBuildDensity, 3) : null,
                ["offQuarterShare"] = Round(s.Chart.OffQuarterShare, 4),
                ["oneBeatGapShare"] = Round(s.Chart.OneBeatGapShare, 4),
                ["alignedAnalysis"] = Round(s.AlignedAnalysis, 4),
                ["alignedFlux"] = Round(s.AlignedFlux, 4),
                ["specialScript"] = s.Chart.SpecialScript,
            })]),
            ["closestPair"] = songs.Count > 1 ? new JsonObject { ["a"] = a, ["b"] = b, ["distance"] = Round(distance, 3) } : null,
            ["ownDropsMedianDistance"] = double.IsFinite(own) ? Round(own, 3) : null,
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + Environment.NewLine;
    }

    /// <summary>
    /// JSON has no form for NaN or infinity, so such a value becomes 0. The median of a song's own
    /// drops is tested before it gets here, which is why an unknown one is null and not 0.
    /// </summary>
    private static double Round(double v, int digits) => double.IsFinite(v) ? Math.Round(v, digits) : 0;

    /// <summary>
    /// The ellipsis counts towards the width: a 25-character name cut to 20 keeps 19 characters, so
    /// the columns after it don't shift.
    /// </summary>
    private static string Clip(string s, int n) => s.Length <= n ? s : s[..(n - 1)] + "…";
}
