using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zubrik.Engine.Raylib;

/// <summary>
/// Draws the UI draw list into the viewport through one vertex buffer of its own: shapes and
/// glyph quads are batched by texture (keeping what is on top on top), uploaded once a frame and
/// drawn a batch per call with raylib's default shader; scissor clips keep the UI off the bars.
/// </summary>
internal sealed unsafe class RaylibUiPass : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int GlTriangles = 0x0004;

    private readonly UiDrawList list = new();
    private readonly UiBatcher batcher = new();
    private readonly List<UiVertex> glyphs = new();
    private readonly RaylibFonts fonts;
    private PackedVertex[] packed = new PackedVertex[4096];
    private uint vao;
    private uint vbo;
    private int capacity;
    private Viewport viewport;

    public RaylibUiPass(RaylibFonts fonts) => this.fonts = fonts;

    public UiDrawList List => list;

    /// <summary>Milliseconds the last frame spent laying out and tessellating (the rest of the pass is batching and submission).</summary>
    public double LastBuildMs { get; private set; }

    /// <summary>Draw calls the last frame's UI took.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Draw calls the last frame's UI would have taken drawn in list order, a call per change of texture or clip.</summary>
    public int LastCallsInListOrder { get; private set; }

    /// <summary>Lays out and tessellates the UI for <paramref name="viewport"/> (before the 3D pass, which it may hide).</summary>
    public void Build(UiSystem ui, Viewport viewport)
    {
        this.viewport = viewport;
        var buildStart = System.Diagnostics.Stopwatch.GetTimestamp();
        list.Build(ui, viewport.Size);
        LastBuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds;
    }

    /// <summary>Draws what <see cref="Build"/> made.</summary>
    public void Draw()
    {
        LastDrawCalls = 0;
        LastCallsInListOrder = 0;
        if (list.Commands.Count == 0) return;
        Batch(Math.Max(1f, GetWindowScaleDPI().X));
        if (batcher.Vertices.Count == 0) return;
        Upload();
        Submit();
    }

    /// <summary>Turns the list into batches: triangles as they are, each text line as its glyph quads.</summary>
    private void Batch(float dpiScale)
    {
        batcher.Clear();
        var vertices = CollectionsMarshal.AsSpan(list.Vertices);
        var defaultTexture = Rlgl.GetTextureIdDefault();
        (uint Texture, UiRect? Clip)? previous = null;
        foreach (var cmd in list.Commands)
        {
            uint texture;
            if (cmd.Kind == UiCommandKind.Text)
            {
                var run = list.Texts[cmd.First];
                if (fonts.Resolve(run.Font) is not { } family) continue;
                glyphs.Clear();
                var lineHeight = fonts.LineHeight(run.FontSize, run.Font) * run.PixelsPerUnit;
                texture = family.AppendLine(run.Span, run.Position, run.PixelSize, lineHeight, run.Color, glyphs, dpiScale);
                if (glyphs.Count == 0) continue;
                batcher.Add(texture, cmd.Clip, CollectionsMarshal.AsSpan(glyphs));
            }
            else
            {
                texture = cmd.Texture?.Native is GpuTexture gt ? gt.Texture.Id : defaultTexture;
                batcher.Add(texture, cmd.Clip, vertices.Slice(cmd.First, cmd.Count));
            }
            if (previous != (texture, cmd.Clip)) LastCallsInListOrder++;
            previous = (texture, cmd.Clip);
        }
        batcher.Finish();
    }

    private void Upload()
    {
        var source = batcher.Vertices;
        var count = source.Count;
        if (packed.Length < count) packed = new PackedVertex[Math.Max(count, packed.Length * 2)];
        var (ox, oy) = (viewport.X, viewport.Y);
        for (var i = 0; i < count; i++)
        {
            var v = source[i];
            var c = v.Color.ToRaylib();
            packed[i] = new PackedVertex(v.Position.X + ox, v.Position.Y + oy, v.Uv.X, v.Uv.Y, c);
        }
        if (capacity < count) Grow(Math.Max(count, capacity * 2));
        fixed (PackedVertex* p = packed) Rlgl.UpdateVertexBuffer(vbo, p, count * sizeof(PackedVertex), 0);
    }

    private void Submit()
    {
        // Whatever raylib batched before goes out first, under its own state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var shader = Rlgl.GetShaderIdDefault();
        var locs = Rlgl.GetShaderLocsDefault();
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        UiRect? clip = null;
        BeginClip(null);
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var sampler = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &sampler, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(vao);
        Rlgl.ActiveTextureSlot(0);
        foreach (var batch in batcher.Batches)
        {
            if (batch.Clip != clip)
            {
                clip = batch.Clip;
                BeginClip(clip);
                // A scissor change flushes raylib's own batch, which may bind its program and arrays.
                Rlgl.EnableShader(shader);
                Rlgl.EnableVertexArray(vao);
            }
            Rlgl.EnableTexture(batch.Texture);
            Rlgl.DrawVertexArray(batch.First, batch.Count);
            LastDrawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    private void Grow(int vertices)
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        capacity = vertices;
        var locs = Rlgl.GetShaderLocsDefault();
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(PackedVertex), true);
        Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 3, GlFloat, false, 0);
        Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 12);
        Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 20);
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(int location, int components, int type, bool normalised, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalised, sizeof(PackedVertex), offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>Scissors to a clip (in viewport units) within the viewport, or to the viewport itself.</summary>
    private void BeginClip(UiRect? clip)
    {
        var (x, y, r, b) = (0, 0, viewport.Width, viewport.Height);
        if (clip is { } c)
        {
            x = Math.Max(x, (int)MathF.Floor(c.X));
            y = Math.Max(y, (int)MathF.Floor(c.Y));
            r = Math.Min(r, (int)MathF.Ceiling(c.Right));
            b = Math.Min(b, (int)MathF.Ceiling(c.Bottom));
        }
        BeginScissorMode(viewport.X + x, viewport.Y + y, Math.Max(0, r - x), Math.Max(0, b - y));
    }

    public void Dispose()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vao = vbo = 0;
        capacity = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct PackedVertex(float x, float y, float u, float v, Raylib_cs.Color color)
    {
        public readonly float X = x, Y = y, Z = 0f, U = u, V = v;
        public readonly Raylib_cs.Color Color = color;
    }
}
