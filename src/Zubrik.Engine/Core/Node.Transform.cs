using System.Numerics;

namespace Zubrik.Engine;

public sealed partial class Node
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation { get => localRotation; set => localRotation = Quaternion.Normalize(value); }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll; applied Z, X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>The local transform as a matrix (scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>The transform from this node's space to world space.</summary>
    public Matrix4x4 LocalToWorld => parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;

    /// <summary>World-space position.</summary>
    public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set
        {
            if (parent is null) { localPosition = value; return; }
            Matrix4x4.Invert(parent.LocalToWorld, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World-space rotation.</summary>
    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Normalize(Quaternion.Concatenate(localRotation, parent.Rotation));
        set => LocalRotation = parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
    }

    /// <summary>World-space scale, ignoring rotation skew.</summary>
    public Vector3 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    /// <summary>The node's forward direction (+Z) in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Converts a point from this node's space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>Converts a world-space point into this node's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }
}
