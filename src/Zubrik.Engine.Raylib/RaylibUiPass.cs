using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zubrik.Engine.Raylib;

/// <summary>
/// Draws the UI draw list into the viewport: triangles through rlgl's batch, text line by line,
/// scissor clips; nothing reaches the bars around it.
/// </summary>
internal sealed class RaylibUiPass
{
    private const int ChunkVertices = 3000;
    private readonly UiDrawList list = new();
    private readonly RaylibFonts fonts;
    private UiRect? activeClip;
    private Viewport viewport;
    private float dpiScale = 1f;

    public RaylibUiPass(RaylibFonts fonts) => this.fonts = fonts;

    public UiDrawList List => list;

    /// <summary>Milliseconds the last frame spent laying out and tessellating (the rest of the pass is submission).</summary>
    public double LastBuildMs { get; private set; }

    public void Draw(UiSystem ui, Viewport viewport)
    {
        this.viewport = viewport;
        var buildStart = System.Diagnostics.Stopwatch.GetTimestamp();
        list.Build(ui, viewport.Size);
        LastBuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds;
        if (list.Commands.Count == 0) return;
        dpiScale = Math.Max(1f, GetWindowScaleDPI().X);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.PushMatrix();
        Rlgl.Translatef(viewport.X, viewport.Y, 0);
        activeClip = null;
        BeginClip(null);
        var vertices = list.Vertices;
        foreach (var cmd in list.Commands)
        {
            SetClip(cmd.Clip);
            if (cmd.Kind == UiCommandKind.Text)
            {
                DrawText(list.Texts[cmd.First]);
                continue;
            }
            var textureId = cmd.Texture?.Native is GpuTexture gt ? gt.Texture.Id : Rlgl.GetTextureIdDefault();
            for (var start = cmd.First; start < cmd.First + cmd.Count; start += ChunkVertices)
            {
                var count = Math.Min(ChunkVertices, cmd.First + cmd.Count - start);
                Rlgl.CheckRenderBatchLimit(count);
                // rlBegin resets the draw's texture when the mode changes, so set it on both sides.
                Rlgl.SetTexture(textureId);
                Rlgl.Begin((int)DrawMode.Triangles);
                Rlgl.SetTexture(textureId);
                for (var i = start; i < start + count; i++)
                {
                    var v = vertices[i];
                    var c = v.Color.ToRaylib();
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    Rlgl.Vertex2f(v.Position.X, v.Position.Y);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
        Rlgl.DrawRenderBatchActive();
        EndScissorMode();
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawText(UiTextRun run)
    {
        var family = fonts.Resolve(run.Font);
        if (family is null) return;
        var lineHeight = fonts.LineHeight(run.FontSize, run.Font) * run.PixelsPerUnit;
        family.DrawLine(run.Span, run.Position, run.PixelSize, lineHeight, run.Color.ToRaylib(), dpiScale);
    }

    private void SetClip(UiRect? clip)
    {
        if (clip == activeClip) return;
        activeClip = clip;
        BeginClip(clip);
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
        // BeginScissorMode flushes the batch, so each clip's triangles go out under their own scissor.
        BeginScissorMode(viewport.X + x, viewport.Y + y, Math.Max(0, r - x), Math.Max(0, b - y));
    }
}
