using System.Globalization;
using Zubrik.Core;

namespace Zubrik.Profile;

public static partial class PlayerLocalData
{
    /// <summary>The scene themes' ids: 2 to 7.</summary>
    public const int FirstThemeID = 2;

    public static bool GetThemeUnlock(int id) => id == GameConfig.deBallThemeID || Store.GetInt(Key(PrefKeys.PlayerThemeUnlock, id)) != 0;

    public static void SetThemeUnlock(int id, int unlock) => Store.SetInt(Key(PrefKeys.PlayerThemeUnlock, id), unlock);

    public static int GetSelectTheme(int id) => Store.GetInt(Key(PrefKeys.PlayerSelectTheme, id));

    public static void SetSelectTheme(int id, int select) => Store.SetInt(Key(PrefKeys.PlayerSelectTheme, id), select);

    /// <summary>The selected scene themes, ascending; possibly none.</summary>
    public static List<int> GetSelectThemes() =>
        Enumerable.Range(FirstThemeID, GameConfig.maxTheme).Where(id => GetSelectTheme(id) != 0).ToList();

    /// <summary>The selected ball skins, ascending; the first skin when none is.</summary>
    public static List<int> GetSelectBallThemes()
    {
        var selected = Enumerable.Range(GameConfig.deBallThemeID, GameConfig.maxBallTheme).Where(id => GetSelectTheme(id) != 0).ToList();
        if (selected.Count == 0) selected.Add(GameConfig.deBallThemeID);
        return selected;
    }

    public static int GetThemeVideoTimes(int id) => Store.GetInt(Key(PrefKeys.SetThemeVideoTimes, id));

    public static void SetThemeVideoTimes(int id, int num) => Store.SetInt(Key(PrefKeys.SetThemeVideoTimes, id), num);

    public static int GetThemeStarVideo(int themeID) => Store.GetInt(Key(PrefKeys.PlayerThemeStarVideo, themeID));

    public static void SetThemeStarVideo(int themeID, int num) => Store.SetInt(Key(PrefKeys.PlayerThemeStarVideo, themeID), num);

    /// <summary>Offers the trial theme once, on the trial song, while the theme is locked.</summary>
    public static bool CanShowTrialTheme(string songName)
    {
        if (songName != TrialSongName || Store.GetInt(PrefKeys.CanShowTrialTheme) != 0 || GetThemeUnlock(GameConfig.trialThemeID)) return false;
        Store.SetInt(PrefKeys.CanShowTrialTheme, 1);
        return true;
    }

    /// <summary>
    /// Whether the run about to start is dressed in the trial theme: the trial song's first run before
    /// the offer, then the three runs after the trial video (the counter goes 1→2→3→4).
    /// </summary>
    public static bool DeUseTrialTheme(string songName)
    {
        var locked = !GetThemeUnlock(GameConfig.trialThemeID);
        if (songName == TrialSongName && Store.GetInt(PrefKeys.CanShowTrialTheme) == 0 && locked && TrialThemeNum == 0) return true;
        if (!locked) return false;
        if (TrialThemeNum == 0 || TrialThemeNum > 3) return false;
        TrialThemeNum++;
        return true;
    }

    private static string Key(string prefix, int id) => prefix + id.ToString(CultureInfo.InvariantCulture);
}
