using System.Reflection;
using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>
/// Opens the download screen on a level through the panel manager. The screen is asked by type and
/// handed the level through its public <c>InitData(SongData)</c>; this adapter is where a typed
/// interface of the download screen replaces the lookup once both are in one tree.
/// </summary>
internal static class DownloadScreen
{
    public static bool CanOpen => EngineHost.RequireCurrent().Resources.HasTemplate(UIManager.TemplatePath(UIType.DOWNLOAD));

    /// <summary>Shows the download screen (animated) and starts it on <paramref name="level"/>; false when it cannot be shown.</summary>
    public static bool Open(SongData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (!CanOpen || UIManager.Instance.ShowPanel(UIType.DOWNLOAD, true) is not { } panel) return false;
        var init = panel.GetType().GetMethod("InitData", BindingFlags.Public | BindingFlags.Instance, [typeof(SongData)]);
        if (init is null)
        {
            EngineHost.RequireCurrent().LoggerFactory.CreateLogger(typeof(DownloadScreen).FullName!)
                .LogError("The download screen {Type} takes no level (no InitData(SongData))", panel.GetType().Name);
            return false;
        }
        init.Invoke(panel, [level]);
        return true;
    }
}
