using Microsoft.Extensions.Logging;
using Zubrik.Core;
using Zubrik.Engine;

namespace Zubrik.Profile;

public static partial class PlayerLocalData
{
    /// <summary>What <see cref="RepairLooks"/> changed: selections cleared because their entry is locked, and whether defaults were put back.</summary>
    public sealed record LookRepair(IReadOnlyList<int> ClearedThemes, IReadOnlyList<int> ClearedSkins, bool DefaultThemes, bool DefaultSkin)
    {
        public bool Changed => ClearedThemes.Count > 0 || ClearedSkins.Count > 0 || DefaultThemes || DefaultSkin;
    }

    /// <summary>
    /// Makes the stored look selection sound: a selected theme or skin that is not unlocked (an edited
    /// or damaged profile) is cleared; no theme left selected puts the two starting themes back; not
    /// exactly one skin left selected keeps the first, or the starting skin. Each change is logged.
    /// </summary>
    public static LookRepair RepairLooks()
    {
        var clearedThemes = new List<int>();
        foreach (var id in Enumerable.Range(FirstThemeID, GameConfig.maxTheme))
            if (GetSelectTheme(id) != 0 && !GetThemeUnlock(id))
            {
                SetSelectTheme(id, 0);
                clearedThemes.Add(id);
            }
        var defaultThemes = false;
        if (GetSelectThemes().Count == 0)
        {
            defaultThemes = true;
            foreach (var id in new[] { GameConfig.deThemeID, GameConfig.deThemeID2 })
            {
                SetThemeUnlock(id, 1);
                SetSelectTheme(id, 1);
            }
        }

        var clearedSkins = new List<int>();
        var skins = Enumerable.Range(GameConfig.deBallThemeID, GameConfig.maxBallTheme).ToList();
        foreach (var id in skins)
            if (GetSelectTheme(id) != 0 && !GetThemeUnlock(id))
            {
                SetSelectTheme(id, 0);
                clearedSkins.Add(id);
            }
        var chosen = skins.Where(id => GetSelectTheme(id) != 0).ToList();
        var defaultSkin = chosen.Count == 0;
        if (defaultSkin) SetSelectTheme(GameConfig.deBallThemeID, 1);
        // More than one chosen skin: the first one is the one a run wears, so it is the one kept.
        foreach (var extra in chosen.Skip(1))
        {
            SetSelectTheme(extra, 0);
            clearedSkins.Add(extra);
        }

        var repair = new LookRepair(clearedThemes, clearedSkins, defaultThemes, defaultSkin);
        if (repair.Changed)
            EngineHost.RequireCurrent().LoggerFactory.CreateLogger("Zubrik.Profile.PlayerLocalData").LogWarning(
                "The stored look selection was unsound and was repaired: themes cleared [{Themes}], skins cleared [{Skins}], default themes {DefaultThemes}, default skin {DefaultSkin}",
                string.Join(",", clearedThemes), string.Join(",", clearedSkins), defaultThemes, defaultSkin);
        return repair;
    }
}
