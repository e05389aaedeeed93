using Zubrik.Engine;
using static Zubrik.Art.TexturePaint;

namespace Zubrik.Art;

/// <summary>
/// The ground under the track: a faint grid and mottling mapped by world position (the ground
/// travels with the camera, so the pattern streams past), and glowing lane guides.
/// </summary>
public static class GroundArt
{
    /// <summary>Lane boundaries in the track's x: the four lanes sit between them.</summary>
    public static readonly float[] LaneLines = [-0.6f, -0.3f, 0f, 0.3f, 0.6f];

    /// <summary>Metres of ground one picture of the pattern covers.</summary>
    public const float PatternSize = 2.4f;

    /// <summary>Metres from one lane dash to the next.</summary>
    public const float DashSpacing = 1.2f;

    public static void Pattern(Material ground, ThemeStyle style)
    {
        ground.SetTexture(Material.BaseMap, GroundTexture());
        ground.SetFloat("_WorldUvX", 1f / PatternSize);
        ground.SetFloat("_WorldUvZ", 1f / PatternSize);
        // The grid's lines run along the lane boundaries.
        ground.SetFloat("_WorldUvOffsetX", 0.5f);
    }

    /// <summary>Grey, so the ground's own colours show through: lighter lines across and along the run over soft mottling.</summary>
    public static Texture GroundTexture() => Make("ground_grid", 128, 128, (u, v) =>
    {
        var across = Line(v, 0.018f) * 0.24f + Line(v - 0.5f, 0.01f) * 0.08f;
        var along = Line(u, 0.012f) * 0.08f;
        var mottle = (Fbm(u * 6, v * 6, 3, 11) - 0.5f) * 0.12f;
        var g = Math.Clamp(0.78f + across + along + mottle, 0, 1);
        return new Color(g, g, g);
    });

    public static Texture DashTexture() => Make("lane_dash", 8, 64, (_, v) =>
    {
        var dash = 1 - Smooth(0.45f, 0.6f, MathF.Abs(v - 0.5f) * 2);
        return Color.White.WithAlpha(0.22f + 0.78f * dash);
    });

    public static void LaneDashes(Material lanes)
    {
        // Only z maps the picture: x stays in the middle column of the dash.
        lanes.SetFloat("_WorldUvX", 0f);
        lanes.SetFloat("_WorldUvZ", 1f / DashSpacing);
        lanes.SetFloat("_WorldUvOffsetX", 0.5f);
    }

    /// <summary>The lane guides: thin lines between the lanes, wider soft rails at the outer edges.</summary>
    public static MeshKit Lanes(ThemeStyle style, float y)
    {
        var kit = new MeshKit();
        var inner = Color.Lerp(style.TileEdge, style.Glow, 0.3f).WithAlpha(0.35f);
        var outer = Color.Lerp(style.TileEdge, style.Glow, 0.5f).WithAlpha(0.7f);
        for (var i = 0; i < LaneLines.Length; i++)
        {
            var edge = i == 0 || i == LaneLines.Length - 1;
            kit.Strip(LaneLines[i], y, edge ? 0.09f : 0.035f, -4f, 48f, edge ? outer : inner);
        }
        return kit;
    }

    /// <summary>1 on a line through 0 of the repeating coordinate <paramref name="t"/>, fading over <paramref name="width"/>.</summary>
    private static float Line(float t, float width)
    {
        var d = MathF.Abs(t - MathF.Round(t));
        return 1 - Smooth(width * 0.5f, width * 1.5f, d);
    }
}
