using Zubrik.Engine;

namespace Zubrik.Game.Tests.Results;

/// <summary>
/// A preference store that outlives its host (a restart reopens the same values) and that can be
/// made to die after a number of further writes, as a process killed between two writes.
/// </summary>
internal sealed class KillableStore(MemoryPreferenceStore inner) : IPreferenceStore
{
    private int? writesLeft;

    public MemoryPreferenceStore Inner => inner;

    /// <summary>The writes made so far.</summary>
    public int Writes { get; private set; }

    /// <summary>Every write after the next <paramref name="writes"/> fails and changes nothing.</summary>
    public void DieAfter(int writes) => writesLeft = writes;

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) { Write(); inner.SetInt(key, value); }
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) { Write(); inner.SetFloat(key, value); }
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetString(string key, string value) { Write(); inner.SetString(key, value); }
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) { Write(); inner.DeleteKey(key); }
    public void DeleteAll() { Write(); inner.DeleteAll(); }
    public void Dispose() { }

    private void Write()
    {
        if (writesLeft is 0) throw new ProcessKilledException();
        if (writesLeft is > 0) writesLeft--;
        Writes++;
    }
}
