using System.Numerics;

namespace Zubrik.Engine;

// Where the ring is drawn: around the focused control, following its layout and press scale and
// fading with its panel.
public sealed partial class UiFocus
{
    /// <summary>Pulses of the ring per second.</summary>
    public const float RingPulseHz = 0.9f;

    /// <summary>True when the ring shows: keyboard mode, and the focused control is on screen.</summary>
    public bool RingVisible => IsActive && Focused is { ActiveInHierarchy: true } node && CanvasOf(node) is { } c && !c.IsDestroyed;

    /// <summary>
    /// The ring for this frame: the focused control's screen rect, its corner radius in pixels,
    /// the panel's alpha, screen pixels per canvas unit and the pulse (0..1); false when none shows.
    /// </summary>
    internal bool TryRing(Vector2 screenSize, out UiRect rect, out float radius, out float alpha, out float unit, out float pulse)
    {
        rect = default;
        radius = alpha = unit = pulse = 0;
        if (!RingVisible) return false;
        var node = Focused!;
        var canvas = CanvasOf(node)!;
        UiLayout.Resolve(node, out var xf, out var size);
        var toScreen = canvas.ToScreen(screenSize);
        rect = toScreen.Apply(xf.Apply(new UiRect(0, 0, size.X, size.Y)));
        unit = toScreen.Scale.X;
        var scale = unit * MathF.Abs(xf.Scale.X);
        // A square hit area still gets a softly rounded ring.
        radius = MathF.Max(node.GetComponent<Image>()?.CornerRadius ?? 0f, 12f) * scale;
        alpha = 1f;
        for (var n = node; n is not null; n = n.Parent)
            if (n.GetComponent<AlphaGroup>() is { } g) alpha *= g.Alpha;
        var t = ui.Host.Time.UnscaledTime;
        pulse = 0.5f + 0.5f * MathF.Sin((float)(t * RingPulseHz * 2 * Math.PI));
        return alpha > 0.01f && rect.Width > 0 && rect.Height > 0;
    }
}
