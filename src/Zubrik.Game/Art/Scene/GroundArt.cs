using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>
/// The ground's markings: lines across the run and the lane guides, laid into the landscape
/// segments that leapfrog along the track, so they stream past while the ground itself travels
/// with the camera.
/// </summary>
public static class GroundArt
{
    /// <summary>Lane boundaries in the track's x: the four lanes sit between them.</summary>
    public static readonly float[] LaneLines = [-0.6f, -0.3f, 0f, 0.3f, 0.6f];

    /// <summary>Metres from one line across the ground to the next.</summary>
    public const float CrossSpacing = 2.4f;

    /// <summary>Metres from one lane dash to the next.</summary>
    public const float DashSpacing = 1.2f;

    /// <summary>Adds the markings of one segment <paramref name="length"/> long, lying at height <paramref name="y"/>.</summary>
    public static void Markings(MeshKit glow, ThemeStyle style, float length, float y)
    {
        var cross = Color.Lerp(style.GroundNear, style.TileEdge, 0.22f);
        for (var z = 0f; z < length - 0.01f; z += CrossSpacing)
            glow.Quad(new(-14f, y, z), new(-14f, y, z + 0.05f), new(14f, y, z + 0.05f), new(14f, y, z), cross);
        var rail = Color.Lerp(Color.Lerp(style.TileEdge, style.Glow, 0.5f), style.GroundNear, 0.35f);
        var dash = Color.Lerp(Color.Lerp(style.TileEdge, style.Glow, 0.3f), style.GroundNear, 0.55f);
        for (var i = 0; i < LaneLines.Length; i++)
        {
            var x = LaneLines[i];
            if (i == 0 || i == LaneLines.Length - 1)
            {
                glow.Quad(new(x - 0.03f, y, 0), new(x - 0.03f, y, length), new(x + 0.03f, y, length), new(x + 0.03f, y, 0), rail);
                continue;
            }
            for (var z = 0f; z < length - 0.01f; z += DashSpacing)
                glow.Quad(new(x - 0.012f, y, z), new(x - 0.012f, y, z + DashSpacing * 0.55f), new(x + 0.012f, y, z + DashSpacing * 0.55f), new(x + 0.012f, y, z), dash);
        }
    }
}
