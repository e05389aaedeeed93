using Zubrik.Art;
using Zubrik.Engine;
using Zubrik.Core;
using Zubrik.Features;
using Zubrik.Gameplay;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>
/// The panel templates built in code, registered under their "UIPanel/" names by the scenes that show
/// them; the panel manager sits below the panels and only knows its own tip.
/// </summary>
public static class PanelTemplates
{
    /// <summary>Registers every built-in panel template that is not registered yet (a test or tool may have put its own).</summary>
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Add(store, UIType.TIP, TipPanel.Build);
        Add(store, UIType.TASK, TaskPanel.Build);
        Add(store, UIType.RANK, RankPanel.Build);
        Add(store, UIType.CHALLENGE, ChanllengePanel.Build);
        Add(store, UIType.REVIVE, RevivePanel.Build);
        Add(store, UIType.RATE, RatePanel.Build);
        Add(store, UIType.SETTING, SettingPanel.Build);
        Add(store, UIType.CALIBRATION, CalibrationPanel.Build);
        Add(store, UIType.DOWNLOAD, DownLoadPanel.Build);
        Add(store, UIType.GAMEOVER, GameOverPanel.Build);
        Add(store, UIType.MAIN, MainView.Build);
        Add(store, UIType.COINSHOP, CoinShop.Build);
        Add(store, UIType.LIFESHOP, LifeShop.Build);
        Add(store, UIType.DAILY, DailyPanel.Build);
        Add(store, UIType.THEME_MAIN, ThemePanelArt.Build);
        Add(store, UIType.TRIAL, TrialPanelArt.Build);
        if (!store.HasTemplate(GameManager.SkinPickerTemplate)) store.RegisterTemplate(GameManager.SkinPickerTemplate, SkinPickerArt.Build);
        Add(store, UIType.MOREGAME, MoreGamePanel.Build);
        Add(store, UIType.MATCH, MatchPanel.Build);
        Add(store, UIType.BATTLEEND, BattleEndPanel.Build);
        if (!store.HasTemplate(ISongList.TemplatePath)) store.RegisterTemplate(ISongList.TemplatePath, BuildSongList);
    }

    /// <summary>The main view's song list: built inside the list area it is instantiated under.</summary>
    private static Node BuildSongList(Node? parent) => SongListView.Build(parent ?? new Node("SongListArea")).Node.Parent!;

    private static void Add(ResourceStore store, UIType type, Func<Node?, Node> build)
    {
        var path = UIManager.TemplatePath(type);
        if (!store.HasTemplate(path)) store.RegisterTemplate(path, build);
    }
}
