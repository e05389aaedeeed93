/*
 * Runs the synth command, either generating the content files or checking them. Run parses the
 * options, applies a seed, resolves the --only name, and hands over to Generate or Check. Generate
 * writes the manifest first, then renders and encodes songs and menu tune in parallel, then the
 * sounds. Check renders the chosen songs afresh, measures them in parallel, and passes the ordered
 * results to SynthCheck. Worker threads share concurrent collections and one progress reporter.
 * The exit code is 0 for success, 1 for failures or problems found, and 2 for bad arguments.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Zubrik.ContentTool.Synth.Arrangement;
using Zubrik.ContentTool.Synth.Levels;
using Zubrik.ContentTool.Synth.Output;

namespace Zubrik.ContentTool.Synth;

/// <summary>
/// <c>synth</c>: composes, renders and encodes every song with its level and preview, the menu tune
/// and the sounds; <c>--check</c> measures a fresh render of all of it against the files on disk.
/// </summary>
public static class SynthCommand
{
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error, LameEncoder.Find);

    /// <summary>
    /// Takes its writers and the encoder lookup as arguments, so a caller can capture the output or
    /// make Generate see a missing encoder.
    /// </summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error, Func<string?> findLame)
    {
        SynthOptions options;
        try
        {
            options = SynthOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            error.WriteLine($"synth: {e.Message}");
            error.WriteLine(SynthOptions.Usage);
            return 2;
        }

        // A seed from the options is handed to every plan; without one, the plans keep their own
        // and repeated runs compose the same songs.
        var plans = SongCatalogue.Songs.Select(s => options.Seed is { } seed ? s.Reseeded(seed) : s).ToList();
        var menu = options.Seed is { } ms ? SongCatalogue.MenuTune.Reseeded(ms) : SongCatalogue.MenuTune;
        var onlyMenu = options.Only == menu.Name;
        // The menu tune is ruled out first, so its name leads to the loop renderer and not to
        // SoundEffects.Render, even though the list of sound names may contain it.
        var onlySounds = options.Only is not null && !onlyMenu && SoundEffects.Names.Contains(options.Only);
        if (options.Only is not null && !onlySounds && !onlyMenu && plans.All(s => s.Name != options.Only))
        {
            error.WriteLine($"synth: no song or sound named '{options.Only}'.");
            return 2;
        }

        var paths = new ContentPaths(options.OutDir);
        return options.Check
            ? Check(plans, menu, paths, options, output, error)
            : Generate(plans, menu, paths, options, error, onlySounds, onlyMenu, findLame);
    }

    private static int Generate(List<SongPlan> plans, SongPlan menu, ContentPaths paths, SynthOptions options, TextWriter error, bool onlySounds, bool onlyMenu, Func<string?> findLame)
    {
        // Looked up before any folder or file is touched, so a missing encoder leaves the disk as
        // it was.
        var lame = findLame();
        if (lame is null)
        {
            error.WriteLine("synth: the 'lame' MP3 encoder is not installed (Debian: apt-get install lame); nothing was written.");
            return 1;
        }
        paths.Create();
        var songsToRender = options.Only is null ? plans : plans.Where(s => s.Name == options.Only).ToList();
        var doSounds = options.Only is null || onlySounds;
        var doMenu = options.Only is null || onlyMenu;
        var soundNames = !doSounds ? [] : onlySounds ? [options.Only!] : SoundEffects.Names.Where(n => n != menu.Name).ToList();
        // One step for each song and sound, one for the menu tune if it is made, and a last one
        // for songs.json. The sum has to match the Step calls below.
        var steps = songsToRender.Count + soundNames.Count + (doMenu ? 1 : 0) + 1;
        var progress = new ProgressReporter(error, steps);
        var clock = Stopwatch.StartNew();
        var failures = new ConcurrentBag<string>();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = options.Jobs };

        // The manifest needs only the arrangements, so it covers every song even with --only.
        var composed = plans.Select(s => RenderedSong.Compose(s, render: false)).ToList();
        // Covers all plans and not songsToRender; otherwise a run with --only would cut the
        // manifest down to one song.
        ContentPaths.WriteText(paths.Manifest, SongManifest.ToJson(composed));
        progress.Step("songs.json");

        // Longest first keeps all cores busy to the end.
        var work = songsToRender.Select(s => (Plan: s, Menu: false)).ToList();
        if (doMenu) work.Add((menu, true));
        // Estimates the length by scaling the target to a tempo of 120: a target of 100 s counts
        // as 150 at 80 bpm and as 75 at 160 bpm. It affects the order of work, not the result.
        work = [.. work.OrderByDescending(w => w.Plan.TargetSeconds * 120 / w.Plan.Bpm)];
        Parallel.ForEach(work, parallel, item =>
        {
            try
            {
                var sw = Stopwatch.StartNew();
                if (item.Menu)
                {
                    var loop = MenuLoop.Render(item.Plan);
                    LameEncoder.Encode(lame, loop, Path.Combine(paths.Sounds, item.Plan.Name + ".mp3"), item.Plan.Seed);
                    progress.Step(string.Create(CultureInfo.InvariantCulture, $"{item.Plan.Name} (menu loop, {loop.DurationSeconds:0.0} s audio) in {sw.Elapsed.TotalSeconds:0.0} s"));
                    // Leaves this item's delegate, not the whole loop; the other songs go on.
                    return;
                }
                var song = RenderedSong.Compose(item.Plan, render: true);
                // The level, the song and the preview come from the same composition, so note
                // times and audio agree. Audio is set because render is true.
                ContentPaths.WriteText(paths.Level(item.Plan.Name), LevelWriter.ToJson(song.Notes));
                LameEncoder.Encode(lame, song.Audio!, paths.SongAudio(item.Plan.Name), item.Plan.Seed);
                LameEncoder.Encode(lame, song.Preview(), paths.PreviewAudio(item.Plan.Name), item.Plan.Seed + 1);
                progress.Step(string.Create(CultureInfo.InvariantCulture,
                    $"{item.Plan.Name} ({item.Plan.StyleName}, {song.Audio!.DurationSeconds:0.0} s audio, {song.Playable.Count()} notes) in {sw.Elapsed.TotalSeconds:0.0} s"));
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                // One failed song does not stop the others, but files it had already written stay
                // on disk. Exception types outside the filter leave the loop and end the command.
                failures.Add($"{item.Plan.Name}: {e.Message}");
            }
        });
        // Starts after the song loop has finished, so the two loops do not compete for the job
        // limit.
        Parallel.ForEach(soundNames, parallel, name =>
        {
            try
            {
                ContentPaths.WriteBytes(Path.Combine(paths.Sounds, name + ".wav"), WavFile.Encode(SoundEffects.Render(name), 7));
                progress.Step($"sound {name}");
            }
            catch (IOException e)
            {
                failures.Add($"{name}: {e.Message}");
            }
        });
        // The bag's order depends on thread timing, so messages are sorted to make the output
        // repeatable.
        foreach (var f in failures.OrderBy(f => f, StringComparer.Ordinal)) error.WriteLine($"synth: {f}");
        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"synth: done in {clock.Elapsed.TotalSeconds:0.0} s, {failures.Count} failed"));
        return failures.IsEmpty ? 0 : 1;
    }

    /// <summary>
    /// Renders in memory and reports, without writing content files. Tables and the verdict go to
    /// output, while progress and problems go to error.
    /// </summary>
    private static int Check(List<SongPlan> plans, SongPlan menu, ContentPaths paths, SynthOptions options, TextWriter output, TextWriter error)
    {
        // When --only names a sound or the menu tune, this is empty: no song is measured, and what
        // remains is the test that the sound files exist.
        var chosen = options.Only is null ? plans : plans.Where(s => s.Name == options.Only).ToList();
        var progress = new ProgressReporter(error, chosen.Count + 1);
        // Keyed by song name because workers finish in any order.
        var results = new ConcurrentDictionary<string, (RenderedSong Song, SongMetrics Metrics)>();
        var encoded = new ConcurrentDictionary<string, EncodedMetrics>();
        var lame = LameEncoder.Find();
        // A missing encoder is just a notice here: the MP3 figures are skipped and the check can
        // still pass.
        if (lame is null) error.WriteLine("check: lame is not installed, so the MP3 files are not decoded and measured.");
        Parallel.ForEach(chosen, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, plan =>
        {
            var song = RenderedSong.Compose(plan, render: true);
            results[plan.Name] = (song, SongMetrics.Measure(song));
            var mp3 = paths.SongAudio(plan.Name);
            // A missing MP3 is passed over at this point, since SynthCheck.Problems reports it.
            if (lame is not null && File.Exists(mp3)) encoded[plan.Name] = EncodedMetrics.Measure(song, LameEncoder.Decode(lame, mp3));
            progress.Step($"measured {plan.Name}");
        });
        // Restores the catalogue order for the table and the messages.
        var ordered = chosen.Select(s => results[s.Name]).ToList();
        // chosen is a subset of plans, so equal counts mean that nothing was left out and the
        // catalogue-wide rules can apply.
        var problems = SynthCheck.Problems(ordered, paths, plans.Count == chosen.Count ? plans : null, menu);
        progress.Step("compared files");
        SynthCheck.PrintTable(ordered, output);
        if (!encoded.IsEmpty)
        {
            var rows = chosen.Where(p => encoded.ContainsKey(p.Name)).Select(p => (p.Name, encoded[p.Name])).ToList();
            SynthCheck.PrintEncodedTable(rows, output);
            // Added before the problems are counted below, so a fault found in an MP3 fails the
            // check as well.
            problems.AddRange(rows.SelectMany(r => SynthCheck.EncodedProblems(r.Name, r.Item2)));
        }
        foreach (var p in problems) error.WriteLine($"check: {p}");
        output.WriteLine(problems.Count == 0 ? "check: all songs pass" : $"check: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}
