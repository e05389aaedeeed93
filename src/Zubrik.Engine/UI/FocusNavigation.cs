using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// Where the keyboard focus goes among on-screen rects: the nearest one in an arrow's direction,
/// and the reading order (rows top to bottom, each left to right) that Tab follows.
/// </summary>
public static class FocusNavigation
{
    /// <summary>
    /// The index of the rect nearest to <paramref name="from"/> in <paramref name="direction"/>
    /// (one of the four unit axes), or -1 when nothing lies that way: the focus stops at an edge.
    /// A rect lies that way when its near edge is past the centre of <paramref name="from"/>.
    /// A rect that shares the arrow's beam (overlaps our span across it) wins over any that does
    /// not: left of a button means the button beside it, not a closer one a row lower. Without one
    /// in the beam, distance along the arrow counts once and a sideways gap twice.
    /// </summary>
    public static int Nearest(IReadOnlyList<UiRect> rects, int from, Vector2 direction)
    {
        var o = rects[from];
        var horizontal = MathF.Abs(direction.X) > MathF.Abs(direction.Y);
        var sign = horizontal ? MathF.Sign(direction.X) : MathF.Sign(direction.Y);
        var best = -1;
        var bestScore = float.MaxValue;
        var bestInBeam = false;
        for (var i = 0; i < rects.Count; i++)
        {
            if (i == from) continue;
            var r = rects[i];
            var along = horizontal ? (r.Center.X - o.Center.X) * sign : (r.Center.Y - o.Center.Y) * sign;
            // Its near edge must be past our centre: a neighbour in the same row a little lower is not "below".
            var nearEdge = horizontal ? (sign > 0 ? r.Left - o.Center.X : o.Center.X - r.Right) : (sign > 0 ? r.Top - o.Center.Y : o.Center.Y - r.Bottom);
            if (along <= 0.5f || nearEdge < 0f) continue;
            var gap = horizontal ? Gap(o.Top, o.Bottom, r.Top, r.Bottom) : Gap(o.Left, o.Right, r.Left, r.Right);
            var offCentre = horizontal ? MathF.Abs(r.Center.Y - o.Center.Y) : MathF.Abs(r.Center.X - o.Center.X);
            var inBeam = gap <= 0f;
            var score = along + 2f * gap + 0.1f * offCentre;
            if (inBeam && !bestInBeam || inBeam == bestInBeam && score < bestScore)
            {
                bestScore = score;
                best = i;
                bestInBeam = inBeam;
            }
        }
        return best;
    }

    /// <summary>
    /// The indices of <paramref name="rects"/> in reading order: rows from the top, a rect joining
    /// a row when its centre and the row's first centre are within half the taller one's height, each row from the left.
    /// </summary>
    public static int[] ReadingOrder(IReadOnlyList<UiRect> rects)
    {
        var byTop = Enumerable.Range(0, rects.Count).OrderBy(i => rects[i].Center.Y).ThenBy(i => rects[i].Center.X).ToList();
        var order = new List<int>(rects.Count);
        var row = new List<int>();
        foreach (var i in byTop)
        {
            if (row.Count > 0)
            {
                var first = rects[row[0]];
                // Either centre within the other's span: a small heart beside a big play button is on its row.
                var tolerance = MathF.Max(first.Height, rects[i].Height) * 0.5f;
                if (MathF.Abs(rects[i].Center.Y - first.Center.Y) > tolerance) Flush();
            }
            row.Add(i);
        }
        Flush();
        return order.ToArray();

        void Flush()
        {
            order.AddRange(row.OrderBy(i => rects[i].Center.X));
            row.Clear();
        }
    }

    // Distance between two spans on one axis, 0 when they overlap.
    private static float Gap(float aMin, float aMax, float bMin, float bMax) =>
        MathF.Max(0f, MathF.Max(bMin - aMax, aMin - bMax));
}
