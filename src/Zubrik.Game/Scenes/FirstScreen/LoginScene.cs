using Zubrik.Art;
using Zubrik.Engine;
using Zubrik.Kit;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>
/// The first screen's scene, built in code: the start-up steps, then the title screen with its
/// terms dialog (shown until the player accepts) and the in-game reader of the two documents.
/// Start on the title screen lets the game scene in.
/// </summary>
public static class LoginScene
{
    public const string SceneName = "LoginScene";
    public const string CanvasName = "FirstScreen";

    /// <summary>Under the panel manager's canvas, so the download screen, tips and ratings show over it.</summary>
    public const int CanvasSortOrder = -10;

    /// <summary>Registers this scene and the game scene it leads to on <paramref name="host"/> (once each).</summary>
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameScene.Register(host);
        if (!host.Scenes.IsRegistered(SceneName)) host.Scenes.Register(SceneName, _ => BuildInSteps(host));
    }

    /// <summary>Registers and loads the first screen at once; returns its title screen.</summary>
    public static LoginPanel Load(EngineHost host)
    {
        Register(host);
        host.Scenes.LoadScene(SceneName);
        return Find(host) ?? throw new InvalidOperationException("The first screen holds no title screen.");
    }

    /// <summary>The title screen of the loaded first screen, or null.</summary>
    public static LoginPanel? Find(EngineHost host) =>
        host.Scenes.FindNode(CanvasName + "/LoginPanel")?.GetComponent<LoginPanel>();

    /// <summary>The terms dialog of the loaded first screen, or null.</summary>
    public static ProtocolPanel? FindProtocol(EngineHost host) =>
        host.Scenes.FindNode(CanvasName + "/ProtocolPanel")?.GetComponent<ProtocolPanel>();

    /// <summary>The scene's composition root, all at once.</summary>
    public static void Build(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var _ in BuildInSteps(host)) { }
    }

    /// <summary>The scene's composition root in steps, one a frame behind the loading panel; yields the share built.</summary>
    public static IEnumerable<float> BuildInSteps(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // The steps every start runs (main-thread queue, services, the profile) belong to this screen's creation.
        StartUp.Run(host);
        yield return 0.4f;
        var canvas = UiKit.Canvas(CanvasName, CanvasSortOrder);
        var login = LoginPanel.Build(canvas, LoginPanel.MenuMusic(host.Resources));
        yield return 0.7f;
        login.titleSkeleton = TitleLogo.Build(login.Node.Find(LoginPanel.TitleSlotName)!);
        yield return 0.85f;
        var protocol = ProtocolPanel.Build(canvas);
        protocol.document = ProtocolDocument.Build(canvas);
        protocol.ShowIfNeeded();
    }
}
