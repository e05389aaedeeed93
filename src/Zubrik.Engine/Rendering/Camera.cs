using System.Numerics;

namespace Zubrik.Engine;

/// <summary>
/// A perspective camera on its node, looking along the node's forward (+Z) with +Y up and +X to
/// the right of the screen (a left-handed view, as the game's coordinates expect).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Color BackgroundColor { get; set; } = new(0.08f, 0.09f, 0.16f);

    /// <summary>Lower draws first; the main camera is the enabled one with the highest depth.</summary>
    public float Depth { get; set; }

    /// <summary>A displacement of the view only (a shake), in world units; the node stays where it is.</summary>
    public Vector3 ViewOffset { get; set; }

    /// <summary>World to view: +X right, +Y up, +Z into the screen.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Node.Position + ViewOffset;
            var rot = Node.Rotation;
            var forward = Vector3.Transform(Vector3.UnitZ, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + forward, up);
        }
    }

    /// <summary>View to clip space with OpenGL's depth range (-1..1), for <paramref name="aspect"/> = width / height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var n = NearClip;
        var fa = FarClip;
        return new Matrix4x4(
            f / MathF.Max(aspect, 1e-4f), 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (fa - n), 1,
            0, 0, -2f * fa * n / (fa - n), 0);
    }

    /// <summary>A world point in screen pixels (origin top left) and its view depth; depth ≤ 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix(screenSize.X / screenSize.Y));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0, 0, view.Z);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector3((ndc.X * 0.5f + 0.5f) * screenSize.X, (0.5f - ndc.Y * 0.5f) * screenSize.Y, view.Z);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        var ndc = new Vector2(screen.X / screenSize.X * 2f - 1f, 1f - screen.Y / screenSize.Y * 2f);
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var aspect = screenSize.X / screenSize.Y;
        var dirView = Vector3.Normalize(new Vector3(ndc.X * tan * aspect, ndc.Y * tan, 1f));
        var dir = Vector3.Transform(dirView, Node.Rotation);
        return (Node.Position, Vector3.Normalize(dir));
    }

    /// <summary>Where the ray through a screen pixel meets the plane at height <paramref name="planeY"/>, or null when it never does.</summary>
    public Vector3? ScreenToWorldOnPlane(Vector2 screen, Vector2 screenSize, float planeY = 0f)
    {
        var (o, d) = ScreenPointToRay(screen, screenSize);
        if (MathF.Abs(d.Y) < 1e-6f) return null;
        var t = (planeY - o.Y) / d.Y;
        return t < 0 ? null : o + d * t;
    }
}
