/*
 * Prints a bar, count, elapsed time and label for each finished step, with the clock running from
 * construction.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zubrik.ContentTool.Synth;

/// <summary>Progress of long work on standard error: a counted line per finished step.</summary>
internal sealed class ProgressReporter(TextWriter error, int totalSteps)
{
    private readonly Lock gate = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private int done;

    public void Step(string what)
    {
        // Counting and writing under one lock keeps lines whole and in count order when steps
        // finish on several threads.
        lock (gate)
        {
            done++;
            var width = totalSteps.ToString(CultureInfo.InvariantCulture).Length;
            // Integer division rounds down: 3 of 8 steps fill 7 of 20 places.
            var bar = new string('#', done * 20 / Math.Max(1, totalSteps)).PadRight(20, '.');
            error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"[{bar}] {done.ToString(CultureInfo.InvariantCulture).PadLeft(width)}/{totalSteps} {clock.Elapsed.TotalSeconds,6:0.0}s  {what}"));
            error.Flush();
        }
    }
}
