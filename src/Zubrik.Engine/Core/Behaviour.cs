using System.Collections;

namespace Zubrik.Engine;

/// <summary>
/// A component with a lifecycle: <see cref="Awake"/> when it first becomes live,
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> as it becomes active or inactive,
/// <see cref="Start"/> before its first <see cref="Update"/>, and <see cref="OnDestroy"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool isLive; // enabled and its node active in hierarchy, as last announced
    internal long creationOrder;
    internal EngineHost? host;

    /// <summary>Whether the behaviour takes part in the frame; disabling it calls <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed && IsAttached) Node.RefreshLiveness(this);
        }
    }

    /// <summary>The host this behaviour was added in; its services and clock are the ones to use.</summary>
    protected EngineHost Host => host ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    /// <summary>Enabled and on a node that is active in the hierarchy of a loaded scene.</summary>
    public bool IsActiveAndEnabled => isLive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    /// <summary>Runs after every behaviour's <see cref="Update"/> of the same frame.</summary>
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>The window or app gained (true) or lost (false) focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    /// <summary>The application is about to quit.</summary>
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() { awoken = true; Awake(); }
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() { started = true; Start(); }
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallQuit() => OnApplicationQuit();

    /// <summary>
    /// Starts a routine owned by this behaviour: it runs its first step now, then one step per
    /// frame, and stops for good when the behaviour is disabled, its node deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var h = Host;
        var r = new Routine(this, routine);
        if (!isLive)
        {
            r.Stop();
            return r;
        }
        h.Routines.Start(r);
        return r;
    }

    /// <summary>Stops one routine started by this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines() => host?.Routines.StopAllOwnedBy(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delaySeconds"/> of scaled game time, unless this behaviour stops first.</summary>
    public Routine Invoke(Action action, float delaySeconds) => StartRoutine(DelayedCall(action, delaySeconds));

    private static IEnumerator DelayedCall(Action action, float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        action();
    }

    internal override void OnAttached()
    {
        host = Node.Host;
        host.RegisterBehaviour(this);
    }

    internal override void OnDetached()
    {
        if (isLive)
        {
            isLive = false;
            host?.Routines.StopAllOwnedBy(this);
            SafeCall(CallOnDisable);
        }
        if (awoken) SafeCall(OnDestroy);
    }

    private void SafeCall(Action a)
    {
        try { a(); }
        catch (Exception e) { host?.ReportException(this, e); }
    }
}
