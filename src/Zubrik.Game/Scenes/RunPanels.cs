using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>
/// The panels a run opens, through the panel manager by type, so each appears once its panel
/// exists. Until the revive offer exists, a death is answered at once with a declined revival,
/// so the run ends and reports its death. <see cref="RunEnded"/> fires when the run opens its
/// results (after the song or a death).
/// </summary>
public sealed class RunPanels(GameManager run) : IRunPanels
{
    /// <summary>The run opened its results screen: the run is over.</summary>
    public event Action<UIType>? RunEnded;

    public void ShowPanel(UIType type)
    {
        run.Recorder.ShowPanel(type);
        var shown = HasPanel(type) && UIManager.Instance.ShowPanel(type) is not null;
        if (!shown && type == UIType.REVIVE)
            run.Invoke(() => EventManager<GameSceneEvent, bool>.PostNotification(GameSceneEvent.Resurrect, run.Node, false), 0f);
        if (type is UIType.GAMEOVER or UIType.BATTLEEND) RunEnded?.Invoke(type);
    }

    public void ShowSetting(bool isGameing)
    {
        run.Recorder.ShowSetting(isGameing);
        if (HasPanel(UIType.SETTING)) UIManager.Instance.ShowPanel(UIType.SETTING);
    }

    private static bool HasPanel(UIType type) =>
        EngineHost.RequireCurrent().Resources.HasTemplate(UIManager.TemplatePath(type));
}
