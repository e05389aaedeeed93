namespace Zubrik.Profile;

public static partial class PlayerLocalData
{
    /// <summary>The interface scales the player can choose, in percent.</summary>
    public static readonly int[] UiScaleSteps = [100, 115, 130, 150];

    public static bool ColourBlindTiles
    {
        get => Store.GetInt(PrefKeys.ColourBlindTiles) != 0;
        set => Store.SetInt(PrefKeys.ColourBlindTiles, value ? 1 : 0);
    }

    public static bool ReducedFlashes
    {
        get => Store.GetInt(PrefKeys.ReducedFlashes) != 0;
        set => Store.SetInt(PrefKeys.ReducedFlashes, value ? 1 : 0);
    }

    /// <summary>The stored interface scale; a value that is not one of the steps (an edited or older store) reads as the nearest step.</summary>
    public static int UiScalePercent
    {
        get => NearestUiScale(Store.GetInt(PrefKeys.UiScalePercent, PrefKeys.UiScalePercentDefault));
        set => Store.SetInt(PrefKeys.UiScalePercent, NearestUiScale(value));
    }

    public static int NearestUiScale(int percent) => UiScaleSteps.MinBy(step => Math.Abs(step - percent));
}
