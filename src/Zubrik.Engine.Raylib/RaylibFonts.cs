using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RFont = Raylib_cs.Font;

namespace Zubrik.Engine.Raylib;

/// <summary>
/// One TTF/OTF file rasterised by raylib at the exact pixel sizes text is drawn at (so text is
/// crisp at every window size), plus one large reference size whose advances measure text.
/// Sizes unused for a while are unloaded; a frame loads at most a few new sizes and draws the
/// rest from the nearest loaded one, so a label growing in a tween does not stall.
/// </summary>
internal sealed unsafe class FontFamily : IDisposable
{
    public const int ReferenceSize = 128;
    private const int MaxLoadsPerFrame = 2;
    private const int KeepUnusedFrames = 600;
    public const int SteadyFrames = 3;
    public const float CloseEnough = 0.25f;

    private static readonly int[] Codepoints = BuildCodepoints();
    private static readonly Dictionary<int, int> GlyphIndices = BuildGlyphIndices();

    private readonly byte[] fileData;
    private readonly string fileType;
    private readonly Dictionary<int, (RFont Font, long LastUsed)> sizes = new();
    private readonly Dictionary<int, float> advances = new();
    private readonly Dictionary<int, (long Frame, int Streak)> asked = new();
    private readonly RFont reference;
    private long frame;
    private int loadsThisFrame;
    private bool disposed;

    public FontFamily(string name, byte[] data, string extension)
    {
        Name = name;
        fileData = data;
        fileType = extension;
        reference = Load(ReferenceSize);
        if (reference.GlyphCount == 0 || reference.Texture.Id == 0) throw new InvalidDataException("raylib could not load the font");
        for (var i = 0; i < reference.GlyphCount; i++)
        {
            var g = reference.Glyphs[i];
            advances[g.Value] = g.AdvanceX > 0 ? g.AdvanceX : reference.Recs[i].Width;
        }
    }

    public string Name { get; }

    /// <summary>Sizes rasterised and kept now, besides the reference.</summary>
    internal int LoadedSizes => sizes.Count;

    /// <summary>Advance of one character per unit of font size.</summary>
    public float Advance(int codepoint)
    {
        if (advances.TryGetValue(codepoint, out var a)) return a / ReferenceSize;
        return advances.TryGetValue('?', out var q) ? q / ReferenceSize : 0.5f;
    }

    public float Measure(ReadOnlySpan<char> text)
    {
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(cp);
        }
        return w;
    }

    public void BeginFrame()
    {
        frame++;
        loadsThisFrame = 0;
        if (frame % 120 != 0) return;
        foreach (var (size, last) in asked.ToArray())
            if (frame - last.Frame > 2) asked.Remove(size);
        if (sizes.Count <= 4) return;
        foreach (var (size, entry) in sizes.ToArray())
        {
            if (frame - entry.LastUsed <= KeepUnusedFrames) continue;
            UnloadFont(entry.Font);
            sizes.Remove(size);
        }
    }

    /// <summary>
    /// The font rasterised at <paramref name="pixelSize"/>, or the nearest loaded size. A size is
    /// rasterised when it has been asked for on <see cref="SteadyFrames"/> frames running, or at once
    /// when no loaded size is within <see cref="CloseEnough"/> of it; until then the nearest is drawn
    /// scaled. So a label in a scale tween, which asks for another size every frame, draws from a few
    /// sizes instead of rasterising each one (3–12 ms apiece on a software renderer), and text that
    /// stays put is crisp a few frames after it appears.
    /// </summary>
    public RFont At(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 512);
        if (sizes.TryGetValue(pixelSize, out var hit))
        {
            sizes[pixelSize] = (hit.Font, frame);
            return hit.Font;
        }
        var (nearest, nearestSize) = Nearest(pixelSize);
        var far = MathF.Abs(nearestSize - pixelSize) > CloseEnough * pixelSize;
        if ((far || Steady(pixelSize)) && (loadsThisFrame < MaxLoadsPerFrame || sizes.Count == 0))
        {
            loadsThisFrame++;
            asked.Remove(pixelSize);
            var f = Load(pixelSize);
            sizes[pixelSize] = (f, frame);
            return f;
        }
        if (sizes.TryGetValue(nearestSize, out var near)) sizes[nearestSize] = (near.Font, frame);
        return nearest;
    }

    /// <summary>The loaded size nearest <paramref name="pixelSize"/>, the reference size included.</summary>
    private (RFont Font, int Size) Nearest(int pixelSize)
    {
        var best = (reference, ReferenceSize);
        var bestDiff = Math.Abs(ReferenceSize - pixelSize);
        foreach (var (size, entry) in sizes)
        {
            var d = Math.Abs(size - pixelSize);
            if (d < bestDiff) (bestDiff, best) = (d, (entry.Font, size));
        }
        return best;
    }

    /// <summary>Counts the frames running on which <paramref name="pixelSize"/> was asked for; true once they reach <see cref="SteadyFrames"/>.</summary>
    private bool Steady(int pixelSize)
    {
        var streak = 1;
        if (asked.TryGetValue(pixelSize, out var last))
            streak = last.Frame == frame ? last.Streak : last.Frame == frame - 1 ? last.Streak + 1 : 1;
        asked[pixelSize] = (frame, streak);
        return streak >= SteadyFrames;
    }

    /// <summary>
    /// Appends one line's glyph quads (two triangles each, as raylib would draw them) to
    /// <paramref name="into"/>, with advances from the reference metrics so it matches what was
    /// measured; returns the id of the font texture they sample.
    /// </summary>
    /// <remarks><paramref name="dpiScale"/> is the display's pixels per window unit: glyphs are rasterised at physical size.</remarks>
    public uint AppendLine(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, float lineHeightPixels, Engine.Color color, List<UiVertex> into, float dpiScale = 1f)
    {
        var physical = (int)MathF.Round(pixelSize * dpiScale);
        if (physical <= 0) return 0;
        var font = At(physical);
        var px = physical / dpiScale;
        var scale = px / font.BaseSize;
        var pad = (float)font.GlyphPadding;
        var texW = (float)font.Texture.Width;
        var texH = (float)font.Texture.Height;
        var y = MathF.Round(topLeft.Y + (lineHeightPixels - pixelSize) * 0.5f);
        var x = topLeft.X;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp != ' ')
            {
                var index = GlyphIndex(cp);
                var rec = font.Recs[index];
                var glyph = font.Glyphs[index];
                var left = MathF.Round(x) + glyph.OffsetX * scale - pad * scale;
                var top = y + glyph.OffsetY * scale - pad * scale;
                var right = left + (rec.Width + 2 * pad) * scale;
                var bottom = top + (rec.Height + 2 * pad) * scale;
                var u0 = (rec.X - pad) / texW;
                var v0 = (rec.Y - pad) / texH;
                var u1 = (rec.X + rec.Width + pad) / texW;
                var v1 = (rec.Y + rec.Height + pad) / texH;
                var tl = new UiVertex(new Vector2(left, top), new Vector2(u0, v0), color);
                var bl = new UiVertex(new Vector2(left, bottom), new Vector2(u0, v1), color);
                var br = new UiVertex(new Vector2(right, bottom), new Vector2(u1, v1), color);
                var tr = new UiVertex(new Vector2(right, top), new Vector2(u1, v0), color);
                into.Add(tl); into.Add(bl); into.Add(br);
                into.Add(tl); into.Add(br); into.Add(tr);
            }
            x += Advance(cp) * pixelSize;
        }
        return font.Texture.Id;
    }

    /// <summary>The glyph of <paramref name="codepoint"/> in every size (all are loaded from the same list), or '?' as raylib falls back.</summary>
    private static int GlyphIndex(int codepoint) => GlyphIndices.TryGetValue(codepoint, out var i) ? i : GlyphIndices['?'];

    private RFont Load(int size)
    {
        var f = LoadFontFromMemory(fileType, fileData, size, Codepoints, Codepoints.Length);
        SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>Raylib's lookup answers the first glyph with a codepoint; the list names some twice.</summary>
    private static Dictionary<int, int> BuildGlyphIndices()
    {
        var indices = new Dictionary<int, int>();
        for (var i = 0; i < Codepoints.Length; i++) indices.TryAdd(Codepoints[i], i);
        return indices;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2605, 0x2606, 0x2713, 0x00D7]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var (_, entry) in sizes) UnloadFont(entry.Font);
        sizes.Clear();
        UnloadFont(reference);
    }
}

/// <summary>Loads fonts, measures text with their real advances and draws it; owns every font it loaded.</summary>
internal sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    private static readonly HeadlessTextMeasurer NoFont = new();
    private readonly List<FontFamily> families = new();
    private readonly ILogger log;
    private bool warnedNoFont;

    public RaylibFonts(ILogger log) => this.log = log;

    /// <summary>Used for labels without a font and no default font set (raylib's built-in font is too coarse to show).</summary>
    public FontFamily? Fallback { get; set; }

    public Engine.Font Decode(string file, string name)
    {
        var data = File.ReadAllBytes(file);
        // The native rasteriser trusts the file; a damaged one is refused here (the resource store logs it
        // and labels draw with the default font) rather than crashing the window.
        if (FontFileCheck.Check(data) is { } fault) throw new InvalidDataException("not a usable font: " + fault);
        var family = new FontFamily(name, data, Path.GetExtension(file).ToLowerInvariant());
        families.Add(family);
        Fallback ??= family;
        return new Engine.Font(name, family);
    }

    public FontFamily? Resolve(Engine.Font? font)
    {
        if (font?.Native is FontFamily f) return f;
        if (Fallback is null && !warnedNoFont)
        {
            warnedNoFont = true;
            log.LogWarning("No font is loaded; text is measured with fixed metrics and not drawn.");
        }
        return Fallback;
    }

    public void BeginFrame()
    {
        foreach (var f in families) f.BeginFrame();
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, Engine.Font? font) =>
        Resolve(font) is { } f ? f.Measure(text) * fontSize : NoFont.MeasureWidth(text, fontSize, font);

    public float LineHeight(float fontSize, Engine.Font? font) => fontSize * HeadlessTextMeasurer.LineHeightFactor;

    public void Dispose()
    {
        foreach (var f in families) f.Dispose();
        families.Clear();
    }
}
