namespace Zubrik.Engine;

/// <summary>
/// Scenes built by code. A registered builder yields progress values (0..1) as it creates the
/// scene's nodes; loading runs it one step per frame and then swaps it in for the active scene.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost host;
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> loading = new();
    private Scene? building;

    internal SceneManager(EngineHost host)
    {
        this.host = host;
        PersistentScene = new Scene("KeepAcrossLoads", isPersistent: true) { IsLoaded = true };
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
    }

    /// <summary>The scene that holds what is kept across loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The scene that new root nodes join (outside a build).</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been unloaded and its nodes destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised after a scene has become the active one.</summary>
    public event Action<Scene>? SceneLoaded;

    internal Scene SceneForNewNodes => building ?? ActiveScene;

    /// <summary>Registers a scene builder under <paramref name="name"/>; a builder that needs no steps may yield nothing.</summary>
    public void Register(string name, Func<Scene, IEnumerable<float>> builder) => builders[name] = builder;

    /// <summary>Registers a builder that creates the whole scene in one step.</summary>
    public void Register(string name, Action<Scene> builder) => builders[name] = s => OneStep(builder, s);

    private static IEnumerable<float> OneStep(Action<Scene> build, Scene s)
    {
        build(s);
        yield break;
    }

    /// <summary>True when a builder is registered under <paramref name="name"/>.</summary>
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Builds and activates a scene at once.</summary>
    public Scene LoadScene(string name)
    {
        var op = Begin(name);
        while (!op.Built) Step(op);
        Activate(op);
        return op.Scene;
    }

    /// <summary>Starts building a scene in the background; it is stepped once per frame.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = Begin(name);
        loading.Add(op);
        return op;
    }

    /// <summary>Finds a node by root name or path in the active scene, then among the kept nodes.</summary>
    public Node? FindNode(string path) => ActiveScene.Find(path) ?? PersistentScene.Find(path);

    private SceneLoadOperation Begin(string name)
    {
        if (!builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"No scene is registered under '{name}'.", nameof(name));
        var scene = new Scene(name);
        IEnumerator<float> steps;
        building = scene;
        try { steps = builder(scene).GetEnumerator(); }
        finally { building = null; }
        return new SceneLoadOperation(scene, steps);
    }

    private void Step(SceneLoadOperation op)
    {
        building = op.Scene;
        try
        {
            if (op.Steps.MoveNext()) op.Progress = Math.Clamp(op.Steps.Current, 0f, 1f) * 0.9f;
            else
            {
                op.Built = true;
                op.Progress = 0.9f;
                op.Steps.Dispose();
            }
        }
        finally { building = null; }
    }

    /// <summary>Steps background loads; called by the frame loop.</summary>
    internal void Update()
    {
        if (loading.Count == 0) return;
        foreach (var op in loading.ToArray())
        {
            if (!op.Built)
            {
                try { Step(op); }
                catch (Exception e)
                {
                    loading.Remove(op);
                    host.Log.LogError($"Building scene '{op.Scene.Name}' failed: {e}");
                    DestroyRoots(op.Scene);
                    continue;
                }
                continue; // activation comes on a later frame, as a real loader would
            }
            if (!op.AllowSceneActivation) continue;
            loading.Remove(op);
            Activate(op);
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        var old = ActiveScene;
        old.IsLoaded = false;
        DestroyRoots(old);
        SceneUnloaded?.Invoke(old);

        ActiveScene = op.Scene;
        op.Scene.IsLoaded = true;
        foreach (var root in op.Scene.Roots.ToArray())
            if (!root.IsDestroyed) root.RefreshSubtree();
        op.Progress = 1f;
        op.IsDone = true;
        SceneLoaded?.Invoke(op.Scene);
        op.RaiseCompleted();
    }

    private static void DestroyRoots(Scene s)
    {
        foreach (var root in s.Roots.ToArray()) EngineObject.Destroy(root);
    }
}
