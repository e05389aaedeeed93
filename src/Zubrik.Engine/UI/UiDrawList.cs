/*
 * Build empties the lists, then walks the visible canvases depth first through Visit, which hands
 * each Image to EmitImage and each Label to EmitLabel. Shapes append their triangles to Vertices
 * and then call Commit, which turns that new tail into a command; text lines go through AddText,
 * so the order of Commands is the painting order, back to front. A turned node's output is rotated
 * in place straight after it is emitted, before anything else is appended. The working lists and
 * per-build settings are fields shared by these methods, so one instance cannot run two builds at
 * once. The focus ring goes in last, on top of the canvases.
 */
using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// The UI of every canvas flattened into draw commands for one screen size: what the backend
/// draws, and (when asked) the hit targets the pointer router tests, front last.
/// </summary>
public sealed class UiDrawList
{
    /// <summary>
    /// Polygon buffers reused from shape to shape to save allocations; their contents hold just
    /// until the next shape is built.
    /// </summary>
    private readonly List<Vector2> poly = new();
    private readonly List<Vector2> inner = new();
    private readonly List<Vector2> scratch = new();
    private readonly List<TextLine> lines = new();
    private readonly List<Canvas> visible = new();
    private List<UiHitTarget>? hits;
    private bool emitGeometry;
    private bool showMissing;
    private Texture? solidFill;
    private Vector2 screen;
    /// <summary>
    /// Index in Commands of the latest image that covers the whole screen, or -1 for none, since 0
    /// is a valid index.
    /// </summary>
    private int coverIndex;

    public List<UiVertex> Vertices { get; } = new();
    public List<UiCommand> Commands { get; } = new();
    public List<UiTextRun> Texts { get; } = new();

    /// <summary>
    /// The last build found a shape that hides the whole screen (opaque, untextured, square-cornered,
    /// neither clipped nor turned): what lay under it is left out of <see cref="Commands"/>, and the
    /// 3D scene behind the interface need not be drawn either.
    /// </summary>
    public bool HidesScene { get; private set; }

    public void Clear()
    {
        Vertices.Clear();
        Commands.Clear();
        Texts.Clear();
        HidesScene = false;
        coverIndex = -1;
    }

    /// <summary>Rebuilds the list for every visible canvas of <paramref name="ui"/>.</summary>
    public void Build(UiSystem ui, Vector2 screenSize, bool geometry = true, List<UiHitTarget>? hitTargets = null)
    {
        // Clearing comes before the size check, so a minimised window leaves empty lists and
        // HidesScene false rather than the previous picture.
        Clear();
        hits = hitTargets;
        hits?.Clear();
        emitGeometry = geometry;
        showMissing = ui.ShowMissingSprites;
        // Null when the fill has no page or has been released; Commit then leaves untextured
        // shapes without a texture.
        solidFill = ui.SolidFill is { Page: not null, IsReleased: false } white ? white : null;
        if (screenSize.X <= 0 || screenSize.Y <= 0) return; // minimised
        screen = screenSize;
        ui.CollectVisible(visible);
        foreach (var canvas in visible)
        {
            var xf = canvas.ToScreen(screenSize);
            var node = canvas.Node;
            var size = canvas.LayoutSize;
            // Visit reads an AlphaGroup from children alone, so the canvas node's own group has to
            // be applied here. With no group, alpha is 1 and input is blocked.
            var alpha = node.GetComponent<AlphaGroup>() is { } g ? g.Alpha : 1f;
            var blocks = node.GetComponent<AlphaGroup>() is not { BlocksInput: false };
            Visit(canvas, node, xf, size, alpha, blocks, null, null);
        }
        hits = null;
        if (coverIndex >= 0)
        {
            // Drops the commands before the cover: with coverIndex 3, commands 0 to 2 go and the
            // cover becomes command 0. Their vertices and texts stay in place, because the
            // remaining commands point into those lists by index.
            Commands.RemoveRange(0, coverIndex);
            HidesScene = true;
        }
        // Added after the cut above, so the ring survives it. It gets no hit target.
        if (geometry && ui.Focus.TryRing(screenSize, out var ring, out var radius, out var ringAlpha, out var unit, out var pulse))
            EmitFocusRing(ring, radius, ringAlpha, unit, pulse);
    }

    private static readonly Color RingGold = Color.FromHex("#FFD23F");
    private static readonly Color RingInk = Color.FromHex("#17123A");

    // Gold between two dark edges: one of them stands out on any background. A soft halo breathes with the pulse.
    private void EmitFocusRing(UiRect rect, float radius, float alpha, float unit, float pulse)
    {
        // With unit 1 and pulse 0 the gap is 5, each edge 2.5, the band 5 and the halo 4, so outer
        // lies 15 outside the rect. The lower limits on edge and band keep the lines visible at
        // small scales.
        var gap = (5f + 2f * pulse) * unit;
        var edge = MathF.Max(1.5f, 2.5f * unit);
        var band = MathF.Max(2.5f, 5f * unit);
        var halo = (4f + 6f * pulse) * unit;
        var outer = rect.Inflate(gap + edge + band + edge);
        var r = radius + gap + 2 * edge + band;
        // The four bands run from the outside in, each starting where the one before ended, with
        // the radius shrinking by the same amount as the rect to keep the corners concentric.
        RingBand(outer.Inflate(halo), r + halo, halo, RingGold.WithAlpha((0.06f + 0.16f * pulse) * alpha));
        RingBand(outer, r, edge, RingInk.WithAlpha(0.9f * alpha));
        RingBand(outer.Inflate(-edge), r - edge, band, RingGold.WithAlpha(alpha));
        RingBand(outer.Inflate(-edge - band), r - edge - band, edge, RingInk.WithAlpha(0.9f * alpha));
    }

    private void RingBand(UiRect outerRect, float outerRadius, float width, Color color)
    {
        // Both outlines share one segment count, taken from the outer radius, so their corners are
        // divided alike. A radius under 8 counts as 8.
        var segments = UiGeometry.SegmentsFor(MathF.Max(outerRadius, 8f));
        UiGeometry.RoundedRect(outerRect, MathF.Max(0, outerRadius), poly, segments);
        UiGeometry.RoundedRect(outerRect.Inflate(-width), MathF.Max(0, outerRadius - width), inner, segments);
        var first = Vertices.Count;
        UiGeometry.Ring(Vertices, poly, inner, color, 1f);
        Commit(null, null, first);
    }

    /// <summary>
    /// Emits the node's own graphics, then its children, so children land on top. Alpha, blocking,
    /// clip and rotation are passed by value: what a node changes reaches its subtree but not its
    /// siblings.
    /// </summary>
    private void Visit(Canvas canvas, Node node, UiTransform xf, Vector2 size, float alpha, bool blocks, UiRect? clip, Matrix3x2? rotation)
    {
        var screenRect = xf.Apply(new UiRect(0, 0, size.X, size.Y));
        var angle = ZAngle(node.LocalRotation);
        if (angle != 0f && node.GetComponent<Canvas>() is null)
        {
            var pivot = node.GetComponent<RectLayout>()?.Pivot ?? new Vector2(0.5f, 0.5f);
            // Positive angles turn counter-clockwise on screen; ancestors' turns apply after this one.
            var own = Matrix3x2.CreateRotation(-angle, xf.Apply(size * pivot));
            rotation = rotation is { } outer ? own * outer : own;
        }
        Matrix3x2? inverse = null;
        // The hit rect is stored unturned, so the inverse goes with it to bring a screen point
        // back into that rect. It stays null when nothing is turned or no hits are wanted.
        if (rotation is { } r && hits is not null && Matrix3x2.Invert(r, out var inv)) inverse = inv;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || g.IsDestroyed) continue;
            if (clip is { } c && !c.Overlaps(screenRect)) continue;
            // Comes before the alpha test, so a fully transparent graphic can still receive the
            // pointer, and hits are gathered even when geometry is off.
            if (hits is not null && blocks && g.RaycastTarget) hits.Add(new UiHitTarget(g, canvas, screenRect, clip, inverse));
            if (!emitGeometry || alpha <= 0f) continue;
            var firstVertex = Vertices.Count;
            var firstText = Texts.Count;
            if (g is Image image) EmitImage(image, screenRect, xf.Scale, alpha, clip, upright: rotation is null);
            else if (g is Label label) EmitLabel(label, screenRect, xf.Scale, alpha, clip);
            if (rotation is { } turn) Rotate(turn, firstVertex, firstText);
        }
        // Narrowed after the node's own graphics are emitted, so a RectClip limits the children
        // and not its own node. Nested clips intersect and can only shrink.
        if (node.GetComponent<RectClip>() is not null) clip = clip is { } outer ? outer.Intersect(screenRect) : screenRect;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A canvas below another is drawn on its own, in its sort order.
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<Canvas>() is not null) continue;
            var childAlpha = alpha;
            var childBlocks = blocks;
            if (child.GetComponent<AlphaGroup>() is { } group)
            {
                // Alpha multiplies down the tree (0.5 inside 0.5 gives 0.25), and once an ancestor
                // stops blocking input no descendant can turn it back on.
                childAlpha *= group.Alpha;
                childBlocks &= group.BlocksInput;
            }
            // An invisible subtree is still walked when hits are wanted and it blocks input.
            if (childAlpha <= 0f && (hits is null || !childBlocks)) continue;
            var local = UiLayout.Local(child, size, out var childSize);
            Visit(canvas, child, xf.Then(local), childSize, childAlpha, childBlocks, clip, rotation);
        }
    }

    private void Rotate(Matrix3x2 turn, int firstVertex, int firstText)
    {
        // Runs to the end of both lists, so it must be called before the next graphic appends
        // anything. Only positions change, which keeps the index ranges in the commands valid.
        for (var v = firstVertex; v < Vertices.Count; v++)
            Vertices[v] = Vertices[v] with { Position = Vector2.Transform(Vertices[v].Position, turn) };
        // Text keeps upright glyphs; its lines move with the rotation.
        for (var t = firstText; t < Texts.Count; t++)
            Texts[t] = Texts[t] with { Position = Vector2.Transform(Texts[t].Position, turn) };
    }

    /// <summary>The rotation about the view axis, in radians (UI nodes only turn about Z).</summary>
    private static float ZAngle(Quaternion q)
    {
        if (q.Z == 0f) return 0f;
        // For a turn about Z, Z is the sine and W the cosine of half the angle: a quarter turn has
        // both near 0.707, giving 2 * π/4 = π/2.
        return 2f * MathF.Atan2(q.Z, q.W);
    }

    private void EmitImage(Image img, UiRect rect, Vector2 scale, float alpha, UiRect? clip, bool upright)
    {
        var texture = img.Sprite as Texture;
        // Replaces the rect before anything is drawn, so shadow, outline and the full-screen test
        // all use the fitted one.
        if (img.PreserveAspect && texture is { Width: > 0, Height: > 0 }) rect = FitAspect(rect, texture.Width / (float)texture.Height);
        // Radius, blur and outline need one number, so an uneven scale is averaged: (2, 1) gives
        // 1.5.
        var unit = (MathF.Abs(scale.X) + MathF.Abs(scale.Y)) * 0.5f;
        var radius = img.CornerRadius * unit;
        // A fill amount of 1 or more takes the ordinary path; a partial fill gets neither shadow
        // nor outline.
        var fill = img.FillMethod != FillMethod.None && img.FillAmount < 1f;
        if (fill && img.FillAmount <= 0f) return;

        if (img.ShadowColor.A > 0f && !fill)
        {
            var blur = MathF.Max(1f, img.ShadowBlur * unit);
            // The shape is inset by half the blur on each side, and its radius with it: a width of
            // 100 with blur 8 becomes 92. If nothing remains, there is no shadow.
            var s = rect.Offset(img.ShadowOffset * scale).Inflate(-blur * 0.5f);
            if (s.Width > 0 && s.Height > 0)
            {
                UiGeometry.RoundedRect(s, MathF.Max(0, radius - blur * 0.5f), poly);
                var first = Vertices.Count;
                UiGeometry.Fill(Vertices, poly, UiPaint.Solid(img.ShadowColor.WithAlpha(img.ShadowColor.A * alpha)), blur);
                Commit(null, clip, first);
            }
        }

        var top = img.Color.WithAlpha(img.Color.A * alpha);
        var bottom = img.GradientBottom is { } gb ? gb.WithAlpha(gb.A * alpha) : top;
        // Overrides the image's own colour and gradient, so a missing sprite shows even on a
        // transparent image; group alpha still applies.
        if (showMissing && img.SpriteMissing && img.Sprite is null) top = bottom = UiSystem.MissingSpriteColor.WithAlpha(alpha);
        var paint = new UiPaint(rect, top, bottom);

        var segments = UiGeometry.SegmentsFor(radius);
        var outline = img.OutlineWidth * unit;
        if (outline > 0f && !fill && img.OutlineColor.A > 0f)
        {
            UiGeometry.RoundedRect(rect, radius, poly, segments);
            UiGeometry.RoundedRect(rect.Inflate(-outline), radius - outline, inner, segments);
            var first = Vertices.Count;
            UiGeometry.Ring(Vertices, poly, inner, img.OutlineColor.WithAlpha(img.OutlineColor.A * alpha), 1f);
            Commit(null, clip, first);
            // The interior needs room inside both edges: an outline of 3 needs a rect wider and
            // higher than 6. It is committed apart from the ring because it alone carries the
            // texture.
            if (inner.Count >= 3 && rect.Width > 2 * outline && rect.Height > 2 * outline)
            {
                first = Vertices.Count;
                UiGeometry.Fill(Vertices, inner, paint, 1f);
                Commit(texture, clip, first);
            }
            return;
        }

        UiGeometry.RoundedRect(rect, radius, poly);
        Vector2? fan = null;
        if (fill)
        {
            var amount = img.FillAmount;
            var fromStart = img.FillOrigin == FillOrigin.LeftOrTop;
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal:
                    // Keeps the side up to a limit along the given direction. For X 10, width 200
                    // and amount 0.25, the left origin keeps x up to 60; the right origin negates
                    // both direction and limit, keeping x from 160 to 210.
                    if (fromStart) UiGeometry.ClipHalfPlane(poly, Vector2.UnitX, rect.X + rect.Width * amount, scratch);
                    else UiGeometry.ClipHalfPlane(poly, -Vector2.UnitX, -(rect.Right - rect.Width * amount), scratch);
                    break;
                case FillMethod.Vertical:
                    if (fromStart) UiGeometry.ClipHalfPlane(poly, Vector2.UnitY, rect.Y + rect.Height * amount, scratch);
                    else UiGeometry.ClipHalfPlane(poly, -Vector2.UnitY, -(rect.Bottom - rect.Height * amount), scratch);
                    break;
                case FillMethod.Radial360:
                    UiGeometry.ClipRadial(poly, rect.Center, amount, img.FillClockwise, scratch);
                    // Past half a turn the wedge is no longer convex, so its triangles have to
                    // spread from the centre.
                    fan = rect.Center;
                    break;
            }
        }
        var start = Vertices.Count;
        UiGeometry.Fill(Vertices, poly, paint, 1f, fan);
        var index = Commands.Count;
        Commit(texture, clip, start);
        // Commit may drop the shape, so the count shows whether a command was really added. A
        // later cover overwrites an earlier one, which lets the most commands be cut.
        if (Commands.Count > index && upright && !fill && texture is null && radius <= 0f && clip is null && top.A >= 1f && bottom.A >= 1f
            && rect.X <= 0f && rect.Y <= 0f && rect.Right >= screen.X && rect.Bottom >= screen.Y)
            coverIndex = index;
    }

    /// <summary>
    /// Treats everything from first to the end of Vertices as one shape, so callers note
    /// Vertices.Count before appending and commit before starting another shape.
    /// </summary>
    private void Commit(Texture? texture, UiRect? clip, int first)
    {
        var count = Vertices.Count - first;
        if (count == 0) return;
        // A fully transparent shape changes no pixel but still costs its area in blending (a faded-out flash covers the screen).
        var visible = false;
        for (var i = first; i < Vertices.Count && !visible; i++) visible = Vertices[i].Color.A > 0f;
        if (!visible)
        {
            Vertices.RemoveRange(first, count);
            return;
        }
        if (texture is null && solidFill is { } white)
        {
            // Giving all vertices the same point samples one colour across the shape, and using
            // the page lets the shape share a texture with sprites on it.
            var centre = white.UvRect.Center;
            for (var i = first; i < Vertices.Count; i++) Vertices[i] = Vertices[i] with { Uv = centre };
            texture = white.Page;
        }
        else if (texture is { Page: { } page, UvRect: var uv })
        {
            // A region draws from its page: the shape's 0..1 coordinates map into the region.
            for (var i = first; i < Vertices.Count; i++)
                Vertices[i] = Vertices[i] with { Uv = uv.Position + Vertices[i].Uv * uv.Size };
            // With a region at 0.5 of size 0.25, coordinate 1 has become 0.75. A texture without a
            // page keeps its own coordinates.
            texture = page;
        }
        // One command per shape, even beside one with the same texture: the backend batches them
        // by their own bounds, which a merged command would blur into one wide box.
        Commands.Add(new UiCommand(UiCommandKind.Triangles, first, count, texture, clip));
    }

    private void EmitLabel(Label label, UiRect rect, Vector2 scale, float alpha, UiRect? clip)
    {
        if (string.IsNullOrEmpty(label.Text) || label.Color.A * alpha <= 0f) return;
        var unitW = scale.X;
        var unitH = scale.Y;
        // Lines are broken in the label's own units, so a rect 300 pixels wide at scale 2 wraps at
        // 150. A zero scale gives width 0 instead of a division by zero.
        var widthUnits = unitW == 0 ? 0 : rect.Width / unitW;
        label.Layout(widthUnits, label.Wrap, lines);
        var step = label.LineStep * unitH;
        var total = lines.Count * step;
        // Relies on TextAnchor being declared row by row, three to a row: MiddleRight is 5, giving
        // column 2 (right) and row 1 (middle). Reordering the enum would misplace text.
        var col = (int)label.Alignment % 3;
        var row = (int)label.Alignment / 3;
        var y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.Bottom - total };
        var color = label.Color.WithAlpha(label.Color.A * alpha);
        var shadow = label.ShadowColor.A > 0f ? label.ShadowColor.WithAlpha(label.ShadowColor.A * alpha) : (Color?)null;
        var pixelSize = label.FontSize * unitH;
        foreach (var line in lines)
        {
            var w = line.Width * unitW;
            var x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) * 0.5f, _ => rect.Right - w };
            // Empty lines and lines outside the clip emit nothing, but y still advances below, so
            // later lines keep their places.
            if (line.Length > 0 && (clip is not { } c || c.Overlaps(new UiRect(x, y, w, step))))
            {
                var pos = new Vector2(MathF.Round(x), MathF.Round(y));
                // Added before the text itself so that it is painted underneath.
                if (shadow is { } sc) AddText(new UiTextRun(label.Text, line.Start, line.Length, pos + label.ShadowOffset * scale, pixelSize, label.FontSize, unitW, sc, label.Font), clip);
                AddText(new UiTextRun(label.Text, line.Start, line.Length, pos, pixelSize, label.FontSize, unitW, color, label.Font), clip);
            }
            y += step;
        }
    }

    private void AddText(UiTextRun run, UiRect? clip)
    {
        // Texts.Count is the index the run is about to take, so the command has to be added first.
        Commands.Add(new UiCommand(UiCommandKind.Text, Texts.Count, 1, null, clip));
        Texts.Add(run);
    }

    /// <summary>
    /// Shrinks one side to the wanted width-to-height ratio and centres the result: 200 by 100 at
    /// aspect 1 becomes 100 by 100, moved right by 50. Empty rects come back unchanged, which
    /// avoids dividing by zero.
    /// </summary>
    private static UiRect FitAspect(UiRect r, float aspect)
    {
        if (r.Height <= 0 || r.Width <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new UiRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }
}
