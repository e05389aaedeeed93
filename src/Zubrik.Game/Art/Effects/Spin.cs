using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>Turns its node at a steady rate.</summary>
public sealed class Spin : Behaviour
{
    public Vector3 DegreesPerSecond { get; set; }

    protected override void Update() =>
        Node.LocalEulerAngles += DegreesPerSecond * Host.Time.DeltaTime;
}
