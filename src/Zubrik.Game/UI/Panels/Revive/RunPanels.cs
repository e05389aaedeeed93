using Zubrik.Engine;
using Zubrik.Gameplay;

namespace Zubrik.UI;

/// <summary>
/// The run's panels through the panel manager: a type with a registered template opens animated
/// (the revive offer, and the results once they exist); the others, and the pause menu, go to
/// <paramref name="fallback"/> until their panels are built.
/// </summary>
public sealed class RunPanels(IRunPanels fallback) : IRunPanels
{
    public void ShowPanel(UIType type)
    {
        // The manager registers the built-in templates when it is made.
        var manager = UIManager.Instance;
        if (EngineHost.RequireCurrent().Resources.HasTemplate(UIManager.TemplatePath(type)) && manager.ShowPanel(type, true) is not null) return;
        fallback.ShowPanel(type);
    }

    public void ShowSetting(bool isGameing) => fallback.ShowSetting(isGameing);
}
