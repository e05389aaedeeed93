/*
 * Records its lifecycle callbacks as "tag.callback" lines, so that tests can compare the order of
 * calls across behaviours that share one list.
 */
using Zubrik.Engine;

namespace Zubrik.Engine.Tests.Core;

/// <summary>A behaviour that writes each lifecycle call to a shared log.</summary>
internal sealed class Probe : Behaviour
{
    /// <summary>
    /// Assign a shared list before adding the probe, as Awake may run during the add.
    /// </summary>
    public List<string> Log { get; set; } = new();
    public string Tag { get; set; } = "p";
    public Action? OnUpdate { get; set; }

    protected override void Awake() => Log.Add($"{Tag}.Awake");
    protected override void OnEnable() => Log.Add($"{Tag}.OnEnable");
    protected override void Start() => Log.Add($"{Tag}.Start");
    protected override void Update()
    {
        // Logged before the hook runs, so the entry stays even if OnUpdate throws.
        Log.Add($"{Tag}.Update");
        OnUpdate?.Invoke();
    }
    protected override void OnDisable() => Log.Add($"{Tag}.OnDisable");
    protected override void OnDestroy() => Log.Add($"{Tag}.OnDestroy");
    protected override void OnApplicationFocus(bool hasFocus) => Log.Add($"{Tag}.Focus({hasFocus})");
    protected override void OnApplicationQuit() => Log.Add($"{Tag}.Quit");
}
