using Zubrik.Core;

namespace Zubrik.Gameplay;

/// <summary>The panels the run opens.</summary>
public interface IRunPanels
{
    void ShowPanel(UIType type);
    /// <summary>Opens the pause menu, told whether a run is under way.</summary>
    void ShowSetting(bool isGameing);
    /// <summary>True when <paramref name="type"/> has a panel to open (a control for a missing one is not shown).</summary>
    bool HasPanel(UIType type);
}
