namespace Zubrik.Engine;

/// <summary>How a rotation tween goes from its start angles to its end angles.</summary>
public enum RotateMode
{
    /// <summary>Each Euler axis turns the short way (never more than 180 degrees).</summary>
    Shortest,
    /// <summary>The angles are interpolated as given, so 0 to 720 spins twice.</summary>
    Exact,
}
