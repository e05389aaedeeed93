using System.Numerics;

namespace Zubrik.Engine;

/// <summary>One live particle of an emitter, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;

    public readonly float Life01 => Lifetime <= 0 ? 1 : Age / Lifetime;
}
