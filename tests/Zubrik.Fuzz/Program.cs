/*
 * Runs the fuzz targets one after another from the command line, each through FuzzRunner with the
 * same execution count, thread count and five-second limit per input. The repository root is found
 * first, because the targets load a font seed from it.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zubrik.Fuzz;

/// <summary>
/// The long fuzz run: dotnet tests/Zubrik.Fuzz/bin/Release/net10.0/Zubrik.Fuzz.dll [EXECUTIONS-PER-TARGET] [THREADS].
/// Prints one line per target and exits 1 on the first fault (an unexpected exception type or an input past its time-out).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Text that is no number throws here, before any target runs.
        var perTarget = args.Length > 0 ? long.Parse(args[0], CultureInfo.InvariantCulture) : 1_000_000;
        var threads = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : Environment.ProcessorCount;
        var root = FindRepoRoot();
        long total = 0;
        var clock = Stopwatch.StartNew();
        foreach (var target in FuzzTargets.All(root))
        {
            var started = clock.Elapsed;
            var result = FuzzRunner.Run(target, perTarget, threads, TimeSpan.FromSeconds(5));
            total += result.Executions;
            Console.Out.Write(string.Create(CultureInfo.InvariantCulture,
                $"{result.Target}: {result.Executions} inputs, {result.Refused} refused as expected, {(clock.Elapsed - started).TotalSeconds:0} s{(result.Fault is null ? "" : "; FAULT: " + result.Fault)}\n"));
            // After a time-out the stuck input is still running, and it would compete with later
            // targets for processor time.
            if (result.Fault is not null) return 1;
        }
        Console.Out.Write(string.Create(CultureInfo.InvariantCulture, $"total: {total} inputs in {clock.Elapsed.TotalSeconds:0} s on {threads} threads, no fault\n"));
        return 0;
    }

    private static string FindRepoRoot()
    {
        // Climbs from the program's own directory to the one holding Zubrik.slnx. Above the drive
        // root Parent is null, which ends the loop and leaves the current directory as the answer.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zubrik.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }
}
