namespace Zubrik.Engine;

/// <summary>A list of listeners a control calls (a button's click); a throwing listener is logged and the rest still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    /// <summary>The listeners in the order they were added (a script names a button by its handler).</summary>
    public IReadOnlyList<Action> Listeners => listeners;

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { EngineHost.Current?.ReportException("UI listener", e); }
        }
    }
}
