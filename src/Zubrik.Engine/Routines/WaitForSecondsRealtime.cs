/*
 * Compares UnscaledTime with a deadline fixed when KeepWaiting is first read, which Routine.Step
 * does on yielding.
 */
namespace Zubrik.Engine;

/// <summary>Waits a number of seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime : IYieldInstruction
{
    private readonly float seconds;
    private double until = double.NaN;

    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public bool KeepWaiting
    {
        get
        {
            var now = EngineHost.RequireCurrent().Time.UnscaledTime;
            // With 2 seconds first read at 10.0, until becomes 12.0, and a read at 12.0 ends the
            // wait.
            if (double.IsNaN(until)) until = now + seconds;
            return now < until;
        }
    }
}
