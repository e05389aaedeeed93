using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.UI;

namespace Zubrik.Gameplay;

/// <summary>Opens the download screen on a level through the panel manager, as the results' again, next and song card do.</summary>
internal static class DownloadScreen
{
    public static bool CanOpen => EngineHost.RequireCurrent().Resources.HasTemplate(UIManager.TemplatePath(UIType.DOWNLOAD));

    /// <summary>Shows the download screen (animated) and starts it on <paramref name="level"/>; false when it cannot be shown.</summary>
    public static bool Open(SongData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (!CanOpen || UIManager.Instance.ShowPanel(UIType.DOWNLOAD, true) is not ILevelDownload download) return false;
        download.InitData(level);
        return true;
    }
}
