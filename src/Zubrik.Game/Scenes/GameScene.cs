using Zubrik.Art;
using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.Services;
using Zubrik.UI;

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
        if (!host.Scenes.IsRegistered(SceneName)) host.Scenes.Register(SceneName, _ => Build(host));
    }

    /// <summary>Loads the game scene at once and returns its run, panels plugged in.</summary>
    public static GameManager Load(EngineHost host)
    {
        Register(host);
        host.Scenes.LoadScene(SceneName);
        return GameManager.Instance ?? throw new InvalidOperationException("The game scene holds no run.");
    }

    /// <summary>
    /// The scene's composition root: makes the run and hands it its collaborators, those of
    /// <paramref name="services"/> when given (a test's), else the real ones of <see cref="RealServices"/>.
    /// A collaborator left out fails here, naming its seam.
    /// </summary>
    public static GameManager Build(EngineHost host, Func<GameManager, RunServices>? services = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        // The run reads the stored volume and vibration strength; a store that has none yet would give it zeros.
        PlayerLocalData.EnsurePlaySettings();
        PanelTemplates.Register(host.Resources);
        GameArt.Install(host);
        var gm = new Node(RunObjectName).AddComponent<GameManager>();
        gm.Wire((services ?? (run => RealServices(host, run)))(gm));
        // Escape during a run pauses it (desktop players expect it); with the menu open it closes it again.
        UIManager.Instance.BackWithoutDialog = gm.PauseByBackKey;
        return gm;
    }

    /// <summary>The run's real collaborators: art effects, panels, the sound-effect players, the camera nudge and the battle board.</summary>
    public static RunServices RealServices(EngineHost host, GameManager run)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(run);
        return new RunServices(
            Effects: new RunEffects(run),
            Panels: new RunPanels(run),
            Sounds: new RunSounds(AudioManager.Instance),
            Vibration: run.Node.AddComponent(new CameraNudge { Clock = host.Time, Camera = () => run.bgCamera }),
            Battle: BattleUILogic.Attach(run));
    }
}
