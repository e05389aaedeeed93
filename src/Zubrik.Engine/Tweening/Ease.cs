namespace Zubrik.Engine;

/// <summary>
/// How a tween's progress maps to its value. "In" eases start slowly, "Out" eases end slowly,
/// "InOut" do both. See <see cref="Easing.Evaluate"/> for the formulas.
/// </summary>
public enum Ease
{
    Linear,
    SineIn, SineOut, SineInOut,
    QuadIn, QuadOut, QuadInOut,
    CubicIn, CubicOut, CubicInOut,
    QuartIn, QuartOut, QuartInOut,
    QuintIn, QuintOut, QuintInOut,
    ExpoIn, ExpoOut, ExpoInOut,
    CircIn, CircOut, CircInOut,
    /// <summary>Pulls back before setting off; shape = overshoot (default 1.70158).</summary>
    BackIn, BackOut, BackInOut,
    /// <summary>A spring; shape = amplitude (default 1), period in progress units (default 0.3, 0.45 for in-out).</summary>
    ElasticIn, ElasticOut, ElasticInOut,
    BounceIn, BounceOut, BounceInOut,
    /// <summary>
    /// Passes between start and end a number of times (shape, default 3): odd passes go start to
    /// end, even passes come back. An odd count ends on the end value, an even one on the start.
    /// </summary>
    Flash,
    /// <summary><see cref="Flash"/> with every pass quadratic ease-in.</summary>
    FlashIn,
    /// <summary><see cref="Flash"/> with every pass quadratic ease-out.</summary>
    FlashOut,
    /// <summary><see cref="Flash"/> with every pass quadratic ease-in-out.</summary>
    FlashInOut,
}
