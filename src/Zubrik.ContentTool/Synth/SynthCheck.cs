/*
 * Judges measured songs and the files on disk, and returns each broken rule as a line of text; an
 * empty list means a pass. Problems is the main entry: it takes the median loudness as reference,
 * runs SongProblems on each song, then compares levels, the manifest and the sound files.
 * EncodedProblems does the same for figures taken from decoded MP3s. The two print methods write
 * Markdown tables and judge nothing. No state is kept between calls, so SynthCommand can join the
 * lists as it likes.
 */
using System.Globalization;
using Zubrik.ContentTool.Synth.Arrangement;
using Zubrik.ContentTool.Synth.Dsp;
using Zubrik.ContentTool.Synth.Levels;

namespace Zubrik.ContentTool.Synth;

/// <summary>The rules a generated song must meet, and the table that <c>--check</c> prints.</summary>
internal static class SynthCheck
{
    /// <summary>
    /// Applies to the render and to the decoded MP3 alike. The comparison is strict, so a peak of
    /// exactly -1.0 passes.
    /// </summary>
    public const double MaxTruePeakDb = -1.0;
    public const double LoudnessSpreadDb = 1.5;
    public const double MinAligned = 0.9;

    /// <summary>
    /// Checks one song against fixed limits and against the reference loudness that the caller
    /// supplies. Rules are independent, so one song can yield several messages.
    /// </summary>
    public static List<string> SongProblems(RenderedSong song, SongMetrics m, double referenceLufs)
    {
        var problems = new List<string>();
        var name = song.Plan.Name;
        if (m.TruePeakDb > MaxTruePeakDb) problems.Add($"{name}: true peak {m.TruePeakDb:0.00} dBFS above {MaxTruePeakDb} dBFS");
        // Songs are held to each other, not to an absolute level: with a reference of -14.0, a
        // song at -15.6 fails. A song checked alone is its own reference and cannot fail here.
        if (Math.Abs(m.Lufs - referenceLufs) > LoudnessSpreadDb) problems.Add($"{name}: loudness {m.Lufs:0.0} LUFS is more than {LoudnessSpreadDb} dB from {referenceLufs:0.0}");
        if (m.Bands.Bass < 0.08) problems.Add($"{name}: too little bass ({m.Bands.Bass:P1} of energy below 150 Hz)");
        if (m.Bands.High < 0.002) problems.Add($"{name}: too little top ({m.Bands.High:P2} of energy above 5 kHz)");
        // Guards the alignment rule below. If notes shifted by 60 ms still hit onsets, a high
        // aligned fraction proves little.
        if (m.ShiftedAlignedFraction > 0.5) problems.Add($"{name}: onsets are so dense that notes 60 ms late align too ({m.ShiftedAlignedFraction:P0})");
        if (m.AlignedFraction < MinAligned) problems.Add($"{name}: only {m.AlignedFraction:P0} of notes within 25 ms of an onset (missed: {m.MissedRoles})");
        if (m.RetainedStars != 3) problems.Add($"{name}: {m.RetainedStars} stars after loading, not 3");
        // A difference means that the loader would drop or add notes. It would also upset the
        // index pairing behind MissedRoles.
        if (m.RetainedNotes != song.Playable.Count()) problems.Add($"{name}: the loader keeps {m.RetainedNotes} of {song.Playable.Count()} notes");
        if (m.DurationSeconds is < 70 or > 150) problems.Add($"{name}: {m.DurationSeconds:0.0} s long, outside 70–150 s");
        if (m.NotesPerSecond < (song.Plan.Gentle ? 0.8 : 1.0) || m.NotesPerSecond > 4.0) problems.Add($"{name}: {m.NotesPerSecond:0.00} notes per second");
        if (!song.Notes.Any(n => n.Type == LevelNoteType.Slider && n.MoveSpeed > 0)) problems.Add($"{name}: no sliding notes");
        if (!song.Notes.Any(n => n.Lane > 0)) problems.Add($"{name}: no fixed lanes");
        return problems;
    }

    /// <summary>
    /// Pass all when every planned song was measured, and null for a partial run, which skips the
    /// catalogue-wide rules. A list given as all must not be empty, because its first entry is
    /// read.
    /// </summary>
    public static List<string> Problems(IReadOnlyList<(RenderedSong Song, SongMetrics Metrics)> songs, ContentPaths paths, IReadOnlyList<SongPlan>? all, SongPlan menu)
    {
        var problems = new List<string>();
        var lufs = songs.Select(s => s.Metrics.Lufs).OrderBy(x => x).ToList();
        // Takes the middle value, so one song that is far off does not shift the reference for the
        // rest: with 19 songs, index 9. The fallback avoids indexing an empty list.
        var median = lufs.Count == 0 ? Mixer.TargetLufs : lufs[lufs.Count / 2];
        foreach (var (song, m) in songs)
        {
            problems.AddRange(SongProblems(song, m, median));
            var name = song.Plan.Name;
            foreach (var f in new[] { paths.SongAudio(name), paths.PreviewAudio(name) })
                if (!File.Exists(f) || new FileInfo(f).Length < 10_000) problems.Add($"{name}: missing or empty {f}");
            // Level files are compared as exact text with freshly composed notes, so a hand edit
            // or a change in the composer shows up as a difference.
            var level = paths.Level(name);
            if (!File.Exists(level)) problems.Add($"{name}: missing {level}");
            else if (File.ReadAllText(level) != LevelWriter.ToJson(song.Notes)) problems.Add($"{name}: {level} differs from what the generator makes now (run synth)");
        }
        if (all is not null)
        {
            // Reuses songs that were already measured. When none matches, FirstOrDefault yields a
            // default tuple whose Song is null, and the plan is composed without audio, which is
            // enough for the manifest.
            var composed = all.Select(s => songs.FirstOrDefault(x => x.Song.Plan.Name == s.Name).Song ?? RenderedSong.Compose(s, false)).ToList();
            if (!File.Exists(paths.Manifest) || File.ReadAllText(paths.Manifest) != SongManifest.ToJson(composed))
                problems.Add($"{paths.Manifest} is missing or stale (run synth)");
            if (all.Count < 12) problems.Add($"only {all.Count} songs");
            if (all.Select(s => s.Kind).Distinct().Count() != all.Count) problems.Add("two songs share a style");
            if (!all[0].Gentle) problems.Add("the first song is not marked gentle");
        }
        // Tests that the files exist, not what they contain. The menu tune is looked for as an MP3
        // and the effects as WAV.
        foreach (var sound in SoundEffects.Names)
        {
            var file = Path.Combine(paths.Sounds, sound + (sound == menu.Name ? ".mp3" : ".wav"));
            if (!File.Exists(file)) problems.Add($"missing sound {file}");
        }
        return problems;
    }

    /// <summary>
    /// Takes figures from the decoded MP3, so it catches damage done by encoding that the checks on
    /// the render cannot see.
    /// </summary>
    public static List<string> EncodedProblems(string name, EncodedMetrics m)
    {
        var problems = new List<string>();
        // The render's ceiling leaves room for the encoder's ringing, so the decoded file keeps the same limit.
        if (m.TruePeakDb > MaxTruePeakDb) problems.Add($"{name}: the MP3 peaks at {m.TruePeakDb:0.00} dBFS");
        if (m.AlignedFraction < MinAligned) problems.Add($"{name}: in the MP3 only {m.AlignedFraction:P0} of notes are within 25 ms of an onset");
        // Allows a hundredth of a second either way, 480 samples if the rate is 48 kHz. Extra
        // length shifts the audio against the note times.
        if (Math.Abs(m.LengthDifferenceSamples) > StereoBuffer.SampleRate / 100) problems.Add($"{name}: the MP3 decodes {m.LengthDifferenceSamples} samples longer than the render (gapless header?)");
        return problems;
    }

    public static void PrintEncodedTable(IReadOnlyList<(string Name, EncodedMetrics Metrics)> rows, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine();
        output.WriteLine("| title | MP3 LUFS | MP3 true peak | length vs render | aligned ≤25 ms | median err |");
        output.WriteLine("|---|---|---|---|---|---|");
        // Formatted with the invariant culture, so decimals use a point on any system. The length
        // format shows a sign for differences and a bare 0 for none.
        foreach (var (name, m) in rows)
            output.WriteLine(string.Create(inv, $"| {name} | {m.Lufs:0.0} | {m.TruePeakDb:0.0} dBFS | {m.LengthDifferenceSamples:+0;-0;0} samples | {m.AlignedFraction:P1} | {m.MedianErrorMs:0.0} ms |"));
    }

    /// <summary>
    /// Rows keep the order of the list passed in, and the number counts rows, so a run with --only
    /// shows its song as 1.
    /// </summary>
    public static void PrintTable(IReadOnlyList<(RenderedSong Song, SongMetrics Metrics)> songs, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("| # | title | style | bpm | duration | notes | notes/s | LUFS | true peak | bass | highs | aligned ≤25 ms | median err | control +60 ms |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        var i = 0;
        foreach (var (song, m) in songs)
        {
            i++;
            output.WriteLine(string.Create(inv,
                $"| {i} | {song.Plan.Name} | {song.Plan.StyleName} | {song.Plan.Bpm:0} | {m.DurationSeconds:0.0} s | {m.RetainedNotes} | {m.NotesPerSecond:0.00} | {m.Lufs:0.0} | {m.TruePeakDb:0.0} dBFS | {m.Bands.Bass:P0} | {m.Bands.High:P1} | {m.AlignedFraction:P1} | {m.MedianErrorMs:0.0} ms | {m.ShiftedAlignedFraction:P0} |"));
        }
    }
}
