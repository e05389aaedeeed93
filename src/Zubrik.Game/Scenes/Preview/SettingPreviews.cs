using Zubrik.Core;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>The settings screen in the mode the plain panel name does not show.</summary>
internal static class SettingPreviews
{
    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "SETTING_PAUSE" => Paused,
        _ => null,
    };

    private static Component? Paused(EngineHost host)
    {
        if (UIManager.Instance.ShowPanel(UIType.SETTING, true) is not SettingPanel panel) return null;
        panel.SetIsGameing(true);
        return panel;
    }
}
