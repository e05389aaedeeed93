using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>
/// The panels a run opens, through the panel manager by type, so each appears once its panel
/// exists. A revive offer that cannot open (or that a scripted run declines) is answered at once
/// with a declined revival, so the run ends and reports its death. <see cref="RunEnded"/> fires
/// when the run opens its results (after the song or a death), and with <see cref="UIType.MAIN"/>
/// when the player leaves it for the main view from the pause menu.
/// </summary>
public sealed class RunPanels(GameManager run) : IRunPanels
{
    /// <summary>The run is over: it opened its results screen, or the player went home from the pause menu (MAIN).</summary>
    public event Action<UIType>? RunEnded;

    /// <summary>Answer every revive offer with a decline instead of showing it (a bot that does not take offers).</summary>
    public bool DeclineReviveOffers { get; set; }

    private readonly List<UIType> asked = new();

    /// <summary>Every panel the run asked for, oldest first (a declined or missing one too).</summary>
    public IReadOnlyList<UIType> Asked => asked;

    /// <summary>How often the run asked for <paramref name="type"/>.</summary>
    public int Count(UIType type) => asked.Count(t => t == type);

    public void ShowPanel(UIType type)
    {
        asked.Add(type);
        var declined = type == UIType.REVIVE && DeclineReviveOffers;
        var shown = !declined && HasPanel(type) && UIManager.Instance.ShowPanel(type) is not null;
        if (!shown && type == UIType.REVIVE)
            run.Invoke(() => EventManager<GameSceneEvent, bool>.PostNotification(GameSceneEvent.Resurrect, run.Node, false), 0f);
        if (type is UIType.GAMEOVER or UIType.BATTLEEND) RunEnded?.Invoke(type);
    }

    public void ShowSetting(bool isGameing)
    {
        asked.Add(UIType.SETTING);
        if (!HasPanel(UIType.SETTING) || UIManager.Instance.ShowPanel(UIType.SETTING) is not SettingPanel panel) return;
        panel.Run = run;
        panel.SetIsGameing(isGameing);
        if (!ReferenceEquals(watched, panel))
        {
            watched = panel;
            panel.LeftRun += () => RunEnded?.Invoke(UIType.MAIN);
        }
    }

    private SettingPanel? watched;

    // The panel manager registers the panel templates when it is made, so it is asked first.
    public bool HasPanel(UIType type) =>
        UIManager.Instance is not null && EngineHost.RequireCurrent().Resources.HasTemplate(UIManager.TemplatePath(type));
}
