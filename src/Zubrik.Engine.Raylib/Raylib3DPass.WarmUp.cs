using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zubrik.Engine.Raylib;

internal sealed unsafe partial class Raylib3DPass
{
    /// <summary>
    /// Draws once with every shader in every blend and depth state the pass uses, into a scratch
    /// target the size of the scene's: a driver that compiles a shader for each state on first use
    /// (a software rasteriser takes 200 ms or more per variant) does it here, not in the middle of a run.
    /// </summary>
    private void WarmUp()
    {
        var scratch = LoadRenderTexture(8, 8);
        var cube = GenMeshCube(0.5f, 0.5f, 0.5f);
        var transforms = stackalloc Matrix4x4[2];
        transforms[0] = Matrix4x4.Identity;
        transforms[1] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0.2f, 0, 0));
        BeginTextureMode(scratch);
        ClearBackground(Raylib_cs.Color.Black);
        BeginMode3D(new Camera3D(new Vector3(0, 0, -2), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var blend in new BlendMode?[] { null, BlendMode.Alpha, BlendMode.Additive })
        {
            if (blend is { } b)
            {
                Rlgl.DisableDepthMask();
                BeginBlendMode(b);
            }
            for (var v = 0; v < lit.Length; v++)
            {
                var m = material;
                m.Shader = lit[v].Shader;
                DrawMesh(cube, m, Matrix4x4.Identity);
                m.Shader = instanced[v].Shader;
                DrawMeshInstanced(cube, m, transforms, 2);
            }
            if (blend is not null)
            {
                Rlgl.DrawRenderBatchActive();
                EndBlendMode();
                Rlgl.EnableDepthMask();
            }
        }
        // The particles' path: textured quads, additive, no depth writes.
        Rlgl.DisableDepthMask();
        BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(particleTexture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Quad(new Vector3(-0.5f, 0.5f, 0), new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0));
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        EndTextureMode();
        post.WarmUp(scratch);
        UnloadMesh(cube);
        UnloadRenderTexture(scratch);
    }
}
