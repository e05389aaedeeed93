namespace Zubrik.Gameplay;

/// <summary>Why a tap calibration gave no figure.</summary>
public enum TapRefusal
{
    None,
    /// <summary>Fewer than <see cref="TapCalibration.MinGoodTaps"/> taps agreed with each other.</summary>
    TooFewSteadyTaps,
    /// <summary>The taps agreed, but between the clicks rather than on them.</summary>
    BetweenBeats,
}
