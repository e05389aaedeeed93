namespace Zubrik.Engine;

/// <summary>Where a fill starts: left/top for horizontal/vertical, or the top for radial.</summary>
public enum FillOrigin
{
    LeftOrTop,
    RightOrBottom,
}
