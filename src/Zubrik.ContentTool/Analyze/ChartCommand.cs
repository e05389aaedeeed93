using System.Diagnostics;
using System.Globalization;
using Zubrik.Content.Audio;
using Zubrik.Content.Import;
using Zubrik.ContentTool.Check;

namespace Zubrik.ContentTool.Analyze;

/// <summary>
/// <c>zubrik-content chart FILE...</c>: charts each audio file as the player's import does and
/// measures the result: tempo and whether the beat is clear, the played notes, the share of them
/// within 25 ms of an onset of the independent flux detector, the analysis time against the
/// audio's duration, and the strongest tempo periods of the flux onsets (a second opinion on the tempo).
/// One tab-separated line per file; with <c>--onsets DIR</c> the flux onsets of each file (ms, one a line) go to DIR/NAME.txt for a check by hand.
/// </summary>
public static class ChartCommand
{
    public const string Usage = "usage: zubrik-content chart FILE... [--onsets DIR]";
    private const double AgreeMs = 25;

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? onsetsDir = null;
        var at = Array.IndexOf(args, "--onsets");
        if (at >= 0 && at + 1 < args.Length)
        {
            onsetsDir = args[at + 1];
            args = [.. args[..at], .. args[(at + 2)..]];
        }
        if (args.Length == 0 || args.Any(a => a.StartsWith("--", StringComparison.Ordinal)))
        {
            error.WriteLine(Usage);
            return 2;
        }
        output.WriteLine("file\tseconds\tbpm\tbeat\tbeatShare\tnotes\tonFlux\tanalysisShare\tfluxTempi");
        var failed = false;
        foreach (var file in args)
        {
            try
            {
                output.WriteLine(Line(file, onsetsDir));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ImportRefusedException or UnauthorizedAccessException)
            {
                error.WriteLine($"chart: {file}: {e.Message}");
                failed = true;
            }
        }
        return failed ? 1 : 0;
    }

    private static string Line(string file, string? onsetsDir)
    {
        var data = File.ReadAllBytes(file);
        var watch = Stopwatch.StartNew();
        var audio = AudioDecoder.Decode(data, Path.GetExtension(file), new DecodeLimits(SongImporter.MaxSeconds, SongImporter.AnalysisRate));
        var analysis = SongAnalyzer.Analyze(audio);
        var level = LevelGenerator.Generate(analysis);
        var seconds = watch.Elapsed.TotalSeconds;

        var full = AudioDecoder.Decode(data, Path.GetExtension(file));
        var flux = FluxOnsets.Detect(full);
        if (onsetsDir is not null)
        {
            Directory.CreateDirectory(onsetsDir);
            File.WriteAllLines(Path.Combine(onsetsDir, Path.GetFileNameWithoutExtension(file) + ".txt"), flux.Select(t => t.ToString("0.0", CultureInfo.InvariantCulture)));
        }
        var played = LevelGenerator.Played(level.Notes, level.Bpm);
        var on = played.Count(n => Nearest(flux, n.Time) <= AgreeMs);
        return string.Create(CultureInfo.InvariantCulture,
            $"{Path.GetFileName(file)}\t{audio.DurationSeconds:0.0}\t{level.Bpm:0.00}\t{level.ClearBeat}\t{analysis.BeatShare:0.00}/{analysis.WeakestBeatShare:0.00}/{analysis.BeatContrast:0.00}\t{played.Count}\t{on / (double)Math.Max(1, played.Count):0.000}\t{seconds / audio.DurationSeconds:0.0000}\t{string.Join(",", FluxTempi(flux).Select(t => t.ToString("0.0", CultureInfo.InvariantCulture)))}");
    }

    private static double Nearest(List<double> sorted, double timeMs)
    {
        var i = sorted.BinarySearch(timeMs);
        if (i >= 0) return 0;
        i = ~i;
        var best = double.MaxValue;
        if (i < sorted.Count) best = sorted[i] - timeMs;
        if (i > 0) best = Math.Min(best, timeMs - sorted[i - 1]);
        return best;
    }

    /// <summary>
    /// The three tempi from 60 to 200 BPM whose period the flux onsets repeat at most often: the
    /// autocorrelation of the onset train (10 ms bins, each onset spread over ±1 bin) at the beat and twice it.
    /// </summary>
    internal static List<double> FluxTempi(List<double> onsetsMs)
    {
        if (onsetsMs.Count < 4) return [];
        var bins = (int)(onsetsMs[^1] / 10) + 3;
        var train = new double[bins];
        foreach (var t in onsetsMs)
        {
            var b = (int)Math.Round(t / 10);
            train[b] += 1;
            if (b > 0) train[b - 1] += 0.5;
            if (b + 1 < bins) train[b + 1] += 0.5;
        }
        double Ac(int lag)
        {
            double s = 0;
            for (var i = lag; i < bins; i++) s += train[i] * train[i - lag];
            return s;
        }
        var scores = new List<(double Bpm, double Score)>();
        for (var lag = 30; lag <= 100; lag++) scores.Add((6000.0 / lag, Ac(lag) + 0.5 * Ac(2 * lag)));
        var peaks = scores.Where((s, i) => (i == 0 || s.Score >= scores[i - 1].Score) && (i == scores.Count - 1 || s.Score >= scores[i + 1].Score));
        return peaks.OrderByDescending(p => p.Score).Take(3).Select(p => p.Bpm).ToList();
    }
}
