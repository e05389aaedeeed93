/*
 * Calls its listeners in the order they were added, looping over a copy of the list so that one
 * may add or remove listeners mid-call without breaking the loop.
 */
namespace Zubrik.Engine;

/// <summary>A list of listeners called with a value (a slider's value).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { EngineHost.Current?.ReportException("UI listener", e); }
        }
    }
}
