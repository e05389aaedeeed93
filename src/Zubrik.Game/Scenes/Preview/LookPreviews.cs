/*
 * Prepares a profile and opens the looks screen, the trial offer or the in-run skin picker on it.
 * Find maps a name in any letter case to one of three builders: Themes, Trial and Picker. Themes
 * and Picker first make sure the profile is initialised, then change it, and open their screen
 * after that. Each builder steps the host so that the screen has moved on before it is returned,
 * and gives null when its screen is not there.
 */
using Zubrik.Core;
using Zubrik.Data;
using Zubrik.Engine;
using Zubrik.Gameplay;
using Zubrik.Profile;
using Zubrik.UI;

namespace Zubrik.Scenes;

/// <summary>The looks screen, the trial offer and the in-run skin picker in the states worth looking at.</summary>
internal static class LookPreviews
{
    /// <summary>
    /// The keys match the names Find accepts, so a new state needs an entry in both places. Lookups
    /// here ignore letter case, as Find does.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Names = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["THEME_MAIN"] = "the looks screen on its scenes tab, a first-start profile",
        ["THEME_COIN"] = "the scenes tab with a coin scene highlighted and 750 coins",
        ["THEME_STAR"] = "the scenes tab with the first star scene at 10 stars and 6 bought with videos",
        ["THEME_VIDEO"] = "the scenes tab with the video scene at 2 of 3 videos",
        ["THEME_BALLS"] = "the balls tab with a locked video skin highlighted, turning",
        ["THEME_FIGURE"] = "the balls tab on the running figure with its gear",
        ["THEME_OWNED"] = "the balls tab after buying and choosing skins: several unlocked, one chosen",
        ["TRIAL_DECLINE"] = "the trial offer after 3.5 s, its decline link shown",
        ["SKIN_PICKER"] = "the skin picker over a waiting run, the chosen skin on the ball",
        ["SKIN_PICKER_LOCKED"] = "the skin picker previewing a locked coin skin on the ball",
    };

    public static Func<EngineHost, Component?>? Find(string name) => name.ToUpperInvariant() switch
    {
        "THEME_MAIN" => host => Themes(host, null, null),
        "THEME_COIN" => host => Themes(host, () => PlayerLocalData.Coin = 750, 6),
        "THEME_STAR" => host => Themes(host, () => { PlayerLocalData.PlayerStar = 10; PlayerLocalData.SetThemeStarVideo(2, 6); }, 2),
        "THEME_VIDEO" => host => Themes(host, () => PlayerLocalData.SetThemeVideoTimes(GameConfig.trialThemeID, 2), GameConfig.trialThemeID),
        "THEME_BALLS" => host => Themes(host, () => PlayerLocalData.SetThemeVideoTimes(1005, 2), 1005),
        "THEME_FIGURE" => host => Themes(host, () => PlayerLocalData.Coin = 2_400, 1009),
        "THEME_OWNED" => host => Themes(host, () =>
        {
            // The skins are unlocked before one of them is chosen; 1004 is both the chosen skin
            // and the highlighted one.
            foreach (var id in new[] { 1002, 1004, 1006 }) PlayerLocalData.SetThemeUnlock(id, 1);
            LookUnlock.ChooseSkin(1004);
            PlayerLocalData.Coin = 1_380;
        }, 1004),
        "TRIAL_DECLINE" => Trial,
        "SKIN_PICKER" => host => Picker(host, null),
        "SKIN_PICKER_LOCKED" => host => Picker(host, 1006),
        _ => null,
    };

    private static void FirstStart()
    {
        // An already started profile is left as it is. This runs ahead of a preview's own values,
        // which initialising afterwards could overwrite.
        if (PlayerLocalData.IsFirstEnterGame()) PlayerLocalData.InitData();
    }

    /// <summary>
    /// A null profile leaves the starting values alone, and a null highlight keeps the selection
    /// the panel opens with.
    /// </summary>
    private static Component? Themes(EngineHost host, Action? profile, int? highlight)
    {
        FirstStart();
        profile?.Invoke();
        if (UIManager.Instance.ShowPanel(UIType.THEME_MAIN, false) is not ThemePanel panel) return null;
        if (highlight is { } id)
        {
            // Ids above 1000 belong to the balls tab, so 1005 switches tabs first while 6 stays on
            // the scenes tab. The item is then sought in both lists, and an id found in neither
            // checks nothing.
            if (id > 1000) panel.ShowThemeOrBall(false);
            (panel.items.Concat(panel.ballThemeItems).FirstOrDefault(i => i.id == id))?.BtnCheck();
        }
        host.Step(20);
        return panel;
    }

    private static Component? Trial(EngineHost host)
    {
        if (UIManager.Instance.ShowPanel(UIType.TRIAL, false) is not TrialPanel panel) return null;
        // Waits out the decline link's delay in frames at 60 a second, rounded up, plus ten more
        // frames.
        host.Step((int)Math.Ceiling(TrialPanel.DeclineFadeSeconds * 60) + 10);
        return panel;
    }

    private static Component? Picker(EngineHost host, int? preview)
    {
        FirstStart();
        PlayerLocalData.Coin = 420;
        PlayerLocalData.SetThemeUnlock(1003, 1);
        var songs = DataManager.Instance.GetAllSongList(SongDifficulty.Normal);
        if (songs.Count == 0) return null;
        // The scene is loaded before the start is posted, so that a run exists to receive it.
        // Frames are stepped before the picker is opened and again before it is read.
        var run = GameScene.Load(host);
        GameManager.PostGamePlay(null, songs[0], null, GameConfig.deThemeID2);
        host.Step(5);
        run.OpenSkinView();
        host.Step(5);
        if (run.SkinPicker?.GetComponent<ChangeSkinUi>() is not { } picker) return null;
        // Previewing leaves the skin locked: nothing here unlocks or buys 1006, and an id missing
        // from the picker is passed over.
        if (preview is { } id) picker.items.FirstOrDefault(i => i.id == id)?.SkinPreview();
        host.Step(20);
        return picker;
    }
}
