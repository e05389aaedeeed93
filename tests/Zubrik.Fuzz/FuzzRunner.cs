using System.Collections.Concurrent;
using System.Diagnostics;
using CsCheck;

namespace Zubrik.Fuzz;

/// <summary>What one fuzz run did: inputs run, inputs refused with an expected type, and the first fault (null when none).</summary>
public sealed record FuzzResult(string Target, long Executions, long Refused, string? Fault);

/// <summary>
/// Runs a target's inputs on several threads through CsCheck (which shrinks a failing input), while a watchdog
/// ends the run as soon as any one input has been running longer than its time-out: a hang is a fault too.
/// </summary>
public static class FuzzRunner
{
    private sealed class Slot
    {
        public long StartedAt;
        public byte[]? Input;
    }

    public static FuzzResult Run(FuzzTarget target, long iterations, int threads, TimeSpan perInput)
    {
        long executions = 0, refused = 0;
        var slots = new ConcurrentBag<Slot>();
        var local = new ThreadLocal<Slot>(() =>
        {
            var slot = new Slot();
            slots.Add(slot);
            return slot;
        });
        var sample = Task.Run(() => target.Inputs.Sample(input =>
        {
            var slot = local.Value!;
            slot.Input = input;
            Volatile.Write(ref slot.StartedAt, Stopwatch.GetTimestamp());
            try
            {
                target.Run(input);
            }
            catch (Exception e) when (target.Refusals.Any(t => t.IsInstanceOfType(e)))
            {
                Interlocked.Increment(ref refused);
            }
            finally
            {
                Volatile.Write(ref slot.StartedAt, 0);
                Interlocked.Increment(ref executions);
            }
        }, writeLine: null, iter: iterations, threads: threads, print: input => Convert.ToBase64String(input)));

        while (!sample.IsCompleted)
        {
            Thread.Sleep(50);
            foreach (var slot in slots)
            {
                var started = Volatile.Read(ref slot.StartedAt);
                if (started == 0 || Stopwatch.GetElapsedTime(started) < perInput) continue;
                // The stuck thread cannot be stopped; the run reports the input and leaves it behind.
                return new FuzzResult(target.Name, Interlocked.Read(ref executions), Interlocked.Read(ref refused),
                    $"an input ran longer than {perInput.TotalSeconds:0.#} s: {Convert.ToBase64String(slot.Input ?? [])}");
            }
        }
        var fault = sample.Exception?.GetBaseException().Message;
        return new FuzzResult(target.Name, Interlocked.Read(ref executions), Interlocked.Read(ref refused), fault);
    }
}
