namespace Zubrik.Engine;

/// <summary>Inner margins of a layout, in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    public static UiPadding All(float v) => new(v, v, v, v);
}
