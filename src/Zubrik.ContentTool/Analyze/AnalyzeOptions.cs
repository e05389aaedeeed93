/*
 * Reads the analyze command's arguments in one pass from left to right into an immutable record. A
 * bad argument list ends in an ArgumentException, which the command prints with its usage and
 * answers with exit code 2. No file is opened here, so a path that doesn't exist passes and is
 * reported only later.
 */
using System.Globalization;

using Zubrik.Content.Audio;

namespace Zubrik.ContentTool.Analyze;

/// <summary>The parsed options of the analyze command.</summary>
public sealed record AnalyzeOptions(string File, bool Json, string? LevelFile, double? Bpm)
{
    public static AnalyzeOptions Parse(string[] args)
    {
        string? file = null, level = null;
        double? bpm = null;
        var json = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--json": json = true; break;
                case "--level": level = Value(args, ref i); break;
                case "--bpm":
                    var text = Value(args, ref i);
                    // The test `!(b > 0)` also refuses NaN, which `b <= 0` would let through, and
                    // IsFinite refuses infinity.
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var b) || !(b > 0) || !double.IsFinite(b))
                        throw new ArgumentException($"--bpm needs a positive number, not '{text}'.");
                    bpm = b;
                    break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unknown option '{args[i]}'.");
                    if (file != null) throw new ArgumentException("analyze takes one audio file.");
                    file = args[i];
                    break;
            }
        }
        return new AnalyzeOptions(file ?? throw new ArgumentException("analyze needs an audio file."), json, level, bpm);
    }

    /// <summary>
    /// Moves the caller's index onto the value, so that the loop doesn't read it again as an option
    /// or file.
    /// </summary>
    private static string Value(string[] args, ref int i) =>
        i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
}
