using System.Numerics;

namespace Zubrik.Engine;

/// <summary>Moves a node along a Catmull-Rom curve from where it is when the tween starts through the given points.</summary>
internal sealed class PathTween : CapturingTween
{
    private readonly Node node;
    private readonly Vector3[] points;
    private readonly int resolution;
    private readonly bool local;
    private CatmullRomPath? path;

    public PathTween(Node node, IEnumerable<Vector3> points, float seconds, int resolution, bool local)
        : base(seconds, TweenRunner.Current.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(points);
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), "Resolution must be 1 or more.");
        this.node = node;
        this.points = points.ToArray();
        if (this.points.Length == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        this.resolution = resolution;
        this.local = local;
        target = node;
    }

    /// <summary>The curve, built when the tween starts.</summary>
    public CatmullRomPath? Path => path;

    private protected override void Capture()
    {
        var start = local ? node.LocalPosition : node.Position;
        var all = new List<Vector3>(points.Length + 1) { start };
        foreach (var p in points)
        {
            var q = relative ? start + p : p;
            // A first point on the start itself would make a zero-length segment.
            if (all.Count == 1 && Vector3.DistanceSquared(q, start) < 1e-12f) continue;
            all.Add(q);
        }
        path = new CatmullRomPath(all, resolution);
    }

    private protected override void Apply(float eased)
    {
        var p = path!.Evaluate(eased);
        if (local) node.LocalPosition = p;
        else node.Position = p;
    }
}
