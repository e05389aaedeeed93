/*
 * Parses the synth command's arguments from left to right into one immutable record, so a repeated
 * option keeps its last value. An unknown option, a missing value or a malformed number ends
 * parsing with an ArgumentException. Without --out, the output directory comes from a walk up to
 * the repository root.
 */
using System.Globalization;

namespace Zubrik.ContentTool.Synth;

/// <summary>Command line of <c>synth</c>.</summary>
internal sealed record SynthOptions(ulong? Seed, string? Only, string OutDir, bool Check, int Jobs)
{
    public const string Usage = "usage: zubrik-content synth [--seed N] [--only NAME] [--out DIR] [--check] [--jobs N]";

    public static SynthOptions Parse(string[] args)
    {
        ulong? seed = null;
        string? only = null;
        string? outDir = null;
        var check = false;
        var jobs = Environment.ProcessorCount;
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own i, so the value is consumed and not read as the next option.
            // When nothing follows, i stays put and the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--seed":
                    var text = Value();
                    // NumberStyles.None admits digits only, so '-1', '+5' and ' 7' are refused.
                    if (!ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var s)) throw new ArgumentException($"--seed wants a whole number, not '{text}'.");
                    seed = s;
                    break;
                case "--only": only = Value(); break;
                case "--out": outDir = Value(); break;
                case "--check": check = true; break;
                case "--jobs":
                    var j = Value();
                    if (!int.TryParse(j, NumberStyles.None, CultureInfo.InvariantCulture, out jobs) || jobs < 1) throw new ArgumentException($"--jobs wants a positive number, not '{j}'.");
                    break;
                default: throw new ArgumentException($"unknown option '{args[i]}'.");
            }
        }
        return new SynthOptions(seed, only, outDir ?? FindRepoRoot() ?? Directory.GetCurrentDirectory(), check, jobs);
    }

    private static string? FindRepoRoot()
    {
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        // Parent is null at the top of the drive, which ends the climb and lets Parse fall back to
        // the current directory.
        while (dir is not null)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zubrik.slnx"))) return dir.FullName;
            dir = dir.Parent;
        }
        return null;
    }
}
