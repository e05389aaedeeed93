using Zubrik.Core;

namespace Zubrik.Gameplay;

/// <summary>The theme and skin cards' configuration: how each look unlocks, its price or count, and its title.</summary>
public static class LookCatalog
{
    private const ThemeItem.UnlockType Free = ThemeItem.UnlockType.FREE;
    private const ThemeItem.UnlockType Coin = ThemeItem.UnlockType.COIN;
    private const ThemeItem.UnlockType Video = ThemeItem.UnlockType.VIDEO;
    private const ThemeItem.UnlockType Star = ThemeItem.UnlockType.STAR;

    /// <summary>Scene themes in id order; the titles are the scenes' own names.</summary>
    public static readonly IReadOnlyList<LookEntry> Themes =
    [
        new(2, Star, GameConfig.themeStarValue[0], "Neon City", false),
        new(3, Star, GameConfig.themeStarValue[1], "Desert Dusk", false),
        new(GameConfig.deThemeID, Free, 0, "Aurora Ice", false),
        new(GameConfig.trialThemeID, Video, 3, "Jungle Temple", false),
        new(6, Coin, 600, "Ocean Sunset", false),
        new(GameConfig.deThemeID2, Free, 0, "Star Station", false),
    ];

    /// <summary>Ball skins in id order; 1008 and 1009 are the running figure.</summary>
    public static readonly IReadOnlyList<LookEntry> Skins =
    [
        new(GameConfig.deBallThemeID, Free, 0, "Candy", true),
        new(1002, Coin, 200, "Lagoon", true),
        new(1003, Video, 3, "Planet", true),
        new(1004, Coin, 300, "Amethyst", true),
        new(1005, Video, 5, "Checkers", true),
        new(1006, Coin, 500, "Blaze", true),
        new(1007, Video, 5, "Galaxy", true),
        new(1008, Coin, 800, "Runner", true),
        new(1009, Coin, 1200, "Runner Plus", true),
    ];

    public static LookEntry? Find(int id) => Themes.Concat(Skins).FirstOrDefault(e => e.id == id);

    public static bool IsFigure(int skinId) => skinId is 1008 or 1009;
}
