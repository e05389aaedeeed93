/*
 * Start gives a routine its first step at once, and Update steps the others. Both go through
 * RunStep, which ends a routine whose owner is dead or inactive or whose step throws. Stopped
 * routines stay listed until Update removes them.
 */
namespace Zubrik.Engine;

/// <summary>Steps every running routine once per frame, in the order they were started.</summary>
internal sealed class RoutineRunner
{
    private readonly EngineHost host;
    private readonly List<Routine> routines = new();

    public RoutineRunner(EngineHost host) => this.host = host;

    public int Count => routines.Count;

    public void Start(Routine r)
    {
        r.StartedFrame = host.Time.FrameCount;
        routines.Add(r);
        RunStep(r);
    }

    public void StopAllOwnedBy(Behaviour owner)
    {
        foreach (var r in routines)
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    public void Update()
    {
        var frame = host.Time.FrameCount;
        // Routines appended by a step during this pass lie beyond count and are not visited.
        var count = routines.Count;
        for (var i = 0; i < count && i < routines.Count; i++)
        {
            var r = routines[i];
            // A routine started this frame has already taken its first step.
            if (!r.IsRunning || r.StartedFrame == frame) continue;
            RunStep(r);
        }
        routines.RemoveAll(r => !r.IsRunning);
    }

    private void RunStep(Routine r)
    {
        if (!EngineObject.IsAlive(r.Owner) || !r.Owner.IsActiveAndEnabled)
        {
            // Final, not a pause: enabling the owner again does not resume the routine.
            r.Stop();
            return;
        }
        try
        {
            r.Step();
        }
        catch (Exception e)
        {
            r.Stop();
            host.ReportException(r.Owner, e);
        }
    }
}
