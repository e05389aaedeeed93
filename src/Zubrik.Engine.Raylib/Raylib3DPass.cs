using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Zubrik.Engine.Raylib;

/// <summary>
/// Draws the 3D scene: every visible mesh renderer with our lit, fogged shader, renderers that
/// share a mesh and a material in one instanced call, then particles as additive billboards.
/// Uploaded meshes, shaders and the particle texture are unloaded on dispose.
/// </summary>
internal sealed unsafe partial class Raylib3DPass : IDisposable
{
    private readonly Dictionary<Engine.Mesh, (RMesh Gpu, int Version)> meshes = new();
    private readonly Dictionary<Engine.Mesh, int> refused = new();
    private readonly Dictionary<(Engine.Mesh, Engine.Material), List<Matrix4x4>> batches = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<Camera> cameras = new();
    // by ShaderVariant: single draws and instanced draws
    private readonly Uniforms[] lit = new Uniforms[2];
    private readonly Uniforms[] instanced = new Uniforms[2];
    private readonly Vector4[] pulseCentres = new Vector4[RenderSettings.MaxSurfacePulses];
    private readonly Vector4[] pulseColours = new Vector4[RenderSettings.MaxSurfacePulses];
    private readonly Vector4[] pulseShapes = new Vector4[RenderSettings.MaxSurfacePulses];
    private int livePulses;
    private bool hasShadow;
    private readonly RMaterial material;
    private readonly Texture2D particleTexture;
    private readonly ScenePost post;
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    private long frames;
    private bool disposed;

    public Raylib3DPass()
    {
        for (var v = 0; v < lit.Length; v++)
        {
            var single = LoadShaderFromMemory(Shaders.LitVertex((ShaderVariant)v), Shaders.LitFragment((ShaderVariant)v));
            single.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(single, "matModel");
            single.Locs[(int)ShaderLocationIndex.MatrixNormal] = GetShaderLocation(single, "matNormal");
            lit[v] = new Uniforms(single);
            var many = LoadShaderFromMemory(Shaders.InstancedVertex((ShaderVariant)v), Shaders.LitFragment((ShaderVariant)v));
            many.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(many, "instanceTransform");
            instanced[v] = new Uniforms(many);
        }
        material = LoadMaterialDefault();
        particleTexture = MakeParticleTexture();
        post = new ScenePost();
        WarmUp();
    }

    /// <summary>Draw calls issued by the last frame's mesh pass.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>The size the last frame drew the 3D scene at, in pixels.</summary>
    public (int Width, int Height) LastInternalSize { get; private set; }

    /// <summary>The last frame's bloom targets' size, or zero when it drew without bloom.</summary>
    public (int Width, int Height) LastBloomSize { get; private set; }

    /// <summary>Offscreen and full-screen draws of the last frame's post pass (copy, bright pass, blurs, composite).</summary>
    public int LastPostDraws { get; private set; }

    /// <summary>Milliseconds the last frame's post pass took (with the GPU's work when <see cref="WaitForGpu"/> is set).</summary>
    public double LastPostMs { get; private set; }

    /// <summary>Waits for the GPU to finish what it was given; set when passes are timed with the GPU's work.</summary>
    public Action? WaitForGpu { get; set; }

    /// <summary>The camera the last frame drew with, or null.</summary>
    public Camera? ActiveCamera { get; private set; }

    /// <summary>Draws into <paramref name="viewport"/> only: its own clear, GL viewport and aspect.</summary>
    public void Draw(EngineHost host, Viewport viewport)
    {
        var screenSize = viewport.Size;
        LastDrawCalls = 0;
        Collect(host);
        ActiveCamera = null;
        Camera? camera = null;
        foreach (var c in cameras)
            if (camera is null || c.Depth >= camera.Depth) camera = c;
        if (camera is null || screenSize.X <= 0 || screenSize.Y <= 0) return;
        ActiveCamera = camera;
        var settings = host.Services.GetOrCreate(() => new RenderSettings());
        // Offscreen when the scene is drawn small or glows; straight into the window otherwise.
        var offscreen = settings.Bloom || settings.RenderScale < 1f;
        if (offscreen)
        {
            var (w, h) = TargetSize(viewport, settings.RenderScale);
            post.Begin(w, h);
            ClearBackground(camera.BackgroundColor.ToRaylib());
        }
        else
        {
            // The clear honours the scissor, so the bars keep their colour.
            BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
            ClearBackground(camera.BackgroundColor.ToRaylib());
            EndScissorMode();
        }

        var view = camera.ViewMatrix;
        var proj = camera.ProjectionMatrix(screenSize.X / screenSize.Y);
        Rlgl.DrawRenderBatchActive();
        if (!offscreen) SetGlViewport(viewport);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(proj.ToRaylib());
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view.ToRaylib());
        Rlgl.EnableDepthTest();
        // Our view is left-handed, which mirrors triangle winding; draw both faces.
        Rlgl.DisableBackfaceCulling();

        GatherPulses(settings);
        for (var v = 0; v < lit.Length; v++)
        {
            SetSceneUniforms(lit[v], settings, camera);
            SetSceneUniforms(instanced[v], settings, camera);
        }
        DrawMeshes(host);
        DrawParticles(view);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        if (offscreen)
        {
            WaitForGpu?.Invoke();
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            post.End(new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height), settings.Bloom, settings.BloomThreshold, settings.BloomStrength);
            Rlgl.DrawRenderBatchActive();
            WaitForGpu?.Invoke();
            LastPostMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        else
        {
            Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
            LastPostMs = 0;
        }
        LastInternalSize = offscreen ? post.SceneSize : ((int)MathF.Round(viewport.Width * DpiScale()), (int)MathF.Round(viewport.Height * DpiScale()));
        LastBloomSize = offscreen ? post.BloomSize : default;
        LastPostDraws = offscreen ? post.LastDraws : 0;
    }

    /// <summary>The scene target for <paramref name="viewport"/> at <paramref name="scale"/>, in framebuffer pixels.</summary>
    private static (int Width, int Height) TargetSize(Viewport viewport, float scale)
    {
        var k = DpiScale() * scale;
        return (Math.Max(1, (int)MathF.Round(viewport.Width * k)), Math.Max(1, (int)MathF.Round(viewport.Height * k)));
    }

    private static float DpiScale() => GetScreenWidth() > 0 ? GetRenderWidth() / (float)GetScreenWidth() : 1f;

    /// <summary>GL viewports count framebuffer pixels from the bottom; the window's pixels may be scaled (high DPI).</summary>
    private static void SetGlViewport(Viewport v)
    {
        var scaleX = GetScreenWidth() > 0 ? GetRenderWidth() / (float)GetScreenWidth() : 1f;
        var scaleY = GetScreenHeight() > 0 ? GetRenderHeight() / (float)GetScreenHeight() : 1f;
        var bottom = GetRenderHeight() - (int)MathF.Round((v.Y + v.Height) * scaleY);
        Rlgl.Viewport((int)MathF.Round(v.X * scaleX), bottom, (int)MathF.Round(v.Width * scaleX), (int)MathF.Round(v.Height * scaleY));
    }

    /// <summary>True when the active or persistent scene holds an active camera.</summary>
    public static bool HasCamera(EngineHost host) => HasCamera(host.Scenes.ActiveScene) || HasCamera(host.Scenes.PersistentScene);

    private static bool HasCamera(Scene scene) => scene.IsLoaded && scene.Roots.Any(static r => r.GetComponentInChildren<Camera>() is not null);

    private void Collect(EngineHost host)
    {
        renderers.Clear();
        emitters.Clear();
        cameras.Clear();
        WalkScene(host.Scenes.ActiveScene);
        WalkScene(host.Scenes.PersistentScene);
    }

    private void WalkScene(Scene scene)
    {
        if (!scene.IsLoaded) return;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    private void Walk(Node node)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        if (node.GetComponent<Canvas>() is not null) return;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer { Visible: true, Mesh: not null, Material: not null } r: renderers.Add(r); break;
                case ParticleEmitter e when e.Particles.Count > 0: emitters.Add(e); break;
                case Camera c: cameras.Add(c); break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i]);
    }

    private void DrawMeshes(EngineHost host)
    {
        foreach (var list in batches.Values) list.Clear();
        foreach (var r in renderers)
        {
            var key = (r.Mesh!, r.Material!);
            if (!batches.TryGetValue(key, out var list)) batches[key] = list = new List<Matrix4x4>();
            list.Add(r.Node.LocalToWorld.ToRaylib());
        }
        // Opaque first, then transparent and additive materials without depth writes.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var ((mesh, mat), transforms) in batches)
            {
                if (transforms.Count == 0) continue;
                var transparent = mat.Additive || mat.Color.A < 1f;
                if (transparent != (pass == 1)) continue;
                if (TryUpload(host, mesh) is not { } gpu) continue;
                if (transparent)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    BeginBlendMode(mat.Additive ? BlendMode.Additive : BlendMode.Alpha);
                }
                if (transforms.Count == 1) DrawOne(gpu, mat, transforms[0]);
                else DrawInstanced(gpu, mat, transforms);
                if (transparent)
                {
                    EndBlendMode();
                    Rlgl.EnableDepthMask();
                }
            }
        }
        // Forget batches of meshes or materials that stopped being drawn, now and then.
        if (++frames % 300 == 0)
            foreach (var key in batches.Where(static b => b.Value.Count == 0).Select(static b => b.Key).ToList()) batches.Remove(key);
    }

    private void DrawOne(RMesh gpu, Engine.Material mat, Matrix4x4 transform)
    {
        var m = Prepare(lit[Variant(mat)], mat);
        DrawMesh(gpu, m, transform);
        LastDrawCalls++;
    }

    private void DrawInstanced(RMesh gpu, Engine.Material mat, List<Matrix4x4> transforms)
    {
        var m = Prepare(instanced[Variant(mat)], mat);
        if (instanceBuffer.Length < transforms.Count) instanceBuffer = new Matrix4x4[transforms.Count * 2];
        transforms.CopyTo(instanceBuffer);
        fixed (Matrix4x4* p = instanceBuffer) DrawMeshInstanced(gpu, m, p, transforms.Count);
        LastDrawCalls++;
    }

    /// <summary>
    /// A pulse's shape at its age: a ring that runs out fast then slows, widening and fading, over a
    /// flash at the centre that fades faster; strengths scaled by the colour's alpha.
    /// </summary>
    private static Vector4 PulseShape(SurfacePulse p)
    {
        var age = p.AgeSeconds;
        var life = Math.Clamp(1 - age / RenderSettings.SurfacePulseSeconds, 0, 1);
        var radius = 0.05f + 0.9f * MathF.Sqrt(age);
        var width = 0.04f + 0.08f * age;
        return new Vector4(radius, 1 / width, life * p.Color.A, 1.4f * life * life * p.Color.A);
    }

    /// <summary>The surface variant for a material that takes the contact shadow ("_ContactShadow") or the landing pulses ("_Surface").</summary>
    private static int Variant(Engine.Material mat) =>
        (int)(mat.GetFloat("_Surface") > 0 || mat.GetFloat("_ContactShadow") > 0 ? ShaderVariant.Surface : ShaderVariant.Plain);

    /// <summary>A shader's uniform locations, looked up once (-1 for those its variant lacks).</summary>
    private sealed class Uniforms(Shader shader)
    {
        public readonly Shader Shader = shader;
        public readonly int Unlit = GetShaderLocation(shader, "unlit");
        public readonly int NoFog = GetShaderLocation(shader, "noFog");
        public readonly int ShadowCount = GetShaderLocation(shader, "shadowCount");
        public readonly int Additive = GetShaderLocation(shader, "additive");
        public readonly int Emission = GetShaderLocation(shader, "emission");
        public readonly int ViewPos = GetShaderLocation(shader, "viewPos");
        public readonly int LightDir = GetShaderLocation(shader, "lightDir");
        public readonly int LightColor = GetShaderLocation(shader, "lightColor");
        public readonly int AmbientColor = GetShaderLocation(shader, "ambientColor");
        public readonly int FogColor = GetShaderLocation(shader, "fogColor");
        public readonly int FogRange = GetShaderLocation(shader, "fogRange");
        public readonly int ShadowCaster = GetShaderLocation(shader, "shadowCaster");
        public readonly int Pulses = GetShaderLocation(shader, "pulses");
        public readonly int PulseColors = GetShaderLocation(shader, "pulseColors");
        public readonly int PulseCount = GetShaderLocation(shader, "pulseCount");
        public readonly int PulseShapes = GetShaderLocation(shader, "pulseShapes");
    }

    private RMaterial Prepare(Uniforms u, Engine.Material mat)
    {
        var shader = u.Shader;
        var m = material;
        m.Shader = shader;
        var texture = (mat.GetTexture(Engine.Material.BaseMap) ?? mat.GetTexture(Engine.Material.MainTex)) as Engine.Texture;
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = texture?.Native is GpuTexture gt ? gt.Texture : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        m.Maps[(int)MaterialMapIndex.Albedo].Color = mat.Color.ToRaylib();
        SetShaderValue(shader, u.Unlit, mat.GetFloat("_Unlit"), ShaderUniformDataType.Float);
        // Backdrops sit beyond the fog's end and must still show.
        SetShaderValue(shader, u.NoFog, mat.GetFloat("_NoFog"), ShaderUniformDataType.Float);
        SetShaderValue(shader, u.ShadowCount, mat.GetFloat("_ContactShadow") > 0 && hasShadow ? 1 : 0, ShaderUniformDataType.Int);
        SetShaderValue(shader, u.PulseCount, mat.GetFloat("_Surface") > 0 ? livePulses : 0, ShaderUniformDataType.Int);
        SetShaderValue(shader, u.Additive, mat.Additive ? 1f : 0f, ShaderUniformDataType.Float);
        var emission = mat.HasColor("_EmissionColor") ? mat.GetColor("_EmissionColor").ToVector3() : Vector3.Zero;
        SetShaderValue(shader, u.Emission, emission, ShaderUniformDataType.Vec3);
        return m;
    }

    /// <summary>This frame's live pulses, first in the arrays (only they are looped over), shaped once for every shader.</summary>
    private void GatherPulses(RenderSettings r)
    {
        var count = 0;
        foreach (var p in r.SurfacePulses)
        {
            if (p.AgeSeconds < 0) continue;
            pulseCentres[count] = new Vector4(p.Centre, p.AgeSeconds);
            pulseColours[count] = p.Color.ToVector4();
            pulseShapes[count] = PulseShape(p);
            count++;
        }
        livePulses = count;
        hasShadow = r.ContactShadow.W > 0;
    }

    private void SetSceneUniforms(Uniforms u, RenderSettings r, Camera camera)
    {
        var s = u.Shader;
        SetShaderValue(s, u.ViewPos, camera.Node.Position, ShaderUniformDataType.Vec3);
        SetShaderValue(s, u.LightDir, r.LightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(s, u.LightColor, r.LightColor.ToVector3(), ShaderUniformDataType.Vec3);
        SetShaderValue(s, u.AmbientColor, r.AmbientColor.ToVector3(), ShaderUniformDataType.Vec3);
        var fog = r.FogEnabled ? r.FogColor.ToVector4() with { W = 1 } : Vector4.Zero;
        SetShaderValue(s, u.FogColor, fog, ShaderUniformDataType.Vec4);
        SetShaderValue(s, u.FogRange, new Vector2(r.FogStart, r.FogEnd), ShaderUniformDataType.Vec2);
        SetShaderValue(s, u.ShadowCaster, r.ContactShadow, ShaderUniformDataType.Vec4);
        SetShaderValueV(s, u.Pulses, pulseCentres, ShaderUniformDataType.Vec4, pulseCentres.Length);
        SetShaderValueV(s, u.PulseColors, pulseColours, ShaderUniformDataType.Vec4, pulseColours.Length);
        SetShaderValueV(s, u.PulseShapes, pulseShapes, ShaderUniformDataType.Vec4, pulseShapes.Length);
    }

    private void DrawParticles(Matrix4x4 view)
    {
        if (emitters.Count == 0) return;
        // The camera's right and up axes in world space are the first two columns of the view matrix.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        BeginBlendMode(BlendMode.Additive);
        foreach (var e in emitters)
        {
            var tex = e.Texture?.Native is GpuTexture gt ? gt.Texture : particleTexture;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.SetTexture(tex.Id);
            foreach (var p in e.Particles)
            {
                var (color, size) = e.Appearance(p);
                var c = color.ToRaylib();
                var r = right * size * 0.5f;
                var u = up * size * 0.5f;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(p.Position - r + u, p.Position - r - u, p.Position + r - u, p.Position + r + u);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    /// <summary>The mesh on the GPU, or null when it is refused; a refusal is reported once per edit of the mesh and the mesh is not drawn.</summary>
    private RMesh? TryUpload(EngineHost host, Engine.Mesh mesh)
    {
        if (refused.TryGetValue(mesh, out var version) && version == mesh.Version) return null;
        try
        {
            return Upload(mesh);
        }
        catch (InvalidDataException e)
        {
            refused[mesh] = mesh.Version;
            host.ReportException(mesh.Name, e);
            return null;
        }
    }

    private RMesh Upload(Engine.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var cached))
        {
            if (cached.Version == mesh.Version) return cached.Gpu;
            UnloadMesh(cached.Gpu);
            meshes.Remove(mesh);
        }
        var n = mesh.Vertices.Length;
        // Checked before anything is allocated: the loops below write exactly these sizes.
        var sizes = MeshUploadCheck.Sizes(mesh.Name, n, mesh.Normals.Length, mesh.Uvs.Length, mesh.Colors?.Length, mesh.Indices.Length);
        MeshUploadCheck.Indices(mesh.Name, mesh.Indices, n);
        var gpu = new RMesh { VertexCount = n, TriangleCount = mesh.Indices.Length / 3 };
        gpu.Vertices = (float*)MemAlloc((uint)sizes.Positions);
        gpu.Normals = (float*)MemAlloc((uint)sizes.Normals);
        gpu.TexCoords = (float*)MemAlloc((uint)sizes.TexCoords);
        gpu.Colors = (byte*)MemAlloc((uint)sizes.Colors);
        gpu.Indices = (ushort*)MemAlloc((uint)sizes.Indices);
        for (var i = 0; i < n; i++)
        {
            var v = mesh.Vertices[i];
            var nn = mesh.Normals[i];
            var uv = mesh.Uvs[i];
            gpu.Vertices[i * 3] = v.X; gpu.Vertices[i * 3 + 1] = v.Y; gpu.Vertices[i * 3 + 2] = v.Z;
            gpu.Normals[i * 3] = nn.X; gpu.Normals[i * 3 + 1] = nn.Y; gpu.Normals[i * 3 + 2] = nn.Z;
            gpu.TexCoords[i * 2] = uv.X; gpu.TexCoords[i * 2 + 1] = uv.Y;
            var c = (mesh.Colors?[i] ?? Engine.Color.White).ToRaylib();
            gpu.Colors[i * 4] = c.R; gpu.Colors[i * 4 + 1] = c.G; gpu.Colors[i * 4 + 2] = c.B; gpu.Colors[i * 4 + 3] = c.A;
        }
        for (var i = 0; i < mesh.Indices.Length; i++) gpu.Indices[i] = (ushort)mesh.Indices[i];
        UploadMesh(ref gpu, false);
        meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    private static Texture2D MakeParticleTexture()
    {
        const int size = 64;
        var img = GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var a = Math.Clamp(1f - d, 0f, 1f);
                a *= a;
                ImageDrawPixel(ref img, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * 255)));
            }
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var (gpu, _) in meshes.Values) UnloadMesh(gpu);
        meshes.Clear();
        UnloadTexture(particleTexture);
        post.Dispose();
        // The default material's shader is raylib's own; only ours are unloaded.
        foreach (var u in lit.Concat(instanced)) UnloadShader(u.Shader);
        MemFree(material.Maps);
    }
}
