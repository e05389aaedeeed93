using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;

namespace Zubrik.Scenes;

/// <summary>
/// The game scene, built in code: the run object with its track root, cameras, music and the
/// in-run interface (drag surface, score, stars, meter, buttons), and the panels the run opens.
/// The run waits for <see cref="MainSceneEvent.GamePlay"/>, as it does when the menu starts it.
/// </summary>
public static class GameScene
{
    public const string SceneName = "GameScene";
    public const string RunObjectName = "GameManager";

    /// <summary>Registers the scene's builder on <paramref name="host"/> (once).</summary>
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!host.Scenes.IsRegistered(SceneName)) host.Scenes.Register(SceneName, static _ => Build());
    }

    /// <summary>Loads the game scene at once and returns its run, panels plugged in.</summary>
    public static GameManager Load(EngineHost host)
    {
        Register(host);
        host.Scenes.LoadScene(SceneName);
        return GameManager.Instance ?? throw new InvalidOperationException("The game scene holds no run.");
    }

    private static void Build()
    {
        var gm = new Node(RunObjectName).AddComponent<GameManager>();
        // The run's own recorder keeps every call; the panel manager shows what it has panels for.
        gm.Panels = new RunPanels(gm);
    }
}
