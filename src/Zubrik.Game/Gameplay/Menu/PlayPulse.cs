using System.Numerics;
using Zubrik.Engine;

namespace Zubrik.Gameplay;

/// <summary>A slow breathing scale that marks the one button the screen is for.</summary>
public sealed class PlayPulse : Behaviour
{
    public const float PeriodSeconds = 1.6f;
    public const float Amount = 0.04f;

    private float t;

    protected override void Update()
    {
        t = (t + Host.Time.UnscaledDeltaTime) % PeriodSeconds;
        Node.LocalScale = new Vector3(1f + Amount * MathF.Sin(t / PeriodSeconds * MathF.Tau));
    }
}
