using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zubrik.Engine.Raylib;

/// <summary>
/// The offscreen half of the 3D pass: the scene's target at its internal resolution, the bloom's two
/// small targets (bright pass, blurred), and the draws that bring them to the window. Targets are remade when their size changes.
/// </summary>
internal sealed class ScenePost : IDisposable
{
    /// <summary>The bloom works at this fraction of the window's width and height.</summary>
    public const int BloomDivisor = 4;

    private readonly Shader bright = LoadShaderFromMemory(null, PostShaders.Bright);
    private readonly Shader blur = LoadShaderFromMemory(null, PostShaders.Blur);
    private readonly Shader copy = LoadShaderFromMemory(null, PostShaders.Copy);
    private readonly Shader composite = LoadShaderFromMemory(null, PostShaders.Composite);
    private readonly int brightTexel, brightThreshold, blurTexel, compositeBloom, compositeStrength;
    private RenderTexture2D scene, bloomA, bloomB;
    private bool hasScene, hasBloom;

    public ScenePost()
    {
        brightTexel = GetShaderLocation(bright, "texel");
        brightThreshold = GetShaderLocation(bright, "threshold");
        blurTexel = GetShaderLocation(blur, "texel");
        compositeBloom = GetShaderLocation(composite, "bloom");
        compositeStrength = GetShaderLocation(composite, "strength");
    }

    /// <summary>The scene target's size in pixels (zero before the first frame drawn offscreen).</summary>
    public (int Width, int Height) SceneSize => hasScene ? (scene.Texture.Width, scene.Texture.Height) : default;

    /// <summary>The bloom targets' size in pixels, or zero when the last frame had no bloom.</summary>
    public (int Width, int Height) BloomSize { get; private set; }

    /// <summary>Full-screen and offscreen draws the last frame's post pass made.</summary>
    public int LastDraws { get; private set; }

    /// <summary>Starts drawing the scene offscreen at <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Begin(int width, int height)
    {
        if (!hasScene || scene.Texture.Width != width || scene.Texture.Height != height)
        {
            if (hasScene) UnloadRenderTexture(scene);
            scene = LoadRenderTexture(width, height);
            SetTextureFilter(scene.Texture, TextureFilter.Bilinear);
            hasScene = true;
        }
        BeginTextureMode(scene);
    }

    /// <summary>Ends the offscreen scene and draws it into <paramref name="dest"/> (window coordinates), glowing when <paramref name="bloom"/>.</summary>
    public void End(Rectangle dest, bool bloom, float threshold, float strength)
    {
        EndTextureMode();
        LastDraws = 1;
        var full = new Rectangle(0, 0, scene.Texture.Width, -scene.Texture.Height);
        if (!bloom)
        {
            BloomSize = default;
            BeginShaderMode(copy);
            DrawTexturePro(scene.Texture, full, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
            EndShaderMode();
            return;
        }
        var w = Math.Max(1, (int)dest.Width / BloomDivisor);
        var h = Math.Max(1, (int)dest.Height / BloomDivisor);
        EnsureBloom(w, h);
        BloomSize = (w, h);
        var small = new Rectangle(0, 0, w, h);

        BeginTextureMode(bloomA);
        BeginShaderMode(bright);
        SetShaderValue(bright, brightTexel, new Vector2(1f / scene.Texture.Width, 1f / scene.Texture.Height), ShaderUniformDataType.Vec2);
        SetShaderValue(bright, brightThreshold, threshold, ShaderUniformDataType.Float);
        DrawTexturePro(scene.Texture, full, small, Vector2.Zero, 0, Raylib_cs.Color.White);
        EndShaderMode();
        EndTextureMode();

        BlurInto(bloomB, bloomA, new Vector2(1f / w, 1f / h));

        BeginShaderMode(composite);
        SetShaderValueTexture(composite, compositeBloom, bloomB.Texture);
        SetShaderValue(composite, compositeStrength, strength, ShaderUniformDataType.Float);
        DrawTexturePro(scene.Texture, full, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        EndShaderMode();
        LastDraws = 4;
    }

    /// <summary>Draws <paramref name="scratch"/> through every post shader once, so none compiles on a run's first frame.</summary>
    public void WarmUp(RenderTexture2D scratch)
    {
        var into = LoadRenderTexture(scratch.Texture.Width, scratch.Texture.Height);
        var rect = new Rectangle(0, 0, scratch.Texture.Width, scratch.Texture.Height);
        BeginTextureMode(into);
        foreach (var shader in new[] { bright, blur, copy, composite })
        {
            BeginShaderMode(shader);
            if (shader.Id == composite.Id) SetShaderValueTexture(composite, compositeBloom, scratch.Texture);
            DrawTexturePro(scratch.Texture, rect, rect, Vector2.Zero, 0, Raylib_cs.Color.White);
            EndShaderMode();
        }
        EndTextureMode();
        // The copy and the composite also draw into the window's own framebuffer.
        BeginShaderMode(copy);
        DrawTexturePro(scratch.Texture, rect, new Rectangle(0, 0, 1, 1), Vector2.Zero, 0, Raylib_cs.Color.White);
        EndShaderMode();
        BeginShaderMode(composite);
        SetShaderValueTexture(composite, compositeBloom, scratch.Texture);
        DrawTexturePro(scratch.Texture, rect, new Rectangle(0, 0, 1, 1), Vector2.Zero, 0, Raylib_cs.Color.White);
        EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        UnloadRenderTexture(into);
    }

    private void BlurInto(RenderTexture2D target, RenderTexture2D source, Vector2 texel)
    {
        BeginTextureMode(target);
        BeginShaderMode(blur);
        SetShaderValue(blur, blurTexel, texel, ShaderUniformDataType.Vec2);
        DrawTexturePro(source.Texture, new Rectangle(0, 0, source.Texture.Width, -source.Texture.Height),
            new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        EndShaderMode();
        EndTextureMode();
    }

    private void EnsureBloom(int w, int h)
    {
        if (hasBloom && bloomA.Texture.Width == w && bloomA.Texture.Height == h) return;
        UnloadBloom();
        bloomA = LoadRenderTexture(w, h);
        bloomB = LoadRenderTexture(w, h);
        SetTextureFilter(bloomA.Texture, TextureFilter.Bilinear);
        SetTextureFilter(bloomB.Texture, TextureFilter.Bilinear);
        hasBloom = true;
    }

    private void UnloadBloom()
    {
        if (!hasBloom) return;
        UnloadRenderTexture(bloomA);
        UnloadRenderTexture(bloomB);
        hasBloom = false;
    }

    public void Dispose()
    {
        if (hasScene) UnloadRenderTexture(scene);
        hasScene = false;
        UnloadBloom();
        foreach (var s in new[] { bright, blur, copy, composite }) UnloadShader(s);
    }
}
