namespace Zubrik.Gameplay;

/// <summary>One unlockable look: a scene theme (2–7) or, with <paramref name="isBall"/>, a ball skin (1001–1009).</summary>
public sealed record LookEntry(int id, ThemeItem.UnlockType unlockType, int unlockValue, string title, bool isBall)
{
    /// <summary>An unlock value read from a layout or table: anything but the known kinds is free.</summary>
    public static ThemeItem.UnlockType TypeOf(int value) =>
        Enum.IsDefined(typeof(ThemeItem.UnlockType), value) ? (ThemeItem.UnlockType)value : ThemeItem.UnlockType.FREE;
}
