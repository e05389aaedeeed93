/*
 * Swings its node's width and height between 0.96 and 1.04 on unscaled time, about every 1.57
 * seconds.
 */
using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Art;

/// <summary>A gentle breathing scale, for hints.</summary>
public sealed class Pulse : Behaviour
{
    protected override void Update()
    {
        var s = 1f + MathF.Sin((float)Host.Time.UnscaledTime * 4f) * 0.04f;
        Node.LocalScale = new Vector3(s, s, 1);
    }
}
