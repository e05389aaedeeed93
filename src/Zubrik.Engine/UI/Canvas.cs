using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// The root of a UI tree. Its rect is the reference resolution (720 × 1280 portrait), scaled
/// uniformly to fit the screen and centred (letterboxed), so every window shape shows the whole
/// interface. Canvases draw in <see cref="SortOrder"/>, then in the order they were added.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(720f, 1280f);

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>
    /// Whether the host's interface scale (<see cref="UiSystem.UiScale"/>) applies to this canvas: its
    /// children are then laid out in <see cref="LayoutSize"/> and drawn that much larger.
    /// </summary>
    public bool FollowsUiScale { get; set; }

    /// <summary>The size children are laid out in: the reference resolution, divided by the interface scale when the canvas follows it.</summary>
    public Vector2 LayoutSize =>
        FollowsUiScale && Node.Host.Services.TryGet<UiSystem>() is { } ui ? ReferenceResolution / ui.UiScale : ReferenceResolution;

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>False keeps the keyboard focus off its controls (a surface whose keys mean something else, such as steering).</summary>
    public bool KeyboardNavigation { get; set; } = true;

    /// <summary>Numbered by the host's UI as the canvas is added, so ties sort the same in every host.</summary>
    internal long CreationOrder { get; set; }

    /// <summary>From canvas units to screen pixels for a screen of <paramref name="screenSize"/>.</summary>
    public UiTransform ToScreen(Vector2 screenSize)
    {
        var r = LayoutSize;
        if (r.X <= 0 || r.Y <= 0 || screenSize.X <= 0 || screenSize.Y <= 0) return new UiTransform(Vector2.Zero, Vector2.Zero);
        var s = MathF.Min(screenSize.X / r.X, screenSize.Y / r.Y);
        return new UiTransform((screenSize - r * s) * 0.5f, new Vector2(s));
    }

    /// <summary>Canvas units per screen pixel inverted: screen pixels per canvas unit.</summary>
    public float ScaleFactor(Vector2 screenSize) => ToScreen(screenSize).Scale.X;

    /// <summary>A screen point in this canvas's units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint, Vector2 screenSize) => ToScreen(screenSize).Invert(screenPoint);

    internal override void OnAttached() => UiSystem.For(Node.Host).AddCanvas(this);

    internal override void OnDetached() => Node.Host.Services.TryGet<UiSystem>()?.RemoveCanvas(this);
}
