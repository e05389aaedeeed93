using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.UI;

namespace Zubrik.Game.Tests.Results;

/// <summary>A download screen that only records the levels it is started on, registered under the real template name.</summary>
internal sealed class StandInDownload : UIBase, ILevelDownload
{
    public List<SongData> Levels { get; } = new();

    public void InitData(SongData level) => Levels.Add(level);

    public static void Register(EngineHost host) =>
        host.Resources.RegisterTemplate(UIManager.TemplatePath(Zubrik.Core.UIType.DOWNLOAD), parent =>
        {
            var node = new Node("DownLoadPanel", parent);
            node.AddComponent<RectLayout>().Stretch();
            node.AddComponent<StandInDownload>();
            return node;
        });
}
