/*
 * Advances the engine by one frame on the host's behaviour list, stage handlers and pending
 * destroys. Behaviours join through RegisterBehaviour and are stepped by UpdateBehaviours, while
 * Node runs their wake, enable and disable steps through Invoke. Exceptions from behaviour steps
 * and stage handlers go to ReportException, so one failure doesn't stop the others.
 */
namespace Zubrik.Engine;

public sealed partial class EngineHost
{
    /// <summary>Runs one frame: input, behaviours, routines, tweens, the main-thread queue, draw.</summary>
    public void RunFrame()
    {
        // The first frame advances by zero and skips the backend's wait.
        Time.Advance(Time.FrameCount == 0 ? 0 : Backend.WaitForNextFrame(Time));

        Input.BeginFrame();
        Backend.PollInput(Input);
        if (Input.FocusChanged is { } focus) NotifyFocus(focus);
        RunStage(FrameStage.Input);

        UpdateBehaviours();

        Routines.Update();
        RunPendingDestroys();
        Scenes.Update();
        RunStage(FrameStage.Routines);

        RunStage(FrameStage.Tweens);
        RunStage(FrameStage.MainThreadQueue);

        RunStage(FrameStage.Draw);
        Backend.Draw(this);
    }

    private void RunStage(FrameStage stage)
    {
        var handlers = stageHandlers[(int)stage];
        // Walking by index lets a handler add another to its own stage; the new one runs in the
        // same pass.
        for (var i = 0; i < handlers.Count; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { ReportException(stage, e); }
        }
    }

    internal void RegisterBehaviour(Behaviour b)
    {
        b.creationOrder = nextCreationOrder++;
        behaviours.Add(b);
    }

    internal void Invoke(Behaviour b, Action step)
    {
        try { step(); }
        catch (Exception e) { ReportException(b, e); }
    }

    private void UpdateBehaviours()
    {
        // Behaviours created during this step join from the next frame.
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.isLive || b.started || b.IsDestroyed) continue;
            try { b.CallStart(); }
            catch (Exception e) { ReportException(b, e); }
        }
        // Inline try/catch: a delegate per behaviour per frame would allocate on the hot path.
        for (var i = 0; i < count; i++)
        {
            // Flags are checked again in each pass, since an earlier callback may have disabled or
            // destroyed this behaviour.
            var b = behaviours[i];
            if (!b.isLive || !b.started || b.IsDestroyed) continue;
            try { b.CallUpdate(); }
            catch (Exception e) { ReportException(b, e); }
        }
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.isLive || !b.started || b.IsDestroyed) continue;
            try { b.CallLateUpdate(); }
            catch (Exception e) { ReportException(b, e); }
        }
        // Destroyed entries stay listed until all passes end, so indexes below count remain valid.
        behaviours.RemoveAll(static b => b.IsDestroyed);
    }

    /// <summary>
    /// Stores an absolute due time: at game time 10, a delay of 2.5 falls due in the first check at
    /// 12.5 or later.
    /// </summary>
    internal void ScheduleDestroy(EngineObject target, float delaySeconds) =>
        pendingDestroys.Add((target, Time.GameTime + delaySeconds));

    private void RunPendingDestroys()
    {
        if (pendingDestroys.Count == 0) return;
        var now = Time.GameTime;
        for (var i = 0; i < pendingDestroys.Count; i++)
        {
            if (pendingDestroys[i].At > now) continue;
            var target = pendingDestroys[i].Target;
            // Stepping back keeps the entry that slides into this slot from being skipped:
            // removing index 1 sets i to 0, and the loop returns to 1.
            pendingDestroys.RemoveAt(i--);
            EngineObject.Destroy(target);
        }
    }

    private void NotifyFocus(bool hasFocus)
    {
        foreach (var b in behaviours.ToArray())
            if (b.isLive) Invoke(b, () => b.CallFocus(hasFocus));
        FocusChanged?.Invoke(hasFocus);
    }

    private bool quitNotified;

    /// <summary>Tells every live behaviour, then <see cref="Quitting"/> listeners, that the app quits. Runs once.</summary>
    public void NotifyQuit()
    {
        if (quitNotified) return;
        // Set before the callbacks, so a nested call returns at once.
        quitNotified = true;
        quitting = true;
        foreach (var b in behaviours.ToArray())
            if (b.isLive) Invoke(b, b.CallQuit);
        try { Quitting?.Invoke(); }
        catch (Exception e) { ReportException("quit", e); }
    }
}
