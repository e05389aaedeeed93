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

/// <summary>What a looping tween does at the end of each pass.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start values and plays forward again.</summary>
    Restart,
    /// <summary>Plays backward on every other pass.</summary>
    Yoyo,
}

/// <summary>How a rotation tween goes from its start angles to its end angles.</summary>
public enum RotateMode
{
    /// <summary>Each Euler axis turns the short way (never more than 180 degrees).</summary>
    Shortest,
    /// <summary>The angles are interpolated as given, so 0 to 720 spins twice.</summary>
    Exact,
}
