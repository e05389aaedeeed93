using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// A uniform Catmull-Rom curve through control points, sampled into a polyline of
/// <c>resolution</c> pieces per segment and walked at constant speed by arc length. The ends are
/// extended by mirroring the neighbouring point, so the curve starts and ends heading at its
/// neighbours. Every control point is a sample, so the walk passes exactly through each.
/// </summary>
public sealed class CatmullRomPath
{
    private readonly Vector3[] samples;
    private readonly float[] lengths; // cumulative length at each sample

    public CatmullRomPath(IReadOnlyList<Vector3> controlPoints, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(controlPoints);
        if (controlPoints.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(controlPoints));
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), "Resolution must be 1 or more.");
        var p = controlPoints.ToArray();
        ControlPoints = p;
        Resolution = resolution;

        var segments = p.Length - 1;
        samples = new Vector3[segments * resolution + 1];
        samples[0] = p[0];
        for (var s = 0; s < segments; s++)
        {
            var p0 = s > 0 ? p[s - 1] : 2f * p[0] - p[1];
            var p1 = p[s];
            var p2 = p[s + 1];
            var p3 = s + 2 < p.Length ? p[s + 2] : 2f * p[s + 1] - p[s];
            for (var i = 1; i <= resolution; i++)
                samples[s * resolution + i] = i == resolution ? p2 : Point(p0, p1, p2, p3, i / (float)resolution);
        }

        lengths = new float[samples.Length];
        for (var i = 1; i < samples.Length; i++)
            lengths[i] = lengths[i - 1] + Vector3.Distance(samples[i - 1], samples[i]);
    }

    public IReadOnlyList<Vector3> ControlPoints { get; }
    public int Resolution { get; }

    /// <summary>The sampled polyline; control point k is sample k × resolution.</summary>
    public IReadOnlyList<Vector3> Samples => samples;

    /// <summary>Length of the sampled polyline.</summary>
    public float Length => lengths[^1];

    /// <summary>Distance along the path at which control point <paramref name="index"/> lies.</summary>
    public float LengthAtControlPoint(int index) => lengths[index * Resolution];

    /// <summary>The point at <paramref name="progress"/> (0..1, clamped) of the path's length.</summary>
    public Vector3 Evaluate(float progress)
    {
        if (samples.Length == 1 || Length <= 0f) return progress >= 1f ? samples[^1] : samples[0];
        if (progress <= 0f) return samples[0];
        if (progress >= 1f) return samples[^1];
        var d = progress * Length;
        var i = Array.BinarySearch(lengths, d);
        if (i >= 0) return samples[i];
        i = ~i; // first sample beyond d
        var a = lengths[i - 1];
        var piece = lengths[i] - a;
        return piece <= 0f ? samples[i] : Vector3.Lerp(samples[i - 1], samples[i], (d - a) / piece);
    }

    /// <summary>The uniform Catmull-Rom point between <paramref name="p1"/> and <paramref name="p2"/> at <paramref name="t"/>.</summary>
    public static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
