using Zubrik.Engine;

namespace Zubrik.Scenes;

/// <summary>The first scene of the game: the boot screen, which loads the next scene behind the loading panel.</summary>
public static class BootScene
{
    public const string SceneName = "LoadScene";

    /// <summary>Registers the boot scene on <paramref name="host"/>: it leads to <paramref name="nextScene"/>, after the servers are waited for.</summary>
    public static void Register(EngineHost host, string nextScene, Func<Task<bool>>? waitForServers)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentException.ThrowIfNullOrEmpty(nextScene);
        host.Scenes.Register(SceneName, _ =>
        {
            var boot = new Node(SceneName).AddComponent<LoadScene>();
            boot.nextScene = nextScene;
            boot.WaitForServers = waitForServers;
        });
    }
}
