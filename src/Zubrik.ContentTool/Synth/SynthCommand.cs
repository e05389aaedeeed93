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
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter output, TextWriter error)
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

        var specs = SongCatalogue.Songs.Select(s => options.Seed is { } seed ? s.Reseeded(seed) : s).ToList();
        var menu = options.Seed is { } ms ? SongCatalogue.MenuTune.Reseeded(ms) : SongCatalogue.MenuTune;
        var onlySounds = options.Only is not null && SoundEffects.Names.Contains(options.Only);
        var onlyMenu = options.Only == menu.Name;
        if (options.Only is not null && !onlySounds && !onlyMenu && specs.All(s => s.Name != options.Only))
        {
            error.WriteLine($"synth: no song or sound named '{options.Only}'.");
            return 2;
        }

        var paths = new ContentPaths(options.OutDir);
        return options.Check
            ? Check(specs, menu, paths, options, output, error)
            : Generate(specs, menu, paths, options, error, onlySounds, onlyMenu);
    }

    private static int Generate(List<SongSpec> specs, SongSpec menu, ContentPaths paths, SynthOptions options, TextWriter error, bool onlySounds, bool onlyMenu)
    {
        var lame = LameEncoder.Find();
        if (lame is null)
        {
            error.WriteLine("synth: the 'lame' MP3 encoder is not installed (Debian: apt-get install lame); nothing was written.");
            return 1;
        }
        paths.Create();
        var songsToRender = options.Only is null ? specs : specs.Where(s => s.Name == options.Only).ToList();
        var doSounds = options.Only is null || onlySounds;
        var doMenu = options.Only is null || onlyMenu;
        var soundNames = !doSounds ? [] : onlySounds ? [options.Only!] : SoundEffects.Names.Where(n => n != menu.Name).ToList();
        var steps = songsToRender.Count + soundNames.Count + (doMenu ? 1 : 0) + 1;
        var progress = new ProgressReporter(error, steps);
        var clock = Stopwatch.StartNew();
        var failures = new ConcurrentBag<string>();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = options.Jobs };

        // The manifest needs only the arrangements, so it covers every song even with --only.
        var composed = specs.Select(s => RenderedSong.Compose(s, render: false)).ToList();
        ContentPaths.WriteText(paths.Manifest, SongManifest.ToJson(composed));
        progress.Step("songs.json");

        // Longest first keeps all cores busy to the end.
        var work = songsToRender.Select(s => (Spec: s, Menu: false)).ToList();
        if (doMenu) work.Add((menu, true));
        work = [.. work.OrderByDescending(w => w.Spec.TargetSeconds * 120 / w.Spec.Bpm)];
        Parallel.ForEach(work, parallel, item =>
        {
            try
            {
                var sw = Stopwatch.StartNew();
                if (item.Menu)
                {
                    var loop = MenuLoop.Render(item.Spec);
                    LameEncoder.Encode(lame, loop, Path.Combine(paths.Sounds, item.Spec.Name + ".mp3"), item.Spec.Seed);
                    progress.Step(string.Create(CultureInfo.InvariantCulture, $"{item.Spec.Name} (menu loop, {loop.DurationSeconds:0.0} s audio) in {sw.Elapsed.TotalSeconds:0.0} s"));
                    return;
                }
                var song = RenderedSong.Compose(item.Spec, render: true);
                ContentPaths.WriteText(paths.Level(item.Spec.Name), LevelWriter.ToJson(song.Notes));
                LameEncoder.Encode(lame, song.Audio!, paths.SongAudio(item.Spec.Name), item.Spec.Seed);
                LameEncoder.Encode(lame, song.Preview(), paths.PreviewAudio(item.Spec.Name), item.Spec.Seed + 1);
                progress.Step(string.Create(CultureInfo.InvariantCulture,
                    $"{item.Spec.Name} ({item.Spec.StyleName}, {song.Audio!.DurationSeconds:0.0} s audio, {song.Playable.Count()} notes) in {sw.Elapsed.TotalSeconds:0.0} s"));
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                failures.Add($"{item.Spec.Name}: {e.Message}");
            }
        });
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
        foreach (var f in failures.OrderBy(f => f, StringComparer.Ordinal)) error.WriteLine($"synth: {f}");
        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"synth: done in {clock.Elapsed.TotalSeconds:0.0} s, {failures.Count} failed"));
        return failures.IsEmpty ? 0 : 1;
    }

    private static int Check(List<SongSpec> specs, SongSpec menu, ContentPaths paths, SynthOptions options, TextWriter output, TextWriter error)
    {
        var chosen = options.Only is null ? specs : specs.Where(s => s.Name == options.Only).ToList();
        var progress = new ProgressReporter(error, chosen.Count + 1);
        var results = new ConcurrentDictionary<string, (RenderedSong Song, SongMetrics Metrics)>();
        Parallel.ForEach(chosen, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, spec =>
        {
            var song = RenderedSong.Compose(spec, render: true);
            results[spec.Name] = (song, SongMetrics.Measure(song));
            progress.Step($"measured {spec.Name}");
        });
        var ordered = chosen.Select(s => results[s.Name]).ToList();
        var problems = SynthCheck.Problems(ordered, paths, specs.Count == chosen.Count ? specs : null, menu);
        progress.Step("compared files");
        SynthCheck.PrintTable(ordered, output);
        foreach (var p in problems) error.WriteLine($"check: {p}");
        output.WriteLine(problems.Count == 0 ? "check: all songs pass" : $"check: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}
