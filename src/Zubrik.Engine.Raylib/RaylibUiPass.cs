using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zubrik.Engine.Raylib;

/// <summary>Draws the UI draw list: triangles through rlgl's batch, text line by line, scissor clips.</summary>
internal sealed class RaylibUiPass
{
    private const int ChunkVertices = 3000;
    private readonly UiDrawList list = new();
    private readonly RaylibFonts fonts;
    private UiRect? activeClip;

    public RaylibUiPass(RaylibFonts fonts) => this.fonts = fonts;

    public UiDrawList List => list;

    public void Draw(UiSystem ui, Vector2 screenSize)
    {
        list.Build(ui, screenSize);
        if (list.Commands.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        activeClip = null;
        var vertices = list.Vertices;
        foreach (var cmd in list.Commands)
        {
            SetClip(cmd.Clip, screenSize);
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
        SetClip(null, screenSize);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawText(UiTextRun run)
    {
        var family = fonts.Resolve(run.Font);
        if (family is null) return;
        var lineHeight = fonts.LineHeight(run.FontSize, run.Font) * run.PixelsPerUnit;
        family.DrawLine(run.Span, run.Position, run.PixelSize, lineHeight, run.Color.ToRaylib());
    }

    private void SetClip(UiRect? clip, Vector2 screenSize)
    {
        if (clip == activeClip) return;
        activeClip = clip;
        if (clip is { } c)
        {
            var x = (int)MathF.Floor(c.X);
            var y = (int)MathF.Floor(c.Y);
            var r = (int)MathF.Ceiling(c.Right);
            var b = (int)MathF.Ceiling(c.Bottom);
            BeginScissorMode(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
        }
        else EndScissorMode();
    }
}
