using Zubrik.Engine;
using Zubrik.Profile;

namespace Zubrik.UI;

/// <summary>
/// The accessibility choices: a colour-blind-safe look for tiles and judgements, reduced flashes,
/// and the interface scale. Each is stored in the profile; the scale reaches the canvases at once.
/// </summary>
public static class AccessOptions
{
    public static bool ColourBlindTiles
    {
        get => PlayerLocalData.ColourBlindTiles;
        set => PlayerLocalData.ColourBlindTiles = value;
    }

    public static bool ReducedFlashes
    {
        get => PlayerLocalData.ReducedFlashes;
        set => PlayerLocalData.ReducedFlashes = value;
    }

    /// <summary>The interface scale in percent (one of <see cref="PlayerLocalData.UiScaleSteps"/>); setting it stores and applies it.</summary>
    public static int UiScalePercent
    {
        get => PlayerLocalData.UiScalePercent;
        set
        {
            PlayerLocalData.UiScalePercent = value;
            ApplyUiScale();
        }
    }

    /// <summary>The next step after the stored scale, wrapping from the largest back to 100 %.</summary>
    public static int NextUiScale(int percent)
    {
        var steps = PlayerLocalData.UiScaleSteps;
        var i = Array.IndexOf(steps, PlayerLocalData.NearestUiScale(percent));
        return steps[(i + 1) % steps.Length];
    }

    /// <summary>Gives the stored scale to the host's interface (every canvas that follows it).</summary>
    public static void ApplyUiScale() => UiSystem.Current.UiScale = PlayerLocalData.UiScalePercent / 100f;
}
