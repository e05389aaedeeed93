using System.Text.Json;

using Zubrik.Content.Audio;

namespace Zubrik.ContentTool.Analyze;

/// <summary>
/// <c>zubrik-content analyze FILE [--json] [--level LEVEL.json] [--bpm N]</c>: the tempo, first
/// beat and onsets of an MP3, OGG Vorbis or WAV file; with a level, how many of its notes sit on
/// onsets; with a BPM, how far the estimate is from it.
/// </summary>
public static class AnalyzeCommand
{
    public const string Usage = "usage: zubrik-content analyze FILE [--json] [--level LEVEL.json] [--bpm N]";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        AnalyzeOptions options;
        try
        {
            options = AnalyzeOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            error.Write($"analyze: {e.Message}{Environment.NewLine}{Usage}{Environment.NewLine}");
            return 2;
        }
        try
        {
            if (!File.Exists(options.File)) throw new FileNotFoundException($"no such file: {options.File}");
            var level = options.LevelFile is { } lf
                ? LevelAlignment.ReadLevel(File.Exists(lf) ? File.ReadAllText(lf) : throw new FileNotFoundException($"no such level file: {lf}"))
                : default((List<double> Times, int Booms)?);
            var result = AudioAnalyzer.Analyze(AudioDecoder.Decode(options.File));
            var alignment = level is { } l ? LevelAlignment.Measure(l.Times, l.Booms, result.Onsets) : null;
            output.Write(options.Json
                ? AnalyzeReport.Json(options, result, alignment)
                : AnalyzeReport.Text(options, result, alignment));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
        {
            error.Write($"analyze: {options.File}: {e.Message}{Environment.NewLine}");
            return 1;
        }
    }
}
