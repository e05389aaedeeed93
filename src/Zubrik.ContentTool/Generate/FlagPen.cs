using SkiaSharp;

namespace Zubrik.ContentTool.Generate;

/// <summary>
/// Drawing helpers for flags on a 150 × 100 unit field (the 3:2 shape every flag is drawn in),
/// scaled to the picture's pixels. Colours are "RRGGBB" texts.
/// </summary>
public sealed class FlagPen
{
    public const float W = 150, H = 100;

    public FlagPen(SKCanvas canvas) => Canvas = canvas;

    public SKCanvas Canvas { get; }

    public static SKColor C(string hex) => SKColor.Parse(hex);

    private static SKPaint Fill(string color) => new() { Color = C(color), IsAntialias = true, Style = SKPaintStyle.Fill };

    public void Rect(float x, float y, float w, float h, string color)
    {
        using var p = Fill(color);
        Canvas.DrawRect(x, y, w, h, p);
    }

    public void Field(string color) => Rect(-1, -1, W + 2, H + 2, color);

    /// <summary>Horizontal bands top to bottom, with optional relative heights.</summary>
    public void HBands(string[] colors, float[]? weights = null)
    {
        var total = weights?.Sum() ?? colors.Length;
        var y = 0f;
        for (var i = 0; i < colors.Length; i++)
        {
            var h = H * (weights?[i] ?? 1) / total;
            Rect(-1, y, W + 2, h + (i == colors.Length - 1 ? 1 : 0.6f), colors[i]);
            y += h;
        }
    }

    /// <summary>Vertical bands hoist to fly, with optional relative widths.</summary>
    public void VBands(string[] colors, float[]? weights = null)
    {
        var total = weights?.Sum() ?? colors.Length;
        var x = 0f;
        for (var i = 0; i < colors.Length; i++)
        {
            var w = W * (weights?[i] ?? 1) / total;
            Rect(x, -1, w + (i == colors.Length - 1 ? 1 : 0.6f), H + 2, colors[i]);
            x += w;
        }
    }

    /// <summary>Alternating stripes, <paramref name="count"/> of them, starting with the first colour.</summary>
    public void Stripes(int count, string first, string second)
    {
        var colors = Enumerable.Range(0, count).Select(i => i % 2 == 0 ? first : second).ToArray();
        HBands(colors);
    }

    public void Circle(float cx, float cy, float r, string color)
    {
        using var p = Fill(color);
        Canvas.DrawCircle(cx, cy, r, p);
    }

    public void Ring(float cx, float cy, float r, float width, string color)
    {
        using var p = new SKPaint { Color = C(color), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };
        Canvas.DrawCircle(cx, cy, r, p);
    }

    public void Polygon(string color, params float[] xy)
    {
        using var path = Paths.Polygon(xy);
        using var p = Fill(color);
        Canvas.DrawPath(path, p);
    }

    public void Line(float x0, float y0, float x1, float y1, float width, string color, bool round = false)
    {
        using var p = new SKPaint
        {
            Color = C(color), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
            StrokeCap = round ? SKStrokeCap.Round : SKStrokeCap.Butt,
        };
        Canvas.DrawLine(x0, y0, x1, y1, p);
    }

    /// <summary>A star of <paramref name="points"/> points; rotation in degrees, 0 = a point straight up.</summary>
    public void Star(float cx, float cy, float r, string color, int points = 5, float rotation = 0, float inner = 0.382f)
    {
        using var path = Paths.Polygon(Paths.Ring(cx, cy, points * 2, i => i % 2 == 0 ? r : r * inner, rotation - 90, 180f / points));
        using var p = Fill(color);
        Canvas.DrawPath(path, p);
    }

    /// <summary>A crescent: a disc with an offset disc cut away (so it works over any background).</summary>
    public void Crescent(float cx, float cy, float r, float cutDx, float cutDy, float cutR, string color)
    {
        using var outer = Paths.Circle(cx, cy, r);
        using var cut = Paths.Circle(cx + cutDx, cy + cutDy, cutR);
        using var shape = outer.Op(cut, SKPathOp.Difference);
        using var p = Fill(color);
        if (shape is not null) Canvas.DrawPath(shape, p);
    }

    /// <summary>A cross through the field; <paramref name="cx"/> is the vertical arm's centre (Nordic crosses sit towards the hoist).</summary>
    public void Cross(float cx, float cy, float thickness, string color)
    {
        Rect(cx - thickness / 2, -1, thickness, H + 2, color);
        Rect(-1, cy - thickness / 2, W + 2, thickness, color);
    }

    public void Saltire(float thickness, string color, float x = 0, float y = 0, float w = W, float h = H)
    {
        Line(x, y, x + w, y + h, thickness, color);
        Line(x, y + h, x + w, y, thickness, color);
    }

    /// <summary>Draws <paramref name="draw"/> into the rectangle, clipped to it, with the rectangle as a new 150 × 100 field.</summary>
    public void Inset(float x, float y, float w, float h, Action<FlagPen> draw)
    {
        Canvas.Save();
        Canvas.ClipRect(new SKRect(x, y, x + w, y + h), antialias: true);
        Canvas.Translate(x, y);
        Canvas.Scale(w / W, h / H);
        draw(this);
        Canvas.Restore();
    }

    /// <summary>The crosses of the British union flag, used whole and in cantons.</summary>
    public void Union()
    {
        Field("012169");
        Saltire(20, "FFFFFF");
        Canvas.Save();
        Canvas.ClipRect(new SKRect(0, 0, W, H));
        // The red saltire is offset against the white one (counter-changed), drawn as four half arms.
        var d = 3.3f;
        Line(0, 0 + d, W / 2, H / 2 + d, 6.6f, "C8102E");
        Line(W, H - d, W / 2, H / 2 - d, 6.6f, "C8102E");
        Line(0, H + d, W / 2, H / 2 + d, 6.6f, "C8102E");
        Line(W, 0 - d, W / 2, H / 2 - d, 6.6f, "C8102E");
        Canvas.Restore();
        Cross(W / 2, H / 2, 33, "FFFFFF");
        Cross(W / 2, H / 2, 20, "C8102E");
    }
}
