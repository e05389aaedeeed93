namespace Zubrik.Engine;

/// <summary>A UI element with a colour; the canvas pass draws it with its node's rect.</summary>
public abstract class Graphic : Component
{
    /// <summary>Tint colour, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer hits stop at this element.</summary>
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>How an image's fill amount cuts it.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A picture (or a plain colour when it has no sprite), optionally cut by a fill amount.</summary>
public class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The picture; whatever the backend decoded, or null for a plain rectangle.</summary>
    public object? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>How much of the image shows, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>A text element.</summary>
public class Label : Graphic
{
    public string Text { get; set; } = string.Empty;
    public float FontSize { get; set; } = 32f;

    public Label() => RaycastTarget = false;
}

/// <summary>
/// Fades a subtree and gates its input: alpha multiplies every graphic below it; when
/// <see cref="BlocksInput"/> is false, pointers pass through; when <see cref="Interactable"/>
/// is false, controls below it ignore input.
/// </summary>
public sealed class AlphaGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool BlocksInput { get; set; } = true;

    public bool Interactable { get; set; } = true;
}
