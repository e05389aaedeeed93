using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>
/// One landscape segment being built: lit solid geometry, unlit glowing accents and the theme's
/// colours, over z from 0 to <see cref="Length"/>, leaving the track's corridor clear.
/// </summary>
public sealed class Scenery
{
    public Scenery(ThemeStyle style, int seed, float length)
    {
        Style = style;
        Random = new Random(seed);
        Length = length;
    }

    public ThemeStyle Style { get; }
    public Random Random { get; }
    public float Length { get; }
    public MeshKit Solid { get; } = new();
    public MeshKit Glow { get; } = new();

    /// <summary>Half-width of the track's corridor kept clear of scenery.</summary>
    public const float Corridor = 2.2f;

    public float Range(float a, float b) => a + (float)Random.NextDouble() * (b - a);

    /// <summary>A sideways position outside the corridor, on a random side, between <paramref name="near"/> and <paramref name="far"/> of it.</summary>
    public float Side(float near, float far) => (Random.Next(2) == 0 ? -1 : 1) * (Corridor + Range(near, far));

    /// <summary>Evenly spread positions along the segment with jitter.</summary>
    public IEnumerable<float> Along(int count)
    {
        for (var i = 0; i < count; i++) yield return (i + Range(0.1f, 0.9f)) * Length / count;
    }

    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
