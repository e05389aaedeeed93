namespace Zubrik.Engine;

/// <summary>
/// A scene being built in the background, a step per frame. Progress climbs to 0.9 while it
/// builds; with <see cref="AllowSceneActivation"/> false it holds there, otherwise the scene
/// replaces the active one and progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal SceneLoadOperation(Scene scene, IEnumerator<float> steps)
    {
        Scene = scene;
        Steps = steps;
    }

    /// <summary>The scene being loaded.</summary>
    public Scene Scene { get; }

    internal IEnumerator<float> Steps { get; }
    internal bool Built { get; set; }

    /// <summary>0 to 0.9 while building, 0.9 while held, 1 once active.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false the built scene waits at 0.9 until this is set.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>True once the scene has been activated.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Raised once, right after activation.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);

    bool IYieldInstruction.KeepWaiting => !IsDone;
}
