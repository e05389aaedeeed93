using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// A picture (or a plain colour when it has no sprite), optionally cut by a fill amount, drawn as
/// a rounded rectangle with an optional outline, vertical gradient and soft shadow.
/// </summary>
public class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The picture: a <see cref="Texture"/>, or null for a plain shape.</summary>
    public object? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>How much of the image shows, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public FillOrigin FillOrigin { get; set; } = FillOrigin.LeftOrTop;

    /// <summary>Radial fills run clockwise from the top unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Corner radius in canvas units (clamped to half the short side).</summary>
    public float CornerRadius { get; set; }

    /// <summary>When set, the colour at the bottom edge; the top edge is <see cref="Graphic.Color"/>.</summary>
    public Color? GradientBottom { get; set; }

    /// <summary>Outline thickness inside the edge, in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Shadow colour; transparent for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units (y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, 6);

    /// <summary>Shadow softness in canvas units.</summary>
    public float ShadowBlur { get; set; } = 12f;

    /// <summary>True when the last <see cref="LoadSprite"/> found no picture (logged once by the resource store).</summary>
    public bool SpriteMissing { get; private set; }

    /// <summary>Loads the sprite from a resource path ("Pictures/cover"); a missing picture leaves a plain shape, marked missing.</summary>
    public Image LoadSprite(string path)
    {
        var texture = Resources.Load<Texture>(path);
        Sprite = texture;
        SpriteMissing = texture is null;
        return this;
    }

    /// <summary>Keeps the sprite's aspect ratio inside the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The sprite's size in pixels, or zero without one.</summary>
    public Vector2 NativeSize => Sprite is Texture t ? new Vector2(t.Width, t.Height) : Vector2.Zero;

    /// <summary>Sizes the node's rect to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not Texture t) return;
        Node.GetOrAddComponent<RectLayout>().Size = new Vector2(t.Width, t.Height);
    }
}
