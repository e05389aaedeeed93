namespace Zubrik.Engine;

/// <summary>A UI element with a colour; the canvas pass draws it with its node's rect.</summary>
public abstract class Graphic : Component
{
    /// <summary>Tint colour, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer hits stop at this element.</summary>
    public bool RaycastTarget { get; set; } = true;
}
