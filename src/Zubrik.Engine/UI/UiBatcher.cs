using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// Gathers UI triangles into as few draw calls as the picture allows: a piece joins the latest
/// earlier batch with its texture and clip when nothing it would jump over overlaps it, so what
/// is on top stays on top. The result is one contiguous vertex array, batch after batch.
/// </summary>
public sealed class UiBatcher
{
    /// <summary>How many batches back a piece may move; bounds the cost of a crowded screen.</summary>
    public const int LookBack = 24;

    // Anti-aliased fringes reach half a pixel past the vertices; a pixel more keeps rounding honest.
    private const float Margin = 1f;

    private readonly List<Pending> pending = new();
    private readonly List<List<UiVertex>> pool = new();

    /// <summary>Every batch's vertices, in draw order.</summary>
    public List<UiVertex> Vertices { get; } = new();

    /// <summary>The draw calls, in order.</summary>
    public List<UiBatch> Batches { get; } = new();

    public void Clear()
    {
        foreach (var p in pending) p.Vertices.Clear();
        pending.Clear();
        Vertices.Clear();
        Batches.Clear();
    }

    /// <summary>Adds one piece (whole triangles) drawn with <paramref name="texture"/> under <paramref name="clip"/>.</summary>
    public void Add(uint texture, UiRect? clip, ReadOnlySpan<UiVertex> vertices)
    {
        if (vertices.Length == 0) return;
        var bounds = Bounds(vertices);
        if (clip is { } c) bounds = bounds.Intersect(c.Inflate(Margin));
        var target = -1;
        var last = Math.Max(0, pending.Count - LookBack);
        for (var i = pending.Count - 1; i >= last; i--)
        {
            var p = pending[i];
            if (p.Texture == texture && p.Clip == clip)
            {
                target = i;
                break;
            }
            if (p.Bounds.Overlaps(bounds)) break;
        }
        if (target < 0)
        {
            var into = pending.Count < pool.Count ? pool[pending.Count] : NewList();
            pending.Add(new Pending(texture, clip, bounds, into));
            target = pending.Count - 1;
        }
        else
        {
            var p = pending[target];
            pending[target] = p with { Bounds = Union(p.Bounds, bounds) };
        }
        pending[target].Vertices.AddRange(vertices);
    }

    /// <summary>Lays the batches out in <see cref="Vertices"/> and <see cref="Batches"/>.</summary>
    public void Finish()
    {
        Vertices.Clear();
        Batches.Clear();
        foreach (var p in pending)
        {
            Batches.Add(new UiBatch(p.Texture, p.Clip, Vertices.Count, p.Vertices.Count));
            Vertices.AddRange(p.Vertices);
        }
    }

    private List<UiVertex> NewList()
    {
        var list = new List<UiVertex>();
        pool.Add(list);
        return list;
    }

    private static UiRect Bounds(ReadOnlySpan<UiVertex> vertices)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        return UiRect.FromMinMax(min, max).Inflate(Margin);
    }

    private static UiRect Union(UiRect a, UiRect b) =>
        UiRect.FromMinMax(Vector2.Min(a.Position, b.Position), Vector2.Max(new Vector2(a.Right, a.Bottom), new Vector2(b.Right, b.Bottom)));

    private readonly record struct Pending(uint Texture, UiRect? Clip, UiRect Bounds, List<UiVertex> Vertices);
}

/// <summary>One UI draw call: <see cref="Count"/> vertices from <see cref="First"/> in <see cref="UiBatcher.Vertices"/>.</summary>
public readonly record struct UiBatch(uint Texture, UiRect? Clip, int First, int Count);
