using System.Globalization;
using Zubrik.Core;
using Zubrik.Profile;
using Zubrik.Services;

namespace Zubrik.Gameplay;

/// <summary>
/// The unlock and selection rules of themes and skins over the profile: coins at the exact price,
/// videos counted per entry, bonus stars for the star themes, at least one theme and exactly one skin.
/// Each step is a no-op on an entry already unlocked, so a second tap can never charge twice.
/// </summary>
public static class LookUnlock
{
    public const string CoinGetThemeEvent = "coin_get_theme";
    public const string ThemeVideoEvent = "theme_video";
    public const string VideoGetThemeEvent = "video_get_theme";
    public const string ClickVideoFailEvent = "click_video_fail";
    public const int StarsPerVideo = 3;

    public enum CoinResult { Bought, TooFewCoins, AlreadyUnlocked, NotForCoins }

    public enum ToggleResult { Selected, Cleared, LastTheme, Locked }

    public static bool IsUnlocked(int id) => PlayerLocalData.GetThemeUnlock(id);

    public static bool IsSelected(int id) => PlayerLocalData.GetSelectTheme(id) != 0;

    /// <summary>Pays the price and unlocks: only a locked coin entry and only with at least the price in coins.</summary>
    public static CoinResult PayCoins(LookEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (IsUnlocked(entry.id)) return CoinResult.AlreadyUnlocked;
        if (entry.unlockType != ThemeItem.UnlockType.COIN) return CoinResult.NotForCoins;
        if (PlayerLocalData.Coin < entry.unlockValue) return CoinResult.TooFewCoins;
        PlayerLocalData.Coin -= entry.unlockValue;
        PlayerLocalData.SetThemeUnlock(entry.id, 1);
        Analytics.Event(CoinGetThemeEvent, Id(entry.id));
        return CoinResult.Bought;
    }

    /// <summary>One more video watched for a locked video entry; true when that one unlocked it.</summary>
    public static bool CountVideo(LookEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (IsUnlocked(entry.id) || entry.unlockType != ThemeItem.UnlockType.VIDEO) return false;
        var watched = PlayerLocalData.GetThemeVideoTimes(entry.id) + 1;
        PlayerLocalData.SetThemeVideoTimes(entry.id, watched);
        Analytics.Event(ThemeVideoEvent, Id(entry.id));
        if (watched < entry.unlockValue) return false;
        PlayerLocalData.SetThemeUnlock(entry.id, 1);
        Analytics.Event(VideoGetThemeEvent, "theme" + Id(entry.id));
        return true;
    }

    /// <summary>The stars that count toward a star theme: the player's total plus the bonus bought with videos.</summary>
    public static int StarCount(int id) => PlayerLocalData.PlayerStar + PlayerLocalData.GetThemeStarVideo(id);

    /// <summary>A star video watched to its end: three bonus stars; true when the count now reaches the target and unlocked it.</summary>
    public static bool CountStarVideo(LookEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (IsUnlocked(entry.id) || entry.unlockType != ThemeItem.UnlockType.STAR) return false;
        PlayerLocalData.SetThemeStarVideo(entry.id, PlayerLocalData.GetThemeStarVideo(entry.id) + StarsPerVideo);
        if (StarCount(entry.id) < entry.unlockValue) return false;
        PlayerLocalData.SetThemeUnlock(entry.id, 1);
        return true;
    }

    /// <summary>The theme toggle: the last selected theme stays selected; a locked theme stores nothing.</summary>
    public static ToggleResult ToggleTheme(int id)
    {
        var selected = PlayerLocalData.GetSelectThemes();
        if (selected.Count == 1 && selected[0] == id) return ToggleResult.LastTheme;
        if (!IsUnlocked(id)) return ToggleResult.Locked;
        var on = !IsSelected(id);
        PlayerLocalData.SetSelectTheme(id, on ? 1 : 0);
        return on ? ToggleResult.Selected : ToggleResult.Cleared;
    }

    /// <summary>Selects an unlocked theme (after it was bought or earned); the others keep theirs.</summary>
    public static void SelectTheme(int id)
    {
        if (IsUnlocked(id)) PlayerLocalData.SetSelectTheme(id, 1);
    }

    /// <summary>Makes an unlocked skin the one chosen skin; false (nothing stored) for a locked one.</summary>
    public static bool ChooseSkin(int id)
    {
        if (!IsUnlocked(id)) return false;
        foreach (var other in LookCatalog.Skins)
            if (other.id != id && IsSelected(other.id)) PlayerLocalData.SetSelectTheme(other.id, 0);
        PlayerLocalData.SetSelectTheme(id, 1);
        return true;
    }

    /// <summary>The chosen skin: the first selected one, the starting skin when none is.</summary>
    public static int ChosenSkin() => PlayerLocalData.GetSelectBallThemes()[0];

    public static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
