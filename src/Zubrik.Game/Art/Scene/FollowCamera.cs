using System.Numerics;
using Zubrik.Engine;
using Zubrik.Gameplay;

namespace Zubrik.Art;

/// <summary>Keeps a node at a fixed offset ahead of the main camera (scene particles travel with the view).</summary>
public sealed class FollowCamera : Behaviour
{
    public Vector3 Offset { get; set; }

    protected override void LateUpdate()
    {
        if (MainCamera.Find() is { } cam) Node.Position = cam.Node.Position + Offset;
    }
}
