/*
 * Turns a duration into a deadline on GameTime at the first KeepWaiting read, not at construction.
 */
namespace Zubrik.Engine;

/// <summary>Waits a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds : IYieldInstruction
{
    private readonly float seconds;
    private double until = double.NaN;

    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public bool KeepWaiting
    {
        get
        {
            var now = EngineHost.RequireCurrent().Time.GameTime;
            // Set only once, so a reused instance keeps its old deadline.
            if (double.IsNaN(until)) until = now + seconds;
            return now < until;
        }
    }
}
