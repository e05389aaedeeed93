namespace Zubrik.Engine;

/// <summary>How an image's fill amount cuts it.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}
